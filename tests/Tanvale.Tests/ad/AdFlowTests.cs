/*
 * Plays two advert flows through one small scene that Play builds: game data, the ad objects, a
 * hub, a time controller, the win window and the break screen. Play's constructor answers the
 * consent form and waits until both kinds of advert are loaded, so each test starts with adverts
 * ready. The tests then drive the hub or the win window and read the outcome from the card, the
 * player's money and the time scale.
 */
using Tanvale.Ad;
using Tanvale.Content.UI;
using Tanvale.Data;
using Tanvale.Data.Levels;
using Tanvale.Engine;
using Tanvale.Engine.Ads;
using Tanvale.Engine.UI;
using Tanvale.Game;
using Tanvale.Tests.Data;

namespace Tanvale.Tests.Ad;

/// <summary>The adverts where play asks for them: the break and interstitial after a loss, the video that doubles a win.</summary>
public class AdFlowTests
{
    /// <summary>
    /// Owns the save folder as well as the host. The fields marked null! are filled while the scene
    /// builds, so they hold objects only once LoadScene has run in the constructor.
    /// </summary>
    sealed class Play : IDisposable
    {
        public readonly SaveFolder Folder = new();
        public readonly HeadlessHost Host;
        public AdsBuilder.Result Ads = null!;
        public GameState Hub = null!;
        public GameStateFinish Finish = null!;
        public AdBreakScreen Break = null!;

        public Play()
        {
            Host = new HeadlessHost(new EngineOptions { Seed = 4, DataFolder = Folder.Path, Deterministic = true });
            Host.Engine.Scenes.Register("game", (_, eng) =>
            {
                GameData.Create(eng);
                Ads = AdsBuilder.Build(eng);
                Hub = eng.CreateObject("Hub").AddComponent<GameState>();
                var time = eng.CreateObject("Time").AddComponent<GameTimeController>();
                var canvas = Widgets.Canvas(eng, "HUD");
                Finish = LevelFinishedWindowBuilder.Build(canvas.Transform, time).Finish;
                Hub.adBreak = Break = AdsBuilder.BuildAdBreak(canvas.Transform);
            });
            Host.LoadScene("game");
            // The form opens some time after the scene loads, and its button has nothing to answer
            // before Form is set.
            Assert.True(Host.RunUntil(() => Ads.Consent.Form != null, 3f));
            Ads.Consent.personalizedButton.OnClick.Invoke();
            var sdk = Host.Engine.GetSystem<AdMediationSdk>();
            Assert.True(Host.RunUntil(() => sdk.IsLoaded(AdType.Interstitial) && sdk.IsLoaded(AdType.RewardedVideo), 5f));
        }

        public int Money => GameData.Instance!.moneyData.Money;
        /// <summary>
        /// The host goes first, so the engine is done with the data folder before the folder itself
        /// is disposed.
        /// </summary>
        public void Dispose() { Host.Dispose(); Folder.Dispose(); }
    }

    [Fact]
    public void ALossRunsTheBreakAndThenShowsAnInterstitialCard()
    {
        using var p = new Play();
        p.Hub.LoseQuest();
        p.Hub.ShowInterstitialMobileAd();
        Assert.True(p.Break.window.ActiveSelf);
        Assert.False(p.Ads.Card.card.ActiveSelf);
        // The break takes about 2.7 seconds, so 2.8 lands just after its end, when the card has
        // taken over.
        p.Host.RunFor(2.8f);
        Assert.False(p.Break.window.ActiveSelf);
        Assert.True(p.Ads.Card.card.ActiveSelf);
        Assert.Equal(AdType.Interstitial, p.Ads.Card.Showing!.Type);
        Assert.Equal("ADVERT · SIMULATED", p.Ads.Card.kindText.Value);
    }

    [Fact]
    public void TheWinWindowsVideoDoublesTheRewardOnceWatchedToTheEnd()
    {
        using var p = new Play();
        // Win pays the plain 30 at once; the video later adds the same sum again, which makes 60.
        p.Finish.Win(p.Hub.SceneObject.AddComponent<QuestController>(), new LevelKill { reward = 30, xpReward = 10 });
        Assert.Equal(30, p.Money);
        var button = p.Finish.doubleRewardButton!;
        p.Host.Step();
        Assert.True(button.button.Interactable);
        Assert.False(p.Finish.rewardDoubled!.ActiveSelf);

        button.button.OnClick.Invoke();
        Assert.True(p.Ads.Card.card.ActiveSelf);
        Assert.Equal("REWARDED VIDEO · SIMULATED", p.Ads.Card.kindText.Value);
        // Runs just past the video's length: the reward is paid when the video ends, and the card
        // is still open while the money is checked.
        p.Host.RunFor(p.Host.Engine.GetSystem<AdMediationSdk>().RewardedVideoSeconds + 0.2f);
        Assert.Equal(60, p.Money);
        Assert.Equal("60", p.Finish.moneyText.Value);
        Assert.False(button.SceneObject.ActiveSelf);
        // In the button's place the window says the reward was doubled, and the next win starts without it.
        Assert.True(p.Finish.rewardDoubled!.ActiveSelf);
        p.Ads.Card.closeButton.OnClick.Invoke();
        // The win window keeps play frozen after the advert gives the screen back.
        Assert.Equal(0f, p.Host.Engine.Time.Scale);
        // Reuses the controller added for the first win instead of putting a second one on the
        // hub; the new win offers doubling again.
        p.Finish.Win(p.Hub.SceneObject.GetComponent<QuestController>()!, new LevelKill { reward = 30, xpReward = 10 });
        Assert.False(p.Finish.rewardDoubled!.ActiveSelf);
        Assert.True(button.SceneObject.ActiveSelf);
    }
}
