using Tanvale.Engine;
using Tanvale.Engine.UI;

namespace Tanvale.Menu.Settings;

/// <summary>The volume slider beside the sound switch: how loud the game is while sound is on; the choice is stored.</summary>
public class VolumeSetting : Component
{
    public Slider slider = null!;

    protected override void FirstFrame()
    {
        slider.SetValueWithoutNotify(new StoredSettings(Engine).Volume);
        slider.OnValueChanged.AddListener(Changed);
    }

    void Changed(float value)
    {
        var settings = new StoredSettings(Engine) { Volume = value };
        Engine.Audio.MasterVolume = settings.MasterVolume;
    }
}

/// <summary>The mouse row: how fast dragging turns the view, and whether up and down are reversed; both stored.</summary>
public class MouseSettings : Component
{
    public Slider sensitivity = null!;
    public Button invertButton = null!;
    public Text invertText = null!;

    protected override void FirstFrame()
    {
        var settings = new StoredSettings(Engine);
        sensitivity.MinValue = StoredSettings.MinMouseSensitivity;
        sensitivity.MaxValue = StoredSettings.MaxMouseSensitivity;
        sensitivity.SetValueWithoutNotify(settings.MouseSensitivity);
        sensitivity.OnValueChanged.AddListener(v => new StoredSettings(Engine).MouseSensitivity = v);
        invertButton.OnClick.AddListener(ToggleInvert);
        ShowInvert(settings.InvertY);
    }

    void ToggleInvert()
    {
        var settings = new StoredSettings(Engine);
        settings.InvertY = !settings.InvertY;
        ShowInvert(settings.InvertY);
    }

    public void ShowInvert(bool on) => invertText.Value = Engine.Localization.Get(on ? "invertYOn" : "invertYOff");
}

/// <summary>Hides other widgets while this window is open (the title's buttons behind its settings panel).</summary>
public class HideWhileOpen : Component
{
    public SceneObject[] hidden = [];

    protected override void OnEnabled() { foreach (var o in hidden) o.SetActive(false); }
    protected override void OnDisabled() { foreach (var o in hidden) if (!o.IsDestroyed) o.SetActive(true); }
}
