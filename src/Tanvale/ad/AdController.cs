using Tanvale.Utils;

namespace Tanvale.Ad;

/// <summary>The way the rest of the game reaches the ad network; lives for the whole run.</summary>
public class AdController : Singleton<AdController>
{
    public IAdNetwork ad = null!;

    protected override void Wake()
    {
        base.Wake();
        if (IsDestroyed) return;
        // Reward buttons enabled in the same frame subscribe to the network before the first frame runs.
        ad ??= MediationAd.Instance!;
    }

    protected override void FirstFrame()
    {
        ad = MediationAd.Instance ?? ad;
        if (ad == null)
        {
            Log.Warning("AdController: no ad network in the scene; adverts are off.");
            return;
        }
        ad.Init();
    }

    public void ShowInterstitial() => ad?.ShowInterstitial();

    public void ShowIncentivized() => ad?.ShowIncentivized();
}
