namespace Tanvale.Engine.UI;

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
