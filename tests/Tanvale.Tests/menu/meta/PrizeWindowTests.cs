/*
 * Steps a headless menu fixture frame by frame to check how the prize windows count up, play
 * sounds and close. Watch gathers the distinct values a text shows, while Recorder takes the place
 * of the audio backend so that started voices can be counted. The backend has to be set before the
 * window is shown, or the first sounds would be missed.
 */
using Tanvale.Content.UI;
using Tanvale.Engine;

namespace Tanvale.Tests.Meta;

public class PrizeWindowTests
{
    sealed class Recorder : IAudioBackend
    {
        public int Plays;
        public bool IsAvailable => true;
        public void Load(AudioClip clip) { }
        /// <summary>
        /// Returns the running count as the voice number, so the first voice is 1 and Plays equals
        /// the voices started.
        /// </summary>
        public int Play(AudioClip clip, VoiceSettings settings) => ++Plays;
        public void Update(int voice, VoiceSettings settings) { }
        public void Stop(int voice) { }
        public bool IsPlaying(int voice) => false;
    }

    /// <summary>Every value a text shows, frame by frame, until it settles.</summary>
    static List<string> Watch(MetaFixture f, Engine.UI.Text text, int frames)
    {
        var seen = new List<string>();
        for (int i = 0; i < frames; i++)
        {
            f.Host.Step();
            // Compares with the last value only: repeats on neighbouring frames collapse, but a
            // value that came back later would be listed again.
            if (seen.Count == 0 || seen[^1] != text.Value) seen.Add(text.Value);
        }
        return seen;
    }

    [Fact]
    public void TheCoinWindowCountsFromBeforeToAfterWithASoundPerStepAndClosesForGood()
    {
        using var f = new MetaFixture(d => d.customiztionData.firstLaunch = false);
        var sound = new Recorder();
        f.Engine.Audio.SetBackend(sound);
        var canvas = f.Meta.Buttons.Transform.Parent!;
        var w = PrizeWindowBuilder.ShowCoins(canvas, 5, 100);
        Assert.Equal("+5", "+" + w.rewardCoins.Value);
        Assert.Equal(["100", "101", "102", "103", "104", "105"], Watch(f, w.currentCoinsText, 30));
        // Six sounds for five coins, because the starting value 100 sounds as well as 101 to 105.
        Assert.Equal(6, sound.Plays);

        f.Click(w.closeButton);
        Assert.True(w.SceneObject.IsDestroyed);
    }

    [Fact]
    public void TheExperienceWindowCountsOneStepFewerAfterTheCoins()
    {
        using var f = new MetaFixture(d => d.customiztionData.firstLaunch = false);
        var sound = new Recorder();
        f.Engine.Audio.SetBackend(sound);
        var w = PrizeWindowBuilder.ShowCoinsAndExp(f.Meta.Buttons.Transform.Parent!, 5, 100, 3, 10);
        var coins = new List<string>();
        var xp = new List<string>();
        for (int i = 0; i < 40; i++)
        {
            f.Host.Step();
            if (coins.Count == 0 || coins[^1] != w.currentCoinsText.Value) coins.Add(w.currentCoinsText.Value);
            // The experience starts once the coins are done.
            if (coins[^1] == "105" && (xp.Count == 0 || xp[^1] != w.currentExpText.Value)) xp.Add(w.currentExpText.Value);
        }
        Assert.Equal(["100", "101", "102", "103", "104", "105"], coins);
        // Three points from 10 show 10, 11 and 12; 13 does not appear within the forty frames,
        // unlike the coins, which reach their total.
        Assert.Equal(["10", "11", "12"], xp);
        Assert.Equal(6 + 3, sound.Plays);
    }
}
