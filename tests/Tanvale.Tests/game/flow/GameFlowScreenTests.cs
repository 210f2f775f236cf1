/*
 * Drives the pause window, the game-over window and the loading overlay on a headless host, and
 * checks their effect on visibility, the time scale and the current scene. Flow's constructor
 * registers a counting "menu" scene and a "game" scene that creates the hub, time controller,
 * loader and both windows, then loads "game". A test built on it clicks a button or reports a
 * death to the hub, and runs frames only where a load has to finish. The two loading-bar tests use
 * a bare host with just the overlay, so that they choose what is loaded.
 */
using Tanvale.Ad;
using Tanvale.Content.UI;
using Tanvale.Data.Levels;
using Tanvale.Engine;
using Tanvale.Engine.UI;
using Tanvale.Game;

namespace Tanvale.Tests;


public class GameFlowScreenTests
{
    /// <summary>
    /// Show counts the request and drops the showAd callback, so a test sees how often the hub
    /// asked without an advert being run. The empty FirstFrame replaces the base class's start-up
    /// on an object that has no widgets.
    /// </summary>
    sealed class CountingAdBreak : AdBreakScreen
    {
        public int Shown;
        protected override void FirstFrame() { }
        public override void Show(Action showAd) => Shown++;
    }

    /// <summary>A game scene with the hub, the time controller, the loader and the pause and game-over windows, in a development build so every interstitial request reaches the ad break.</summary>
    sealed class Flow : IDisposable
    {
        public readonly HeadlessHost Host = new(new EngineOptions { Seed = 5, IsDevelopmentBuild = true });
        public EngineRuntime Engine => Host.Engine;
        /// <summary>
        /// The "game" builder assigns these, and assigns them again on every build, so after a
        /// restart they point at the new scene's objects and not at the ones a test began with.
        /// </summary>
        public GameState Hub = null!;
        public GameTimeController Time = null!;
        public SceneLoader Loader = null!;
        public PauseState Pause = null!;
        public GameOverState GameOver = null!;
        public CountingAdBreak AdBreak = null!;
        public int MenuBuilds, GameBuilds;

        public Flow()
        {
            Engine.Scenes.Register("menu", (_, _) => MenuBuilds++);
            // Creation order matters here: the window builders take the hub, the time controller
            // and the loader as arguments, so those must exist first.
            Engine.Scenes.Register("game", (_, eng) =>
            {
                GameBuilds++;
                Hub = eng.CreateObject("Hub").AddComponent<GameState>();
                Hub.adBreak = AdBreak = eng.CreateObject("Break").AddComponent<CountingAdBreak>();
                Time = eng.CreateObject("Time").AddComponent<GameTimeController>();
                Loader = LoadingOverlayBuilder.Build(eng);
                var canvas = Widgets.Canvas(eng, "HUD");
                Pause = PauseWindowBuilder.Build(canvas.Transform, Time, Loader);
                GameOver = GameOverWindowBuilder.Build(canvas.Transform, Hub, Time, Loader);
            });
            // Loading inside the constructor fills the fields before a test reads them. It also
            // means GameBuilds is already 1 when a test starts.
            Host.LoadScene("game");
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void PauseWindowFreezesPlayAndResumeOrCloseUnfreezesIt()
    {
        using var f = new Flow();
        var screen = f.Pause.gamePauseScreen;
        Assert.False(screen.ActiveSelf);

        // The window has two buttons that resume. Each pass opens it again, so the second button
        // is tried from a frozen game too.
        foreach (var resume in new[] { f.Pause.continueButton, f.Pause.continueButton2 })
        {
            f.Pause.openPauseMenuButton.OnClick.Invoke();
            Assert.True(screen.ActiveSelf);
            Assert.Equal(0f, f.Engine.Time.Scale);
            resume.OnClick.Invoke();
            Assert.False(screen.ActiveSelf);
            Assert.Equal(1f, f.Engine.Time.Scale);
        }
    }

    [Fact]
    public void LeavingThePauseWindowForTheMenuKeepsTimeFrozenAndShowsTheLoadingBar()
    {
        using var f = new Flow();
        f.Pause.openPauseMenuButton.OnClick.Invoke();
        f.Pause.menuButton.OnClick.Invoke();
        Assert.True(f.Loader.loading.ActiveSelf);
        Assert.Equal(0f, f.Engine.Time.Scale);
        // The scale is still 0 here, so the load can finish only if it doesn't wait on scaled
        // time. The 2 bounds the wait.
        Assert.True(f.Host.RunUntil(() => f.Engine.Scenes.Current.Name == "menu", 2f));
        // The menu scene registered here has no time controller, whose first frame would set the
        // scale back to 1, so the freeze outlives the scene change.
        Assert.Equal(0f, f.Engine.Time.Scale);
        Assert.Equal(1, f.MenuBuilds);
    }

    [Fact]
    public void DeathShowsTheGameOverWindowOnceButFreezesAndAsksForAnAdvertEveryTime()
    {
        using var f = new Flow();
        var screen = f.GameOver.gameOverScreen;
        Assert.False(screen.ActiveSelf);

        f.Hub.CharDied();
        Assert.True(screen.ActiveSelf);
        Assert.Equal(0f, f.Engine.Time.Scale);
        Assert.Equal(1, f.AdBreak.Shown);

        // The player closes it by hand (a later window could hide it); a second death must not bring it back.
        screen.SetActive(false);
        // Puts the scale back to 1, so that the 0 asserted below can only come from the second
        // death.
        f.Time.Resume();
        f.Hub.CharDied();
        Assert.False(screen.ActiveSelf);
        Assert.Equal(0f, f.Engine.Time.Scale);
        Assert.Equal(2, f.AdBreak.Shown);
    }

    /// <summary>A death and a level's clock running out both end in this window, each saying what happened.</summary>
    [Theory]
    [InlineData(false, GameOverState.TITLE_KEY, GameOverState.HINT_KEY, GameOverState.DEATH_ICON)]
    [InlineData(true, GameOverState.TIME_UP_TITLE_KEY, GameOverState.TIME_UP_HINT_KEY, GameOverState.TIME_UP_ICON)]
    public void TheGameOverWindowSaysWhetherTheWolfDiedOrTheClockRanOut(bool clock, string title, string hint, string icon)
    {
        using var f = new Flow();
        if (clock)
        {
            // With this flag false, running out of time counts as a loss and opens the window;
            // with true it would raise a win instead.
            f.Hub.whenTimeIsUpWin = false;
            f.Hub.TimeIsUp();
        }
        else f.Hub.CharDied();
        Assert.True(f.GameOver.gameOverScreen.ActiveSelf);
        Assert.Equal(clock, f.Hub.TimeRanOut);
        // Compares the text keys and not the displayed words, so the result doesn't hang on the
        // language in use.
        Assert.Equal((title, hint), (f.GameOver.title!.Key, f.GameOver.hint!.Key));
        Assert.Equal(icon, f.GameOver.icon!.Sprite!.IconId);
    }

    [Theory]
    [InlineData("menu")]
    [InlineData("game")]
    public void GameOverButtonsResumeTimeBeforeLoading(string scene)
    {
        using var f = new Flow();
        f.Hub.CharDied();
        var button = scene == "menu" ? f.GameOver.menuButton : f.GameOver.restartButton;
        button.OnClick.Invoke();
        // No frame has run since the click, so the button's own handler must have restored the
        // time scale before the load goes on.
        Assert.Equal(1f, f.Engine.Time.Scale);
        Assert.True(f.Host.RunUntil(() => f.Engine.Scenes.PendingLoad == null, 2f));
        Assert.Equal(scene, f.Engine.Scenes.Current.Name);
        // The pair is (menu builds, game builds). A restart gives (0, 2), one build from Flow's
        // constructor and one from the button; going to the menu gives (1, 1).
        Assert.Equal(scene == "game" ? (0, 2) : (1, 1), (f.MenuBuilds, f.GameBuilds));
    }

    [Fact]
    public void LoadingBarFollowsTheLoadProgressEachFrame()
    {
        using var host = new HeadlessHost(2);
        var e = host.Engine;
        var seen = new List<float>();
        SceneLoader loader = null!;
        e.Scenes.Register("start", (_, eng) => loader = LoadingOverlayBuilder.Build(eng));
        e.Scenes.Register(new SlowScene());
        host.LoadScene("start");
        Assert.False(loader.loading.ActiveSelf);

        loader.Load("slow");
        Assert.True(loader.loading.ActiveSelf);
        // The limit of 20 samples ends the loop if the load never completes, and the scene name
        // check after it then fails.
        while (e.Scenes.Current.Name != "slow" && seen.Count < 20)
        {
            host.Step();
            // The loader belongs to the "start" scene and is destroyed when "slow" takes over, so
            // the bar can't be read on the frame of the swap.
            if (!loader.IsDestroyed) seen.Add(loader.loadingProgress.FillAmount);
        }
        Assert.Equal("slow", e.Scenes.Current.Name);
        // The bar rose through the build steps and never went back.
        Assert.Contains(seen, v => v > 0.2f && v < 0.99f);
        // Comparing with a sorted copy lets the bar stand still between frames but fails if any
        // sample is lower than the one before it.
        Assert.Equal(seen.OrderBy(v => v), seen);
    }

    [Fact]
    public void ALoadThatFailsHidesTheOverlayAndSaysSo()
    {
        using var host = new HeadlessHost(2);
        SceneLoader loader = null!;
        host.Engine.Scenes.Register("start", (_, eng) => loader = LoadingOverlayBuilder.Build(eng));
        host.LoadScene("start");
        // No scene is registered under this name, so the load has to fail, leave "start" current
        // and name the missing scene in the log.
        loader.Load("nowhere");
        host.Step();
        Assert.False(loader.loading.ActiveSelf);
        Assert.Equal("start", host.Engine.Scenes.Current.Name);
        Assert.True(host.Engine.Log.Contains("nowhere"));
    }

    sealed class SlowScene : ISceneBuilder
    {
        public string Name => "slow";
        public IEnumerable<float> Build(Scene scene, EngineRuntime engine)
        {
            // Reports 0.2, 0.4, 0.6, 0.8 and 1, which gives the bar values strictly between 0.2
            // and 0.99 to show.
            for (int i = 1; i <= 5; i++) yield return i / 5f;
        }
    }
}
