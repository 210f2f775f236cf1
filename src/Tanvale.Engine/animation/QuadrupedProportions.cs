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

    public static QuadrupedProportions Wolf() => new();

    public static QuadrupedProportions Fox() => new()
    {
        BodyLength = 0.7f, BodyHeight = 0.27f, BodyWidth = 0.23f, LegLength = 0.34f, LegThickness = 0.06f,
        NeckLength = 0.2f, NeckThickness = 0.11f, HeadSize = 0.2f, SnoutLength = 0.17f, SnoutThickness = 0.07f,
        EarSize = 0.11f, TailLength = 0.45f, TailThickness = 0.09f, TailDroop = 20f,
        BodyColor = new(0.85f, 0.42f, 0.12f), LegColor = new(0.25f, 0.15f, 0.1f), HeadColor = new(0.88f, 0.46f, 0.14f),
        SnoutColor = new(0.95f, 0.92f, 0.88f), EarColor = new(0.3f, 0.16f, 0.08f), TailColor = new(0.86f, 0.44f, 0.14f),
    };

    public static QuadrupedProportions Deer() => new()
    {
        BodyLength = 1.2f, BodyHeight = 0.5f, BodyWidth = 0.36f, LegLength = 0.95f, LegThickness = 0.07f,
        NeckLength = 0.55f, NeckThickness = 0.15f, NeckRaise = 55f, HeadSize = 0.26f, SnoutLength = 0.2f, SnoutThickness = 0.1f,
        EarSize = 0.15f, TailLength = 0.15f, TailThickness = 0.06f, TailDroop = 10f,
        BodyColor = new(0.6f, 0.4f, 0.24f), LegColor = new(0.52f, 0.35f, 0.21f), HeadColor = new(0.62f, 0.42f, 0.26f),
        SnoutColor = new(0.25f, 0.18f, 0.14f), EarColor = new(0.55f, 0.37f, 0.22f), TailColor = new(0.92f, 0.9f, 0.86f),
    };

    public static QuadrupedProportions Boar() => new()
    {
        BodyLength = 1.15f, BodyHeight = 0.6f, BodyWidth = 0.5f, LegLength = 0.38f, LegThickness = 0.1f,
        NeckLength = 0.15f, NeckThickness = 0.32f, NeckRaise = 5f, HeadSize = 0.36f, SnoutLength = 0.28f, SnoutThickness = 0.16f,
        EarSize = 0.1f, TailLength = 0.2f, TailThickness = 0.04f, TailDroop = 60f,
        BodyColor = new(0.3f, 0.23f, 0.18f), LegColor = new(0.22f, 0.17f, 0.13f), HeadColor = new(0.32f, 0.25f, 0.2f),
        SnoutColor = new(0.55f, 0.4f, 0.36f), EarColor = new(0.25f, 0.19f, 0.15f), TailColor = new(0.25f, 0.19f, 0.15f),
    };

    public static QuadrupedProportions Hare() => new()
    {
        BodyLength = 0.42f, BodyHeight = 0.24f, BodyWidth = 0.2f, LegLength = 0.2f, LegThickness = 0.045f,
        NeckLength = 0.06f, NeckThickness = 0.1f, NeckRaise = 40f, HeadSize = 0.15f, SnoutLength = 0.06f, SnoutThickness = 0.06f,
        EarSize = 0.2f, TailLength = 0.07f, TailThickness = 0.05f, TailDroop = -20f,
        BodyColor = new(0.62f, 0.55f, 0.45f), LegColor = new(0.58f, 0.5f, 0.4f), HeadColor = new(0.64f, 0.57f, 0.47f),
        SnoutColor = new(0.85f, 0.8f, 0.74f), EarColor = new(0.55f, 0.48f, 0.4f), TailColor = new(0.95f, 0.95f, 0.95f),
    };

    public static QuadrupedProportions Bear() => new()
    {
        BodyLength = 1.6f, BodyHeight = 0.85f, BodyWidth = 0.8f, LegLength = 0.6f, LegThickness = 0.19f,
        NeckLength = 0.25f, NeckThickness = 0.45f, NeckRaise = 10f, HeadSize = 0.48f, SnoutLength = 0.22f, SnoutThickness = 0.18f,
        EarSize = 0.11f, TailLength = 0.1f, TailThickness = 0.08f, TailDroop = 40f,
        BodyColor = new(0.33f, 0.22f, 0.14f), LegColor = new(0.28f, 0.19f, 0.12f), HeadColor = new(0.36f, 0.24f, 0.16f),
        SnoutColor = new(0.5f, 0.38f, 0.28f), EarColor = new(0.3f, 0.2f, 0.13f), TailColor = new(0.3f, 0.2f, 0.13f),
    };
}
