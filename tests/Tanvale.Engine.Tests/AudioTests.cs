/*
 * Checks audio playback with no device, with an unavailable one and with a fake one that records
 * what it is told. Without a usable device the engine times a sound by clip length and pitch on
 * the unscaled clock; with one, the device decides whether a voice is still playing. Setup hands
 * back a host and a source, and the test that receives them must dispose of the host.
 */
using System.Numerics;

namespace Tanvale.Engine.Tests;

public class AudioTests
{
    /// <summary>
    /// The step lets the source go through its first frame before a test plays anything.
    /// </summary>
    static (HeadlessHost, AudioSource) Setup()
    {
        var host = new HeadlessHost(5);
        var src = host.Engine.CreateObject("speaker").AddComponent<AudioSource>();
        host.Step();
        return (host, src);
    }

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(0f, 1f)]   // a frozen game does not freeze sound
    [InlineData(1f, 2f)]   // double pitch halves the length
    public void WithoutADevicePlaybackLastsTheClipLengthOnTheUnscaledClock(float timeScale, float pitch)
    {
        var (host, src) = Setup();
        using var _ = host;
        host.Engine.Time.Scale = timeScale;
        src.Clip = host.Engine.Audio.AddClip(new AudioClip("win", 1.0f));
        src.Pitch = pitch;
        src.Play();
        Assert.True(src.IsPlaying);
        // Brackets the expected end: at pitch 2 the one-second clip lasts 0.5 s, so it must still
        // play at 0.45 s and be over at 0.55 s. Dividing by the pitch keeps the same margins for
        // the other rows.
        host.RunFor(0.9f / pitch);
        Assert.True(src.IsPlaying);
        host.RunFor(0.2f / pitch);
        Assert.False(src.IsPlaying);
    }

    [Fact]
    public void OneShotsCountAsPlayingLoopsLastUntilStoppedAndDisablingStops()
    {
        var (host, src) = Setup();
        using var _ = host;
        var audio = host.Engine.Audio;
        // The length follows from the data: 4410 samples / 44100 per second = 0.1 s.
        var coin = audio.AddClip(new AudioClip("coin", new float[4410], 44100)); // 0.1 s from samples
        Assert.Equal(0.1f, coin.Duration, 4);
        src.PlayOneShot(coin, 0.8f);
        Assert.True(src.IsPlaying);
        host.RunFor(0.12f);
        Assert.False(src.IsPlaying);

        src.Clip = coin;
        src.Loop = true;
        src.Play();
        // Fifty times the clip's length, so only looping can explain that it still plays.
        host.RunFor(5f);
        Assert.True(src.IsPlaying);
        src.Stop();
        Assert.False(src.IsPlaying);

        // Loop and Clip are still set, so this sound would not end by itself; disabling the source
        // has to stop it, and does so without a frame in between.
        src.Play();
        src.Enabled = false;
        Assert.Equal(0, audio.PlayingVoiceCount);
    }

    [Fact]
    public void MissingClipsAreLoggedOnceAndPlayingNothingIsHarmless()
    {
        var (host, src) = Setup();
        using var _ = host;
        var audio = host.Engine.Audio;
        Assert.Null(audio.GetClip("chpok"));
        Assert.Null(audio.GetClip("chpok"));
        // Two lookups of the same missing name leave a single warning, so a sound requested again
        // and again cannot flood the log.
        Assert.Single(host.Engine.Log.Warnings, w => w.Message.Contains("'chpok'"));
        src.PlayOneShot(audio.GetClip("chpok"));
        // Clip was never assigned, so this covers an empty source as the line before covers a null
        // clip.
        src.Play();
        host.Step();
        Assert.False(src.IsPlaying);
        Assert.Empty(host.Engine.Log.Errors);
    }

    /// <summary>
    /// Stands in for a sound device: it keeps the latest settings of each voice, and a voice counts
    /// as playing for as long as it has an entry. Tests end a sound by removing the entry.
    /// </summary>
    sealed class FakeDevice(bool available) : IAudioBackend
    {
        public bool IsAvailable { get; } = available;
        public List<string> Loaded = new();
        public Dictionary<int, VoiceSettings> Voices = new();
        public bool Refuse;
        int _next;
        public void Load(AudioClip clip) => Loaded.Add(clip.Name);
        /// <summary>
        /// Zero is the answer for a voice that could not start. The counter is raised before use,
        /// so real voices begin at 1 and cannot be mistaken for it.
        /// </summary>
        public int Play(AudioClip clip, VoiceSettings s) { if (Refuse) return 0; Voices[++_next] = s; return _next; }
        public void Update(int voice, VoiceSettings s) => Voices[voice] = s;
        public void Stop(int voice) => Voices.Remove(voice);
        public bool IsPlaying(int voice) => Voices.ContainsKey(voice);
    }

    [Fact]
    public void ABackendGetsFinalVolumesAndFollowsTheMasterVolume()
    {
        var (host, src) = Setup();
        using var _ = host;
        var audio = host.Engine.Audio;
        audio.AddClip(new AudioClip("eat", 0.5f));
        var device = new FakeDevice(true);
        audio.SetBackend(device);
        Assert.Equal(new[] { "eat" }, device.Loaded); // clips added before the device are loaded too

        src.Volume = 0.5f;
        src.Pitch = 1.2f;
        src.PlayOneShot(audio.GetClip("eat"), 0.8f);
        var voice = device.Voices.Single();
        // The device receives the finished product, source 0.5 * one-shot 0.8 = 0.4, and has no
        // volumes left to combine.
        Assert.Equal(0.4f, voice.Value.Volume, 4);
        Assert.Equal(1.2f, voice.Value.Pitch, 4);

        // Reaches a voice that is already playing, with no step needed.
        audio.MasterVolume = 0;
        Assert.Equal(0f, device.Voices[voice.Key].Volume);
        Assert.True(src.IsPlaying);          // the device says so, whatever the clock
        // No time has passed for the half-second clip, so the source can only learn from the
        // device that its sound is over.
        device.Voices.Clear();
        Assert.False(src.IsPlaying);

        device.Refuse = true;
        src.PlayOneShot(audio.GetClip("eat"));
        Assert.False(src.IsPlaying);          // the device could not start it
    }

    [Fact]
    public void AnUnavailableDeviceIsReportedAndTheGameStaysSilentButConsistent()
    {
        var (host, src) = Setup();
        using var _ = host;
        var audio = host.Engine.Audio;
        audio.SetBackend(new FakeDevice(false));
        Assert.False(audio.IsAudible);
        Assert.Contains(host.Engine.Log.Warnings, w => w.Message.Contains("no sound device"));
        src.PlayOneShot(audio.AddClip(new AudioClip("jump2", 0.3f)));
        // Playback falls back to the clock, so code that waits for a sound to finish behaves as it
        // would with a device.
        Assert.True(src.IsPlaying);
    }

    [Theory]
    [InlineData(2f, 1f)]     // within the near distance: full
    [InlineData(31f, 0.5f)]  // halfway between 2 and 60
    [InlineData(80f, 0f)]    // beyond the far distance: silent
    public void SpatialSourcesFadeWithDistanceToTheListener(float distance, float expected)
    {
        var (host, src) = Setup();
        using var _ = host;
        var ears = host.Engine.CreateObject("camera").AddComponent<AudioListener>();
        ears.Transform.Position = Vector3.Zero;
        src.Spatial = true;
        src.Transform.Position = new Vector3(distance, 0, 0);
        // The fade is linear between the two distances: at 31 it is 1 - (31 - 2) / (60 - 2) = 1 -
        // 29 / 58 = 0.5. The source's own volume is untouched, so the fade is the whole result.
        Assert.Equal(expected, host.Engine.Audio.EffectiveVolume(src), 3);
        src.Spatial = false;
        // Still 2, 31 or 80 away, yet at full volume: distance counts only for spatial sources.
        Assert.Equal(1f, host.Engine.Audio.EffectiveVolume(src));
    }
}
