using Tanvale.Engine;
using Tanvale.Engine.UI;

namespace Tanvale.Menu.Settings;

/// <summary>Shows a speaker with waves while sound is on and a crossed-out one while it is off.</summary>
public class SoundStateIcon : Component
{
    public Image icon = null!;
    bool? _shownOn;

    protected override void OnEnabled() => _shownOn = null;

    protected override void Frame()
    {
        bool on = Engine.Audio.MasterVolume > 0f;
        if (_shownOn == on) return;
        _shownOn = on;
        icon.Sprite = Sprite.Icon(on ? "soundOn" : "soundOff");
    }
}
