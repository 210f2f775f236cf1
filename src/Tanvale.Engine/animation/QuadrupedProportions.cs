namespace Tanvale.Engine;

/// <summary>Sizes (metres) and colours of a four-legged rig; presets per species.</summary>
public sealed record QuadrupedProportions
{
    public float BodyLength { get; init; } = 1.1f;
    public float BodyHeight { get; init; } = 0.42f;
    public float BodyWidth { get; init; } = 0.36f;
    /// <summary>Hip to paw, split evenly between the upper and lower segment.</summary>
    public float LegLength { get; init; } = 0.6f;
    public float LegThickness { get; init; } = 0.1f;
    public float NeckLength { get; init; } = 0.32f;
    public float NeckThickness { get; init; } = 0.17f;
    /// <summary>Upward tilt of the neck in degrees.</summary>
    public float NeckRaise { get; init; } = 35f;
    public float HeadSize { get; init; } = 0.28f;
    public float SnoutLength { get; init; } = 0.22f;
    public float SnoutThickness { get; init; } = 0.11f;
    public float EarSize { get; init; } = 0.12f;
    public float TailLength { get; init; } = 0.5f;
    public float TailThickness { get; init; } = 0.07f;
    /// <summary>Tail droop in degrees below the horizontal.</summary>
    public float TailDroop { get; init; } = 35f;

    public Color BodyColor { get; init; } = new(0.45f, 0.45f, 0.47f);
    public Color LegColor { get; init; } = new(0.38f, 0.38f, 0.4f);
    public Color HeadColor { get; init; } = new(0.5f, 0.5f, 0.52f);
    public Color SnoutColor { get; init; } = new(0.8f, 0.78f, 0.74f);
    public Color EarColor { get; init; } = new(0.32f, 0.32f, 0.34f);
    public Color TailColor { get; init; } = new(0.4f, 0.4f, 0.42f);
    public Color EyeColor { get; init; } = new(0.08f, 0.06f, 0.05f);

    // Build details: 0 = none, 1 = the usual amount for animals that have it.
    /// <summary>How far the chest hangs below the belly line (1 = a deep chest).</summary>
    public float ChestDepth { get; init; } = 1f;
    /// <summary>How much the belly tucks up in front of the hind legs.</summary>
    public float WaistTuck { get; init; } = 0.6f;
    /// <summary>A raised shoulder hump (heavy grazers and other big, strong animals).</summary>
    public float Hump { get; init; }
    /// <summary>Long hair over the neck and shoulders (a ruff or a mane).</summary>
    public float Ruff { get; init; } = 0.5f;
    /// <summary>A ridge of bristles along the back.</summary>
    public float Bristles { get; init; }
    /// <summary>Ear height over width: 1.6 upright triangles, 3+ long ears.</summary>
    public float EarAspect { get; init; } = 1.6f;
    /// <summary>Ears lean back by this many degrees (0 = upright).</summary>
    public float EarTilt { get; init; } = 8f;
    /// <summary>Bushy middle of the tail: 1 a brush, 0 a thin taper.</summary>
    public float TailBush { get; init; } = 1f;
    /// <summary>Antler span in metres (0 = none).</summary>
    public float AntlerSize { get; init; }
    /// <summary>Horn length in metres (0 = none).</summary>
    public float HornSize { get; init; }
    /// <summary>Tusk length in metres (0 = none).</summary>
    public float TuskSize { get; init; }
    /// <summary>A beard of long hair under the chin in metres (0 = none).</summary>
    public float Beard { get; init; }
    /// <summary>Tufts of hair on the ear tips in metres (0 = none).</summary>
    public float EarTuft { get; init; }
    /// <summary>Hind legs' length over the front legs' (long hind legs lift the rump).</summary>
    public float HindLegRatio { get; init; } = 1f;
    /// <summary>Hooves instead of padded paws.</summary>
    public bool Hooves { get; init; }

    /// <summary>Belly, chest and throat; null = a lighter body colour.</summary>
    public Color? BellyColor { get; init; } = new(0.86f, 0.83f, 0.76f);
    /// <summary>The back from neck to rump; null = a darker body colour.</summary>
    public Color? SaddleColor { get; init; } = new(0.3f, 0.29f, 0.3f);
    /// <summary>Lower legs and paws; null = the leg colour.</summary>
    public Color? PawColor { get; init; }
    /// <summary>The last part of the tail; null = the tail colour.</summary>
    public Color? TailTipColor { get; init; } = new(0.15f, 0.14f, 0.14f);
    public Color NoseColor { get; init; } = new(0.07f, 0.06f, 0.06f);
    public Color HornColor { get; init; } = new(0.86f, 0.8f, 0.66f);
    /// <summary>Shaggy hair over the shoulders, neck and forelegs; null = none.</summary>
    public Color? ManeColor { get; init; }
    /// <summary>Brass or other trim on collars and joints; null = none.</summary>
    public Color? TrimColor { get; init; }

    internal Color Belly => BellyColor ?? Color.Lerp(BodyColor, Color.White, 0.3f);
    internal Color Saddle => SaddleColor ?? Color.Lerp(BodyColor, Color.Black, 0.2f);
    internal Color Paw => PawColor ?? LegColor;
    internal Color TailTip => TailTipColor ?? TailColor;
}
