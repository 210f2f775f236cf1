/*
 * Fills a settings panel with two rows of small buttons and attaches to them the components that
 * act on a press. Build loads one LinkSettings and shares it, so the rating, promotion, website
 * and sharing parts all take their targets from the same object. Small makes each button and
 * localises its label. The sharing component goes on the panel itself rather than on a button,
 * since it serves three of them.
 */
using System.Numerics;
using Tanvale.Ad;
using Tanvale.Engine;
using Tanvale.Engine.UI;
using Tanvale.Utilites;
using Tanvale.Utils;

namespace Tanvale.Content.UI;

/// <summary>The settings panel's outreach rows: rate, more games, the privacy choice, and sharing on three networks.</summary>
public static class OutreachButtonsBuilder
{
    public sealed record Result(Button Rate, Button MoreGames, Button Website, Button Privacy, ShareRefs Share);

    /// <summary>Builds two rows centred on <paramref name="position"/> (the first 55 above it, the second 55 below).</summary>
    public static Result Build(Transform panel, Vector2 position, EngineRuntime engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var links = LinkSettings.Load(engine);

        // Row centres lie 58 above and below the given position; with buttons 88 high that leaves
        // 116 - 88 = 28 between the rows.
        var top = position + new Vector2(0, 58);
        // Four columns sit 214 apart, at -321, -107, 107 and 321; buttons 200 wide leave gaps of
        // 14, and the whole row spans 842.
        var rate = Small(panel, "Rate", "rateGame", "star", top + new Vector2(-321, 0), new Color(0.85f, 0.62f, 0.15f, 1f));
        rate.SceneObject.AddComponent<RateApp>().links = links;
        var more = Small(panel, "More Games", "moreGames", null, top + new Vector2(-107, 0), UIStyle.Secondary);
        var promo = more.SceneObject.AddComponent<CrossPromoRef>();
        promo.button = more;
        promo.playMarketBundle = links.moreGamesBundle;
        promo.links = links;
        var site = Small(panel, "Website", "website", "home", top + new Vector2(107, 0), UIStyle.Secondary);
        var url = site.SceneObject.AddComponent<OpenURL>();
        url.button = site;
        url.googlePlayurl = links.websiteUrl;
        var privacy = Small(panel, "Privacy", "adsPrivacy", "eye", top + new Vector2(321, 0), UIStyle.Secondary);
        privacy.SceneObject.AddComponent<OpenGDPRSettings>().openGDPRSettingsButton = privacy;

        var bottom = position + new Vector2(0, -58);
        // The label takes the first column, so the three share buttons line up under the last
        // three buttons above.
        UIStyle.LocalizedLabel(panel, "Share Label", "shareOn", bottom + new Vector2(-321, 0), new Vector2(200, 80), 34, UIStyle.SubtleText);
        var facebook = Small(panel, "Facebook", "shareFacebook", null, bottom + new Vector2(-107, 0), new Color(0.23f, 0.35f, 0.60f, 1f));
        var vk = Small(panel, "VK", "shareVk", null, bottom + new Vector2(107, 0), new Color(0.27f, 0.45f, 0.68f, 1f));
        var twitter = Small(panel, "Twitter", "shareTwitter", null, bottom + new Vector2(321, 0), new Color(0.16f, 0.55f, 0.80f, 1f));
        var share = panel.SceneObject.AddComponent<ShareRefs>();
        share.facebookButton = facebook;
        share.vkButton = vk;
        share.twitterButton = twitter;
        share.links = links;
        share.title = links.shareTitle;
        share.description = links.shareDescription;
        return new Result(rate, more, site, privacy, share);
    }

    static Button Small(Transform parent, string name, string key, string? icon, Vector2 position, Color color)
    {
        // The button is made with empty text because Localize supplies it from the key; a null
        // icon gives a button with text only.
        var b = UIStyle.Button(parent, name, "", position, new Vector2(200, 88), color, icon, 28);
        UIStyle.Localize(UIStyle.LabelOf(b), key);
        return b;
    }
}
