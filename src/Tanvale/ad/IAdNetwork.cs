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

/// <summary>A network with nothing to show: nothing is ever loaded and showing does nothing.</summary>
public sealed class NoAdNetwork : IAdNetwork
{
    public static NoAdNetwork Instance { get; } = new();

    public bool IncentivizedLoaded => false;
    public bool InterstitialLoaded => false;
    public event Action? UserWatchedRewardedVideo { add { } remove { } }
    public void Init() { }
    public void ShowInterstitial() { }
    public void ShowIncentivized() { }
}

/// <summary>The short break window shown before an interstitial; it calls <paramref name="showAd"/> when its lead-in is over.</summary>
public interface IAdBreak
{
    void Show(Action showAd);
}
