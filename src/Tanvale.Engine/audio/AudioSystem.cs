/*
 * Keeps the clip table and the list of live voices that audio sources start, stop and query
 * through the internal methods here. A voice runs in one of two ways: with a non-zero handle the
 * backend decides when it ends, and with handle 0 its end is worked out from the engine's
 * real-time clock. Finished voices are dropped lazily, whenever playback is queried and once per
 * late frame, which then pushes fresh volume, pitch and pan to the device. Backend exceptions
 * during loading, playing, updating and polling are logged, so they do not reach game code.
 */
using System.Numerics;

namespace Tanvale.Engine;

/// <summary>
/// Clips by name, the master volume and the voices that sources play. With no backend, or a backend whose
/// device did not open, everything is silent and playback is modelled on the unscaled clock.
/// </summary>
public sealed class AudioSystem : EngineSystem
{
    sealed class Voice
    {
        public AudioSource Source = null!;
        public AudioClip Clip = null!;
        public float VolumeScale;
        public bool OneShot;
        /// <summary>
        /// Real-time seconds at the start; unlike game time, that clock keeps running while the
        /// game is suspended or scaled.
        /// </summary>
        public double Start;
        public float Pitch;
        /// <summary>
        /// The backend's id for this sound; 0 means no device voice exists.
        /// </summary>
        public int Handle;
    }

    readonly Dictionary<string, AudioClip> _clips = new(StringComparer.Ordinal);
    readonly List<Voice> _voices = new();
    IAudioBackend? _backend;
    float _master = 1f;


    public IAudioBackend? Backend => _backend;
    /// <summary>Whether anything can be heard.</summary>
    public bool IsAudible => _backend?.IsAvailable == true;

    /// <summary>0..1 over every sound; it stays across scene loads.</summary>
    public float MasterVolume { get => _master; set { _master = float.IsFinite(value) ? Mathf.Clamp01(value) : _master; RefreshVoices(); } }

    public AudioListener? Listener { get; internal set; }

    /// <summary>
    /// Reading this removes finished voices first, so the getter changes the list.
    /// </summary>
    public int PlayingVoiceCount { get { Reap(); return _voices.Count; } }

    public void SetBackend(IAudioBackend? backend)
    {
        foreach (var v in _voices) if (v.Handle != 0) _backend?.Stop(v.Handle);
        _backend = backend;
        if (backend == null) return;
        if (!backend.IsAvailable) { Engine.Log.Warning("Audio: no sound device; the game is silent."); return; }
        // Clips added while nothing was audible were only stored, so they are loaded now.
        foreach (var c in _clips.Values) LoadGuarded(c);
    }

    // ---------- clips ----------

    /// <summary>Adds (or replaces) a clip under its name.</summary>
    public AudioClip AddClip(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        // A voice already playing a replaced clip keeps its own reference to the old one.
        _clips[clip.Name] = clip;
        if (IsAudible) LoadGuarded(clip);
        return clip;
    }

    public bool HasClip(string name) => name != null && _clips.ContainsKey(name);

    /// <summary>The clip of that name, or null (logged once per name).</summary>
    public AudioClip? GetClip(string name)
    {
        if (name != null && _clips.TryGetValue(name, out var c)) return c;
        Engine.Log.WarningOnce("audio-clip-" + name, $"Audio: no clip named '{name}'.");
        return null;
    }

    public IReadOnlyCollection<AudioClip> Clips => _clips.Values;

    // ---------- voices ----------

    internal void StartVoice(AudioSource source, AudioClip clip, float volumeScale, bool oneShot)
    {
        // Only the main voice is replaced; one-shots of the same source play on.
        if (!oneShot) StopWhere(v => v.Source == source && !v.OneShot);
        var v = new Voice { Source = source, Clip = clip, VolumeScale = volumeScale, OneShot = oneShot, Start = Engine.Time.RealTime, Pitch = source.Pitch };
        if (IsAudible)
        {
            try { v.Handle = _backend!.Play(clip, Settings(v)); }
            catch (Exception ex) { Engine.Log.Exception(ex, "audio backend"); v.Handle = 0; }
            if (v.Handle == 0) return; // the device could not play it: it is not playing
        }
        _voices.Add(v);
    }

    internal void StopVoices(AudioSource source) => StopWhere(v => v.Source == source);

    internal bool IsPlaying(AudioSource source)
    {
        Reap();
        foreach (var v in _voices) if (v.Source == source) return true;
        return false;
    }

    void StopWhere(Func<Voice, bool> match)
    {
        // Walks backwards so that RemoveAt does not shift entries still to be visited.
        for (int i = _voices.Count - 1; i >= 0; i--)
        {
            var v = _voices[i];
            if (!match(v)) continue;
            if (v.Handle != 0 && IsAudible) Guard(() => _backend!.Stop(v.Handle));
            _voices.RemoveAt(i);
        }
    }

    bool Finished(Voice v)
    {
        if (v.Source.IsDestroyed) return true;
        if (IsAudible && v.Handle != 0)
        {
            try { return !_backend!.IsPlaying(v.Handle); }
            catch (Exception ex) { Engine.Log.Exception(ex, "audio backend"); return true; }
        }
        if (!v.OneShot && v.Source.Loop) return false;
        // A 2 s clip at pitch 0.5 ends 4 s after its start; the small tolerance absorbs rounding
        // in the summed clock.
        return Engine.Time.RealTime - v.Start >= v.Clip.Duration / Math.Max(0.01f, v.Pitch) - 1e-6;
    }

    void Reap()
    {
        for (int i = _voices.Count - 1; i >= 0; i--)
            if (Finished(_voices[i])) _voices.RemoveAt(i);
    }

    VoiceSettings Settings(Voice v)
    {
        var s = v.Source;
        // Mute only zeroes the volume, so the voice keeps its place and ends on time.
        float volume = s.Mute ? 0f : s.Volume * v.VolumeScale * _master;
        float pan = 0f;
        // With no active listener, a spatial source plays centred and without distance fading.
        if (s.Spatial && Listener is { } l && l.IsActiveAndEnabled)
        {
            var offset = s.Transform.Position - l.Transform.Position;
            float d = offset.Length();
            // The floor avoids dividing by zero when both distances are equal.
            float span = MathF.Max(1e-3f, s.MaxDistance - s.MinDistance);
            // With the default distances 2 and 60, a source 31 away gets 1 - 29/58 = 0.5 of its
            // volume; within 2 it is full, beyond 60 silent.
            volume *= 1f - Mathf.Clamp01((d - s.MinDistance) / span);
            // Directly to the listener's right gives 0.8, ahead or behind 0; a source at the
            // listener's own position has no direction and stays centred.
            if (d > 1e-4f) pan = Math.Clamp(Vector3.Dot(offset / d, l.Transform.Right), -1f, 1f) * 0.8f;
        }
        return new VoiceSettings(volume, v.Pitch, pan, !v.OneShot && s.Loop);
    }

    /// <summary>The loudness a voice of this source would have now (master, mute and distance included).</summary>
    public float EffectiveVolume(AudioSource source, float volumeScale = 1f) =>
        Settings(new Voice { Source = source, VolumeScale = volumeScale, Pitch = source.Pitch }).Volume;

    void RefreshVoices()
    {
        if (!IsAudible) return;
        foreach (var v in _voices)
        {
            // One-shots keep the pitch they started with, while the main voice follows its source.
            v.Pitch = v.OneShot ? v.Pitch : v.Source.Pitch;
            if (v.Handle != 0) Guard(() => _backend!.Update(v.Handle, Settings(v)));
        }
    }

    /// <summary>
    /// Reaping comes first so that voices of destroyed sources are gone before their transforms are
    /// read.
    /// </summary>
    internal void LateFrame()
    {
        if (_voices.Count == 0) return;
        Reap();
        RefreshVoices();
    }

    /// <summary>
    /// The engine calls this before destroying the scene's objects, so each source can still be
    /// traced to its scene.
    /// </summary>
    protected internal override void SceneUnloading(Scene scene) => StopWhere(v => v.Source.SceneObject.Scene == scene);

    protected internal override void Shutdown() => StopWhere(_ => true);

    void LoadGuarded(AudioClip c) => Guard(() => _backend!.Load(c));

    void Guard(Action a)
    {
        try { a(); }
        catch (Exception ex) { Engine.Log.Exception(ex, "audio backend"); }
    }
}
