namespace Tanvale.Engine.UI;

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
