using System.Numerics;
using Tanvale.Engine;
using Tanvale.Engine.UI;

namespace Tanvale.Content.UI;

/// <summary>The frame shared by the shop and customisation windows: dim layer, panel, title with a badge, close button.</summary>
public static class MetaUI
{
    public sealed record Frame(SceneObject Window, Image Panel, Button Close, Text Title);

    /// <summary>
    /// A full-screen window (inactive) holding a centred panel of <paramref name="size"/> with a title from
    /// <paramref name="titleKey"/>; the close button answers Esc and the pad's B.
    /// </summary>
    public static Frame Window(Transform parent, string name, Vector2 size, string titleKey, string iconId, Color accent, bool closable = true)
    {
        var window = Widgets.Stretched(parent, name);
        UIStyle.Dim(window.Transform, "Dim");
        var panel = UIStyle.Panel(window.Transform, "Panel", Vector2.Zero, size, UIStyle.WindowColor);
        float top = size.Y / 2;
        UIStyle.IconBadge(panel.Transform, "Badge", iconId, new Vector2(-size.X / 2 + 80, top - 70), 84, accent);
        var title = UIStyle.LocalizedLabel(panel.Transform, "Title", titleKey, new Vector2(-size.X / 2 + 140, top - 70), new Vector2(size.X - 320, 80), 56,
            alignment: Alignment.MiddleLeft, bold: true);
        UIStyle.Anchor(title, new Vector2(0, 1), new Vector2(140, -30));
        var rule = Widgets.Image(panel.Transform, "Rule", new Vector2(0, top - 128), new Vector2(size.X - 80, 3), new Color(1, 1, 1, 0.08f));
        rule.RaycastTarget = false;
        Button close = UIStyle.IconButton(panel.Transform, "Close", "close", Vector2.Zero, 76, UIStyle.Danger);
        UIStyle.Anchor(close, new Vector2(1, 1), new Vector2(-24, -24));
        UIStyle.Shortcut(close, "Cancel");
        close.SceneObject.SetActive(closable);
        window.SceneObject.SetActive(false);
        return new Frame(window.SceneObject, panel, close, title);
    }

    /// <summary>A round arrow button for browsing left or right.</summary>
    public static Button Arrow(Transform parent, string name, bool right, Vector2 position, float size = 92) =>
        UIStyle.IconButton(parent, name, right ? "arrowRight" : "arrowLeft", position, size, UIStyle.Secondary);

    /// <summary>A coin pill showing a price; answers its text.</summary>
    public static Text PricePill(Transform parent, string name, Vector2 position, float width = 200)
    {
        var pill = Widgets.Image(parent, name, position, new Vector2(width, 60), new Color(0, 0, 0, 0.35f), 30);
        pill.RaycastTarget = false;
        UIStyle.Icon(pill.Transform, "Coin", "coin", new Vector2(-width / 2 + 34, 0), 44, UIStyle.Gold);
        return UIStyle.Label(pill.Transform, "Price", "0", new Vector2(22, 0), new Vector2(width - 70, 56), 36, UIStyle.Gold, bold: true);
    }
}
