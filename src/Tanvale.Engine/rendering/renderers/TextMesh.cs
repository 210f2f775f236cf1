using System.Numerics;

namespace Tanvale.Engine;

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>Text in the 3D world (damage numbers, pop-ups); it turns to face the camera when <see cref="FaceCamera"/>.</summary>
public sealed class TextMesh : Renderer
{
    public string Text { get; set; } = "";
    public Color Color { get; set; } = Color.White;
    /// <summary>Height of a line in world units.</summary>
    public float CharacterSize { get; set; } = 0.5f;
    public TextAnchor Anchor { get; set; } = TextAnchor.MiddleCenter;
    public bool FaceCamera { get; set; } = true;
    /// <summary>A thin dark outline for readability over bright ground.</summary>
    public bool Outline { get; set; } = true;

    public override Bounds LocalBounds
    {
        get
        {
            float w = CharacterSize * 0.6f * Math.Max(1, Text.Length), h = CharacterSize;
            float r = MathF.Max(w, h);
            return new Bounds(new Vector3(-r, -r, -r), new Vector3(r, r, r));
        }
    }
}
