using Raylib_cs;
using Tanvale.Engine;
using RL = Raylib_cs.Raylib;

namespace Tanvale.Raylib.Audio;


/// <summary>
/// The sound device through raylib. Each clip gets a few voices (sound aliases sharing one buffer) so it can
/// overlap itself; when all are busy the one started longest ago is taken. With no device (a server, CI under
/// Xvfb) it reports itself unavailable and the engine stays silent.
/// </summary>
public sealed class RaylibAudio : IAudioBackend, IDisposable
{
    sealed class Clip
    {
        public Sound Sound;
        public readonly List<Sound> Voices = new();
    }

    readonly Log _log;
    readonly int _voicesPerClip;
    readonly Dictionary<AudioClip, Clip> _clips = new(ReferenceEqualityComparer.Instance);
    // A voice handed to a new play stops answering for its old handle.
    readonly Dictionary<int, Sound> _handles = new();
    readonly Dictionary<nint, int> _voiceOwner = new();
    readonly HashSet<int> _looping = new();
    int _nextHandle;
    bool _disposed;

    public RaylibAudio(Log log, int voicesPerClip = 4)
    {
        ArgumentNullException.ThrowIfNull(log);
        _log = log;
        _voicesPerClip = Math.Max(1, voicesPerClip);
        RL.InitAudioDevice();
        IsAvailable = RL.IsAudioDeviceReady(); // the engine logs the silent case once
    }

    /// <summary>Opens the device and makes it the engine's audio backend.</summary>
    public static RaylibAudio Attach(EngineRuntime engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var audio = new RaylibAudio(engine.Log);
        engine.Audio.SetBackend(audio);
        return audio;
    }

    public bool IsAvailable { get; }

    public unsafe void Load(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!IsAvailable || _disposed || _clips.ContainsKey(clip)) return;
        var entry = new Clip();
        _clips[clip] = entry;
        var source = clip;
        if (source.Samples is not { Length: > 0 } samples)
        {
            _log.WarningOnce("audio-nosamples-" + clip.Name, $"Audio: clip '{clip.Name}' has no samples; it stays silent.");
            return;
        }
        fixed (float* data = samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)(samples.Length / source.Channels), // frames, whatever the field's name says
                SampleRate = (uint)source.SampleRate,
                SampleSize = 32,
                Channels = (uint)source.Channels,
                Data = data,
            };
            entry.Sound = RL.LoadSoundFromWave(wave);
        }
        if (!RL.IsSoundValid(entry.Sound))
        {
            _log.WarningOnce("audio-load-" + clip.Name, $"Audio: clip '{clip.Name}' could not be loaded; it stays silent.");
            return;
        }
        entry.Voices.Add(entry.Sound);
        for (int i = 1; i < _voicesPerClip; i++) entry.Voices.Add(RL.LoadSoundAlias(entry.Sound));
    }

    public unsafe int Play(AudioClip clip, VoiceSettings settings)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!IsAvailable || _disposed) return 0;
        if (!_clips.ContainsKey(clip)) Load(clip);
        var entry = _clips[clip];
        if (entry.Voices.Count == 0) return 0;

        int index = entry.Voices.FindIndex(v => !RL.IsSoundPlaying(v));
        if (index < 0) index = 0; // every voice busy: take the oldest
        var voice = entry.Voices[index];
        entry.Voices.RemoveAt(index);
        entry.Voices.Add(voice); // most recently started last

        // PlaySound restarts a busy voice; a StopSound just before it would leave the voice marked finished.
        Apply(voice, settings);
        RL.PlaySound(voice);

        var key = (nint)voice.Stream.Buffer;
        if (_voiceOwner.TryGetValue(key, out var old)) { _handles.Remove(old); _looping.Remove(old); }
        if (++_nextHandle == int.MaxValue) _nextHandle = 1;
        _handles[_nextHandle] = voice;
        if (settings.Loop) _looping.Add(_nextHandle);
        _voiceOwner[key] = _nextHandle;
        return _nextHandle;
    }

    static void Apply(Sound voice, VoiceSettings s)
    {
        RL.SetSoundVolume(voice, Math.Clamp(float.IsFinite(s.Volume) ? s.Volume : 0f, 0f, 1f));
        RL.SetSoundPitch(voice, Math.Clamp(float.IsFinite(s.Pitch) && s.Pitch > 0 ? s.Pitch : 1f, 0.05f, 4f));
        // raylib's pan runs from 1 (left) to 0 (right), 0.5 in the middle.
        float pan = float.IsFinite(s.Pan) ? Math.Clamp(s.Pan, -1f, 1f) : 0f;
        RL.SetSoundPan(voice, 0.5f - pan * 0.5f);
    }

    bool TryVoice(int handle, out Sound voice)
    {
        voice = default;
        return IsAvailable && !_disposed && _handles.TryGetValue(handle, out voice);
    }

    public void Update(int voice, VoiceSettings settings)
    {
        if (!TryVoice(voice, out var v)) return;
        Apply(v, settings);
        if (settings.Loop) _looping.Add(voice); else _looping.Remove(voice);
    }

    public void Stop(int voice)
    {
        _looping.Remove(voice);
        if (TryVoice(voice, out var v)) RL.StopSound(v);
    }

    /// <summary>raylib sounds do not loop by themselves: a looping voice that reached its end starts over here.</summary>
    public bool IsPlaying(int voice)
    {
        if (!TryVoice(voice, out var v)) return false;
        if (RL.IsSoundPlaying(v)) return true;
        if (!_looping.Contains(voice)) return false;
        RL.PlaySound(v);
        return true;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (!IsAvailable) return;
        foreach (var c in _clips.Values)
        {
            foreach (var v in c.Voices)
            {
                RL.StopSound(v);
                if (!SameVoice(v, c.Sound)) RL.UnloadSoundAlias(v);
            }
            if (RL.IsSoundValid(c.Sound)) RL.UnloadSound(c.Sound);
        }
        _clips.Clear();
        _handles.Clear();
        RL.CloseAudioDevice();
    }

    static unsafe bool SameVoice(Sound a, Sound b) => a.Stream.Buffer == b.Stream.Buffer;
}
