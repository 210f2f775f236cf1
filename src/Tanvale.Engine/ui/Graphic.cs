namespace Tanvale.Engine.UI;

/// <summary>Nine-way placement of text in its box and of children in a layout.</summary>
public enum Alignment { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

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

public enum ImageType { Simple, Filled }
public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>
/// A coloured rectangle, optionally with a sprite and rounded corners; filled images show only
/// <see cref="FillAmount"/> of themselves (a bar growing from <see cref="FillOrigin"/>, or a clock sweep).
/// </summary>
public sealed class Image : Graphic
{
    float _fill = 1f;

    public Sprite? Sprite { get; set; }
    /// <summary>Shown instead of <see cref="Sprite"/> while set.</summary>
    public Sprite? OverrideSprite { get; set; }
    public Sprite? ActiveSprite => OverrideSprite ?? Sprite;
    public ImageType Type { get; set; } = ImageType.Simple;
    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;
    /// <summary>Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top. Radial: 0 bottom, 1 right, 2 top, 3 left.</summary>
    public int FillOrigin { get; set; }
    public bool FillClockwise { get; set; } = true;

    /// <summary>0..1; a non-number reads as empty.</summary>
    public float FillAmount { get => _fill; set => _fill = float.IsFinite(value) ? Mathf.Clamp01(value) : 0f; }

    /// <summary>Corner radius in canvas units (0 for sharp corners).</summary>
    public float CornerRadius { get; set; }
    public bool PreserveAspect { get; set; }
}

/// <summary>Shows a texture as it is, such as a camera's render target.</summary>
public sealed class RawImage : Graphic
{
    public Texture? Texture { get; set; }
    /// <summary>The part of the texture shown, in 0..1 texture coordinates.</summary>
    public Rect UvRect { get; set; } = new(0, 0, 1, 1);
}

/// <summary>A text label. Sizes are in canvas units; the painter scales them with the canvas.</summary>
public sealed class Text : Graphic
{
    string _value = "";

    public Text() => RaycastTarget = false;

    /// <summary>The shown string (never null).</summary>
    public string Value { get => _value; set => _value = value ?? ""; }
    public int FontSize { get; set; } = 32;
    /// <summary>Font family name; null for the painter's default. Localisation gives one per language.</summary>
    public string? Font { get; set; }
    public Alignment Alignment { get; set; } = Alignment.MiddleCenter;
    /// <summary>Wraps at the box width; when false the line may run past it.</summary>
    public bool Wrap { get; set; } = true;
    public bool Bold { get; set; }
    public bool Outline { get; set; }
    public bool Shadow { get; set; }
    public Color OutlineColor { get; set; } = new(0, 0, 0, 0.75f);
    public float LineSpacing { get; set; } = 1f;

    public override string ToString() => $"Text '{_value}' on '{SceneObject?.Name}'";
}

/// <summary>Fades, disables or makes click-through a whole subtree.</summary>
public sealed class CanvasGroup : Component
{
    float _alpha = 1f;
    public float Alpha { get => _alpha; set => _alpha = float.IsFinite(value) ? Mathf.Clamp01(value) : _alpha; }
    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get; set; } = true;
}

/// <summary>Clips the drawing and the pointer hits of its descendants to its own rectangle (scroll views).</summary>
public sealed class RectMask : Component
{
}
