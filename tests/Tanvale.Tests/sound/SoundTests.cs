/*
 * Checks how SoundController shares a fixed set of audio sources among the sounds it is asked to
 * play. The nested Player builds a scene with a real controller in a headless host and cuts its
 * sources down to a few, so that a test can fill them all. A sound takes an idle source or is
 * dropped without an error, and a source is free again once its clip has ended.
 */
using Tanvale.Content;
using Tanvale.Content.Sound;
using Tanvale.Content.UI;
using Tanvale.Engine;
using Tanvale.Sound;

namespace Tanvale.Tests;

public class SoundTests
{
    sealed class Player : IDisposable
    {
        public readonly HeadlessHost Host = new(3);
        /// <summary>
        /// Set by the scene builder, which runs inside LoadScene; it is null until then.
        /// </summary>
        public SoundController Sounds = null!;

        public Player(int sources)
        {
            Host.Engine.Scenes.Register("s", (_, eng) =>
            {
                Sounds = ScenePieces.SoundPlayer(eng, GameSceneUI.SoundSources);
                // Keeps only the first few sources, so two or three sounds are enough to have them
                // all busy.
                Sounds.sources = Sounds.sources.Take(sources).ToArray();
            });
            Host.LoadScene("s");
        }

        public int Busy => Sounds.sources.Count(s => s.IsPlaying);
        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void EachPlayTakesTheFirstIdleSourceAndSetsItsPitch()
    {
        using var p = new Player(3);
        p.Sounds.Play("coin", 0.9f, 1.2f);
        p.Sounds.Play("eat", 0.6f, 0.8f);
        Assert.Equal([true, true, false], p.Sounds.sources.Select(s => s.IsPlaying));
        Assert.Equal([1.2f, 0.8f], p.Sounds.sources.Take(2).Select(s => s.Pitch));
        Assert.Same(p.Sounds, SoundController.Instance);
    }

    [Fact]
    public void WithEverySourceBusyAFurtherSoundIsDroppedQuietly()
    {
        using var p = new Player(2);
        p.Sounds.Play("win", 1f, 1f);
        p.Sounds.Play("win", 1f, 1f);
        p.Sounds.Play("coin", 1f, 1.1f);
        Assert.Equal(2, p.Busy);
        Assert.Equal(2, p.Host.Engine.Audio.PlayingVoiceCount);
        // The second source still has pitch 1, not 1.1, so the dropped coin did not take over a
        // busy source.
        Assert.Equal(1f, p.Sounds.sources[1].Pitch);
        // Once a clip has ended its source takes the next sound.
        p.Host.RunFor(1.2f);
        p.Sounds.Play("coin", 1f, 1.1f);
        // One busy source shows that both earlier clips ended within the 1.2 seconds and only the
        // new coin is playing.
        Assert.Equal(1, p.Busy);
        Assert.Equal(0, p.Host.Engine.Log.ErrorCount);
    }

    [Fact]
    public void AnUnknownNamePlaysNothing()
    {
        using var p = new Player(2);
        p.Sounds.Play("no such sound", 1f, 1f);
        Assert.Equal(0, p.Busy);
        Assert.Equal(0, p.Host.Engine.Log.ErrorCount);
    }

    [Fact]
    public void EveryNameTheGamePlaysHasAClip()
    {
        // Spellings count: "get_hit" and "getHit" are separate names and each needs its own
        // recipe. A failure prints the missing name.
        string[] used = ["Attack_snd", "get_hit", "getHit", "coin", "eat", "win", "jump2", "jump", "countdown", "chpok",
            "attack", "attack3", "robotAttack", "hit1", "hit2", "hit3", "hit4"];
        Assert.All(used, name => Assert.True(SoundLibrary.HasRecipe(name), name));
    }
}
