namespace Tanvale.Ad;

/// <summary>The game's view of an ad network.</summary>
public interface IAdNetwork
{
    bool IncentivizedLoaded { get; }
    bool InterstitialLoaded { get; }
    event Action? UserWatchedRewardedVideo;
    void Init();
    void ShowInterstitial();
    /// <summary>Shows a rewarded video.</summary>
    void ShowIncentivized();
}
