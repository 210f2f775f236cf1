namespace Tanvale.Engine.UI;

/// <summary>
/// Something a canvas draws: a colour (alpha included) and whether it catches the pointer. The painter
/// multiplies <see cref="Color"/> by the feedback tint of a button and the alpha of enclosing canvas groups.
/// </summary>
public abstract class Graphic : Component
{
    Color _color = Color.White;

    public Color Color
    {
        get => _color;
        set => _color = float.IsFinite(value.R + value.G + value.B + value.A) ? value : _color;
    }

    /// <summary>The colour's alpha; setting it keeps red, green and blue.</summary>
    public float Alpha { get => _color.A; set => Color = _color with { A = value }; }

    /// <summary>Catches pointer events (and blocks what lies below).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Feedback colour set by an interactive widget (hover, press, disabled).</summary>
    public Color Tint { get; internal set; } = Color.White;

    public RectTransform RectTransform => SceneObject.GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();

    protected internal override void Wake() => _ = RectTransform;
}
