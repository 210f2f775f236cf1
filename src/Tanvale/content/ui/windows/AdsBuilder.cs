/*
 * Builds the advertising objects and their screens from code. Build makes one root holding the
 * mediation and controller components, hangs a canvas with a high sort order beneath it, fills
 * that with the consent window, the advert card and the link notice, and only then activates the
 * root. BuildAdBreak stands apart: it is called with a canvas from elsewhere and its screen is not
 * in the Result. Each screen follows one pattern, a holder object that carries the component and a
 * child that holds the visible part, so the visible part can be switched off without switching off
 * its component.
 */
using System.Numerics;
using Tanvale.Ad;
using Tanvale.Engine;
using Tanvale.Engine.UI;

namespace Tanvale.Content.UI;

/// <summary>
/// The run-long ad objects: the network, the controller and their screens (the consent window and the advert
/// card) on a canvas above every scene's interface. In a scene loaded again the copy removes itself as it wakes.
/// </summary>
public static class AdsBuilder
{
    /// <summary>Above the scenes' interfaces and the loading overlay: an advert or the consent form covers everything.</summary>
    public const int SortOrder = 1100;
    /// <summary>
    /// Shared by the ad labels, the brand line and the break's countdown, so a change here
    /// recolours them all.
    /// </summary>
    static readonly Color AdTagColor = new(1.00f, 0.83f, 0.26f, 1f);

    /// <summary>
    /// Hands the caller the root and the components made under it; the ad break is absent because
    /// it belongs to another canvas.
    /// </summary>
    public sealed record Result(SceneObject Root, MediationAd Mediation, AdController Controller, ConsentWindow Consent, AdvertCard Card, LinkNotice Links);

    public static Result Build(EngineRuntime engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var root = engine.CreateObject("Ad Mediation");
        // The root stays inactive while it is put together, so its components wake at
        // SetActive(true) below, with the app key set and the screens in place. Activating it
        // earlier would let them start half wired.
        root.SetActive(false);
        var mediation = root.AddComponent<MediationAd>();
        mediation.MEDIATION_APP_KEY_ANDROID = AdSettings.AppKey(engine);
        var controller = root.AddComponent<AdController>();
        var canvas = Widgets.Canvas(engine, "Ad Canvas", SortOrder);
        // The canvas joins the inactive root before any screen is built on it, so the screens'
        // components also wait for the activation; as a child it shares the root's lifetime as
        // well.
        canvas.Transform.SetParent(root.Transform, worldPositionStays: false);
        var consent = BuildConsentWindow(canvas.Transform);
        var card = BuildAdvertCard(canvas.Transform);
        var links = BuildLinkNotice(canvas.Transform);
        // Must remain after the last screen is built and wired, since this is the moment the whole
        // tree comes alive.
        root.SetActive(true);
        return new Result(root, mediation, controller, consent, card, links);
    }

    static ConsentWindow BuildConsentWindow(Transform canvasRoot)
    {
        // The holder keeps the ConsentWindow component active, while the screen inside it is what
        // gets shown and hidden.
        var holder = Widgets.Stretched(canvasRoot, "Consent");
        var screen = Widgets.Stretched(holder.Transform, "Consent Window");
        UIStyle.Dim(screen.Transform, "Dim", new Color(0.01f, 0.02f, 0.04f, 0.78f));
        var panel = UIStyle.Panel(screen.Transform, "Panel", Vector2.Zero, new Vector2(1120, 820), UIStyle.WindowColor);
        UIStyle.IconBadge(panel.Transform, "Badge", "eye", new Vector2(-430, 320), 110, UIStyle.Xp);
        UIStyle.LocalizedLabel(panel.Transform, "Title", "adsConsentTitle", new Vector2(60, 335), new Vector2(860, 80), 56, bold: true, alignment: Alignment.MiddleLeft);
        UIStyle.LocalizedLabel(panel.Transform, "Tag", "adsSimulatedNetwork", new Vector2(60, 280), new Vector2(860, 40), 28, AdTagColor, Alignment.MiddleLeft, bold: true);
        var body = UIStyle.LocalizedLabel(panel.Transform, "Body", "adsConsentBody", new Vector2(0, 150), new Vector2(980, 190), 32, UIStyle.SubtleText, Alignment.UpperLeft);
        body.Wrap = true;

        // The three choices are 120 high and 140 apart, which leaves gaps of 20; the last ends at
        // -360, just above the "Later" line, whose box runs from -365 to -405 in a panel that ends
        // at -410.
        var (personal, personalMark) = Choice(panel.Transform, "Personalised", "adsConsentPersonalized", "adsConsentPersonalizedHint", new Vector2(0, -20), UIStyle.Primary);
        var (partly, partlyMark) = Choice(panel.Transform, "Partly Personalised", "adsConsentPartly", "adsConsentPartlyHint", new Vector2(0, -160), UIStyle.Secondary);
        var (none, noneMark) = Choice(panel.Transform, "Non-personalised", "adsConsentNonPersonalized", "adsConsentNonPersonalizedHint", new Vector2(0, -300), UIStyle.Secondary);
        UIStyle.LocalizedLabel(panel.Transform, "Later", "adsConsentLater", new Vector2(0, -385), new Vector2(980, 40), 26, UIStyle.SubtleText);
        // Reopened from the settings, the form can be left as it was; the first one has to be answered.
        var close = UIStyle.IconButton(panel.Transform, "Close", "close", Vector2.Zero, 64, UIStyle.Danger);
        UIStyle.Anchor(close, new Vector2(1, 1), new Vector2(-42, -42));
        UIStyle.Shortcut(close, "Cancel");
        // Starts hidden, so a form opened for the first time offers no way out but a choice; the
        // window holds the button and can show it on reopening.
        close.SceneObject.SetActive(false);

        // Keys and pad reach the choices, the focus starting on the first.
        UIStyle.Focusable(screen.SceneObject, personal);
        var window = holder.SceneObject.AddComponent<ConsentWindow>();
        window.window = screen.SceneObject;
        window.personalizedButton = personal;
        window.partlyButton = partly;
        window.nonPersonalizedButton = none;
        // The marks stand in the same order as the buttons above: personalised, partly,
        // non-personalised. Reordering them would tick the wrong choice.
        window.currentMarks = [personalMark, partlyMark, noneMark];
        window.closeButton = close;
        // Switched off only after the wiring is done; the component on the holder is not affected.
        screen.SceneObject.SetActive(false);
        return window;
    }

    /// <summary>The break window shown before an interstitial, hidden, under the game scene's HUD canvas.</summary>
    public static AdBreakScreen BuildAdBreak(Transform canvasRoot)
    {
        // The same split as the consent window: AdBreakScreen lives on the holder and is given the
        // inner screen as its window.
        var holder = Widgets.Stretched(canvasRoot, "Ad Break");
        var screen = Widgets.Stretched(holder.Transform, "Ad Break Window");
        UIStyle.Dim(screen.Transform, "Dim");
        var panel = UIStyle.Panel(screen.Transform, "Panel", Vector2.Zero, new Vector2(760, 420), UIStyle.WindowColor);
        UIStyle.IconBadge(panel.Transform, "Badge", "video", new Vector2(0, 120), 120, new Color(0.55f, 0.36f, 0.85f, 1f));
        // Left empty for AdBreakScreen to fill, as the wording is not a fixed localised line here;
        // the countdown below likewise holds "..." only until a number is written.
        var warning = UIStyle.Label(panel.Transform, "Warning", "", new Vector2(0, -5), new Vector2(700, 100), 40, bold: true);
        var countdown = UIStyle.Label(panel.Transform, "Countdown", "...", new Vector2(0, -120), new Vector2(400, 110), 96, AdTagColor, bold: true);
        var adBreak = holder.SceneObject.AddComponent<AdBreakScreen>();
        adBreak.window = screen.SceneObject;
        adBreak.showAdWarningText = warning;
        adBreak.countdownText = countdown;
        return adBreak;
    }

    /// <summary>A wide choice button with a one-line hint under its label and a check mark for the current choice.</summary>
    static (Button button, SceneObject mark) Choice(Transform parent, string name, string labelKey, string hintKey, Vector2 position, Color color)
    {
        // The button's built-in label is empty and centred over the whole face; the steps below
        // move it to the upper part so that the hint fits beneath it.
        var button = UIStyle.Button(parent, name, "", position, new Vector2(980, 120), color, null, 38);
        var label = UIStyle.LabelOf(button);
        UIStyle.Localize(label, labelKey);
        label.RectTransform.Stretch(0);
        // Anchors are fractions of the parent: the label takes the top 55 per cent and the hint
        // the bottom half, overlapping by 5 per cent. On a face 120 high that is 66 for the label
        // and 60 for the hint.
        label.RectTransform.SetAnchors(new Vector2(0, 0.45f), new Vector2(1, 1));
        // With stretched anchors the size is relative to the parent, so -60 makes the text 60
        // narrower than the face, for instance 920 on a face of 980.
        label.RectTransform.SizeDelta = new Vector2(-60, 0);
        // The hint and the mark hang under the button's target graphic rather than the button
        // object, so they belong to the face that the button draws.
        var face = button.TargetGraphic!.Transform;
        var hint = UIStyle.LocalizedLabel(face, "Hint", hintKey, Vector2.Zero, Vector2.Zero, 24, new Color(0.92f, 0.94f, 0.96f, 0.85f));
        hint.RectTransform.SetAnchors(new Vector2(0, 0), new Vector2(1, 0.5f));
        hint.RectTransform.SizeDelta = new Vector2(-60, 0);
        var mark = UIStyle.IconBadge(face, "Current", "check", Vector2.Zero, 56, UIStyle.Gold);
        UIStyle.Anchor(mark, new Vector2(1, 0.5f), new Vector2(-24, 0));
        // No choice is marked at first; the mark's object is returned so that ConsentWindow can
        // switch it on for the current one.
        mark.SceneObject.SetActive(false);
        return (button, mark.SceneObject);
    }

    /// <summary>A dark pill at the foot of the screen saying a link could not be opened, and its address; hidden, clicks pass through.</summary>
    static LinkNotice BuildLinkNotice(Transform canvasRoot)
    {
        // The holder spans the canvas but has no picture of its own; only the pill inside it is
        // drawn and toggled.
        var holder = Widgets.Stretched(canvasRoot, "Link Notice");
        var pill = Widgets.Image(holder.Transform, "Notice", Vector2.Zero, new Vector2(1300, 130), new Color(0.05f, 0.07f, 0.1f, 0.92f), 30);
        UIStyle.Anchor(pill, new Vector2(0.5f, 0), new Vector2(0, 150));
        // The pill takes no pointer input, so whatever lies under it can still be pressed while
        // the notice is up.
        pill.RaycastTarget = false;
        UIStyle.Icon(pill.Transform, "Icon", "info", new Vector2(-580, 0), 64, UIStyle.Gold);
        var text = UIStyle.Label(pill.Transform, "Text", "", new Vector2(45, 0), new Vector2(1150, 116), 30, UIStyle.TextColor, Alignment.MiddleLeft);
        text.Wrap = true;
        var notice = holder.SceneObject.AddComponent<LinkNotice>();
        notice.notice = pill.SceneObject;
        notice.text = text;
        // Hides the pill alone, leaving LinkNotice active on the holder and able to show it again.
        pill.SceneObject.SetActive(false);
        return notice;
    }

    static AdvertCard BuildAdvertCard(Transform canvasRoot)
    {
        var holder = Widgets.Stretched(canvasRoot, "Advert");
        var screen = Widgets.Stretched(holder.Transform, "Advert Card");
        // The alpha of 1 makes this background fully opaque, unlike the consent window's dimming
        // at 0.78, so nothing of the scene shows round the advert. AdvertCard holds it and can
        // recolour it.
        var background = UIStyle.Dim(screen.Transform, "Background", new Color(0.05f, 0.08f, 0.10f, 1f));
        // A soft frame of light around the edge, as a house advert's art would have.
        UIStyle.EdgeGlow(screen.Transform, "Glow", new Color(0f, 0f, 0f, 0.55f));

        var tag = Widgets.Image(screen.Transform, "Tag", Vector2.Zero, new Vector2(640, 64), new Color(0, 0, 0, 0.55f), 32);
        UIStyle.Anchor(tag, new Vector2(0, 1), new Vector2(40, -36));
        tag.RaycastTarget = false;
        UIStyle.Icon(tag.Transform, "Icon", "video", new Vector2(-270, 0), 38, AdTagColor);
        // The kind, headline, body, status and close texts are created empty and passed to
        // AdvertCard, which has to fill them in; the brand line and the disclaimer are fixed here
        // and stay the same for each creative.
        var kind = UIStyle.Label(tag.Transform, "Kind", "", new Vector2(30, 0), new Vector2(540, 56), 28, AdTagColor, Alignment.MiddleLeft, bold: true);

        var close = UIStyle.Button(screen.Transform, "Close Advert", "", Vector2.Zero, new Vector2(360, 96), UIStyle.Secondary, "close", 32);
        UIStyle.Anchor(close, new Vector2(1, 1), new Vector2(-40, -30));
        UIStyle.Shortcut(close, "Cancel");
        // Close is the one button on the card, so focus goes to it for keys and pad; it also
        // answers the "Cancel" shortcut.
        UIStyle.Focusable(screen.SceneObject, close);
        var closeLabel = UIStyle.LabelOf(close);

        var panel = UIStyle.Panel(screen.Transform, "Panel", new Vector2(0, 30), new Vector2(1180, 640), new Color(0.08f, 0.10f, 0.13f, 0.92f));
        var badge = Widgets.Image(panel.Transform, "Badge", new Vector2(-360, 40), new Vector2(300), UIStyle.Primary, 150);
        badge.RaycastTarget = false;
        var icon = UIStyle.Icon(badge.Transform, "Icon", "paw", Vector2.Zero, 190, Color.White);
        UIStyle.Label(panel.Transform, "Brand", GameInfoTitle, new Vector2(170, 215), new Vector2(640, 70), 44, AdTagColor, Alignment.MiddleLeft, bold: true);
        var title = UIStyle.Label(panel.Transform, "Headline", "", new Vector2(170, 120), new Vector2(640, 110), 62, UIStyle.TextColor, Alignment.MiddleLeft, bold: true);
        var body = UIStyle.Label(panel.Transform, "Body", "", new Vector2(170, -60), new Vector2(640, 240), 34, UIStyle.SubtleText, Alignment.UpperLeft);
        body.Wrap = true;
        UIStyle.LocalizedLabel(panel.Transform, "Disclaimer", "adsDisclaimer", new Vector2(0, -270), new Vector2(1100, 44), 26, new Color(0.75f, 0.78f, 0.84f, 0.8f));

        // The status text and the bar share one parent, so the card can show or hide the progress
        // display as a whole through progressRow.
        var row = Widgets.Rect(screen.Transform, "Progress", Vector2.Zero, new Vector2(1180, 110));
        UIStyle.Anchor(row, new Vector2(0.5f, 0), new Vector2(0, 50));
        var status = UIStyle.Label(row.Transform, "Status", "", new Vector2(0, 30), new Vector2(1180, 50), 34, UIStyle.TextColor, bold: true);
        var fill = UIStyle.Bar(row.Transform, "Bar", new Vector2(0, -28), new Vector2(1180, 30), UIStyle.Gold);

        var card = holder.SceneObject.AddComponent<AdvertCard>();
        card.card = screen.SceneObject;
        card.background = background;
        card.badge = badge;
        card.icon = icon;
        card.kindText = kind;
        card.titleText = title;
        card.bodyText = body;
        card.progressRow = row.SceneObject;
        card.progressFill = fill;
        card.statusText = status;
        card.closeButton = close;
        card.closeLabel = closeLabel;
        // Each entry holds an icon name, a colour, then the text keys of its title and body. A new
        // advert needs both keys in the localised texts; nothing else in this builder depends on
        // how many there are.
        card.creatives =
        [
            new("family", new Color(0.85f, 0.45f, 0.55f, 1f), "houseAdFamilyTitle", "houseAdFamilyBody"),
            new("quest", new Color(0.30f, 0.62f, 0.90f, 1f), "houseAdQuestsTitle", "houseAdQuestsBody"),
            new("paw", new Color(0.55f, 0.36f, 0.85f, 1f), "houseAdLookTitle", "houseAdLookBody"),
            new("bolt", new Color(0.27f, 0.68f, 0.42f, 1f), "houseAdUpgradesTitle", "houseAdUpgradesBody"),
        ];
        return card;
    }

    static string GameInfoTitle => TanvaleGame.Name;
}
