/*
 * Lays out the dial's shapes under the HUD and hands the ones that change to a DayDial component
 * on the same root, which is returned with its fields set; no hour is shown yet, as the body
 * starts at the disc's centre and the time text empty.
 */
using System.Numerics;
using Tanvale.Engine;
using Tanvale.Engine.UI;
using Tanvale.Game;

namespace Tanvale.Content.UI;

/// <summary>The sun and moon dial, top right under the food counter.</summary>
public static class DayDialBuilder
{
    public static DayDial Build(Transform hud, DayNight day)
    {
        var root = Widgets.Rect(hud, "Day Dial", Vector2.Zero, new Vector2(120, 150));
        UiStyle.Anchor(root, new Vector2(1, 1), new Vector2(-390, -195));
        // The corner radius 54 is half of 108, which makes the square a circle; body (30 and 15)
        // and shade (24 and 12) follow suit.
        var disc = Widgets.Image(root.Transform, "Disc", new Vector2(0, 14), new Vector2(108), new Color(0.06f, 0.08f, 0.11f, 0.62f), 54);
        disc.RaycastTarget = false;
        var horizon = Widgets.Image(disc.Transform, "Horizon", new Vector2(0, -14), new Vector2(92, 3), new Color(1f, 1f, 1f, 0.25f));
        horizon.RaycastTarget = false;
        var body = Widgets.Image(disc.Transform, "Body", Vector2.Zero, new Vector2(30), Color.White, 15);
        body.RaycastTarget = false;
        // A child of the body, so it moves along. In the disc's colour but opaque, it covers the
        // body's upper right and leaves a crescent.
        var shade = Widgets.Image(body.Transform, "Shade", new Vector2(9, 5), new Vector2(24), new Color(0.06f, 0.08f, 0.11f, 1f), 12);
        shade.RaycastTarget = false;
        var time = UiStyle.Label(root.Transform, "Time", "", new Vector2(0, -58), new Vector2(120, 36), 28, Color.White, bold: true);
        time.Outline = true;

        var dial = root.SceneObject.AddComponent<DayDial>();
        dial.day = day;
        dial.body = body.RectTransform;
        dial.bodyImage = body;
        dial.shade = shade;
        dial.time = time;
        return dial;
    }
}
