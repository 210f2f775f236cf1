/*
 * Checks the synthesised game sounds as raw samples: length, loudness, clean edges, repeatability
 * and variety, then the WAV bytes made from them. Most tests call SoundLibrary.Build directly, and
 * one compares its output with the clips registered in an engine.
 */
using Tanvale.Content.Sound;

namespace Tanvale.Tests;

public class SoundSynthTests
{
    // Every clip name the game plays by name.
    public static readonly string[] GameClips =
    [
        "Attack_snd", "attack", "attack3", "robotAttack", "getHit", "get_hit", "jump", "jump2", "coin", "eat", "win",
        "countdown", "chpok", "hit1", "hit2", "hit3", "hit4", "lose", "levelUp", "click", "pop", "go", "bite", "growl",
        "splash", "step", "destroy", "wood", "stone", "buy", "reward",
    ];

    [Fact]
    public void EveryGameClipHasItsOwnShortCleanSound()
    {
        var built = new Dictionary<string, float[]>();
        foreach (var name in GameClips)
        {
            // Has to be checked separately, because Build also returns a sound for names without a
            // recipe.
            Assert.True(SoundLibrary.HasRecipe(name), name);
            var s = SoundLibrary.Build(name);
            float seconds = s.Length / (float)SoundBuilder.SampleRate;
            Assert.InRange(seconds, 0.02f, 1.5f);
            float peak = s.Max(MathF.Abs);
            Assert.InRange(peak, 0.4f, 0.8001f); // audible and never clipping
            // A clip that begins or ends away from zero makes the speaker jump, which is heard as
            // a click.
            Assert.True(MathF.Abs(s[0]) < 0.01f && MathF.Abs(s[^1]) < 0.01f, $"{name} starts or ends with a click");
            Assert.DoesNotContain(s, v => !float.IsFinite(v));
            built[name] = s;
        }
        // Distinct sounds: no two different recipes produce the same samples (aliases such as "bite" share one).
        var distinct = built.Values.Distinct(new SamplesComparer()).Count();
        // The list has 31 names, so at least 29 different sounds are needed and two names may
        // repeat others.
        Assert.True(distinct >= GameClips.Length - 2, $"only {distinct} distinct sounds");
    }

    [Fact]
    public void RegisteredClipsHoldTheSamplesOfASingleBuild()
    {
        // Registration synthesises side by side; each clip must still be exactly its own recipe's sound.
        using var folder = new Tanvale.Tests.Data.SaveFolder();
        // Declared after the folder, so it is disposed first, while its data folder still exists.
        using var host = new Tanvale.Engine.HeadlessHost(new Tanvale.Engine.EngineOptions { Seed = 1, DataFolder = folder.Path, Deterministic = true });
        // Exact equality works only because building a name twice gives identical samples.
        foreach (var clip in SoundLibrary.Register(host.Engine))
            Assert.Equal(SoundLibrary.Build(clip.Name), clip.Samples);
    }

    [Fact]
    public void UnknownNamesGetAQuietFallbackAndBuildsRepeat()
    {
        Assert.False(SoundLibrary.HasRecipe("no-such-sound"));
        var a = SoundLibrary.Build("no-such-sound");
        Assert.NotEmpty(a);
        Assert.Equal(a, SoundLibrary.Build("no-such-sound"));
        Assert.Equal(SoundLibrary.Build("eat"), SoundLibrary.Build("eat"));
    }

    [Fact]
    public void WavHeaderDescribesMono16BitPcm()
    {
        // Four samples of 2 bytes follow the 44-byte header, making 52 bytes; the RIFF size field
        // leaves out the first 8 and holds 44.
        var wav = SoundBuilder.ToWav([0f, 0.5f, -1f, 2f]);
        Assert.Equal("RIFF"u8.ToArray(), wav[..4]);
        Assert.Equal("WAVE"u8.ToArray(), wav[8..12]);
        Assert.Equal(44 + 8, wav.Length);
        Assert.Equal(wav.Length - 8, BitConverter.ToInt32(wav, 4));
        Assert.Equal(1, BitConverter.ToInt16(wav, 22)); // channels
        Assert.Equal(SoundBuilder.SampleRate, BitConverter.ToInt32(wav, 24));
        Assert.Equal(16, BitConverter.ToInt16(wav, 34));
        // Sample 3 starts at 44 + 3 * 2 = 50.
        Assert.Equal(short.MaxValue, BitConverter.ToInt16(wav, 50)); // 2.0 clamps
        // Sample 2 is -1 and becomes -32767, not -32768, so both directions scale alike.
        Assert.Equal(-short.MaxValue, BitConverter.ToInt16(wav, 48));
    }

    sealed class SamplesComparer : IEqualityComparer<float[]>
    {
        public bool Equals(float[]? x, float[]? y) => x!.AsSpan().SequenceEqual(y);
        /// <summary>
        /// Equal arrays have equal lengths, so this is a valid hash; different sounds of one length
        /// collide and are told apart by Equals.
        /// </summary>
        public int GetHashCode(float[] obj) => obj.Length;
    }
}
