/*
 * Tests the simulated ad network and the objects around it: the consent form and its stored
 * choice, the loading and pacing of adverts, the advert card and the reward buttons. Each test
 * makes a SaveFolder and an AdRun on it; a second AdRun on the same folder plays the part of the
 * game's next start. The usual path is Consent, which initialises the SDK, then UntilLoaded, then
 * a request to show an advert. After that the test reads the card, the SDK's state or the log.
 */
using Tanvale.Ad;
using Tanvale.Content.UI;
using Tanvale.Data;
using Tanvale.Engine;
using Tanvale.Engine.Ads;
using Tanvale.Engine.UI;
using Tanvale.Tests.Data;

namespace Tanvale.Tests.Ad;

public class AdNetworkTests
{
    /// <summary>A scene with the game data and the ad objects, on a data folder that can outlive one run.</summary>
    sealed class AdRun : IDisposable
    {
        public readonly HeadlessHost Host;
        public AdsBuilder.Result Ads = null!;
        /// <summary>
        /// Counts how often the scene has been built, which tells a reload from the first load.
        /// </summary>
        public int Builds;

        /// <summary>
        /// The before callback runs once the engine exists but ahead of the scene load, so a test
        /// can set up the SDK before consent is asked for.
        /// </summary>
        public AdRun(string folder, bool dev = false, Action<EngineRuntime>? before = null)
        {
            Host = new HeadlessHost(new EngineOptions { Seed = 3, DataFolder = folder, IsDevelopmentBuild = dev, Deterministic = true });
            before?.Invoke(Host.Engine);
            Host.Engine.Scenes.Register("game", (_, eng) =>
            {
                Builds++;
                GameData.Create(eng);
                var built = AdsBuilder.Build(eng);
                // Keeps the first build's objects, so that after a reload the test can check that
                // these are the ones that survived.
                if (Builds == 1) Ads = built;
            });
            Host.LoadScene("game");
        }

        public EngineRuntime E => Host.Engine;
        public AdMediationSdk Sdk => E.GetSystem<AdMediationSdk>();
        /// <summary>
        /// Compares the whole message, so a log line with one changed word does not count.
        /// </summary>
        public bool Logged(string line) => E.Log.Entries.Any(e => e.Message == line);
        public void Dispose() => Host.Dispose();

        /// <summary>Runs until the consent window shows, then picks a choice.</summary>
        public void Consent(ConsentStatus status)
        {
            Assert.True(Host.RunUntil(() => Ads.Consent.Form != null, 3f), "the consent window did not open");
            Ads.Consent.Form!.Choose(status);
        }

        /// <summary>
        /// Needs a consent choice first: the SDK is not initialised without one, so no advert loads
        /// and the wait fails after five seconds. Both kinds must be ready at the same moment.
        /// </summary>
        public void UntilLoaded() => Assert.True(Host.RunUntil(() => Sdk.IsLoaded(AdType.Interstitial) && Sdk.IsLoaded(AdType.RewardedVideo), 5f));
    }

    [Fact]
    public void AFirstRunShowsTheConsentFormThenInitialisesWithTheChoiceAndALaterRunSkipsTheForm()
    {
        using var folder = new SaveFolder();
        // The block ends the first run, and its host with it, before the second opens the same
        // folder.
        using (var run = new AdRun(folder.Path))
        {
            run.Host.RunFor(1f);
            Assert.True(run.Ads.Consent.window.ActiveSelf);
            Assert.False(run.Sdk.IsInitialized);
            Assert.False(run.Ads.Mediation.InterstitialLoaded);
            Assert.True(run.Logged("ConsentFormListener - onConsentFormLoaded"));
            Assert.True(run.Logged("ConsentFormListener - onConsentFormOpened"));
            Assert.True(run.Logged("WRITE_EXTERNAL_STORAGE permission granted"));
            Assert.True(run.Logged("ACCESS_COARSE_LOCATION permission granted"));
            Assert.True(run.Sdk.LocationPermissionCheckDisabled);

            // UNKNOWN is no answer: the form stays.
            run.Ads.Consent.Form!.Choose(ConsentStatus.UNKNOWN);
            // The window staying open shows that the answer was not taken, and the real choice on
            // the next line still works.
            Assert.True(run.Ads.Consent.window.ActiveSelf);
            run.Ads.Consent.partlyButton.OnClick.Invoke();

            Assert.False(run.Ads.Consent.window.ActiveSelf);
            Assert.True(run.Sdk.IsInitialized);
            // AdType is a set of flags, so equality also fails if a further kind of advert is
            // initialised.
            Assert.Equal(AdType.Interstitial | AdType.RewardedVideo, run.Sdk.InitializedTypes);
            Assert.Equal(ConsentStatus.PARTLY_PERSONALIZED, run.Sdk.InitializedConsent!.Status);
            Assert.True(run.Logged("Data Protection Consent Status: PARTLY_PERSONALIZED"));
            Assert.True(run.Logged("ConsentFormListener - onConsentFormClosed, consentStatus - PARTLY_PERSONALIZED"));
            run.UntilLoaded();
        }
        // A new host on the same folder finds the stored choice: no form is loaded, and the SDK
        // starts by itself with the status from the first run.
        using (var again = new AdRun(folder.Path))
        {
            again.Host.RunFor(1f);
            Assert.False(again.Ads.Consent.window.ActiveSelf);
            Assert.False(again.Logged("ConsentFormListener - onConsentFormLoaded"));
            Assert.True(again.Sdk.IsInitialized);
            Assert.True(again.Logged("Data Protection Consent Status: PARTLY_PERSONALIZED"));
        }
    }

    [Fact]
    public void TheFirstFormMustBeAnsweredButOneReopenedLaterClosesWithEscapeKeepingTheChoice()
    {
        using var folder = new SaveFolder();
        using var run = new AdRun(folder.Path);
        var input = run.E.Input.AddSource(new ScriptedInput());
        var consent = run.Ads.Consent;
        run.Host.RunFor(1f);
        Assert.True(consent.window.ActiveSelf);
        Assert.False(consent.closeButton!.SceneObject.ActiveInHierarchy);
        input.Tap("Cancel");
        // Gives the window frames in which to read the tap; checking straight away would prove
        // nothing.
        run.Host.Step(2);
        // Dismiss goes to the form directly, without the keyboard; with no choice made yet, it too
        // must have no effect.
        consent.Form!.Dismiss();
        Assert.True(consent.window.ActiveSelf);
        Assert.False(run.Sdk.IsInitialized);
        consent.nonPersonalizedButton.OnClick.Invoke();

        // A choice exists from here on, so the form may be left unanswered and the status stays
        // NON_PERSONALIZED.
        run.Ads.Mediation.ShowConsentManager();
        Assert.True(run.Host.RunUntil(() => consent.window.ActiveSelf, 3f));
        Assert.True(consent.closeButton.SceneObject.ActiveInHierarchy);
        input.Tap("Cancel");
        run.Host.Step(2);
        Assert.False(consent.window.ActiveSelf);
        Assert.Null(consent.Form);
        Assert.Equal(ConsentStatus.NON_PERSONALIZED, run.Sdk.InitializedConsent!.Status);

        // The close button does the same, and the form can be opened again after it.
        run.Ads.Mediation.ShowConsentManager();
        Assert.True(run.Host.RunUntil(() => consent.window.ActiveSelf, 3f));
        consent.closeButton.OnClick.Invoke();
        Assert.False(consent.window.ActiveSelf);
        run.Ads.Mediation.ShowConsentManager();
        Assert.True(run.Host.RunUntil(() => consent.window.ActiveSelf, 3f));
    }

    /// <summary>
    /// The stored texts are no JSON at all, JSON with an unknown status, and a valid choice. The
    /// first two count as no answer, so the form opens and the SDK stays off; the third starts the
    /// SDK without asking.
    /// </summary>
    [Theory]
    [InlineData("not json at all", true)]
    [InlineData("{\"consentStatus\":{\"string\":\"SOMETIMES\"}}", true)]
    [InlineData("{\"consentStatus\":{\"string\":\"NON_PERSONALIZED\"}}", false)]
    public void ADamagedOrUnknownStoredChoiceAsksAgain(string stored, bool asked)
    {
        using var folder = new SaveFolder();
        // Must be written before AdRun is created, because its constructor loads the scene that
        // reads the stored choice.
        File.WriteAllText(Path.Combine(folder.Path, AdMediationSdk.StorageFile), stored);
        using var run = new AdRun(folder.Path);
        run.Host.RunFor(1f);
        Assert.Equal(asked, run.Ads.Consent.window.ActiveSelf);
        Assert.Equal(!asked, run.Sdk.IsInitialized);
    }

    [Fact]
    public void AChoiceThatCannotBeWrittenStillStartsTheAdsAndAStopBeforeChoosingKeepsNothing()
    {
        using var folder = new SaveFolder();
        var file = Path.Combine(folder.Path, AdMediationSdk.StorageFile);
        // This run is disposed with the form still unanswered, so there is no choice to store and
        // no file may appear.
        using (var run = new AdRun(folder.Path)) run.Host.RunFor(1f);
        Assert.False(File.Exists(file));
        // A folder where the file should be: the choice cannot be kept, but play goes on and the player is asked next time.
        Directory.CreateDirectory(file);
        using var blocked = new AdRun(folder.Path);
        blocked.Consent(ConsentStatus.PERSONALIZED);
        Assert.True(blocked.Sdk.IsInitialized);
    }

    /// <summary>
    /// Codes 0 to 3 each add a line of their own; 7 stands for a code without one, which logs only
    /// the two general lines.
    /// </summary>
    [Theory]
    [InlineData(0, "onFailedToUpdateConsentInfo - UNKNOWN")]
    [InlineData(1, "onFailedToUpdateConsentInfo - INTERNAL - Error on SDK side. Includes JS-bridge or encoding/decoding errors")]
    [InlineData(2, "onFailedToUpdateConsentInfo - NETWORKING - HTTP errors, parse request/response ")]
    [InlineData(3, "onFailedToUpdateConsentInfo - INCONSISTENT - Incorrect SDK API usage")]
    [InlineData(7, null)]
    public void AFailedConsentUpdateLogsItsCodeAndLeavesTheAdsOff(int code, string? line)
    {
        using var folder = new SaveFolder();
        // The failure has to be in place before the scene loads, since the consent update begins
        // without any further call from the test.
        using var run = new AdRun(folder.Path, before: e => e.GetSystem<AdMediationSdk>().ConsentUpdateFailure = new ConsentManagerError("offline", code));
        run.Host.RunFor(3f);
        Assert.True(run.Logged("onFailedToUpdateConsentInfo"));
        Assert.True(run.Logged("onFailedToUpdateConsentInfo Reason: offline"));
        if (line != null) Assert.True(run.Logged(line));
        // Counts the lines with this prefix, so that an extra or repeated one fails: a known code
        // gives 3, an unknown code gives 2, and the added 1 brings that to 3 as well.
        Assert.Equal(3, run.E.Log.Entries.Count(e => e.Message.StartsWith("onFailedToUpdateConsentInfo", StringComparison.Ordinal)) + (line == null ? 1 : 0));
        Assert.False(run.Sdk.IsInitialized);
        Assert.False(run.Ads.Consent.window.ActiveSelf);
    }

    [Fact]
    public void ThePrivacyButtonReopensTheFormAndItsCloseInitialisesAgain()
    {
        using var folder = new SaveFolder();
        using var run = new AdRun(folder.Path);
        run.Consent(ConsentStatus.PERSONALIZED);
        var button = Widgets.Button(run.Ads.Consent.Transform, "Privacy", "", default, new(100, 50));
        button.SceneObject.AddComponent<OpenGDPRSettings>().openGDPRSettingsButton = button;
        // The steps let the new component start and listen to its button before the click.
        run.Host.Step(2);
        button.OnClick.Invoke();
        Assert.True(run.Host.RunUntil(() => run.Ads.Consent.window.ActiveSelf, 2f));
        // The first mark belongs to PERSONALIZED, the choice made above, so the reopened form
        // shows which answer is in force.
        Assert.True(run.Ads.Consent.currentMarks[0].ActiveSelf);
        run.Ads.Consent.nonPersonalizedButton.OnClick.Invoke();
        // One initialisation comes from the first choice and one from the new answer, which is how
        // a changed consent reaches the network.
        Assert.Equal(2, run.Sdk.InitializeCount);
        Assert.Equal(ConsentStatus.NON_PERSONALIZED, run.Sdk.InitializedConsent!.Status);
    }

    [Fact]
    public void TheAdObjectsLiveThroughASceneReloadAsOneCopy()
    {
        using var folder = new SaveFolder();
        using var run = new AdRun(folder.Path);
        run.Consent(ConsentStatus.PERSONALIZED);
        run.Host.LoadScene("game");
        run.Host.Step(3);
        // Two builds prove that the builder did run again, so the single copies below come from
        // dropping the second set and not from skipping the build.
        Assert.Equal(2, run.Builds);
        Assert.Single(run.E.FindAll<MediationAd>());
        Assert.Single(run.E.FindAll<AdController>());
        Assert.Single(run.E.FindAll<AdvertCard>());
        // The survivor must be the first build's object, and the controller and the SDK must refer
        // to that one, not to a copy that the reload dropped.
        Assert.Same(run.Ads.Mediation, MediationAd.Instance);
        Assert.Same(run.Ads.Mediation, AdController.Instance!.ad);
        Assert.Same(run.Ads.Consent, run.Sdk.ConsentWindow);
    }

    [Fact]
    public void AnInterstitialHoldsItsCloseButtonBackSuspendsPlayAndLoadsAgainAfter()
    {
        using var folder = new SaveFolder();
        using var run = new AdRun(folder.Path);
        run.Consent(ConsentStatus.PERSONALIZED);
        run.UntilLoaded();
        AdController.Instance!.ShowInterstitial();
        var card = run.Ads.Card;
        Assert.True(card.card.ActiveSelf);
        Assert.True(run.E.Time.Suspended);
        // Noted while the advert is up and compared again after its waiting time: game time must
        // not have moved at all.
        double gameTime = run.E.Time.Time;
        Assert.False(run.Ads.Mediation.InterstitialLoaded);
        Assert.False(card.closeButton.Interactable);
        // Closing through the advert itself, without the button, must be refused as well until the
        // waiting time is over.
        card.Showing!.Close();
        Assert.True(card.card.ActiveSelf);

        // The wait for the close button has to run on while play is suspended, so it cannot be
        // counted in game time.
        run.Host.RunFor(run.Sdk.InterstitialCloseAfter + 0.1f);
        Assert.Equal(gameTime, run.E.Time.Time);
        Assert.True(card.closeButton.Interactable);
        // A window that froze play meanwhile keeps it frozen after the advert; the advert does not touch the scale.
        run.E.Time.Scale = 0f;
        card.closeButton.OnClick.Invoke();
        Assert.False(card.card.ActiveSelf);
        Assert.False(run.E.Time.Suspended);
        Assert.Equal(0f, run.E.Time.Scale);
        // The next interstitial waits out the network's interval; the video is ready again at once.
        run.Host.RunFor(run.Sdk.InterstitialInterval - 1f);
        Assert.False(run.Ads.Mediation.InterstitialLoaded);
        Assert.True(run.Ads.Mediation.IncentivizedLoaded);
        // So a death's advert and the restart's request a moment later show one advert, not two.
        AdController.Instance!.ShowInterstitial();
        Assert.Null(run.Sdk.Current);
        // The second left of the interval, and the loading after it, must fit into the five
        // seconds this waits; then an interstitial is ready again.
        run.UntilLoaded();
    }

    [Fact]
    public void AVideoWatchedToTheEndAlsoHoldsTheNextInterstitialBack()
    {
        using var folder = new SaveFolder();
        using var run = new AdRun(folder.Path);
        run.Consent(ConsentStatus.PERSONALIZED);
        run.UntilLoaded();
        // Asks the SDK directly, so no reward button takes part; the result tells whether an
        // advert was shown.
        Assert.True(run.Sdk.Show(AdType.RewardedVideo));
        run.Host.RunFor(run.Sdk.RewardedVideoSeconds + 0.1f);
        run.Sdk.Current!.Close();
        // Long enough for a new video to load but short of the interstitial's interval, so the two
        // kinds can be told apart.
        run.Host.RunFor(run.Sdk.LoadSeconds + 1f);
        Assert.True(run.Ads.Mediation.IncentivizedLoaded);
        Assert.False(run.Ads.Mediation.InterstitialLoaded);
        // Asked for now (a quest proposal, say), none shows; seeing none loaded, the hub shows no break either.
        AdController.Instance!.ShowInterstitial();
        Assert.Null(run.Sdk.Current);
    }

    /// <summary>
    /// With quick set, press and release fall into one frame, where a button that only compares its
    /// state from frame to frame would miss the click.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ATapOnTheAdvertsCloseButtonClosesItEvenWhenPressAndReleaseShareAFrame(bool quick)
    {
        using var folder = new SaveFolder();
        using var run = new AdRun(folder.Path);
        run.Consent(ConsentStatus.PERSONALIZED);
        run.UntilLoaded();
        var input = run.E.Input.AddSource(new ScriptedInput());
        AdController.Instance!.ShowInterstitial();
        var card = run.Ads.Card;
        run.Host.RunFor(run.Sdk.InterstitialCloseAfter + 0.1f);
        Assert.True(card.closeButton.Interactable);
        // The click goes to a point on the screen, so finding the button under the pointer is
        // tested too, unlike where OnClick is invoked directly.
        var centre = card.closeButton.RectTransform.ScreenRect.Center;
        if (quick) input.QuickClick(centre);
        else input.Click(centre);
        run.Host.Step(3);
        Assert.False(card.card.ActiveSelf);
        Assert.False(run.E.Time.Suspended);
    }

    /// <summary>
    /// Separate counts for the two buttons show both a reward paid to the wrong one and a reward
    /// paid twice.
    /// </summary>
    sealed class Pay
    {
        public int First, Second;
    }

    (RewardVideoButton a, RewardVideoButton b) TwoButtons(AdRun run, Pay pay)
    {
        var parent = run.Ads.Card.Transform;
        RewardVideoButton Make(string name, Action reward)
        {
            var button = Widgets.Button(parent, name, "", default, new(100, 50));
            var rv = button.SceneObject.AddComponent<RewardVideoButton>();
            rv.SetReward(reward);
            return rv;
        }
        var a = Make("A", () => pay.First++);
        var b = Make("B", () => pay.Second++);
        // The new components need frames to start before a test reads or presses their buttons.
        run.Host.Step(2);
        return (a, b);
    }

    [Fact]
    public void WatchingAVideoToItsEndPaysOnlyTheButtonThatStartedItAndSaves()
    {
        using var folder = new SaveFolder();
        using var run = new AdRun(folder.Path);
        var pay = new Pay();
        var (a, b) = TwoButtons(run, pay);
        // No video can be loaded before consent, so the reward button is not usable yet.
        Assert.False(b.button.Interactable);
        run.Consent(ConsentStatus.PERSONALIZED);
        run.UntilLoaded();
        run.Host.Step();
        Assert.True(b.button.Interactable);

        var save = Path.Combine(folder.Path, "wolf.dat");
        // Clears away a save written earlier, so that finding the file later proves the reward
        // caused a new one. File.Delete does not mind if the file is missing.
        File.Delete(save);
        a.button.OnClick.Invoke();
        // The second press takes the activation over from a, so only b is waiting when the video
        // ends.
        b.button.OnClick.Invoke();
        Assert.False(a.activated);
        Assert.True(b.activated);
        Assert.True(run.Ads.Card.progressRow.ActiveSelf);
        run.Host.RunFor(run.Sdk.RewardedVideoSeconds + 0.2f);
        // Paid with the card still open: the end of the video counts, not the closing of the card.
        Assert.Equal((0, 1), (pay.First, pay.Second));
        Assert.False(b.activated);
        Assert.True(File.Exists(save));
        run.Ads.Card.closeButton.OnClick.Invoke();
        Assert.False(run.Ads.Card.card.ActiveSelf);
        Assert.Equal(1f, run.E.Time.Scale);
    }

    [Fact]
    public void AVideoClosedBeforeItsEndPaysNothingAndTheButtonStaysArmed()
    {
        using var folder = new SaveFolder();
        using var run = new AdRun(folder.Path);
        var pay = new Pay();
        var (a, _) = TwoButtons(run, pay);
        run.Consent(ConsentStatus.NON_PERSONALIZED);
        run.UntilLoaded();
        a.button.OnClick.Invoke();
        // Stops halfway and closes; a full video length then passes, to show that no payment comes
        // late.
        run.Host.RunFor(run.Sdk.RewardedVideoSeconds / 2);
        run.Ads.Card.closeButton.OnClick.Invoke();
        run.Host.RunFor(run.Sdk.RewardedVideoSeconds);
        Assert.Equal(0, pay.First);
        Assert.True(a.activated);
    }

    /// <summary>
    /// In a development build rewards need neither consent nor a loaded video: the SDK stays
    /// uninitialised, yet the button is usable and pays on the click without showing a card.
    /// </summary>
    [Fact]
    public void ADevelopmentBuildPaysAtOnceAndKeepsRewardButtonsUsable()
    {
        using var folder = new SaveFolder();
        using var run = new AdRun(folder.Path, dev: true);
        var pay = new Pay();
        var (a, b) = TwoButtons(run, pay);
        Assert.False(run.Sdk.IsInitialized);
        Assert.True(a.button.Interactable);
        a.button.OnClick.Invoke();
        Assert.Equal((1, 0), (pay.First, pay.Second));
        Assert.False(run.Ads.Card.card.ActiveSelf);
        // A disabled button no longer listens.
        a.SceneObject.SetActive(false);
        b.button.OnClick.Invoke();
        // The first count staying at 1 shows that a took no part in the payment for b.
        Assert.Equal((1, 1), (pay.First, pay.Second));
    }
}
