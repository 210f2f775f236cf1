/*
 * Puts consent before adverts, driven by SDK callbacks. Init asks for the consent state; a known
 * state leads straight to InitializeAds, while an unknown one goes through ShowConsentManager,
 * which loads a form, shows it once loaded and reaches InitializeAds when it closes. The consent
 * manager is fetched on first need and shared by these steps. Finished rewarded videos come back
 * through the listener and are passed on as UserWatchedRewardedVideo, which the rest of the game
 * subscribes to.
 */
using Tanvale.Engine;
using Tanvale.Engine.Ads;
using Tanvale.Utils;

namespace Tanvale.Ad;

/// <summary>The ad network over the mediation SDK and its consent manager: asks for consent, then initialises the adverts.</summary>
public class MediationAd : Singleton<MediationAd>, IAdNetwork, IRewardedVideoAdListener, IConsentInfoUpdateListener,
    IConsentFormListener, IPermissionGrantedListener
{
    /// <summary>The application key of the SDK and its consent manager; configuration (see <see cref="AdSettings"/>), empty when none is set.</summary>
    public string MEDIATION_APP_KEY_ANDROID = "";

    public ConsentManager? consentManager;
    public ConsentForm? consentForm;
    public Consent? currentConsent;

    public event Action? UserWatchedRewardedVideo;

    public string AppKey => MEDIATION_APP_KEY_ANDROID;

    AdMediationSdk Sdk => Engine.GetSystem<AdMediationSdk>();

    public bool IncentivizedLoaded => Sdk.IsLoaded(AdType.RewardedVideo);
    public bool InterstitialLoaded => Sdk.IsLoaded(AdType.Interstitial);

    /// <summary>
    /// Returns before consent is settled: the answer arrives in OnConsentInfoUpdated or
    /// OnFailedToUpdateConsentInfo, and permission answers in OnPermissionResult.
    /// </summary>
    public void Init()
    {
        Sdk.DisableLocationPermissionCheck();
        consentManager ??= Sdk.GetConsentManager();
        consentManager.RequestConsentInfoUpdate(AppKey, this);
        Sdk.RequestPermissions(this);
    }

    public void ShowInterstitial() => Sdk.Show(AdType.Interstitial);

    public void ShowIncentivized()
    {
        // A development build raises the reward event at once, inside this call and without a
        // video, so subscribers must be attached beforehand.
        if (Engine.IsDevelopmentBuild)
        {
            UserWatchedRewardedVideo?.Invoke();
            return;
        }
        Sdk.Show(AdType.RewardedVideo);
    }

    public void ShowConsentManager()
    {
        consentManager ??= Sdk.GetConsentManager();
        // The form is stored before Load because OnConsentFormLoaded shows it through this field.
        consentForm = consentManager.CreateConsentForm(this);
        consentForm?.Load();
    }

    /// <summary>
    /// Reached from both consent callbacks, so closing a form opened later runs it again with the
    /// manager's consent at that time.
    /// </summary>
    void InitializeAds()
    {
        var manager = consentManager ??= Sdk.GetConsentManager();
        Log.Info("Data Protection Consent Status: " + manager.ConsentStatus);
        // The two flags are combined so that one call sets up both advert types.
        Sdk.Initialize(AppKey, AdType.Interstitial | AdType.RewardedVideo, manager.Consent);
        Sdk.SetRewardedVideoCallbacks(this);
    }

    // ---------- consent information ----------

    public void OnConsentInfoUpdated(Consent consent)
    {
        currentConsent = consent;
        // Only UNKNOWN brings up the form; a player whose status is already PERSONALIZED, for
        // example, is not asked again.
        if ((consentManager ??= Sdk.GetConsentManager()).ConsentStatus != ConsentStatus.UNKNOWN) InitializeAds();
        else ShowConsentManager();
    }

    public void OnFailedToUpdateConsentInfo(ConsentManagerError? error)
    {
        Log.Info("onFailedToUpdateConsentInfo");
        if (error == null) return;
        Log.Info("onFailedToUpdateConsentInfo Reason: " + error.Reason);
        // A code outside 0 to 3 gives null, so code 7 would log the reason above and no further
        // line.
        var line = error.Code switch
        {
            0 => "onFailedToUpdateConsentInfo - UNKNOWN",
            1 => "onFailedToUpdateConsentInfo - INTERNAL - Error on SDK side. Includes JS-bridge or encoding/decoding errors",
            2 => "onFailedToUpdateConsentInfo - NETWORKING - HTTP errors, parse request/response ",
            3 => "onFailedToUpdateConsentInfo - INCONSISTENT - Incorrect SDK API usage",
            _ => null,
        };
        if (line != null) Log.Info(line);
    }

    // ---------- consent form ----------

    public void OnConsentFormLoaded()
    {
        Log.Info("ConsentFormListener - onConsentFormLoaded");
        consentForm?.ShowAsActivity();
    }

    public void OnConsentFormError(string reason) => Log.Info("ConsentFormListener - onConsentFormError, reason - " + reason);

    public void OnConsentFormOpened() => Log.Info("ConsentFormListener - onConsentFormOpened");

    public void OnConsentFormClosed(Consent consent)
    {
        currentConsent = consent;
        InitializeAds();
        Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "ConsentFormListener - onConsentFormClosed, consentStatus - {0}", consent.Status));
    }

    // ---------- permissions ----------

    public void OnPermissionResult(string permission, int result)
    {
        // Result 0 counts as granted and any other value as refused; permissions not listed here
        // are ignored. The outcome is only logged, so advert setup does not depend on it.
        switch (permission)
        {
            case AdMediationSdk.WRITE_EXTERNAL_STORAGE:
                Log.Info(result == 0 ? "WRITE_EXTERNAL_STORAGE permission granted" : "WRITE_EXTERNAL_STORAGE permission grant refused");
                break;
            case AdMediationSdk.ACCESS_COARSE_LOCATION:
                Log.Info(result == 0 ? "ACCESS_COARSE_LOCATION permission granted" : "ACCESS_COARSE_LOCATION permission grant refused");
                break;
        }
    }

    // ---------- rewarded video ----------

    public void OnRewardedVideoFinished(double amount, string name) => UserWatchedRewardedVideo?.Invoke();
    public void OnRewardedVideoLoaded(bool isPrecache) { }
    public void OnRewardedVideoFailedToLoad() { }
    public void OnRewardedVideoShown() { }
    public void OnRewardedVideoShowFailed() { }
    /// <summary>
    /// The reward does not hang on this flag; it is raised from OnRewardedVideoFinished, so paying
    /// here too could reward one video twice.
    /// </summary>
    public void OnRewardedVideoClosed(bool finished) { }
    public void OnRewardedVideoExpired() { }
    public void OnRewardedVideoClicked() { }
}
