using Tanvale.Engine;
using Tanvale.Engine.UI;
using Tanvale.Utils;

namespace Tanvale.Menu.Settings;

/// <summary>The sound selector: either arrow switches all sound on or off; the choice is stored.</summary>
public class SoundSettings : Component
{
    public const string PREF_KEY = StoredSettings.SOUND_KEY;

    public Button moveRightButton = null!;
    public Button moveLeftButton = null!;
    public Text textCurrentState = null!;
    public EnumGenerator<SoundState> soundEnumerator = null!;

    /// <summary>The stored state; missing reads as On, and a stored text that names no state is logged and reset to On.</summary>
    public SoundState CurrentSoundState
    {
        get => new StoredSettings(Engine).Sound;
        set => new StoredSettings(Engine).Sound = value;
    }

    protected override void FirstFrame()
    {
        soundEnumerator = new EnumGenerator<SoundState>();
        var state = CurrentSoundState;
        SetStateText(state);
        SetAudioSettings(state);
        moveRightButton.OnClick.AddListener(ChangeState);
        moveLeftButton.OnClick.AddListener(ChangeState);
        if (state == SoundState.On) soundEnumerator.GetNext();
    }

    public void ChangeState()
    {
        var state = soundEnumerator.GetNext();
        CurrentSoundState = state;
        SetAudioSettings(state);
        SetStateText(state);
    }

    public void SetStateText(SoundState state) => textCurrentState.Value = Engine.Localization.Get(state.ToString());

    /// <summary>Master volume 1 for On (scaled by the volume slider's choice), 0 otherwise.</summary>
    public void SetAudioSettings(SoundState state) => Engine.Audio.MasterVolume = StoredSettings.VolumeOf(state) * new StoredSettings(Engine).Volume;
}
