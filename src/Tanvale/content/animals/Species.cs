/*
 * Supplies the body measurements and colours from which an animal's rig is drawn, one static
 * method per kind of animal. There is no shared state: each call builds a new
 * QuadrupedProportions, so a caller gets an instance of its own. A method names just the values
 * that set its animal apart, and whatever it leaves out keeps the default of QuadrupedProportions.
 * A change to those defaults therefore reshapes the wolf and also alters the other animals
 * wherever they are silent. FamilyLook starts from the wolf here and scales such a set down for
 * cubs.
 */
using Tanvale.Engine;

namespace Tanvale.Content.Animals;

/// <summary>The build and colouring of each kind of animal in the valley.</summary>
public static class Species
{
    /// <summary>The engine's default build is a wolf's.</summary>
    public static QuadrupedProportions Wolf() => new();

    public static QuadrupedProportions Fox() => new()
    {
        BodyLength = 0.7f, BodyHeight = 0.27f, BodyWidth = 0.23f, LegLength = 0.34f, LegThickness = 0.06f,
        NeckLength = 0.2f, NeckThickness = 0.11f, HeadSize = 0.2f, SnoutLength = 0.17f, SnoutThickness = 0.07f,
        EarSize = 0.11f, TailLength = 0.45f, TailThickness = 0.09f, TailDroop = 20f,
        BodyColor = new(0.85f, 0.42f, 0.12f), LegColor = new(0.25f, 0.15f, 0.1f), HeadColor = new(0.88f, 0.46f, 0.14f),
        SnoutColor = new(0.95f, 0.92f, 0.88f), EarColor = new(0.3f, 0.16f, 0.08f), TailColor = new(0.86f, 0.44f, 0.14f),
        ChestDepth = 0.8f, WaistTuck = 0.5f, Ruff = 0.3f, EarAspect = 1.5f, EarTilt = 4f, TailBush = 1.3f,
        BellyColor = new(0.96f, 0.94f, 0.9f), SaddleColor = new(0.72f, 0.32f, 0.09f), PawColor = new(0.16f, 0.1f, 0.07f),
        TailTipColor = new(0.97f, 0.96f, 0.94f),
    };

    /// <summary>
    /// Height comes mostly from the legs: 0.95 of the 1.45 that legs and body make together.
    /// Antlers and hooves have to be asked for by AntlerSize and Hooves, since the defaults
    /// describe a wolf. The tail is far paler than the coat, so keep TailColor and TailTipColor
    /// light when recolouring the body.
    /// </summary>
    public static QuadrupedProportions Deer() => new()
    {
        BodyLength = 1.2f, BodyHeight = 0.5f, BodyWidth = 0.36f, LegLength = 0.95f, LegThickness = 0.07f,
        NeckLength = 0.55f, NeckThickness = 0.15f, NeckRaise = 55f, HeadSize = 0.26f, SnoutLength = 0.2f, SnoutThickness = 0.1f,
        EarSize = 0.15f, TailLength = 0.15f, TailThickness = 0.06f, TailDroop = 10f,
        BodyColor = new(0.6f, 0.4f, 0.24f), LegColor = new(0.52f, 0.35f, 0.21f), HeadColor = new(0.62f, 0.42f, 0.26f),
        SnoutColor = new(0.25f, 0.18f, 0.14f), EarColor = new(0.55f, 0.37f, 0.22f), TailColor = new(0.92f, 0.9f, 0.86f),
        ChestDepth = 0.7f, WaistTuck = 0.4f, Ruff = 0.1f, EarAspect = 1.5f, EarTilt = 30f, TailBush = 0.7f, AntlerSize = 0.32f, Hooves = true,
        BellyColor = new(0.9f, 0.86f, 0.8f), SaddleColor = new(0.5f, 0.32f, 0.19f), PawColor = new(0.4f, 0.27f, 0.17f),
        TailTipColor = new(0.95f, 0.93f, 0.9f), NoseColor = new(0.1f, 0.08f, 0.07f),
    };

    /// <summary>
    /// The reverse of the deer's build: the body (0.6) is deeper than the legs are long (0.38),
    /// which keeps the animal low at 0.98. The neck is about twice as thick as it is long and
    /// hardly raised, so the head sits close to the shoulders. TailBush is 0 for a bare tail, and
    /// Bristles, Hump and TuskSize add the boar's own features.
    /// </summary>
    public static QuadrupedProportions Boar() => new()
    {
        BodyLength = 1.15f, BodyHeight = 0.6f, BodyWidth = 0.5f, LegLength = 0.38f, LegThickness = 0.1f,
        NeckLength = 0.15f, NeckThickness = 0.32f, NeckRaise = 5f, HeadSize = 0.36f, SnoutLength = 0.28f, SnoutThickness = 0.16f,
        EarSize = 0.1f, TailLength = 0.2f, TailThickness = 0.04f, TailDroop = 60f,
        BodyColor = new(0.3f, 0.23f, 0.18f), LegColor = new(0.22f, 0.17f, 0.13f), HeadColor = new(0.32f, 0.25f, 0.2f),
        SnoutColor = new(0.55f, 0.4f, 0.36f), EarColor = new(0.25f, 0.19f, 0.15f), TailColor = new(0.25f, 0.19f, 0.15f),
        ChestDepth = 0.9f, WaistTuck = 0.1f, Hump = 0.35f, Ruff = 0.3f, Bristles = 1f, EarAspect = 1.3f, EarTilt = 25f, TailBush = 0f,
        TuskSize = 0.1f, Hooves = true,
        BellyColor = new(0.26f, 0.2f, 0.16f), SaddleColor = new(0.19f, 0.15f, 0.12f), PawColor = new(0.16f, 0.13f, 0.1f),
        TailTipColor = new(0.15f, 0.12f, 0.1f), NoseColor = new(0.45f, 0.3f, 0.28f), HornColor = new(0.93f, 0.9f, 0.82f),
    };

    /// <summary>
    /// The ears (0.2) are longer than the head (0.15), and EarAspect 3.2 is the highest in this
    /// class. TailDroop is negative just here, the opposite sense to the hanging tails of the other
    /// animals. HindLegRatio 1.45 is likewise set for no other animal. PawColor is left to its
    /// default; it may be null, in which case FamilyTemplates.CubCoat, for one, falls back to the
    /// leg colour.
    /// </summary>
    public static QuadrupedProportions Hare() => new()
    {
        BodyLength = 0.42f, BodyHeight = 0.24f, BodyWidth = 0.2f, LegLength = 0.2f, LegThickness = 0.045f,
        NeckLength = 0.06f, NeckThickness = 0.1f, NeckRaise = 40f, HeadSize = 0.15f, SnoutLength = 0.06f, SnoutThickness = 0.06f,
        EarSize = 0.2f, TailLength = 0.07f, TailThickness = 0.05f, TailDroop = -20f,
        BodyColor = new(0.62f, 0.55f, 0.45f), LegColor = new(0.58f, 0.5f, 0.4f), HeadColor = new(0.64f, 0.57f, 0.47f),
        SnoutColor = new(0.85f, 0.8f, 0.74f), EarColor = new(0.55f, 0.48f, 0.4f), TailColor = new(0.95f, 0.95f, 0.95f),
        ChestDepth = 0.6f, WaistTuck = 0.2f, Ruff = 0f, EarAspect = 3.2f, EarTilt = 18f, TailBush = 1.4f, HindLegRatio = 1.45f,
        BellyColor = new(0.9f, 0.87f, 0.82f), SaddleColor = new(0.5f, 0.43f, 0.34f), TailTipColor = new(0.97f, 0.97f, 0.97f),
        NoseColor = new(0.45f, 0.32f, 0.3f),
    };

    /// <summary>
    /// Legs and body reach 1.45, exactly as for the deer, but the width is 0.8 against 0.36, so the
    /// bulk and not the height tells them apart. Hooves is not set, so the paws stay as in the
    /// default build. The saddle is a little lighter than the body here, while in most of the other
    /// coats it is darker.
    /// </summary>
    public static QuadrupedProportions Bear() => new()
    {
        BodyLength = 1.6f, BodyHeight = 0.85f, BodyWidth = 0.8f, LegLength = 0.6f, LegThickness = 0.19f,
        NeckLength = 0.25f, NeckThickness = 0.45f, NeckRaise = 10f, HeadSize = 0.48f, SnoutLength = 0.22f, SnoutThickness = 0.18f,
        EarSize = 0.11f, TailLength = 0.1f, TailThickness = 0.08f, TailDroop = 40f,
        BodyColor = new(0.33f, 0.22f, 0.14f), LegColor = new(0.28f, 0.19f, 0.12f), HeadColor = new(0.36f, 0.24f, 0.16f),
        SnoutColor = new(0.5f, 0.38f, 0.28f), EarColor = new(0.3f, 0.2f, 0.13f), TailColor = new(0.3f, 0.2f, 0.13f),
        ChestDepth = 0.8f, WaistTuck = 0.1f, Hump = 0.6f, Ruff = 0.4f, EarAspect = 0.9f, EarTilt = 0f, TailBush = 0.6f,
        BellyColor = new(0.28f, 0.19f, 0.12f), SaddleColor = new(0.38f, 0.26f, 0.17f), PawColor = new(0.2f, 0.14f, 0.09f),
        TailTipColor = new(0.28f, 0.19f, 0.12f),
    };

    /// <summary>
    /// The tallest of these animals: 1.15 + 0.7 = 1.85, above even the bison's 1.65. It shares the
    /// deer's long raised neck and hooves, but has antlers of 0.75 against 0.32 and a heavy ruff.
    /// The shading runs the other way round from the deer's: the belly is darker than the flanks
    /// and the saddle lighter.
    /// </summary>
    public static QuadrupedProportions Elk() => new()
    {
        BodyLength = 1.6f, BodyHeight = 0.7f, BodyWidth = 0.5f, LegLength = 1.15f, LegThickness = 0.1f,
        NeckLength = 0.6f, NeckThickness = 0.26f, NeckRaise = 50f, HeadSize = 0.34f, SnoutLength = 0.32f, SnoutThickness = 0.15f,
        EarSize = 0.16f, TailLength = 0.14f, TailThickness = 0.08f, TailDroop = 15f,
        ChestDepth = 0.8f, WaistTuck = 0.35f, Hump = 0.15f, Ruff = 0.8f, EarAspect = 1.6f, EarTilt = 30f, TailBush = 0.6f,
        AntlerSize = 0.75f, Hooves = true,
        BodyColor = new(0.55f, 0.4f, 0.26f), LegColor = new(0.36f, 0.26f, 0.17f), HeadColor = new(0.42f, 0.3f, 0.2f),
        SnoutColor = new(0.3f, 0.22f, 0.15f), EarColor = new(0.45f, 0.33f, 0.22f), TailColor = new(0.85f, 0.76f, 0.6f),
        BellyColor = new(0.3f, 0.22f, 0.15f), SaddleColor = new(0.62f, 0.5f, 0.36f), PawColor = new(0.22f, 0.16f, 0.11f),
        TailTipColor = new(0.85f, 0.76f, 0.6f), NoseColor = new(0.12f, 0.09f, 0.07f),
    };

    /// <summary>
    /// NeckRaise is negative only here, so the head is carried below the line of the back instead
    /// of above it. Ruff goes to 1.2, which shows that the value is not a share ending at 1; do not
    /// clamp it to that. HornSize, Beard and ManeColor are given for no other animal in this class.
    /// </summary>
    public static QuadrupedProportions Bison() => new()
    {
        BodyLength = 1.9f, BodyHeight = 0.95f, BodyWidth = 0.85f, LegLength = 0.7f, LegThickness = 0.15f,
        NeckLength = 0.5f, NeckThickness = 0.55f, NeckRaise = -28f, HeadSize = 0.5f, SnoutLength = 0.18f, SnoutThickness = 0.24f,
        EarSize = 0.08f, TailLength = 0.45f, TailThickness = 0.05f, TailDroop = 75f,
        ChestDepth = 0.9f, WaistTuck = 0.15f, Hump = 1f, Ruff = 1.2f, EarAspect = 0.9f, EarTilt = 60f, TailBush = 0f,
        HornSize = 0.26f, Beard = 0.22f, Hooves = true,
        BodyColor = new(0.48f, 0.34f, 0.21f), LegColor = new(0.24f, 0.16f, 0.1f), HeadColor = new(0.2f, 0.13f, 0.09f),
        SnoutColor = new(0.16f, 0.11f, 0.08f), EarColor = new(0.2f, 0.14f, 0.1f), TailColor = new(0.22f, 0.15f, 0.1f),
        BellyColor = new(0.3f, 0.21f, 0.14f), SaddleColor = new(0.42f, 0.3f, 0.19f), PawColor = new(0.14f, 0.1f, 0.07f),
        TailTipColor = new(0.12f, 0.08f, 0.06f), NoseColor = new(0.08f, 0.06f, 0.05f), HornColor = new(0.32f, 0.3f, 0.28f),
        ManeColor = new(0.2f, 0.13f, 0.08f),
    };

    /// <summary>
    /// The muzzle is shorter than it is thick (0.07 against 0.11), which gives the flat face of a
    /// cat on the shared four-legged build. EarTuft is set for this animal alone, and so is
    /// EyeColor; the others keep the default eyes. Long legs for its length (0.52 to 0.85) and a
    /// stub of a tail complete the outline.
    /// </summary>
    public static QuadrupedProportions Lynx() => new()
    {
        BodyLength = 0.85f, BodyHeight = 0.36f, BodyWidth = 0.3f, LegLength = 0.52f, LegThickness = 0.085f,
        NeckLength = 0.18f, NeckThickness = 0.15f, NeckRaise = 30f, HeadSize = 0.25f, SnoutLength = 0.07f, SnoutThickness = 0.11f,
        EarSize = 0.13f, TailLength = 0.13f, TailThickness = 0.07f, TailDroop = 15f,
        ChestDepth = 0.8f, WaistTuck = 0.35f, Ruff = 0.7f, EarAspect = 2.2f, EarTilt = 0f, TailBush = 0.9f, EarTuft = 0.05f,
        BodyColor = new(0.72f, 0.6f, 0.45f), LegColor = new(0.7f, 0.58f, 0.43f), HeadColor = new(0.75f, 0.63f, 0.48f),
        SnoutColor = new(0.93f, 0.9f, 0.84f), EarColor = new(0.25f, 0.2f, 0.15f), TailColor = new(0.7f, 0.58f, 0.43f),
        BellyColor = new(0.92f, 0.88f, 0.8f), SaddleColor = new(0.62f, 0.5f, 0.37f), PawColor = new(0.66f, 0.54f, 0.4f),
        TailTipColor = new(0.1f, 0.08f, 0.07f), NoseColor = new(0.45f, 0.3f, 0.28f), EyeColor = new(0.7f, 0.6f, 0.15f),
    };
}
