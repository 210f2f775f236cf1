using System.Numerics;

namespace Tanvale.Engine.Tests;

/// <summary>
/// Runs small headless scenes to check how rigid bodies fall, rest, switch between kinematic and
/// dynamic, take forces and push one another. Each test builds its objects with PhysicsTestKit,
/// steps the host, then reads transforms, velocities or ray hits. Unit boxes on ground at height 0
/// rest with their centre at 0.5, which many of the expected heights rely on. Changes are made
/// between steps, and a step must run before their physical effect is read.
/// </summary>
public class PhysicsBodyTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void DynamicBodyFallsAndRestsOnTheTerrain(bool worldPrepared)
    {
        // A world made ahead on another thread (the program's start) simulates as one made with the engine.
        if (worldPrepared) PhysicsWorld.Prepare();
        using var host = PhysicsTestKit.Host();
        var e = host.Engine;
        PhysicsTestKit.Ground(e, 2f);
        var o = e.CreateObject("animal");
        o.Transform.Position = new Vector3(3.3f, 10, -4.7f);
        var cap = o.AddComponent<CapsuleCollider>();
        cap.Radius = 0.4f; cap.Height = 1.8f;
        var rb = o.AddComponent<RigidBody>();
        rb.FreezeRotation = true;
        host.RunFor(3f);
        // Ground at 2 plus half the capsule's 1.8 m height; the last argument compares after
        // rounding to one decimal.
        Assert.Equal(2f + 0.9f, o.Transform.Position.Y, 1);
        Assert.Equal(3.3f, o.Transform.Position.X, 1);
        Assert.True(Quat.Angle(Quaternion.Identity, o.Transform.Rotation) < 1f, "frozen rotation stays upright");
        Assert.Same(rb, cap.AttachedRigidBody);
        Assert.True(rb.Velocity.Length() < 0.1f);
    }

    /// <summary>
    /// BuildMilliseconds staying at 0 stands for "no mesh yet". Both rows must trigger the build:
    /// one by releasing the kinematic crate, the other by adding a new dynamic capsule while the
    /// crate stays kinematic.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void GroundBuiltOnDemandWaitsForAMovingBodyAndThenHoldsIt(bool kinematicFirst)
    {
        using var host = PhysicsTestKit.Host();
        var e = host.Engine;
        var ground = PhysicsTestKit.Ground(e, 2f);
        ground.BuildOnDemand = true;
        var crate = PhysicsTestKit.Box(e, "crate", new Vector3(0, 2.5f, 0)).Body(kinematic: true);
        host.RunFor(0.5f);
        // Only a kinematic body so far: no mesh, and queries still find the ground.
        Assert.Equal(0, ground.BuildMilliseconds);
        Assert.True(e.Physics.RayCast(new Vector3(5, 10, 5), -Vector3.UnitY, out var hit, 20f));
        Assert.Same(ground, hit.Collider);
        Assert.Equal(2f, hit.Point.Y, 2);

        // A body physics moves: from a kinematic one let go, or a new one.
        var o = kinematicFirst ? crate.SceneObject : e.CreateObject("animal");
        if (kinematicFirst) crate.IsKinematic = false;
        else
        {
            var cap = o.AddComponent<CapsuleCollider>();
            cap.Radius = 0.4f; cap.Height = 1.8f;
            o.AddComponent<RigidBody>().FreezeRotation = true;
        }
        // Starting at 6 leaves a fall of several metres, so the ground has to be solid by the time
        // the body arrives.
        o.Transform.Position = new Vector3(3.3f, 6, -4.7f);
        host.RunFor(3f);
        Assert.True(ground.BuildMilliseconds > 0);
        // The unit crate rests at 2 + 0.5, the capsule at 2 + 0.9.
        Assert.Equal(kinematicFirst ? 2.5f : 2.9f, o.Transform.Position.Y, 1);
    }

    [Fact]
    public void BodyAddedAndRemovedAtRunTime()
    {
        using var host = PhysicsTestKit.Host();
        var e = host.Engine;
        PhysicsTestKit.Ground(e);
        var prop = PhysicsTestKit.Box(e, "crate", new Vector3(0, 5, 0));
        host.RunFor(0.5f);
        Assert.Equal(5f, prop.Transform.Position.Y, 3); // a collider alone does not fall

        var rb = prop.Body(mass: 50f);
        host.RunFor(2f);
        Assert.Equal(0.5f, prop.Transform.Position.Y, 1);
        Assert.Equal(50f, rb.Mass);

        rb.SceneObject.Destroy();
        host.Step();
        // The ground and its collider still exist, so a count of 0 also shows that a collider
        // without a RigidBody is not counted.
        Assert.Equal(0, e.Physics.BodyCount);

        // Loses its body: stays where it was and still blocks rays.
        var crate2 = PhysicsTestKit.Box(e, "crate2", new Vector3(5, 3, 0));
        var rb2 = crate2.Body();
        host.RunFor(0.2f);
        e.Destroy(rb2);
        host.Step();
        // Read after the step that follows the removal, so the baseline is the height at which the
        // crate no longer has a body.
        float y = crate2.Transform.Position.Y;
        host.RunFor(1f);
        Assert.Equal(y, crate2.Transform.Position.Y, 4);
        Assert.Null(crate2.AttachedRigidBody);
        // The ray passes through the crate's column; had the collider gone with the body, it would
        // report the ground instead.
        Assert.True(e.Physics.RayCast(new Vector3(5, 20, 0), -Vector3.UnitY, out var hit));
        Assert.Same(crate2, hit.Collider);
    }

    [Fact]
    public void KinematicSwitchHoldsThenReleasesAndPushes()
    {
        using var host = PhysicsTestKit.Host();
        var e = host.Engine;
        PhysicsTestKit.Ground(e);
        var box = PhysicsTestKit.Box(e, "box", new Vector3(0, 6, 0));
        var rb = box.Body();
        host.RunFor(0.3f);
        // The height reached in mid-fall is the baseline: holding must keep this value, not the
        // starting 6.
        float falling = box.Transform.Position.Y;
        Assert.True(falling < 6f);

        rb.IsKinematic = true;
        host.RunFor(1f);
        Assert.Equal(falling, box.Transform.Position.Y, 3);

        // Moved by its transform, it shoves a dynamic box out of the way.
        var other = PhysicsTestKit.Box(e, "other", new Vector3(3, 0.5f, 0));
        other.Body();
        box.Transform.Position = new Vector3(0, 0.5f, 0);
        // Gives the other box time to settle before the push, with the faces still 2 m apart.
        host.RunFor(1f);
        // Fifty steps of 0.06 m carry the box from x = 0 to 3, putting its leading face at 3.5.
        // The other box, half a metre deep from centre to face, must then be centred near 4 or
        // beyond. Moving in small steps matters, as one jump would land the box inside the other
        // instead of shoving it.
        for (int i = 0; i < 50; i++) { box.Transform.Position += new Vector3(0.06f, 0, 0); host.Step(); }
        Assert.True(other.Transform.Position.X > 3.5f, $"pushed to {other.Transform.Position.X}");

        rb.IsKinematic = false;
        // Setting the transform of a now dynamic body relocates it. Falling straight down to x =
        // -10 shows that no sideways speed is left over from the pushing.
        box.Transform.Position = new Vector3(-10, 4, 0);
        host.RunFor(2f);
        Assert.Equal(0.5f, box.Transform.Position.Y, 1);
        Assert.Equal(-10f, box.Transform.Position.X, 1);
    }

    /// <summary>
    /// With a push of 4 on a mass of 2, Impulse divides by mass (4 / 2 = 2) and VelocityChange
    /// ignores it (4). Force and Acceleration also scale by the 0.02 s step, giving 4 / 2 * 0.02 =
    /// 0.04 and 4 * 0.02 = 0.08.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Impulse, 2f)]
    [InlineData(ForceMode.VelocityChange, 4f)]
    [InlineData(ForceMode.Force, 0.04f)]        // 4 N on 2 kg for one 0.02 s step
    [InlineData(ForceMode.Acceleration, 0.08f)]
    public void AddForceModes(ForceMode mode, float expectedSpeed)
    {
        using var host = PhysicsTestKit.Host();
        var e = host.Engine;
        var ball = e.CreateObject("ball").AddComponent<SphereCollider>();
        var rb = ball.Body(mass: 2f, gravity: false);
        // Drag and gravity are both off, so the push is the one thing that changes the velocity.
        rb.Drag = 0f;
        host.Step();
        rb.AddForce(new Vector3(4, 0, 0), mode);
        host.Step();
        Assert.Equal(expectedSpeed, rb.Velocity.X, 2);
        Assert.Equal(0f, rb.Velocity.Y, 4);
    }

    [Fact]
    public void IgnoredLayerPairFallsThrough()
    {
        using var host = PhysicsTestKit.Host();
        var e = host.Engine;
        PhysicsTestKit.Ground(e);
        e.Physics.IgnoreLayerCollision(TestLayers.Animal, TestLayers.Ground);
        var ghost = PhysicsTestKit.Box(e, "ghost", new Vector3(0, 2, 0), layer: TestLayers.Animal);
        ghost.Body();
        // The control: the same box on a layer that still collides, set 4 m aside so the two never
        // touch.
        var solid = PhysicsTestKit.Box(e, "solid", new Vector3(4, 2, 0), layer: TestLayers.Prop);
        solid.Body();
        host.RunFor(1.5f);
        Assert.True(ghost.Transform.Position.Y < -2f);
        Assert.Equal(0.5f, solid.Transform.Position.Y, 1);
        // Asked with the layers swapped from the call above, since the rule belongs to the pair
        // and not to an order.
        Assert.True(e.Physics.GetIgnoreLayerCollision(TestLayers.Ground, TestLayers.Animal));
        Assert.False(e.Physics.GetIgnoreLayerCollision(TestLayers.Ground, TestLayers.Prop));
    }

    /// <summary>
    /// The plough has no RigidBody and moves only through its transform. It travels 50 * 0.05 = 2.5
    /// m, so its face, 0.6 from its centre after the resize, ends at 3.1 and must have driven the
    /// crate ahead of it.
    /// </summary>
    [Fact]
    public void ColliderMovedByItsTransformPushesBodiesAndSurvivesReshaping()
    {
        using var host = PhysicsTestKit.Host();
        var e = host.Engine;
        PhysicsTestKit.Ground(e);
        var plough = PhysicsTestKit.Box(e, "plough", new Vector3(0, 0.5f, 0));
        var crate = PhysicsTestKit.Box(e, "crate", new Vector3(2f, 0.5f, 0));
        crate.Body();
        host.RunFor(0.5f);
        for (int i = 0; i < 50; i++)
        {
            plough.Transform.Position += new Vector3(0.05f, 0, 0);
            // By this pass the plough has moved 1.05 m and its face has just reached the crate's
            // at 1.5, so the shape is changed in the middle of the contact.
            if (i == 20) plough.Size = new Vector3(1.2f, 1f, 1.2f);
            host.Step();
        }
        host.RunFor(1f);
        Assert.True(crate.Transform.Position.X > 3f, $"crate at {crate.Transform.Position.X}");
        Assert.True(e.Physics.RayCast(new Vector3(2.5f, 10, 0), -Vector3.UnitY, out var hit));
        Assert.Same(plough, hit.Collider);
        Assert.Equal(0, e.Log.ErrorCount);
    }

    /// <summary>
    /// Drops twelve boxes in a loose column and returns their final positions. All the randomness
    /// comes from the engine's seeded generator, drawn in the order x, z, yaw for each box; a
    /// different order of draws would give a different pile.
    /// </summary>
    static Vector3[] Tumble(int seed)
    {
        using var host = new HeadlessHost(seed);
        var e = host.Engine;
        PhysicsTestKit.Ground(e);
        var boxes = new List<BoxCollider>();
        for (int i = 0; i < 12; i++)
        {
            var b = PhysicsTestKit.Box(e, "b" + i, new Vector3(e.Random.Range(-1f, 1f), 1 + i * 1.1f, e.Random.Range(-1f, 1f)));
            b.Transform.Rotation = Quat.Euler(0, e.Random.Range(0f, 90f), 0);
            b.Body();
            boxes.Add(b);
        }
        host.RunFor(3f);
        return boxes.Select(b => b.Transform.Position).ToArray();
    }

    [Fact]
    public void DeterministicRunsRepeatExactly()
    {
        var a = Tumble(5);
        // No tolerance here: the two runs must agree in every float.
        Assert.Equal(a, Tumble(5));
        // The top box starts at 1 + 11 * 1.1 = 13.1, so a maximum below 12 proves that the boxes
        // really moved and the comparison is not between untouched starting positions.
        Assert.True(a.Max(p => p.Y) < 12f, "the stack fell over");
    }

    [Fact]
    public void KinematicBodyTurnedByItsTransformTurnsItsShape()
    {
        using var host = PhysicsTestKit.Host();
        var e = host.Engine;
        var gate = PhysicsTestKit.Box(e, "gate", new Vector3(0, 1, 0), new Vector3(4f, 0.2f, 0.2f));
        gate.Body(kinematic: true);
        host.Step();
        // Turns 3 degrees a step up to 45, after which one more step runs before the queries.
        for (int i = 0; i < 15; i++) { gate.Transform.Rotation = Quat.Euler(0, 3f * (i + 1), 0); host.Step(); }
        host.Step();
        // A point 1.5 m along the 2 m half-length, so it lies on the turned gate but well off the
        // line the gate had at first.
        var end = gate.Transform.TransformPoint(new Vector3(1.5f, 0, 0));
        Assert.True(e.Physics.RayCast(end + new Vector3(0, 4, 0), -Vector3.UnitY, out var hit, 10f));
        Assert.Same(gate, hit.Collider);
        // The same point reflected across the x axis would be hit if the shape had turned the
        // wrong way. The scene has no ground, so a miss here means the ray met nothing at all.
        var mirrored = new Vector3(end.X, 5, -end.Z);
        Assert.False(e.Physics.RayCast(mirrored, -Vector3.UnitY, out _, 10f));
    }
}
