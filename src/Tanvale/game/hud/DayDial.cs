using System.Globalization;
using System.Numerics;
using Tanvale.Engine;
using Tanvale.Engine.UI;

namespace Tanvale.Game;

/// <summary>The small dial on the HUD: the sun by day, the moon by night, crossing a disc as the hour passes, and the time under it.</summary>
public class DayDial : Component
{
    public DayNight day = null!;
    public RectTransform body = null!;
    public Image bodyImage = null!;
    /// <summary>Covers part of the disc to make the moon a crescent.</summary>
    public Image shade = null!;
    public Text time = null!;
    public float radius = 34f;

    static readonly Color SunColor = new(1f, 0.83f, 0.3f), MoonColor = new(0.85f, 0.9f, 1f);
    int _shownMinute = -1;

    protected override void LateFrame()
    {
        if (day == null) return;
        float hour = day.ShownHour;
        // Rising on the left, setting on the right, over the dial's horizon.
        var (arc, moon) = DayNight.SkyArc(hour);
        body.AnchoredPosition = new Vector2(-MathF.Cos(arc) * radius, MathF.Sin(arc) * radius - 12f);
        bodyImage.Color = moon ? MoonColor : SunColor;
        shade.SceneObject.SetActive(moon);
        int minute = (int)(hour * 60f) % (24 * 60);
        if (minute / 10 == _shownMinute / 10 && _shownMinute >= 0) return;
        _shownMinute = minute;
        time.Value = string.Create(CultureInfo.InvariantCulture, $"{minute / 60:00}:{minute % 60 / 10 * 10:00}");
    }
}
