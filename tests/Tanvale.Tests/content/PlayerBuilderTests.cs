/*
 * Builds the player wolf with the game's own builders and steps a headless engine to check its
 * setup, steering, swimming, body shape and collisions with props. World is the shared fixture: it
 * creates ground and hub, then the wolf, then an optional fox, and runs one frame before a test
 * touches it. Tests steer through its scripted input and read the wolf's body and transform. The
 * prop tests reuse that fixture and place one object in the wolf's path.
 */
using System.Numerics;
using Tanvale.Content;
using Tanvale.Engine;
using Tanvale.Game;
using Tanvale.Menu.Customization;
using Tanvale.Content.World;

namespace Tanvale.Tests;

/// <summary>The wolf and its clockwork fox as the game scene builds them, on a small valley with a pond.</summary>
public class PlayerBuilderTests
{
    /// <summary>
    /// Owns the headless host, so a test has to dispose it. Each test makes its own, and no state
    /// passes between them.
    /// </summary>
    internal sealed class World : IDisposable
    {
        public readonly HeadlessHost Host = new(71);
        public readonly ScriptedInput Input;
        public readonly GameState Hub;
        public readonly PlayerBuilder.Result Wolf;
        public readonly TerrainData Ground;
        public EngineRuntime E => Host.Engine;

        /// <summary>Flat ground at 2 m with a pond 3 m deep whose water stands at 1.5 m, centred 30 m ahead.</summary>
        public World(bool companion = false)
        {
            Input = E.Input.AddSource(new ScriptedInput());
            // 121 samples spaced 1 m apart cover -60 to 60 on both axes, with the origin on a
            // sample.
            const int n = 121;
            var h = new float[n * n];
            for (int z = 0; z < n; z++)
                for (int x = 0; x < n; x++)
                {
                    float wx = -60 + x, wz = -60 + z;
                    float d = Vector2.Distance(new Vector2(wx, wz), new Vector2(0, 30));
                    // The bed is flat within 10 m of the centre, then rises to the land over 4 m.
                    // At 12 m the height is Lerp(-1, 2, 0.5) = 0.5; the slope meets the water
                    // level of 1.5 at about 13.3 m, so the shore on the wolf's path lies near z =
                    // 16.7.
                    h[z * n + x] = d < 10f ? -1f : d < 14f ? Mathf.Lerp(-1f, 2f, (d - 10f) / 4f) : 2f;
                }
            Ground = TerrainData.FromHeights(h, n, 1f, new Vector2(-60, -60), 1.5f);
            var ground = E.CreateObject("Ground");
            ground.Layer = Layers.Ground;
            ground.AddComponent<Terrain>().Data = Ground;
            ground.AddComponent<TerrainCollider>();
            Hub = E.CreateObject("Hub").AddComponent<GameState>();
            // The ground and its collider already exist, so the wolf starts standing at the land
            // height of 2.
            Wolf = PlayerBuilder.Build(E, new Vector3(0, 2, 0));
            Wolf.AttachTo(Hub);
            if (companion) Fox = CompanionBuilder.Build(E, Wolf.Player);
            Host.Step();
        }

        /// <summary>
        /// Null unless the world was made with companion set to true.
        /// </summary>
        public CompanionBuilder.Result? Fox { get; }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void TheWolfIsAuthoredAsTheTaggedPlayerWithItsStartingNumbers()
    {
        using var w = new World();
        var p = w.Wolf.Player;
        Assert.Equal(Tags.Player, p.Tag);
        Assert.Equal(Layers.Player, p.SceneObject.Layer);
        Assert.True(w.Wolf.Body.IsPlayer);
        Assert.Equal((20f, 20f, 90f, 1f), (p.Health, p.maxHealth, p.Energy, p.Damage));
        Assert.Same(p, w.Hub.player);
        Assert.NotSame(w.Hub.playerAttackTrigger1, w.Hub.playerAttackTrigger2);
        Assert.Same(p, w.Hub.playerAttackTrigger1!.player);
        Assert.Same(w.Wolf.Camera!.SceneObject, w.E.FindWithTag(Tags.MainCamera));
    }

    [Fact]
    public void SteeringAnswersOnTheVeryNextFrame()
    {
        using var w = new World();
        var start = w.Wolf.Root.Transform.Position;
        // The axis stays held until it is changed, so one call steers through all the steps that
        // follow.
        w.Input.SetAxis("Vertical", 1f);
        w.Host.Step();
        Assert.True(w.Wolf.Body.HorizontalSpeed > 0f);
        Assert.True(Vec3.FlatDistance(start, w.Wolf.Root.Transform.Position) > 0f);
    }

    [Fact]
    public void TheViewSteersTheWolfAndTheCameraStaysAboveTheGround()
    {
        using var w = new World();
        // With the view turned 90 degrees, forward input should carry the wolf along +X and leave
        // Z almost unchanged.
        w.Wolf.Camera!.yaw = 90f;
        w.Input.SetAxis("Vertical", 1f);
        w.Host.RunFor(3f);
        var pos = w.Wolf.Root.Transform.Position;
        Assert.True(pos.X > 5f && MathF.Abs(pos.Z) < 1f, $"wolf at {pos}");
        var cam = w.Wolf.Camera.Transform.Position;
        Assert.True(cam.Y > w.Ground.HeightAt(cam.X, cam.Z));
    }

    [Fact]
    public void InThePondTheWolfSwimsSlowerAndFloatsAtTheSurface()
    {
        using var w = new World();
        w.Input.SetAxis("Vertical", 1f);
        w.Host.RunFor(2f);
        // Taken while the wolf is still on its way to the pond, as the speed to compare swimming
        // with.
        float onLand = w.Wolf.Body.HorizontalSpeed;
        // RunUntil reports whether the condition was met within the 20 seconds, so a wolf that
        // never reaches the water fails here.
        Assert.True(w.Host.RunUntil(() => w.Wolf.Body.IsSwimming, 20f));
        // Lets the wolf settle after entering, so that speed and height are not measured during
        // the plunge.
        w.Host.RunFor(1.5f);
        Assert.True(w.Wolf.Body.IsSwimming);
        Assert.True(w.Wolf.Body.HorizontalSpeed < onLand, $"swim {w.Wolf.Body.HorizontalSpeed} land {onLand}");
        float y = w.Wolf.Root.Transform.Position.Y;
        Assert.InRange(y, 1.5f - 0.8f, 1.5f); // near the surface, well above the pond floor at -1
        Assert.True(w.Wolf.Camera!.Transform.Position.Y > w.Ground.WaterLevel); // the view stays out of the water
    }

    [Fact]
    public void BodyShapeValuesChangeTheWolfsBuild()
    {
        using var host = new HeadlessHost(72);
        var plain = PlayerBuilder.Build(host.Engine, Vector3.Zero, withCamera: false);
        // Sliders run to 100 and weights to 1. The first wolf has no phenotype and shows the
        // default of 0.5; bellyThin works in reverse, so 100 gives a body thickness of 0.
        var shaped = PlayerBuilder.Build(host.Engine, new Vector3(5, 0, 0), withCamera: false,
            phenotype: new CustomizationData.Phenotype { legs = 100, tail = 100, bellyThin = 100 });
        Assert.Equal(0.5f, plain.Rig.GetShapeWeight(QuadrupedRig.Shape.LegLength));
        Assert.Equal(1f, shaped.Rig.GetShapeWeight(QuadrupedRig.Shape.LegLength));
        Assert.Equal(1f, shaped.Rig.GetShapeWeight(QuadrupedRig.Shape.TailLength));
        Assert.Equal(0f, shaped.Rig.GetShapeWeight(QuadrupedRig.Shape.BodyThickness));
        Assert.True(shaped.Rig.HipHeight > plain.Rig.HipHeight);
    }
}

/// <summary>The wolf against the valley's knockable props, built as the landscape builds them.</summary>
public class WolfAgainstPropsTests
{
    /// <summary>
    /// Stands a prop at the given ground point with the collider box the landscape uses, raised by
    /// its lift so that the box rests properly.
    /// </summary>
    static SceneObject Prop(EngineRuntime e, PropKind kind, Vector3 at, float yaw, float scale)
    {
        var (size, center, lift) = LandscapeBuilder.KnockableBox(kind);
        var o = e.CreateObject(kind.ToString());
        o.Layer = Layers.Prop;
        o.Transform.Position = at + new Vector3(0f, lift, 0f);
        o.Transform.Rotation = Quat.Euler(0f, yaw, 0f);
        // A rail is stretched only along its length (z), so its thickness across x stays unscaled.
        // Other props grow evenly.
        o.Transform.LocalScale = kind == PropKind.FenceRail ? new Vector3(1f, 1f, scale) : new Vector3(scale);
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        box.Center = center;
        Destructibles.MakeKnockable(o);
        return o;
    }

    /// <summary>
    /// Walking or running square at a rail, or slanting at a long one (sliding along it), the wolf stays on its side
    /// of it, its head and flanks clear of the rail; a crate stops it too. A stone is stepped over, and a rail knocked loose
    /// (moved by physics) holds nothing.
    /// </summary>
    [Theory]
    [InlineData(PropKind.FenceRail, 90f, 4f, false, false, true)]
    [InlineData(PropKind.FenceRail, 90f, 4f, true, false, true)]
    [InlineData(PropKind.FenceRail, 60f, 30f, true, false, true)]
    [InlineData(PropKind.FenceRail, 90f, 4f, true, true, false)]
    [InlineData(PropKind.Crate, 0f, 1f, false, false, true)]
    [InlineData(PropKind.Stone, 0f, 1f, false, false, false)]
    public void TheWolfDoesNotWalkThroughAStandingProp(PropKind kind, float yaw, float scale, bool run, bool knocked, bool holds)
    {
        using var w = new PlayerBuilderTests.World();
        var prop = Prop(w.E, kind, new Vector3(0f, 2f, 4f), yaw, scale);
        if (knocked)
        {
            // A rigid body marks the prop as knocked loose. Without gravity it does not fall away,
            // so the wolf has to pass it where it stood.
            var rb = prop.AddComponent<RigidBody>();
            rb.UseGravity = false;
        }
        w.Host.Step(2);
        // Across the rail is its own x axis; across the crate, z.
        Func<Vector3, float> across = kind == PropKind.FenceRail ? v => v.X : v => v.Z;
        // Half the box's thickness turns a distance from its centre into one from its face. The
        // props tested have scale 1 on this axis, so local and world lengths agree.
        float half = across(LandscapeBuilder.KnockableBox(kind).Size) * 0.5f;
        var wolf = w.Wolf.Root.Transform;
        // Gives -1 or 1 for the side the wolf starts on, which makes distances positive there.
        // With side -1, a local position of -0.5 and a half thickness of 0.1, the gap is 0.4;
        // crossing over turns it negative.
        float side = MathF.Sign(across(prop.Transform.InverseTransformPoint(wolf.Position)));
        w.Input.SetAxis("Vertical", 1f);
        if (run) w.Input.Press("Run");
        float nearest = float.MaxValue;
        // 180 steps of 1/60 s make 3 seconds of movement.
        for (int i = 0; i < 60 * 3; i++)
        {
            w.Host.Step(1, 1f / 60f);
            // From the haunches to the head.
            var span = w.Wolf.Body.BlockingSpan;
            // Samples the body every 5 cm, from span.X behind the root to span.Y ahead. The small
            // tolerance keeps rounding in the repeated additions from dropping the last sample.
            for (float along = -span.X; along <= span.Y + 1e-3f; along += 0.05f)
                nearest = MathF.Min(nearest, side * across(prop.Transform.InverseTransformPoint(wolf.Position + wolf.Forward * along)) - half);
        }
        // The closest gap has to match the blocking radius from both sides: too small means the
        // wolf entered the prop, too large that it stopped early or never arrived. A prop that
        // does not hold stands at z = 4, so passing z = 8 proves the wolf got beyond it.
        if (holds)
        {
            Assert.InRange(nearest, w.Wolf.Body.BlockingRadius - 0.03f, w.Wolf.Body.BlockingRadius + 0.05f);
        }
        else Assert.True(wolf.Position.Z > 8f, $"the wolf got to {wolf.Position}");
    }
}
