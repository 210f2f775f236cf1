using System.Numerics;

namespace Tanvale.Engine.Tests;

/// <summary>
/// Checks that distance and ball-socket joints hold bodies at the right length while one end is
/// moved, cut loose or fixed to the world. The driving end is a kinematic body moved by its
/// transform a little each step, and the joint sits on the dynamic body that follows. Joint lengths
/// and anchors come from the starting positions, so moving an object at setup means recalculating
/// its anchor and the expected distances.
/// </summary>
public class PhysicsJointTests
{
    [Fact]
    public void TowedCartStaysWithinItsBar()
    {
        using var host = PhysicsTestKit.Host();
        var e = host.Engine;
        PhysicsTestKit.Ground(e);
        var tractor = PhysicsTestKit.Box(e, "tractor", new Vector3(0, 0.5f, 0));
        tractor.Body(mass: 500f, kinematic: true);
        var cart = PhysicsTestKit.Box(e, "cart", new Vector3(-3f, 0.5f, 0));
        cart.Body(mass: 40f);
        var bar = cart.SceneObject.AddComponent<DistanceJoint>();
        bar.ConnectedBody = tractor.AttachedRigidBody;
        // Equal to the starting gap, so the bar is taut from the first step.
        bar.MaxDistance = 3f;
        host.Step(2);
        Assert.True(bar.IsConnected);

        float worst = 0f;
        for (int i = 0; i < 200; i++)
        {
            tractor.Transform.Position += new Vector3(0.06f, 0, 0.01f); // 3 m/s
            host.Step();
            // Measured after each step, because a stretch in mid-tow could recover before the end.
            worst = MathF.Max(worst, Vector3.Distance(tractor.Transform.Position, cart.Transform.Position));
        }
        // The tractor covers 200 * 0.06 = 12 m, so a cart trailing by 3 m should be near x = 9.
        Assert.True(cart.Transform.Position.X > 8f, $"cart only reached {cart.Transform.Position.X}");
        Assert.True(worst < 3.1f, $"bar stretched to {worst}");
    }

    [Fact]
    public void BasketHangsUnderBalloonAndFallsWhenCut()
    {
        using var host = PhysicsTestKit.Host();
        var e = host.Engine;
        var balloon = e.CreateObject("balloon").AddComponent<SphereCollider>();
        balloon.Transform.Position = new Vector3(0, 10, 0);
        balloon.Body(mass: 5f, kinematic: true);
        var basket = PhysicsTestKit.Box(e, "basket", new Vector3(0.5f, 8, 0), new Vector3(0.5f, 0.5f, 0.5f));
        basket.Body(mass: 10f);
        var rope = basket.SceneObject.AddComponent<BallSocketJoint>();
        // Anchors are local to the joint's own object: (0.5, 8, 0) + (-0.5, 2, 0) gives the
        // balloon at (0, 10, 0).
        rope.Anchor = new Vector3(-0.5f, 2f, 0); // the balloon's centre, seen from the basket
        rope.ConnectedBody = balloon.AttachedRigidBody;
        host.RunFor(3f);
        Assert.True(rope.IsConnected);
        // The anchor is fixed in the basket, so its centre stays sqrt(0.25 + 4) = 2.06 m from the
        // balloon however it swings or turns.
        Assert.Equal(Vector3.Distance(new(0, 10, 0), new(0.5f, 8, 0)), Vector3.Distance(balloon.Transform.Position, basket.Transform.Position), 1);
        Assert.True(basket.Transform.Position.Y > 7.5f);

        // The balloon drifts; the basket follows.
        for (int i = 0; i < 100; i++) { balloon.Transform.Position += new Vector3(0.02f, 0.02f, 0); host.Step(); }
        host.RunFor(2f);
        Assert.Equal(2.06f, Vector3.Distance(balloon.Transform.Position, basket.Transform.Position), 1);

        float hanging = basket.Transform.Position.Y;
        // Disabling the component is enough to cut the rope; the joint is not destroyed.
        rope.Enabled = false;
        host.RunFor(0.5f);
        Assert.False(rope.IsConnected);
        Assert.True(basket.Transform.Position.Y < hanging - 1f, "cut loose, the basket falls");
    }

    /// <summary>
    /// The bob starts level with the pivot and 2 m to its side, so it swings like a pendulum. Both
    /// joints have no connected body and must keep that 2 m.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void JointToTheWorldHoldsABodyFromAFixedPoint(bool rope)
    {
        using var host = PhysicsTestKit.Host();
        var e = host.Engine;
        var bob = e.CreateObject("bob").AddComponent<SphereCollider>();
        bob.Transform.Position = new Vector3(2, 5, 0);
        bob.Radius = 0.2f;
        bob.Body(mass: 3f);
        var pivot = new Vector3(0, 5, 0);
        if (rope)
        {
            var j = bob.SceneObject.AddComponent<DistanceJoint>();
            j.ConnectedAnchor = pivot; // a world point: no connected body
        }
        else bob.SceneObject.AddComponent<BallSocketJoint>().Anchor = new Vector3(-2, 0, 0);

        float lowest = float.MaxValue, worst = 0f;
        for (int i = 0; i < 150; i++)
        {
            host.Step();
            var p = bob.Transform.Position;
            lowest = MathF.Min(lowest, p.Y);
            // The absolute difference catches a length that shrinks as well as one that stretches.
            worst = MathF.Max(worst, MathF.Abs(Vector3.Distance(p, pivot) - 2f));
        }
        // A full swing would reach 5 - 2 = 3, so 3.3 allows for not sampling the very lowest
        // point.
        Assert.True(lowest < 3.3f, "it swings down");
        Assert.True(worst < 0.1f, $"length drifted by {worst}");
    }

    [Fact]
    public void BallSocketWithAConnectedAnchorPullsTheTwoPointsTogetherAndTows()
    {
        using var host = PhysicsTestKit.Host();
        var e = host.Engine;
        var tug = PhysicsTestKit.Box(e, "tug", new Vector3(0, 3, 0), new Vector3(0.4f));
        tug.Body(kinematic: true);
        var load = PhysicsTestKit.Box(e, "load", new Vector3(0, 3, -2.5f), new Vector3(0.6f));
        // Without gravity, only the joint can move the load.
        load.Body(mass: 20f, gravity: false);
        var hitch = load.SceneObject.AddComponent<BallSocketJoint>();
        hitch.Anchor = new Vector3(0, 0, 1f);
        Assert.True(hitch.AutoConnectedAnchor);
        var onTug = new Vector3(0, 0.5f, -0.5f);
        // Assigning the anchor by hand also switches the automatic one off, as the next check
        // shows; otherwise the joint could not start with a gap to close.
        hitch.ConnectedAnchor = onTug;
        Assert.False(hitch.AutoConnectedAnchor);
        hitch.ConnectedBody = tug.AttachedRigidBody;
        // A metre apart at first: the solver closes the gap.
        host.RunFor(2f);
        Assert.True(hitch.IsConnected);
        // Compared through both transforms, so any turning of the load is taken into account.
        Assert.True(Vector3.Distance(load.Transform.TransformPoint(hitch.Anchor), tug.Transform.TransformPoint(onTug)) < 0.05f);

        for (int i = 0; i < 100; i++) { tug.Transform.Position += new Vector3(0.04f, 0, 0); host.Step(); }
        // Looser than the check at rest, since the load lags a little while the tug is moving.
        Assert.True(Vector3.Distance(load.Transform.TransformPoint(hitch.Anchor), tug.Transform.TransformPoint(onTug)) < 0.15f);
        Assert.True(load.Transform.Position.X > 3f, $"load only reached {load.Transform.Position.X}");
    }
}
