namespace Tanvale.Engine.Ads;

/// <summary>How far the player allowed adverts to use personal data. The numbers are the consent manager's codes.</summary>
public enum ConsentStatus
{
    UNKNOWN = 0,
    NON_PERSONALIZED = 1,
    PARTLY_PERSONALIZED = 2,
    PERSONALIZED = 3,
}

/// <summary>The kinds of advert the network serves; initialisation takes several at once.</summary>
[Flags]
public enum AdType
{
    None = 0,
    Interstitial = 1,
    RewardedVideo = 2,
}

/// <summary>The consent the manager holds, handed on to initialisation.</summary>
public sealed record Consent(ConsentStatus Status);

/// <summary>Why a consent-information update failed: 0 unknown, 1 internal, 2 networking, 3 inconsistent use.</summary>
public sealed record ConsentManagerError(string Reason, int Code)
{
    public const int UNKNOWN = 0, INTERNAL = 1, NETWORKING = 2, INCONSISTENT = 3;
}

public interface IConsentInfoUpdateListener
{
    void OnConsentInfoUpdated(Consent consent);
    void OnFailedToUpdateConsentInfo(ConsentManagerError? error);
}

public interface IConsentFormListener
{
    void OnConsentFormLoaded();
    void OnConsentFormError(string reason);
    void OnConsentFormOpened();
    void OnConsentFormClosed(Consent consent);
}

/// <summary>One answer per requested permission: 0 granted, anything else refused.</summary>
public interface IPermissionGrantedListener
{
    void OnPermissionResult(string permission, int result);
}

public interface IRewardedVideoAdListener
{
    void OnRewardedVideoLoaded(bool isPrecache);
    void OnRewardedVideoFailedToLoad();
    void OnRewardedVideoShown();
    void OnRewardedVideoShowFailed();
    void OnRewardedVideoFinished(double amount, string name);
    void OnRewardedVideoClosed(bool finished);
    void OnRewardedVideoExpired();
    void OnRewardedVideoClicked();
}
