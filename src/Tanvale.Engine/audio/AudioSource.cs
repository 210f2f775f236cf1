namespace Tanvale.Engine;

/// <summary>
/// Plays clips from a place in the world. Without a sound device, <see cref="IsPlaying"/> follows the clip's
/// length (divided by the pitch) on the unscaled clock, so game logic that waits for a sound behaves the same.
/// </summary>
public sealed class AudioSource : Component
{
    float _volume = 1f, _pitch = 1f;

    public AudioClip? Clip { get; set; }
    public float Volume { get => _volume; set => _volume = float.IsFinite(value) ? Mathf.Clamp01(value) : _volume; }
    /// <summary>Playback speed; also shortens or lengthens the sound. At least 0.01.</summary>
    public float Pitch { get => _pitch; set => _pitch = float.IsFinite(value) ? Math.Max(0.01f, value) : _pitch; }
    public bool Loop { get; set; }
    public bool Mute { get; set; }
    /// <summary>Fades with the distance to the listener and pans to its side.</summary>
    public bool Spatial { get; set; }
    public float MinDistance { get; set; } = 2f;
    public float MaxDistance { get; set; } = 60f;
    /// <summary>Starts <see cref="Clip"/> whenever the source is enabled.</summary>
    public bool PlayOnEnable { get; set; }

    /// <summary>The main clip or a one-shot is sounding.</summary>
    public bool IsPlaying => !IsDestroyed && Engine.Audio.IsPlaying(this);

    /// <summary>Starts <see cref="Clip"/> from the beginning (stopping the one already started by Play).</summary>
    public void Play()
    {
        if (!IsActiveAndEnabled) return;
        if (Clip == null) { Log.WarningOnce("audio-noclip-" + SceneObject.Id, $"Audio source on '{Name}' was asked to play with no clip."); return; }
        Engine.Audio.StartVoice(this, Clip, 1f, oneShot: false);
    }

    /// <summary>Plays a clip once over whatever is playing, with the source's pitch and a volume scale.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (!IsActiveAndEnabled || clip == null) return;
        Engine.Audio.StartVoice(this, clip, float.IsFinite(volumeScale) ? Math.Max(0f, volumeScale) : 1f, oneShot: true);
    }

    /// <summary>Stops everything this source plays.</summary>
    public void Stop() { if (SceneObject != null) Engine.Audio.StopVoices(this); }

    protected internal override void OnEnabled() { if (PlayOnEnable) Play(); }
    protected internal override void OnDisabled() => Stop();
}
