/*
 * Checks that trunks registered through an ObstacleSet push bodies out and stop segments. Field
 * builds a two-trunk scene and hands the host to the caller, which must dispose it. Each set is
 * filled while disabled and enabled last; the tests then query the engine's obstacle field or walk
 * a player into a trunk.
 */
using System.Numerics;

namespace Tanvale.Engine.Tests;

public class ObstacleFieldTests
{
    static (HeadlessHost host, ObstacleSet set) Field()
    {
        var host = new HeadlessHost(1);
        var set = host.Engine.CreateObject("trees").AddComponent<ObstacleSet>();
        set.Enabled = false;
        set.Add(new Vector2(10, 0), 1f, 0f, 8f);
        set.Add(new Vector2(30, 30), 2f, 0f, 8f);
        set.Enabled = true;
        return (host, set);
    }

    [Theory]
    [InlineData(10.2f, 0.1f, true)]   // inside the trunk: pushed out to radius + body
    [InlineData(11.2f, 0f, true)]     // touching within the body's radius
    [InlineData(12f, 0f, false)]      // clear
    public void BodiesArePushedOutOfTrunksAndClearOnesStay(float x, float z, bool pushed)
    {
        // A deconstructed variable cannot be a using declaration, so the second name is what
        // disposes the host.
        var (host, _) = Field();
        using var owned = host;
        var field = host.Engine.Obstacles;
        var p = new Vector3(x, 1f, z);
        var r = field.Resolve(p, 0.4f);
        Assert.Equal(pushed, r != p);
        // The trunk's radius 1 plus the body's 0.4 gives 1.4; the small slack absorbs float
        // rounding.
        Assert.True(Vector2.Distance(new(r.X, r.Z), new(10, 0)) >= 1.4f - 1e-4f);
        Assert.Equal(1f, r.Y);
    }

    [Fact]
    public void SegmentStopsAtTheFirstTrunkAndOnlyWhileTheSetIsEnabled()
    {
        var (host, set) = Field();
        using var owned = host;
        var field = host.Engine.Obstacles;
        float t = field.SegmentClearance(new Vector3(0, 1, 0), new Vector3(20, 1, 0), 0f);
        // The result is a fraction of the segment: the trunk's near face at x = 9 on a 20 m line
        // gives 0.45, and 1 means nothing was hit.
        Assert.InRange(t, 0.44f, 0.46f);
        Assert.Equal(1f, field.SegmentClearance(new Vector3(0, 1, 5), new Vector3(20, 1, 5), 0f));
        Assert.Equal(1f, field.SegmentClearance(new Vector3(0, 12, 0), new Vector3(20, 12, 0), 0f)); // above the crown
        set.Enabled = false;
        Assert.Equal(0, field.Count);
        Assert.Equal(1f, field.SegmentClearance(new Vector3(0, 1, 0), new Vector3(20, 1, 0), 0f));
    }

    [Fact]
    public void AWalkingBodySlidesPastATrunkInsteadOfThroughIt()
    {
        using var host = AnimalTests.World();
        var (body, _, _, input) = AnimalTests.Player(host, new Vector3(100, 10, 30));
        var set = host.Engine.CreateObject("trees").AddComponent<ObstacleSet>();
        set.Enabled = false;
        // Centred 0.2 m off the walking line, so the push-out has a sideways part to slide along.
        set.Add(new Vector2(100.2f, 36f), 0.5f, 0f, 40f);
        set.Enabled = true;
        input.Axes["Vertical"] = 1f;
        float closest = float.MaxValue;
        host.RunUntil(() =>
        {
            var p = body.Transform.Position;
            // Sampled during the run, since the end position alone would not show a pass through
            // the trunk.
            closest = MathF.Min(closest, Vector2.Distance(new(p.X, p.Z), new(100.2f, 36f)));
            return p.Z > 40f;
        }, 8f);
        Assert.True(body.Transform.Position.Z > 40f, "the body got stuck behind the trunk");
        Assert.True(closest >= 0.5f + body.ObstacleRadius - 0.01f, $"came within {closest} of the trunk's centre");
    }
}
