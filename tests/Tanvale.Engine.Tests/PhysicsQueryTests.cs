using System.Numerics;

namespace Tanvale.Engine.Tests;

/// <summary>
/// Checks ray casts, sphere overlaps and layer masks against one fixed column of trigger, crate and
/// ground. Stack builds that column and steps once before any query; the caller owns the host it
/// returns. Expected distances follow from the box faces: a ray from y = 10 meets the zone's top at
/// 6.5 after 3.5 m, the crate's top at 3.5 after 6.5 m and the ground after 10 m.
/// </summary>
public class PhysicsQueryTests
{
    /// <summary>Looking down at x = 0: a trigger at 6 m, a crate at 3 m, the ground at 0.</summary>
    static HeadlessHost Stack(out BoxCollider crate, out BoxCollider zone, out TerrainCollider ground)
    {
        var host = PhysicsTestKit.Host();
        var e = host.Engine;
        ground = PhysicsTestKit.Ground(e);
        crate = PhysicsTestKit.Box(e, "crate", new Vector3(0, 3, 0), layer: TestLayers.Prop);
        zone = PhysicsTestKit.Box(e, "zone", new Vector3(0, 6, 0), new Vector3(2, 1, 2), trigger: true, layer: TestLayers.Trigger);
        host.Step();
        return host;
    }

    /// <summary>
    /// A null mask filters nothing, while an empty list of names gives a mask that matches nothing.
    /// A collider must pass both filters: in the fourth row the mask admits the zone, but the
    /// trigger setting still skips it.
    /// </summary>
    [Theory]
    [InlineData(null, QueryTriggers.Ignore, "crate", 6.5f)]
    [InlineData(null, QueryTriggers.Collide, "zone", 3.5f)]
    [InlineData(new[] { "Ground" }, QueryTriggers.Collide, "ground", 10f)]
    [InlineData(new[] { "Ground", "Trigger" }, QueryTriggers.Ignore, "ground", 10f)]
    [InlineData(new[] { "Prop", "Trigger" }, QueryTriggers.Collide, "zone", 3.5f)]
    [InlineData(new string[0], QueryTriggers.Collide, null, 0f)]
    public void RayCastHonoursMaskAndTriggers(string[]? layers, QueryTriggers triggers, string? expected, float distance)
    {
        using var host = Stack(out _, out _, out _);
        LayerMask? mask = layers == null ? null : TestLayers.Names.GetMask(layers);
        // The direction has length 2 on purpose: distances must come back in metres, not in
        // multiples of the direction.
        bool hit = host.Engine.Physics.RayCast(new Vector3(0, 10, 0), new Vector3(0, -2, 0), out var h, 50f, mask, triggers);
        Assert.Equal(expected != null, hit);
        if (expected == null) return;
        Assert.Equal(expected, h.Collider.Name);
        Assert.Equal(distance, h.Distance, 2);
        Assert.Equal(10f - distance, h.Point.Y, 2);
        Assert.Equal(1f, h.Normal.Y, 3);
    }

    [Fact]
    public void RayCastAllListsHitsNearestFirstAndRespectsDistance()
    {
        using var host = Stack(out _, out _, out _);
        var p = host.Engine.Physics;
        var all = p.RayCastAll(new Vector3(0, 10, 0), -Vector3.UnitY, 50f, triggers: QueryTriggers.Collide);
        Assert.Equal(new[] { "zone", "crate", "ground" }, all.Select(h => h.Collider.Name));
        // Three metres reach down to y = 7 only, short of the zone's top at 6.5.
        Assert.False(p.RayCast(new Vector3(0, 10, 0), -Vector3.UnitY, out _, 3f));
        // A ray starting inside the crate does not hit the crate itself.
        Assert.True(p.RayCast(new Vector3(0, 3, 0), -Vector3.UnitY, out var h));
        Assert.Equal("ground", h.Collider.Name);
    }

    /// <summary>
    /// Each row spoils one argument. The call must answer with no hit instead of throwing.
    /// </summary>
    [Theory]
    [InlineData(0f, 5f, 0f, 0f, 0f, 0f, 10f)]                // zero direction
    [InlineData(float.NaN, 5f, 0f, 0f, -1f, 0f, 10f)]        // NaN origin
    [InlineData(0f, 5f, 0f, 0f, float.NaN, 0f, 10f)]         // NaN direction
    [InlineData(0f, 5f, 0f, 0f, -1f, 0f, float.NaN)]         // NaN distance
    [InlineData(0f, 5f, 0f, 0f, -1f, 0f, -1f)]               // negative distance
    [InlineData(float.PositiveInfinity, 5f, 0f, 0f, -1f, 0f, 10f)]
    public void BadRaysAnswerNoHitAndWarnOnce(float ox, float oy, float oz, float dx, float dy, float dz, float max)
    {
        using var host = Stack(out _, out _, out _);
        var e = host.Engine;
        int before = e.Log.WarningCount;
        for (int i = 0; i < 3; i++)
        {
            Assert.False(e.Physics.RayCast(new Vector3(ox, oy, oz), new Vector3(dx, dy, dz), out var hit, max));
            Assert.Null(hit.Collider);
            Assert.Empty(e.Physics.RayCastAll(new Vector3(ox, oy, oz), new Vector3(dx, dy, dz), max));
        }
        // Six bad calls, three to each method, add a single warning between them, so a faulty
        // caller cannot flood the log.
        Assert.Equal(before + 1, e.Log.WarningCount);
    }

    [Fact]
    public void OverlapSphereFindsTouchingCollidersAndTheGround()
    {
        using var host = Stack(out var crate, out var zone, out var ground);
        var p = host.Engine.Physics;
        // The crate's side is at x = 0.5. A sphere at 1.2 with radius 0.8 reaches 0.4 and touches
        // it; the one at 1.6 reaches only 0.8.
        Assert.Equal(new Collider[] { crate }, p.OverlapSphere(new Vector3(1.2f, 3, 0), 0.8f));
        Assert.Empty(p.OverlapSphere(new Vector3(1.6f, 3, 0), 0.8f));
        // The sphere's lowest point, 7 - 0.6 = 6.4, dips just under the zone's top at 6.5. The
        // next line repeats it without the trigger argument, and the zone is left out.
        Assert.Equal(new Collider[] { zone }, p.OverlapSphere(new Vector3(0, 7, 0), 0.6f, triggers: QueryTriggers.Collide));
        Assert.Empty(p.OverlapSphere(new Vector3(0, 7, 0), 0.6f));
        Assert.Equal(new Collider[] { ground }, p.OverlapSphere(new Vector3(10, 0.5f, 10), 1f));
        Assert.Empty(p.OverlapSphere(new Vector3(1.2f, 3, 0), 0.8f, TestLayers.Names.GetMask("Ground")));
        Assert.Empty(p.OverlapSphere(new Vector3(float.NaN, 3, 0), 1f));
        // The sphere reaches 0.05 below the ground's surface here and stays 0.15 above it in the
        // next check.
        Assert.True(p.CheckSphere(new Vector3(10, 0.1f, 10), 0.15f, TestLayers.Names.GetMask("Ground")));
        Assert.False(p.CheckSphere(new Vector3(10, 0.3f, 10), 0.15f, TestLayers.Names.GetMask("Ground")));
    }

    [Fact]
    public void LayerNamesAndMasks()
    {
        Assert.Equal(4, TestLayers.Names.NameToLayer("Animal"));
        Assert.Equal(-1, TestLayers.Names.NameToLayer("Nope"));
        Assert.Equal("Water", TestLayers.Names.LayerToName(2));
        // The unknown name adds no bit, so the mask is 8 + 16 = 24.
        var m = TestLayers.Names.GetMask("Player", "Animal", "Nope");
        Assert.Equal((1 << 3) | (1 << 4), m.Value);
        Assert.True(m.Contains(TestLayers.Player));
        Assert.False((m & ~LayerMask.Of(TestLayers.Player)).Contains(TestLayers.Player));
        Assert.True(LayerMask.Everything.Contains(31));
        // A C# int shift uses only the low five bits of its count, so 1 << 32 equals 1 << 0. A
        // plain shift test would wrongly accept layer 32.
        Assert.False(LayerMask.Everything.Contains(32));
    }
}
