/*
 * Plays generated sounds by name through raylib and gives callers integer handles for adjusting or
 * stopping them afterwards. Play loads a missing clip through Load, picks a voice, starts it and
 * records a new handle. IsPlaying, Stop, SetVolume and SetPitch all resolve that handle through
 * TryVoice, so a handle whose voice has since been reused does nothing. Clips stay cached by name
 * until Dispose, which releases the voices and closes the device.
 */
using Raylib_cs;
using Tanvale.Engine;
using RL = Raylib_cs.Raylib;

namespace Tanvale.Raylib.Audio;

/// <summary>
/// Synthesised sound effects on the audio device: each clip has a few voices (raylib sound aliases sharing
/// one buffer) so the same sound can overlap itself. With no audio device the bank logs once and every call
/// is a silent no-op.
/// </summary>
public sealed class RaylibSoundBank : IDisposable
{
    sealed class Clip
    {
        public Sound Sound;
        public readonly List<Sound> Voices = new();
        public float Seconds;
    }

    readonly Log _log;
    readonly int _voicesPerClip;
    /// <summary>
    /// An entry may have no voices, when the device is missing or loading failed; it still answers
    /// for its length.
    /// </summary>
    readonly Dictionary<string, Clip> _clips = new(StringComparer.Ordinal);
    // A voice handed to a new play stops answering for its old handle.
    readonly Dictionary<int, Sound> _handles = new();
    /// <summary>
    /// Keyed by the address of a voice's stream buffer, which differs between aliases even though
    /// they share sample data; the value is the handle that last started that voice.
    /// </summary>
    readonly Dictionary<nint, int> _voiceOwner = new();
    int _nextHandle;
    bool _disposed;

    public RaylibSoundBank(Log log, int voicesPerClip = 4)
    {
        ArgumentNullException.ThrowIfNull(log);
        _log = log;
        // Zero or negative counts become 1, because the loaded sound itself serves as the first
        // voice.
        _voicesPerClip = Math.Max(1, voicesPerClip);
        RL.InitAudioDevice();
        DeviceReady = RL.IsAudioDeviceReady();
        if (!DeviceReady) _log.Warning("No audio device could be opened; the game runs silent.");
    }

    public bool DeviceReady { get; }

    /// <summary>Builds and loads a clip by name (once); answers its length in seconds.</summary>
    public float Load(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (_clips.TryGetValue(name, out var known)) return known.Seconds;
        if (!SoundLibrary.HasRecipe(name)) _log.WarningOnce("sound-recipe-" + name, $"No sound recipe named '{name}'; it plays a soft pop.");
        var samples = SoundLibrary.Build(name);
        // The cast keeps the fraction: one and a half times SampleRate samples gives 1.5 seconds,
        // where integer division would give 1.
        var clip = new Clip { Seconds = samples.Length / (float)SoundBuilder.SampleRate };
        // Stored before anything can fail, so a clip that cannot be loaded is not rebuilt on each
        // call and Play finds an entry with no voices.
        _clips[name] = clip;
        if (!DeviceReady) return clip.Seconds;

        var wave = RL.LoadWaveFromMemory(".wav", SoundBuilder.ToWav(samples));
        if (!RL.IsWaveValid(wave))
        {
            _log.WarningOnce("sound-wave-" + name, $"Sound '{name}' could not be loaded; it stays silent.");
            return clip.Seconds;
        }
        clip.Sound = RL.LoadSoundFromWave(wave);
        // raylib has copied the samples into the sound by now, so the wave can be freed even if
        // the sound proves invalid.
        RL.UnloadWave(wave);
        if (!RL.IsSoundValid(clip.Sound)) return clip.Seconds;
        clip.Voices.Add(clip.Sound);
        // Starts at 1 because the source sound is already a voice: a count of 4 makes three
        // aliases.
        for (int i = 1; i < _voicesPerClip; i++) clip.Voices.Add(RL.LoadSoundAlias(clip.Sound));
        return clip.Seconds;
    }

    /// <summary>
    /// True once Load has recorded the name, even when the clip can make no sound.
    /// </summary>
    public bool IsLoaded(string name) => _clips.ContainsKey(name);
    public float LengthOf(string name) => _clips.TryGetValue(name, out var c) ? c.Seconds : 0f;

    /// <summary>Starts a clip on a free voice (the longest-running one if all are busy). Answers a voice handle, or -1 when silent.</summary>
    public int Play(string name, float volume, float pitch)
    {
        if (_disposed || !DeviceReady) return -1;
        // Load leaves an entry on every path that returns, so the lookup after it finds one.
        if (!_clips.TryGetValue(name, out var clip)) { Load(name); clip = _clips[name]; }
        if (clip.Voices.Count == 0) return -1;
        Sound voice = clip.Voices[0];
        bool found = false;
        foreach (var v in clip.Voices) if (!RL.IsSoundPlaying(v)) { voice = v; found = true; break; }
        if (!found) { voice = clip.Voices[0]; clip.Voices.RemoveAt(0); clip.Voices.Add(voice); }
        RL.StopSound(voice);
        RL.SetSoundVolume(voice, Math.Clamp(float.IsFinite(volume) ? volume : 1f, 0f, 1f));
        // A pitch that is not finite or not positive falls back to normal speed, and the rest is
        // limited: 0 becomes 1, 8 becomes 4.
        RL.SetSoundPitch(voice, Math.Clamp(float.IsFinite(pitch) && pitch > 0 ? pitch : 1f, 0.1f, 4f));
        RL.PlaySound(voice);
        unsafe
        {
            var key = (nint)voice.Stream.Buffer;
            // Dropping the previous handle keeps its holder from stopping or retuning the sound
            // that now uses this voice.
            if (_voiceOwner.TryGetValue(key, out var old)) _handles.Remove(old);
            int handle = ++_nextHandle;
            // Restarts numbering before the counter can overflow; the next handle is then 1, so
            // handles stay positive and never meet the -1 of a silent play.
            if (_nextHandle == int.MaxValue) _nextHandle = 0;
            _handles[handle] = voice;
            _voiceOwner[key] = handle;
            return handle;
        }
    }

    bool TryVoice(int handle, out Sound voice)
    {
        voice = default;
        return DeviceReady && !_disposed && _handles.TryGetValue(handle, out voice);
    }

    public bool IsPlaying(int handle) => TryVoice(handle, out var v) && RL.IsSoundPlaying(v);

    public void Stop(int handle)
    {
        if (TryVoice(handle, out var v)) RL.StopSound(v);
    }

    public void SetVolume(int handle, float volume)
    {
        // Unlike Play, a volume that is not finite is ignored here and the current one stays.
        if (TryVoice(handle, out var v) && float.IsFinite(volume)) RL.SetSoundVolume(v, Math.Clamp(volume, 0f, 1f));
    }

    public void SetPitch(int handle, float pitch)
    {
        if (TryVoice(handle, out var v) && float.IsFinite(pitch) && pitch > 0) RL.SetSoundPitch(v, Math.Clamp(pitch, 0.1f, 4f));
    }

    /// <summary>0 silences everything; applies to sounds already playing.</summary>
    public void SetMasterVolume(float volume)
    {
        if (DeviceReady && !_disposed) RL.SetMasterVolume(Math.Clamp(float.IsFinite(volume) ? volume : 1f, 0f, 1f));
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (!DeviceReady) return;
        foreach (var c in _clips.Values)
        {
            for (int i = 0; i < c.Voices.Count; i++)
            {
                // The source sound is skipped here and unloaded after the loop, since the aliases
                // still use its sample data.
                if (SameVoice(c.Voices[i], c.Sound)) continue;
                RL.StopSound(c.Voices[i]);
                RL.UnloadSoundAlias(c.Voices[i]);
            }
            if (RL.IsSoundValid(c.Sound)) { RL.StopSound(c.Sound); RL.UnloadSound(c.Sound); }
        }
        _clips.Clear();
        _handles.Clear();
        RL.CloseAudioDevice();
    }

    static unsafe bool SameVoice(Sound a, Sound b) => a.Stream.Buffer == b.Stream.Buffer;
}
