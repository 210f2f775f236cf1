namespace Tanvale.Engine;

/// <summary>A named sound: its length and, when made or loaded in memory, its samples (−1..1, interleaved).</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float duration)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
        Duration = float.IsFinite(duration) ? Math.Max(0f, duration) : 0f;
    }

    /// <summary>A clip from samples; its duration follows from their count.</summary>
    public AudioClip(string name, float[] samples, int sampleRate = 44100, int channels = 1)
        : this(name, samples == null || sampleRate <= 0 || channels <= 0 ? 0f : samples.Length / (float)(sampleRate * channels))
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), "The sample rate must be positive.");
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), "Clips are mono or stereo.");
        Samples = samples;
        SampleRate = sampleRate;
        Channels = channels;
    }

    public string Name { get; }
    /// <summary>Seconds at pitch 1.</summary>
    public float Duration { get; }
    public float[]? Samples { get; }
    public int SampleRate { get; } = 44100;
    public int Channels { get; } = 1;

    public override string ToString() => $"{Name} ({Duration:0.###} s)";
}

/// <summary>What a backend needs to play one voice: the final volume (master and distance included), pitch, pan −1..1, looping.</summary>
public readonly record struct VoiceSettings(float Volume, float Pitch, float Pan, bool Loop);

/// <summary>A sound device. The engine decides what plays and how loud; the backend only makes it heard.</summary>
public interface IAudioBackend
{
    /// <summary>False when no device opened: the engine then models playback on its clock and stays silent.</summary>
    bool IsAvailable { get; }
    /// <summary>Prepares a clip (uploads its samples); called once per clip added.</summary>
    void Load(AudioClip clip);
    /// <summary>Starts a voice and answers its handle, or 0 when it could not (no free channel, unplayable clip).</summary>
    int Play(AudioClip clip, VoiceSettings settings);
    void Update(int voice, VoiceSettings settings);
    void Stop(int voice);
    bool IsPlaying(int voice);
}
