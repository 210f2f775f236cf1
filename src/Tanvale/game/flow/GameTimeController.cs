using Tanvale.Engine;

namespace Tanvale.Game;

/// <summary>Freezes and unfreezes game time for the windows that stop play.</summary>
public class GameTimeController : Component
{
    protected override void FirstFrame() => Resume();

    public void Pause()
    {
        Log.Debug("call pause");
        Time.Scale = 0f;
    }

    public void Resume()
    {
        Log.Debug("call resume");
        Time.Scale = 1f;
    }

    /// <summary>Scaled time since the scene was loaded.</summary>
    public GameTime GetLevelTime() => new((float)Time.TimeSinceSceneLoad);
}
