/*
 * Checks the hub through which gameplay reports kills, pickups, deaths, wins, scores and adverts.
 * Each test wakes a GameState on a headless host, subscribes to its events or plugs in a fake
 * advert network, ad break or HUD, calls the report methods, and compares what came out. The fakes
 * only record what they are given, so the test itself plays the part of the timer running out or
 * the ad break ending. The last two tests follow reports further, into the player's saved skills
 * and the run summary.
 */
using Tanvale.Ad;
using Tanvale.Engine;
using Tanvale.Game;
using Tanvale.Tests.Data;

namespace Tanvale.Tests;

public class GameStateTests
{
    sealed class FakeAds(bool loaded) : IAdNetwork
    {
        public int Interstitials;
        public bool IncentivizedLoaded => false;
        public bool InterstitialLoaded => loaded;
        /// <summary>
        /// The interface demands this event, but no test raises it, so the empty accessors discard
        /// subscribers.
        /// </summary>
        public event Action? UserWatchedRewardedVideo { add { } remove { } }
        public void Init() { }
        public void ShowInterstitial() => Interstitials++;
        public void ShowIncentivized() { }
    }

    /// <summary>
    /// Keeps the callback without running it, so a test can look at the moment between the break
    /// opening and the advert being shown.
    /// </summary>
    sealed class FakeBreak : AdBreakScreen
    {
        public Action? Pending;
        protected override void FirstFrame() { }
        public override void Show(Action showAd) => Pending = showAd;
    }

    /// <summary>
    /// Records the requested durations and never counts down, so a test has to call TimeIsUp
    /// itself.
    /// </summary>
    sealed class FakeHud : ILevelTimer
    {
        public List<float> Started = new();
        public void StartTimer(float time) => Started.Add(time);
        public void StopTimer() { }
    }

    /// <summary>
    /// The component is added while its object is inactive and wakes when the object is switched
    /// on, the order a caller needs when fields must be set before waking.
    /// </summary>
    static GameState Hub(Engine.EngineRuntime engine)
    {
        var o = engine.CreateObject("GameState");
        o.SetActive(false);
        var hub = o.AddComponent<GameState>();
        o.SetActive(true);
        return hub;
    }

    /// <summary>
    /// 15 × 1.5 is 22.5 and is announced as 22. The negative case tells truncation from flooring:
    /// -3 × 2.5 is -7.5, which gives -7 and not -8.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 15, 22)]
    [InlineData(0f, 15, 0)]
    [InlineData(1f, 5, 5)]
    [InlineData(2.5f, -3, -7)]
    public void AddScoresAnnouncesMultipliedPointsTruncatedTowardZeroWithoutCountingThem(float multiplier, int points, int announced)
    {
        using var host = new HeadlessHost(1);
        var hub = Hub(host.Engine);
        hub.scoresMultilplier = multiplier;
        var got = new List<int>();
        hub.ScoresChanged += got.Add;

        hub.AddScores(points);

        Assert.Equal([announced], got);
        // AddScores only announces points; adding them to the total is left to whoever listens,
        // through the Scores setter.
        Assert.Equal(0, hub.Scores);
    }

    [Fact]
    public void ReportsWithoutSubscribersChangeNothing()
    {
        using var host = new HeadlessHost(1);
        // The hub has no listeners, HUD or ad break here, so every report below has to cope with
        // each of them being absent.
        var hub = Hub(host.Engine);
        hub.AddScores(15);
        hub.AddBotKilled("Hare");
        hub.GotCoin();
        hub.GotItem("Bone");
        hub.PlayerReachedPoint();
        hub.CharDied();
        hub.LevelFinished();
        hub.LoseQuest();
        hub.TimeIsUp();
        Assert.Equal(0, hub.Scores);
        Assert.Equal(0, host.Engine.Log.ErrorCount);
    }

    [Fact]
    public void SettingScoresAlwaysRaisesTheNewTotal()
    {
        using var host = new HeadlessHost(1);
        var hub = Hub(host.Engine);
        var got = new List<int>();
        hub.LevelScoresChanged += got.Add;
        hub.Scores = 30;
        // Setting the same value again still raises the event, so listeners must accept repeats
        // and can't treat each call as a change.
        hub.Scores = 30;
        hub.Scores = hub.Scores + 15;
        Assert.Equal([30, 30, 45], got);
    }

    [Fact]
    public void EachReportRaisesItsOwnEvent()
    {
        using var host = new HeadlessHost(1);
        var hub = Hub(host.Engine);
        var log = new List<string>();
        hub.Win += () => log.Add("win");
        hub.Dead += () => log.Add("dead");
        hub.Lose += () => log.Add("lose");
        hub.BotKill += n => log.Add("kill " + n);
        hub.CoinPicked += () => log.Add("coin");
        hub.ItemCollected += n => log.Add("item " + n);
        hub.PointReached += () => log.Add("point");

        hub.AddBotKilled("Deer (3)");
        hub.GotCoin();
        hub.GotItem("Mushroom");
        hub.PlayerReachedPoint();
        hub.CharDied();
        hub.LevelFinished();
        hub.LoseQuest();

        // One shared log proves that each report raises a single event, at once and in call order,
        // and that names pass through unaltered, including the "(3)".
        Assert.Equal(["kill Deer (3)", "coin", "item Mushroom", "point", "dead", "win", "lose"], log);
    }

    [Theory]
    [InlineData(false, "dead")]
    [InlineData(true, "win")]
    public void TimeIsUpMeansWhatTheTimerWasStartedFor(bool whenTimeIsUpWin, string outcome)
    {
        using var host = new HeadlessHost(1);
        var hub = Hub(host.Engine);
        var hud = new FakeHud();
        hub.hud = hud;
        var log = new List<string>();
        hub.Win += () => log.Add("win");
        hub.Dead += () => log.Add("dead");

        // Passes the 90 seconds to the HUD and remembers whether running out means a win, which
        // TimeIsUp reads afterwards.
        hub.StartTimer(90f, whenTimeIsUpWin);
        hub.TimeIsUp();

        Assert.Equal([90f], hud.Started);
        Assert.Equal([outcome], log);
    }

    [Fact]
    public void WakingResetsTheScoreAndTheFirstFrameAsksForOneInterstitial()
    {
        using var host = new HeadlessHost(1);
        var ads = new FakeAds(loaded: false);
        var o = host.Engine.CreateObject("GameState");
        o.SetActive(false);
        var hub = o.AddComponent<GameState>();
        // The network is set before the object wakes, so the request made on the first frame
        // reaches this fake.
        hub.AdNetwork = ads;
        o.SetActive(true);

        Assert.Same(hub, GameState.instance);
        // Three frames, because the request belongs to the first alone; a hub that asked on each
        // frame would reach 3. It is made even though the fake reports no interstitial loaded.
        host.Step(3);

        Assert.Equal(1, ads.Interstitials);
    }

    [Theory]
    [InlineData(false, false, false)]
    [InlineData(true, false, true)]
    [InlineData(false, true, true)]
    public void TheAdBreakRunsOnlyWithAnInterstitialLoadedOrInADevelopmentBuild(bool loaded, bool dev, bool shown)
    {
        using var host = new HeadlessHost(new EngineOptions { IsDevelopmentBuild = dev });
        var hub = Hub(host.Engine);
        // Gets the hub's own first-frame request out of the way before the fake is plugged in, so
        // it can't disturb the counts below.
        host.Step();
        var ads = new FakeAds(loaded);
        var adBreak = host.Engine.CreateObject("Break").AddComponent<FakeBreak>();
        hub.AdNetwork = ads;
        hub.adBreak = adBreak;

        hub.ShowInterstitialMobileAd();

        Assert.Equal(shown, adBreak.Pending != null);
        // Opening the break must not show the advert yet; that happens only when the break invokes
        // the callback it was given.
        Assert.Equal(0, ads.Interstitials);
        adBreak.Pending?.Invoke();
        Assert.Equal(shown ? 1 : 0, ads.Interstitials);
    }

    [Fact]
    public void XpGoesToThePlayersRecordLookedUpOncePerHub()
    {
        using var folder = new SaveFolder();
        using var host = folder.Start(out var data);
        var hub = Hub(host.Engine);
        var player = data.skillData.GetPlayerStats()!;

        hub.AddXpToPlayer(100);
        // Puts another record in the first slot after the hub has already found the player. A
        // fresh lookup would now give the next XP to "Other".
        data.skillData.characters[0] = new Tanvale.Skills.SkillData.CharacterSkills("Other", Tanvale.Skills.SkillData.CharType.Player, Tanvale.Skills.SkillData.Gender.Male);
        hub.AddXpToPlayer(20);

        Assert.Same(player, hub.PlayerSkills);
        // The first 100 XP fills level 1 exactly, so level 2 with 20 XP shows that both grants
        // reached the same record.
        Assert.Equal((2, 20), (player.Level, player.CurrentXp));
    }

    [Fact]
    public void RunCountersCountTheHubsReportsAndStopWhenDisabled()
    {
        using var host = new HeadlessHost(1);
        var hub = Hub(host.Engine);
        // The counters sit on the hub's own object and turn its events into entries in the
        // engine's run summary.
        var counters = hub.SceneObject.AddComponent<RunCounters>();
        var summary = host.Engine.RunSummary;

        hub.AddBotKilled("Hare");
        hub.AddBotKilled("Deer");
        hub.GotFood(2);
        hub.GotFood(1);
        hub.AteFood();
        hub.GotCoin();
        hub.GotHealthPack();
        hub.KnockedProp();
        hub.AddScores(15);
        // A win is counted by the quest flow, once per quest paid; a bare report is not a quest.
        hub.LevelFinished();
        // Once disabled, the component must stop listening; the "Boar" kill below would otherwise
        // make the count 3.
        counters.Enabled = false;
        hub.AddBotKilled("Boar");

        // Food adds up the amounts (2 + 1 = 3), while kills count reports. The whole list is
        // compared in order, so an entry for scores or wins would fail too.
        Assert.Equal([("kills", 2d), ("food", 3d), ("eaten", 1d), ("coins", 1d), ("health_packs", 1d), ("props", 1d)],
            summary.Snapshot().Select(c => (c.Key, c.Value)));
    }
}
