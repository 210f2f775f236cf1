using System.Numerics;
using Tanvale.Content;
using Tanvale.Content.Quests;
using Tanvale.Data;
using Tanvale.Data.Levels;
using Tanvale.Engine;
using Tanvale.Game;
using Tanvale.Tests.Data;

namespace Tanvale.Tests;

/// <summary>The cart, the balloon and the planting patch of the hauling levels, on flat ground with the real wolf.</summary>
public class QuestTowTests
{
    sealed class TowWorld : IDisposable
    {
        readonly SaveFolder _folder = new();
        public readonly HeadlessHost Host;
        public EngineRuntime E => Host.Engine;
        public readonly GameState Hub;
        public readonly PlayerBuilder.Result Wolf;
        public readonly Dictionary<string, Template> Templates = new();
        public readonly ScriptedInput Input;

        public TowWorld()
        {
            Host = _folder.Start(out _, seed: 3);
            Input = E.Input.AddSource(new ScriptedInput());
            var ground = E.CreateObject("ground");
            ground.Layer = Layers.Ground;
            ground.Transform.Position = new Vector3(0, -0.5f, 0);
            ground.AddComponent<BoxCollider>().Size = new Vector3(400, 1, 400);
            Hub = E.CreateObject("hub").AddComponent<GameState>();
            // Facing +X, the way it will walk.
            Wolf = PlayerBuilder.Build(E, Vector3.Zero, yaw: 90f, withCamera: false);
            Wolf.AttachTo(Hub);
            HaulTemplates.AddTo(Templates, GameScenes.Layout);
            Host.Step(2);
        }

        public RigidBody WolfBody => Wolf.Root.GetComponent<RigidBody>()!;

        public SceneObject Place(string template)
        {
            var o = E.Instantiate(Templates[template], Vector3.Zero, Quaternion.Identity);
            Host.Step(1);
            return o;
        }

        /// <summary>Moves the wolf along +X as its kit would, one frame at a time.</summary>
        public void Walk(float metres, float speed = 5f)
        {
            int frames = (int)(metres / speed * 60f);
            for (int i = 0; i < frames; i++)
            {
                Wolf.Root.Transform.Position += new Vector3(speed / 60f, 0f, 0f);
                Host.Step(1, 1f / 60f);
            }
        }

        public void Dispose() { Host.Dispose(); _folder.Dispose(); }
    }

    [Fact]
    public void TheTonguePathResolvesInTheWolfsRig()
    {
        using var w = new TowWorld();
        var tongue = QuestBaloon.FindTongue(w.WolfBody.Transform);
        Assert.NotNull(tongue);
        var names = new List<string>();
        for (var t = tongue; t != null && t != w.Wolf.Root.Transform; t = t.Parent) names.Insert(0, t.Name);
        Assert.Equal(QuestBaloon.TONGUE_PATH, names);
        // At the mouth: ahead of the chest and above the legs.
        var local = w.Wolf.Root.Transform.InverseTransformPoint(tongue!.Position);
        Assert.True(local.Z > 0.8f && local.Y > 0.5f, $"tongue at {local}");
    }

    [Fact]
    public void TheCartFollowsTheWolfAndItsDeliveryCountsOnce()
    {
        using var w = new TowWorld();
        int reached = 0;
        w.Hub.PointReached += () => reached++;
        var level = w.Place(HaulTemplates.Cart);
        var cart = level.GetComponentInChildren<QuestCart>()!;
        Assert.True(Vector3.Distance(w.Wolf.Root.Transform.TransformPoint(QuestCart.CONNECTED_ANCHOR), cart.Transform.TransformPoint(cart.joint!.Anchor)) < 1e-3f);
        Assert.True(cart.joint!.IsConnected);
        w.Host.Step(2);
        Assert.True(w.WolfBody.IsKinematic);

        // The woodshed on the wolf's way, 30 m on.
        level.Transform.Find("Destination")!.Position = new Vector3(30f, 0f, 0f);
        w.Walk(20f);
        var hitch = cart.Transform.TransformPoint(cart.joint!.Anchor);
        var wolfHitch = w.Wolf.Root.Transform.TransformPoint(QuestCart.CONNECTED_ANCHOR);
        Assert.True(Vector3.Distance(hitch, wolfHitch) < 0.3f, $"hitch {hitch} wolf {wolfHitch}");
        Assert.True(Vector3.Dot(cart.Transform.Up, Vector3.UnitY) > 0.9f, "the cart tipped over");
        var wheels = cart.Transform.TransformPoint(HaulTemplates.CartAxle);
        Assert.InRange(wheels.Y, HaulTemplates.WheelRadius - 0.15f, HaulTemplates.WheelRadius + 0.15f);
        Assert.True(wheels.X < w.Wolf.Root.Transform.Position.X - 1.5f, $"wheels at {wheels}, wolf at {w.Wolf.Root.Transform.Position}");
        Assert.Equal(0, reached);

        // Through the woodshed's ring, back and through again: delivered once.
        w.Walk(16f);
        Assert.Equal(1, reached);
        w.Wolf.Root.Transform.Rotation = Quat.Euler(0f, -90f, 0f);
        w.Walk(-16f, -5f);
        w.Wolf.Root.Transform.Rotation = Quat.Euler(0f, 90f, 0f);
        w.Walk(16f);
        Assert.Equal(1, reached);
        Assert.Empty(w.E.Log.Errors);
    }

    static float Yaw(Vector3 v) => MathF.Atan2(v.X, v.Z) * Mathf.Rad2Deg;

    /// <summary>
    /// Turning with the cart, the wolf never stands inside its shafts or its bed: past the shafts' swing the cart goes
    /// round behind it, also when it turns right about and walks back the way it came.
    /// </summary>
    [Fact]
    public void OnATurnTheCartSwingsRoundBehindTheWolfInsteadOfTurningInsideItsShafts()
    {
        using var w = new TowWorld();
        var cart = w.Place(HaulTemplates.Cart).GetComponentInChildren<QuestCart>()!;
        w.Host.Step(2);
        var wolf = w.Wolf.Root.Transform;
        float worst = 0f, turnedAt = 0f;
        // A quarter turn to the left, then right about, walking on each time.
        foreach (var (axis, value) in new[] { ("Vertical", 1f), ("Vertical", -1f) })
        {
            turnedAt = wolf.Position.Z;
            w.Input.SetAxis(axis, value);
            for (int i = 0; i < 60 * 3; i++)
            {
                w.Host.Step(1, 1f / 60f);
                worst = MathF.Max(worst, MathF.Abs(Mathf.DeltaAngle(Yaw(cart.Transform.Forward), Yaw(wolf.Forward))));
                // The bed's middle stays well behind the wolf's chest.
                var bed = wolf.InverseTransformPoint(cart.Transform.Position);
                Assert.True(bed.Z < -1f, $"the bed at {bed} from the wolf, step {i} of {axis} {value}");
            }
            Assert.InRange(MathF.Abs(Mathf.DeltaAngle(Yaw(cart.Transform.Forward), Yaw(wolf.Forward))), 0f, QuestCart.MAX_SWING + 1f);
        }
        // While it turns the cart lags a step behind the rule, never far.
        Assert.InRange(worst, QuestCart.MAX_SWING - 1f, QuestCart.MAX_SWING + QuestCart.SWING_SLACK + 0.5f);
        Assert.True(turnedAt > 6f && wolf.Position.Z < turnedAt - 5f, $"wolf at {wolf.Position}, turned at {turnedAt}");
        Assert.Empty(w.E.Log.Errors);
    }

    /// <summary>
    /// A fence rail across the way (a prop) or a bush just beside it (a solid the wolf would pass but the cart's wheel
    /// would not) holds the wolf in its harness: the cart never goes into it, and the wolf can still turn away and go round.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void WhatIsInTheWayHoldsTheCartAndTheWolfInItsHarness(bool fence)
    {
        using var w = new TowWorld();
        const float at = 8f;
        var blocker = w.E.CreateObject("blocker");
        blocker.SetActive(false);
        if (fence)
        {
            blocker.Layer = Layers.Prop;
            blocker.Transform.Position = new Vector3(0f, 0f, at);
            var rail = blocker.AddComponent<BoxCollider>();
            rail.Size = new Vector3(6f, 0.7f, 0.1f);
            rail.Center = new Vector3(0f, 0.7f, 0f);
        }
        else blocker.AddComponent<ObstacleSet>().Add(new Vector2(1.05f, at), 0.5f, -1f, 0.6f);
        blocker.SetActive(true);
        var cart = w.Place(HaulTemplates.Cart).GetComponentInChildren<QuestCart>()!;
        w.Host.Step(2);
        var wolf = w.Wolf.Root.Transform;

        w.Input.SetAxis("Vertical", 1f);
        for (int i = 0; i < 60 * 5; i++)
        {
            w.Host.Step(1, 1f / 60f);
            if (fence) Assert.True(cart.Transform.TransformPoint(new Vector3(0f, 0f, 0.75f)).Z < at, $"the cart's front at {cart.Transform.Position}, step {i}");
            else
            {
                var wheel = cart.Transform.TransformPoint(HaulTemplates.CartAxle + new Vector3(0.78f, 0f, 0f));
                Assert.True(Vec3.FlatDistance(wheel, new Vector3(1.05f, 0f, at)) > 0.5f + HaulTemplates.WheelRadius - 0.12f, $"the wheel at {wheel}, step {i}");
            }
        }
        // Held before it, on this side, the cart hitched as ever.
        Assert.InRange(wolf.Position.Z, at - 4f, at - (fence ? 0.3f : -2.2f));
        float held = wolf.Position.Z;
        Assert.True(Vector3.Distance(wolf.TransformPoint(QuestCart.CONNECTED_ANCHOR), cart.Transform.TransformPoint(cart.joint!.Anchor)) < 0.3f);

        // Turned aside, the wolf walks on, and round.
        w.Input.SetAxis("Vertical", 0f);
        w.Input.SetAxis("Horizontal", fence ? 1f : -1f);
        w.Host.Step(60 * 3, 1f / 60f);
        Assert.True(MathF.Abs(wolf.Position.X) > 4f, $"wolf at {wolf.Position}");
        w.Input.SetAxis("Horizontal", 0f);
        w.Input.SetAxis("Vertical", 1f);
        w.Host.Step(60 * 4, 1f / 60f);
        Assert.True(wolf.Position.Z > held + 3f, $"wolf at {wolf.Position}");
        Assert.Empty(w.E.Log.Errors);
    }

    /// <summary>
    /// Walking along a long fence rail that closes in on its way, the wolf slides along it with the cart, and the
    /// shafts at its flanks never cut into the rail; unhitched, it goes back to its own width.
    /// </summary>
    [Fact]
    public void AlongAFenceTheShaftsStayClearOfTheRail()
    {
        using var w = new TowWorld();
        var (size, center, _) = Tanvale.Content.World.LandscapeBuilder.KnockableBox(Tanvale.Content.World.PropKind.FenceRail);
        var rail = w.E.CreateObject("FenceRail");
        rail.SetActive(false);
        rail.Layer = Layers.Prop;
        // 30 m long, starting 0.8 m to the wolf's right and slanting across its way by 3 degrees.
        rail.Transform.Position = new Vector3(0.8f - MathF.Tan(3f * Mathf.Deg2Rad) * 15f, 0f, 16f);
        rail.Transform.Rotation = Quat.Euler(0f, -3f, 0f);
        rail.Transform.LocalScale = new Vector3(1f, 1f, 30f);
        var box = rail.AddComponent<BoxCollider>();
        box.Size = size;
        box.Center = center;
        rail.SetActive(true);
        // Facing its way, along +z.
        w.Wolf.Root.Transform.Rotation = Quaternion.Identity;
        float plain = w.Wolf.Body.BlockingRadius;
        var level = w.Place(HaulTemplates.Cart);
        var cart = level.GetComponentInChildren<QuestCart>()!;
        Assert.Equal(QuestCart.SHAFT_CLEARANCE, w.Wolf.Body.BlockingRadius);
        w.Host.Step(2);
        var wolf = w.Wolf.Root.Transform;

        w.Input.SetAxis("Vertical", 1f);
        float worst = float.MaxValue;
        for (int i = 0; i < 60 * 4; i++)
        {
            w.Host.Step(1, 1f / 60f);
            // Along each shaft, from the yoke back to the bed (drawn from the wolf's feet, the cart's centre behind).
            foreach (float side in new[] { 1f, -1f })
                for (float z = -0.1f; z >= -1.35f; z -= 0.15f)
                {
                    var at = rail.Transform.InverseTransformPoint(cart.Transform.TransformPoint(new Vector3(side * 0.45f, 0.57f, z) - HaulTemplates.CartCentre));
                    if (MathF.Abs(at.Z) < 0.5f) worst = MathF.Min(worst, -at.X - size.X * 0.5f);
                }
        }
        Assert.True(worst > 0f, $"a shaft came {-worst:0.00} m into the rail");
        // It went on, sliding along the rail, the cart behind it.
        Assert.True(wolf.Position.Z > 12f, $"wolf at {wolf.Position}");
        Assert.True(Vector3.Distance(wolf.TransformPoint(QuestCart.CONNECTED_ANCHOR), cart.Transform.TransformPoint(cart.joint!.Anchor)) < 0.3f);

        w.E.Destroy(level);
        w.Host.Step(2);
        Assert.Equal(plain, w.Wolf.Body.BlockingRadius);
        Assert.Empty(w.E.Log.Errors);
    }

    [Fact]
    public void TheBalloonFloatsTheWolfAndGivesItsMassBackExactly()
    {
        using var w = new TowWorld();
        w.WolfBody.Mass = 1.37f;
        float plainJump = JumpPeak(w);
        var arrow = w.E.CreateObject("arrow").AddComponent<QuestArrowFollow>();
        arrow.player = w.Wolf.Root.Transform;
        (float ahead, float height, float side) = (arrow.ahead, arrow.height, arrow.side);

        var level = w.Place(HaulTemplates.Balloon);
        var balloon = level.GetComponentInChildren<QuestBaloon>()!;
        Assert.True(balloon.IsCarried);
        // The arrow moves out from under the balloon while it is carried, and back afterwards.
        Assert.Equal((QuestBaloon.ARROW_AHEAD, QuestBaloon.ARROW_HEIGHT, QuestBaloon.ARROW_SIDE), (arrow.ahead, arrow.height, arrow.side));
        Assert.Equal(QuestBaloon.PLAYER_MASS, w.WolfBody.Mass);
        Assert.Equal(1.37f, balloon.playerInitialMass);
        Assert.Same(QuestBaloon.FindTongue(w.WolfBody.Transform), balloon.tongueTr);
        w.Host.Step(30);
        Assert.True(w.WolfBody.IsKinematic);
        // Floating above the head on its string, which runs from the balloon to the mouth.
        float above = balloon.Transform.Position.Y - balloon.tongueTr!.Position.Y;
        Assert.InRange(above, HaulTemplates.BalloonString - 0.25f, HaulTemplates.BalloonString + 0.1f);
        Assert.Equal(balloon.lineStart!.Position, balloon.line!.GetPosition(0));
        Assert.True(Vector3.Distance(balloon.tongueTr.Position, balloon.line.GetPosition(1)) < 0.05f);

        // Trotting, then running: it keeps floating high over the head, leaning back a little on its string.
        float lowest = float.MaxValue, beside = float.MaxValue;
        w.Input.SetAxis("Vertical", 1f);
        for (int i = 0; i < 60 * 6; i++)
        {
            if (i == 60 * 3) w.Input.Press("Run");
            w.Host.Step(1, 1f / 60f);
            if (i > 30) lowest = MathF.Min(lowest, balloon.Transform.Position.Y - balloon.tongueTr.Position.Y);
            // Seen from behind, the arrow (a metre and a half long at most, with its nudge) floats beside the string, on the
            // side the balloon does not lean to, never across it, once the wolf has turned its way.
            var right = w.Wolf.Root.Transform.Right;
            if (i > 60)
                foreach (var end in new[] { balloon.line.GetPosition(0), balloon.line.GetPosition(1) })
                    beside = MathF.Min(beside, MathF.Abs(Vector3.Dot(arrow.Transform.Position - end, right)));
        }
        w.Input.SetAxis("Vertical", 0f);
        w.Input.Release("Run");
        Assert.True(w.Wolf.Root.Transform.Position.Z > 25f, $"wolf at {w.Wolf.Root.Transform.Position}");
        Assert.True(lowest > HaulTemplates.BalloonString * 0.75f, $"the balloon sank to {lowest:0.00} m over the mouth");
        Assert.True(beside > 1.5f, $"the arrow came within {beside:0.00} m of the string, across the view");
        w.Host.Step(60);

        float floatJump = JumpPeak(w);
        Assert.True(floatJump > 3f * plainJump, $"jump {plainJump:0.00} m plain, {floatJump:0.00} m with the balloon");

        w.E.Destroy(level);
        w.Host.Step(2);
        Assert.Equal(1.37f, w.WolfBody.Mass);
        Assert.Equal((ahead, height, side), (arrow.ahead, arrow.height, arrow.side));
        Assert.Equal(0f, w.Wolf.Body.Lift);
        Assert.True(JumpPeak(w) < plainJump * 1.05f);
        Assert.Empty(w.E.Log.Errors);
    }

    static float JumpPeak(TowWorld w)
    {
        var body = w.Wolf.Body;
        Assert.True(body.Jump());
        float start = w.Wolf.Root.Transform.Position.Y, peak = start;
        for (int i = 0; i < 60 * 8; i++)
        {
            w.Host.Step(1, 1f / 60f);
            peak = MathF.Max(peak, w.Wolf.Root.Transform.Position.Y);
            if (i > 5 && body.Grounded) break;
        }
        Assert.True(body.Grounded);
        return peak - start;
    }

    [Fact]
    public void PlantingOnThePatchCountsEachSaplingAndWinsAtSix()
    {
        using var w = new TowWorld();
        var levels = LevelData.Load(Path.Combine(AppContext.BaseDirectory, "assets", LevelData.FileName));
        var goal = Assert.IsType<LevelCollectItems>(Array.Find(levels.levels, l => l.description == "lvlPlanting"));
        int wins = 0;
        w.Hub.Win += () => wins++;
        goal.Listen(w.Hub);
        var level = w.Place(HaulTemplates.Planting);
        var shower = level.GetComponentInChildren<QuestOnTriggerActivateObject>()!;
        var canvas = shower.canvas!;
        Assert.False(canvas.SceneObject.ActiveSelf);

        // The patch under the wolf: its button shows.
        level.Transform.Find("Planting Patch")!.Position = new Vector3(1f, 0f, 0f);
        w.Host.Step(3);
        Assert.True(canvas.SceneObject.ActiveSelf);
        Assert.Equal(w.E.Localization.Get(HaulTemplates.PlantCaptionKey), canvas.buttonText!.Value);
        // One press on each of six spots round the patch, well apart.
        for (int i = 0; i < goal.needItems; i++)
        {
            float a = i * MathF.Tau / goal.needItems;
            w.Wolf.Root.Transform.Position = new Vector3(MathF.Cos(a) * 3f, 0f, MathF.Sin(a) * 3f);
            w.Host.Step(1);
            canvas.button!.OnClick.Invoke();
            w.Host.Step(1);
        }
        Assert.Equal(goal.needItems, goal.currentItems);
        Assert.Equal(1, wins);
        var saplings = level.GetComponentsInChildren<GrowIn>();
        Assert.Equal(goal.needItems, saplings.Count());
        foreach (var a in saplings)
            foreach (var b in saplings)
                Assert.True(a == b || Vec3.FlatDistance(a.Transform.Position, b.Transform.Position) >= HaulTemplates.SaplingSpacing);
        Assert.All(saplings, s => Assert.Equal(0f, s.Transform.Position.Y, 2));
        w.Host.Step(60);
        Assert.All(saplings, s => Assert.Equal(1f, s.Transform.LocalScale.X, 3));

        // Off the patch the button goes; when the level ends it goes with it.
        w.Wolf.Root.Transform.Position = Vector3.Zero;
        w.Walk(10f);
        Assert.False(canvas.SceneObject.ActiveSelf);
        goal.Unlisten();
        w.E.Destroy(level);
        w.Host.Step(1);
        Assert.True(canvas.IsDestroyed);
        Assert.Empty(w.E.Log.Errors);
    }
}
