using Tanvale.Engine;

namespace Tanvale.Utils;

/// <summary>A cooldown: counts scaled seconds since the last reset, so it stands still while time is frozen.</summary>
public class Timer : Component
{
    public float curTime;
    public float cooldown;

    /// <summary>Setting it restarts the count.</summary>
    public float Cooldown
    {
        get => cooldown;
        set
        {
            curTime = 0f;
            cooldown = value;
        }
    }

    /// <summary>True once the cooldown has passed; a cooldown of 0 is always ready.</summary>
    public bool Ready => curTime >= cooldown;

    public void Reset() => curTime = 0f;

    protected override void Wake() => curTime = 0f;

    protected override void Frame() => curTime += Time.DeltaTime;
}
