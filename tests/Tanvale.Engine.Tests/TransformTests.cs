/*
 * Checks the conventions and the cached state of `Transform`: axis directions, parent and child
 * arithmetic, reparenting, Euler angles and refused values. World values depend on every ancestor,
 * so a change high in the tree must reach descendants whose matrices were already read; `Version`
 * lets a reader notice that. No frames are stepped, so a result must be right as soon as a
 * property is set. Expected vectors are worked out by hand and compared through `Near`, which
 * allows for rounding.
 */
using System.Numerics;

namespace Tanvale.Engine.Tests;

public class TransformTests
{
    /// <summary>
    /// Compares by distance, so the tolerance covers the three axes together. A NaN in the result
    /// fails too, as the comparison is then false.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void PositiveYawTurnsForwardTowardRight()
    {
        using var host = new HeadlessHost(1);
        var t = host.Engine.CreateObject("a").Transform;
        t.EulerAngles = new Vector3(0, 90, 0);
        // Forward is +Z with no rotation, so a yaw of 90 takes it to +X and takes right from +X to
        // -Z.
        Near(Vector3.UnitX, t.Forward);
        Near(-Vector3.UnitZ, t.Right);
        Near(Vector3.UnitY, t.Up);
        Assert.Equal(90f, Quat.Yaw(t.Forward), 3);
        Assert.Equal(90f, Vec3.SignedAngle(Vector3.UnitZ, t.Forward, Vector3.UnitY), 3);
    }

    [Fact]
    public void ChildWorldValuesComposeParentPositionRotationAndScale()
    {
        using var host = new HeadlessHost(1);
        var e = host.Engine;
        var parent = e.CreateObject("p").Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.EulerAngles = new Vector3(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = e.CreateObject("c", parent).Transform;
        child.LocalPosition = new Vector3(0, 1, 1);

        // Scale, then rotate, then move: local (0, 1, 1) becomes (0, 2, 2), the yaw of 90 turns
        // that to (2, 2, 0), and adding the parent's (10, 0, 0) gives (12, 2, 0).
        Near(new Vector3(12, 2, 0), child.Position);
        Near(child.Position, parent.TransformPoint(child.LocalPosition));
        Near(child.LocalPosition, parent.InverseTransformPoint(child.Position));
        // Stays of unit length in spite of the parent's scale of 2.
        Near(Vector3.UnitX, child.Forward);

        // Moving the parent moves the child, and its cached matrix follows.
        int version = child.Version;
        parent.Position += new Vector3(0, 0, 5);
        Near(new Vector3(12, 2, 5), child.Position);
        Near(new Vector3(12, 2, 5), Vector3.Transform(Vector3.Zero, child.LocalToWorldMatrix));
        Assert.NotEqual(version, child.Version);

        // Setting the world position of a child goes through the parent.
        child.Position = new Vector3(10, 0, 5);
        // The point set is the parent's own position after its move, so nothing is left over as a
        // local offset.
        Near(Vector3.Zero, child.LocalPosition);
    }

    [Fact]
    public void EveryChangeAboveAReadDescendantChangesItsVersionAndMatrix()
    {
        using var host = new HeadlessHost(1);
        var e = host.Engine;
        var root = e.CreateObject("r").Transform;
        var mid = e.CreateObject("m", root).Transform;
        var leaf = e.CreateObject("l", mid).Transform;
        leaf.LocalPosition = new Vector3(0, 0, 1);

        // Moves one after another with nothing read between them, then reads at different depths between moves:
        // a version read must see the next change above it, however many unread changes came before.
        root.Position = new Vector3(1, 0, 0);
        root.Position = new Vector3(2, 0, 0);
        mid.LocalPosition = new Vector3(0, 1, 0);
        // Reading the version is part of the test: the next move must change it although no matrix
        // or position of the leaf was read in between.
        int seen = leaf.Version;
        root.Position = new Vector3(3, 0, 0);
        Assert.NotEqual(seen, leaf.Version);
        seen = leaf.Version;
        // The sum of the three offsets: root (3, 0, 0), middle (0, 1, 0) and leaf (0, 0, 1). There
        // is no rotation or scale in this tree.
        Near(new Vector3(3, 1, 1), leaf.Position);
        _ = mid.LocalToWorldMatrix; // the middle clean, the leaf not read since its version was
        root.Position = new Vector3(4, 0, 0);
        root.Position = new Vector3(5, 0, 0);
        Assert.NotEqual(seen, leaf.Version);
        Near(new Vector3(5, 1, 1), leaf.Position);

        // A child added under a subtree waiting to be read hears the next change too.
        root.Position = new Vector3(6, 0, 0);
        var late = e.CreateObject("n", mid).Transform;
        // The new child has no local offset, so it sits at the middle's position, which must
        // already include the root's unread move to 6.
        Near(new Vector3(6, 1, 0), late.Position);
        int lateSeen = late.Version;
        root.Position = new Vector3(7, 0, 0);
        Assert.NotEqual(lateSeen, late.Version);
        Near(new Vector3(7, 1, 0), late.Position);
        Near(new Vector3(7, 1, 1), leaf.Position);
    }

    [Fact]
    public void ReparentingKeepsTheWorldPoseUnlessAskedNotTo()
    {
        using var host = new HeadlessHost(1);
        var e = host.Engine;
        var a = e.CreateObject("a").Transform;
        a.Position = new Vector3(1, 2, 3);
        a.EulerAngles = new Vector3(0, 45, 0);
        var b = e.CreateObject("b").Transform;
        b.Position = new Vector3(-4, 0, 7);
        b.EulerAngles = new Vector3(10, 200, 0);

        var rot = b.Rotation;
        // By default the world pose is kept, so the local values are recomputed against `a`, which
        // is both moved and turned.
        b.SetParent(a);
        Near(new Vector3(-4, 0, 7), b.Position);
        Assert.True(Quat.Angle(rot, b.Rotation) < 0.01f);
        Assert.Same(a, b.Parent);
        Assert.Equal(0, b.SiblingIndex);
        // Gaining a parent must also take the object off the scene's list of roots.
        Assert.DoesNotContain(e.Scenes.Current.RootObjects, o => o.Transform == b);

        // A root has nothing above it, so its local and world positions must be equal.
        b.SetParent(null, worldPositionStays: false);
        Near(b.LocalPosition, b.Position);
        var grandchild = e.CreateObject("c", e.CreateObject("child", a).Transform).Transform;
        // `grandchild` is two levels below `a`, so accepting it as the parent would close a loop.
        // The check must look further than direct children.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(grandchild));
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 0, 0)]
    [InlineData(0, 270, 0)]
    [InlineData(0, 0, 45)]
    [InlineData(20, 130, 10)]
    [InlineData(350, 10, 340)]
    public void EulerAnglesRoundTrip(float x, float y, float z)
    {
        var q = Quat.Euler(x, y, z);
        var e = Quat.ToEuler(q);
        Assert.True(Quat.Angle(q, Quat.Euler(e)) < 0.01f, $"{e} does not give back the rotation");
        // Stricter than the rotation check above: the angles themselves must come back, in the
        // range from 0 to 360, so 350 may not return as -10.
        Near(new Vector3(x, y, z), e, 0.01f);
    }

    [Fact]
    public void LookAtPointsForwardAtTheTarget()
    {
        using var host = new HeadlessHost(1);
        var t = host.Engine.CreateObject("a").Transform;
        t.Position = new Vector3(1, 1, 1);
        t.LookAt(new Vector3(4, 5, 1));
        // The target is (3, 4, 0) away from the position, a length of 5, so forward is (0.6, 0.8,
        // 0).
        Near(Vector3.Normalize(new Vector3(3, 4, 0)), t.Forward);
        Assert.True(t.Up.Y > 0);

        t.LookAt(t.Position + Vector3.UnitY); // straight up still gives a valid rotation
        Near(Vector3.UnitY, t.Forward);
    }

    [Fact]
    public void NonFiniteValuesAreIgnoredAndLoggedOnce()
    {
        using var host = new HeadlessHost(1);
        var t = host.Engine.CreateObject("a").Transform;
        t.Position = new Vector3(1, 2, 3);
        t.Position = new Vector3(float.NaN, 0, 0);
        t.Position = new Vector3(float.PositiveInfinity, 0, 0);
        // Both bad assignments are dropped whole: the finite zeros in Y and Z are not taken over
        // either.
        Near(new Vector3(1, 2, 3), t.Position);
        // Two refused assignments leave one warning, so a value that is bad on every frame cannot
        // flood the log.
        Assert.Single(host.Engine.Log.Warnings);
    }
}
