using System.Globalization;
using Tanvale.Engine;
using Tanvale.Engine.Ads;
using Tanvale.Engine.UI;

namespace Tanvale.Ad;

/// <summary>
/// Draws the ad network's full-screen advert: one of the game's house adverts, clearly marked as a simulated
/// advert. An interstitial holds its close button back for a few seconds; a rewarded video shows how long is
/// left and pays only when it has run to its end.
/// </summary>
public class AdvertCard : Component
{
    /// <summary>A house advert: icon, colour and the localisation keys of its headline and text.</summary>
    public sealed record Creative(string iconId, Color color, string titleKey, string bodyKey);

    public SceneObject card = null!;
    public Image background = null!;
    public Image badge = null!;
    public Image icon = null!;
    public Text kindText = null!;
    public Text titleText = null!;
    public Text bodyText = null!;
    public SceneObject progressRow = null!;
    public Image progressFill = null!;
    public Text statusText = null!;
    public Button closeButton = null!;
    public Text closeLabel = null!;
    public Creative[] creatives = [];

    AdMediationSdk? _sdk;
    AdShowing? _showing;

    protected override void Wake()
    {
        _sdk = Engine.GetSystem<AdMediationSdk>();
        _sdk.AdOpened += Open;
        _sdk.AdClosed += Closed;
        closeButton.OnClick.AddAuthoredListener(() => _showing?.Close());
        card.SetActive(false);
    }

    protected override void OnDestroyed()
    {
        if (_sdk == null) return;
        _sdk.AdOpened -= Open;
        _sdk.AdClosed -= Closed;
    }

    /// <summary>The advert on screen, if this card shows one.</summary>
    public AdShowing? Showing => _showing;

    void Open(AdShowing showing)
    {
        _showing = showing;
        var loc = Engine.Localization;
        if (creatives.Length > 0)
        {
            var c = creatives[(int)((uint)showing.Creative % (uint)creatives.Length)];
            background.Color = new Color(c.color.R * 0.28f, c.color.G * 0.28f, c.color.B * 0.28f, 1f);
            badge.Color = c.color;
            icon.Sprite = Sprite.Icon(c.iconId);
            titleText.Value = loc.Get(c.titleKey);
            bodyText.Value = loc.Get(c.bodyKey);
        }
        kindText.Value = loc.Get(showing.Type == AdType.RewardedVideo ? "adKindRewarded" : "adKindInterstitial");
        progressRow.SetActive(showing.Type == AdType.RewardedVideo);
        card.SetActive(true);
        Refresh();
    }

    void Closed(AdShowing showing)
    {
        if (!ReferenceEquals(showing, _showing)) return;
        _showing = null;
        card.SetActive(false);
    }

    protected override void Frame()
    {
        if (_showing != null) Refresh();
    }

    void Refresh()
    {
        var s = _showing!;
        var loc = Engine.Localization;
        int left = (int)MathF.Ceiling(Math.Max(0f, s.Length - s.Elapsed));
        string seconds = left.ToString(CultureInfo.InvariantCulture);
        if (s.Type == AdType.RewardedVideo)
        {
            progressFill.FillAmount = s.Progress;
            statusText.Value = s.Finished ? loc.Get("adRewardEarned") : loc.Get("adRewardIn").Replace("{0}", seconds, StringComparison.Ordinal);
            closeLabel.Value = loc.Get(s.Finished ? "adCloseCollect" : "adCloseNoReward");
            closeButton.Interactable = true;
        }
        else
        {
            closeButton.Interactable = s.CanClose;
            closeLabel.Value = s.CanClose ? loc.Get("close") : loc.Get("adCloseIn").Replace("{0}", seconds, StringComparison.Ordinal);
        }
    }
}
