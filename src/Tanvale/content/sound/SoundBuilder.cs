namespace Tanvale.Content.Sound;

public enum Waveform { Sine, Triangle, Square, Saw, Noise }

/// <summary>Amplitude over a note's life: a linear rise, then either an exponential fall (Decay &gt; 0) or a hold and a linear release.</summary>
public readonly record struct Envelope(float Attack = 0.005f, float Decay = 0f, float Release = 0.02f)
{
    /// <summary>Struck or plucked: quick rise, exponential fall with the given time constant.</summary>
    public static Envelope Strike(float decay, float attack = 0.002f) => new(attack, decay, 0.01f);
    /// <summary>Held: rise, hold, release over the last seconds.</summary>
    public static Envelope Held(float attack = 0.01f, float release = 0.05f) => new(attack, 0f, release);

    public float At(float t, float duration)
    {
        if (t < 0 || t > duration) return 0f;
        float a = Attack > 0 ? Math.Min(1f, t / Attack) : 1f;
        float body = Decay > 0 ? MathF.Exp(-Math.Max(0f, t - Attack) / Decay) : 1f;
        float r = Release > 0 ? Math.Clamp((duration - t) / Release, 0f, 1f) : 1f;
        return a * body * r;
    }
}

/// <summary>
/// Builds a short mono sound effect from tones, glides, filtered noise and struck resonators,
/// mixed into a float buffer at <see cref="SampleRate"/>.
/// </summary>
public sealed class SoundBuilder
{
    public const int SampleRate = 44100;
    readonly float[] _samples;
    uint _noise;

    public SoundBuilder(float seconds, uint seed = 0x9E3779B9u)
    {
        if (!(seconds > 0 && seconds <= 10)) throw new ArgumentOutOfRangeException(nameof(seconds), "A sound effect lasts between 0 and 10 seconds.");
        _samples = new float[(int)(seconds * SampleRate)];
        _noise = seed == 0 ? 1u : seed;
    }

    public float Duration => _samples.Length / (float)SampleRate;

    /// <summary>A note gliding exponentially from f0 to f1 Hz, with optional vibrato (rate Hz, depth as a frequency ratio).</summary>
    public SoundBuilder Tone(float start, float duration, float f0, float f1, Waveform wave, float volume, Envelope env,
        float vibratoRate = 0f, float vibratoDepth = 0f)
    {
        int first = Math.Max(0, (int)(start * SampleRate));
        int count = Math.Min(_samples.Length - first, (int)(duration * SampleRate));
        double phase = 0;
        float ratio = f1 / f0;
        for (int i = 0; i < count; i++)
        {
            float t = i / (float)SampleRate;
            float u = duration > 0 ? t / duration : 0f;
            float f = f0 * MathF.Pow(ratio, u);
            if (vibratoRate > 0) f *= 1f + vibratoDepth * MathF.Sin(2 * MathF.PI * vibratoRate * t);
            phase += f / SampleRate;
            phase -= Math.Floor(phase);
            _samples[first + i] += volume * env.At(t, duration) * Oscillate(wave, (float)phase);
        }
        return this;
    }

    /// <summary>White noise through a one-pole low-pass and high-pass; cut-offs may glide from the first to the second value.</summary>
    public SoundBuilder Noise(float start, float duration, float volume, Envelope env,
        float lowpass = 20000f, float highpass = 0f, float lowpassEnd = -1f)
    {
        int first = Math.Max(0, (int)(start * SampleRate));
        int count = Math.Min(_samples.Length - first, (int)(duration * SampleRate));
        float low = 0f, high = 0f, prevIn = 0f;
        if (lowpassEnd <= 0) lowpassEnd = lowpass;
        float hpA = highpass > 0 ? 1f / (1f + 2 * MathF.PI * highpass / SampleRate) : 1f;
        for (int i = 0; i < count; i++)
        {
            float t = i / (float)SampleRate;
            float cut = lowpass * MathF.Pow(lowpassEnd / lowpass, duration > 0 ? t / duration : 0f);
            float lpA = 1f - MathF.Exp(-2 * MathF.PI * Math.Min(cut, SampleRate * 0.45f) / SampleRate);
            float x = NextNoise();
            low += lpA * (x - low);
            float y = low;
            if (highpass > 0) { high = hpA * (high + y - prevIn); prevIn = y; y = high; }
            _samples[first + i] += volume * env.At(t, duration) * y;
        }
        return this;
    }

    /// <summary>A struck body: damped partials at the given multiples of the base frequency (wood, stone, a thump).</summary>
    public SoundBuilder Strike(float start, float frequency, float decay, float volume, params float[] partials)
    {
        if (partials.Length == 0) partials = [1f];
        float duration = Math.Min(decay * 7f, Duration - start);
        for (int p = 0; p < partials.Length; p++)
        {
            float k = partials[p];
            float weight = 1f / (1 + p);
            Tone(start, duration, frequency * k, frequency * k, Waveform.Sine, volume * weight, Envelope.Strike(decay / (1 + 0.6f * p), 0.001f));
        }
        return this;
    }

    /// <summary>Soft saturation then scaling so the loudest sample sits at <paramref name="peak"/>; short fades at both ends avoid clicks.</summary>
    public float[] Finish(float peak = 0.8f)
    {
        float max = 0f;
        for (int i = 0; i < _samples.Length; i++)
        {
            _samples[i] = MathF.Tanh(_samples[i]);
            max = Math.Max(max, MathF.Abs(_samples[i]));
        }
        float gain = max > 1e-6f ? peak / max : 0f;
        int fade = Math.Min(_samples.Length / 4, SampleRate / 400);
        for (int i = 0; i < _samples.Length; i++)
        {
            float g = gain;
            if (i < fade) g *= i / (float)fade;
            int fromEnd = _samples.Length - 1 - i;
            if (fromEnd < fade) g *= fromEnd / (float)fade;
            _samples[i] *= g;
        }
        return _samples;
    }

    float Oscillate(Waveform wave, float phase) => wave switch
    {
        Waveform.Sine => MathF.Sin(2 * MathF.PI * phase),
        Waveform.Triangle => 1f - 4f * MathF.Abs(phase - 0.5f),
        Waveform.Square => phase < 0.5f ? 0.6f : -0.6f, // quieter: squares are loud for their peak
        Waveform.Saw => (2f * phase - 1f) * 0.7f,
        _ => NextNoise(),
    };

    float NextNoise()
    {
        // xorshift32: repeatable, so every start-up builds the same sounds
        uint x = _noise;
        x ^= x << 13; x ^= x >> 17; x ^= x << 5;
        _noise = x;
        return (x / (float)uint.MaxValue) * 2f - 1f;
    }

    /// <summary>16-bit mono PCM in a RIFF/WAVE container.</summary>
    public static byte[] ToWav(ReadOnlySpan<float> samples, int sampleRate = SampleRate)
    {
        int dataBytes = samples.Length * 2;
        var bytes = new byte[44 + dataBytes];
        var w = new BinaryWriter(new MemoryStream(bytes));
        w.Write("RIFF"u8); w.Write(36 + dataBytes); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1);
        w.Write(sampleRate); w.Write(sampleRate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(dataBytes);
        foreach (var s in samples) w.Write((short)Math.Clamp((int)MathF.Round(s * 32767f), -32768, 32767));
        w.Flush();
        return bytes;
    }
}
