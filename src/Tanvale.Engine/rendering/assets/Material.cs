namespace Tanvale.Engine;

/// <summary>How a surface blends with what is behind it.</summary>
public enum BlendMode { Opaque, Transparent, Additive }

/// <summary>
/// Surface look: a colour (multiplied with vertex colours), textures by property name ("_MainTex" is the main one),
/// emission, transparency. Several renderers may share one; <see cref="Renderer.Material"/> gives a renderer its own copy.
/// </summary>
public sealed class Material
{
    public const string MainTexture = "_MainTex";
    readonly Dictionary<string, Texture?> _textures = new(StringComparer.Ordinal);
    readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);

    public Material(string? name = null) => Name = name ?? "Material";

    /// <summary>A copy with its own property tables.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Name = source.Name;
        Color = source.Color;
        Emission = source.Emission;
        Blend = source.Blend;
        Unlit = source.Unlit;
        DoubleSided = source.DoubleSided;
        ReceiveShadows = source.ReceiveShadows;
        Fog = source.Fog;
        TextureScale = source.TextureScale;
        RenderQueue = source.RenderQueue;
        foreach (var kv in source._textures) _textures[kv.Key] = kv.Value;
        foreach (var kv in source._floats) _floats[kv.Key] = kv.Value;
        foreach (var kv in source._colors) _colors[kv.Key] = kv.Value;
    }

    public static Material Colored(Color color, string? name = null) => new(name) { Color = color };

    public string Name { get; set; }
    public Color Color { get; set; } = Color.White;
    /// <summary>Light the surface gives off regardless of the sun (glow, lit windows).</summary>
    public Color Emission { get; set; } = Color.Black;
    public BlendMode Blend { get; set; } = BlendMode.Opaque;
    /// <summary>Shown at full colour without sun or shadow (markers, effects).</summary>
    public bool Unlit { get; set; }
    public bool DoubleSided { get; set; }
    public bool ReceiveShadows { get; set; } = true;
    public bool Fog { get; set; } = true;
    /// <summary>Texture coordinate scale (tiling).</summary>
    public System.Numerics.Vector2 TextureScale { get; set; } = System.Numerics.Vector2.One;
    /// <summary>Draw order among transparent surfaces with equal distance; higher draws later.</summary>
    public int RenderQueue { get; set; }

    public bool IsTransparent => Blend != BlendMode.Opaque || Color.A < 0.999f;

    /// <summary>The main texture ("_MainTex").</summary>
    public Texture? Texture { get => GetTexture(MainTexture); set => SetTexture(MainTexture, value); }

    public void SetTexture(string name, Texture? texture)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        _textures[name] = texture;
    }

    public Texture? GetTexture(string name) => _textures.TryGetValue(name, out var t) ? t : null;
    public bool HasTexture(string name) => _textures.ContainsKey(name);

    public void SetFloat(string name, float value) => _floats[name] = value;
    public float GetFloat(string name, float fallback = 0f) => _floats.TryGetValue(name, out var v) ? v : fallback;
    /// <summary>Named colours; "_Color" is the main colour.</summary>
    public void SetColor(string name, Color value) { if (name == "_Color") Color = value; else _colors[name] = value; }
    public Color GetColor(string name) => name == "_Color" ? Color : _colors.TryGetValue(name, out var v) ? v : Color.White;

    public override string ToString() => Name;
}
