/*
 * Builds the real valley on a headless host and checks its props: which batches switch to cards at
 * a distance, and that moving bodies keep clear of solid props. The walking test picks one prop
 * with free ground around it, then sends a wolf body and a pathfinding animal from one side to the
 * other, recording how near each comes to the prop's circles.
 */
using System.Numerics;
using Tanvale.Content;
using Tanvale.Content.World;
using Tanvale.Engine;

namespace Tanvale.Tests;

public class ValleyPropsTests
{
    [Fact]
    public void OnlyTheTreesTurnIntoCardsFarAway()
    {
        using var host = new HeadlessHost(3);
        LandscapeBuilder.Build(host.Engine, GameScenes.Layout);
        var batches = host.Engine.Rendering.Renderers.OfType<InstancedRenderer>().ToList();
        // Without a batch that has cards, the loop below could pass on a valley with no trees.
        Assert.Contains(batches, b => b.ImpostorDistance > 0f);
        foreach (var b in batches)
        {
            bool tree = b.SceneObject.Name.StartsWith("Pine", StringComparison.Ordinal) || b.SceneObject.Name.StartsWith("Birch", StringComparison.Ordinal);
            Assert.Equal(tree ? LandscapeBuilder.TreeCardDistance : 0f, b.ImpostorDistance);
        }
    }

    [Theory]
    [InlineData(PropKind.Bush)]
    [InlineData(PropKind.Stump)]
    [InlineData(PropKind.Rock)]
    [InlineData(PropKind.Log)]
    public void NeitherTheWolfNorAValleyAnimalWalksThroughTheProp(PropKind kind)
    {
        using var host = new HeadlessHost(3);
        var layout = GameScenes.Layout;
        var world = LandscapeBuilder.Build(host.Engine, layout);
        host.Engine.Navigation.Build(layout.Terrain, world.Obstacles);
        var circles = world.Solids.Circles;
        // Built outside a scene load, the set counted while still empty: count it again.
        world.Solids.Enabled = false;
        world.Solids.Enabled = true;
        Assert.Equal(circles.Count, host.Engine.Obstacles.Count);

        // A prop of the kind alone on dry, gentle ground, so nothing else gets in the way.
        var prop = layout.Props.First(p => p.Kind == kind && p.Scale >= 0.9f && p.Position.Y > WorldLayout.WaterLevel + 1f
            && layout.Terrain.SlopeAt(p.Position.X, p.Position.Z) < 8f
            && !circles.Any(c => Far(c.Center, p, 2.5f) && Vector2.Distance(c.Center, Flat(p.Position)) < 7f)
            && !layout.Props.Any(o => o != p && o.Kind is not (PropKind.GrassClump or PropKind.Flowers) && Vector3.Distance(o.Position, p.Position) < 7f));
        var pieces = circles.Where(c => !Far(c.Center, prop, 2.5f)).ToList();
        Assert.NotEmpty(pieces);
        // The first piece's radius stands for the whole prop in both clearance checks.
        float r = pieces[0].Radius;
        // Across a log, so the walk meets its length; past a round prop off its middle, so the body has to slide.
        var across = kind == PropKind.Log ? Vector3.Transform(Vector3.UnitZ, Quat.Euler(0, prop.Yaw, 0)) : Vector3.UnitX;
        var side = Vector3.Cross(across, Vector3.UnitY) * (kind == PropKind.Log ? 0f : 0.3f);
        var start = layout.Ground(Flat(prop.Position + across * 6f + side));
        var goal = layout.Ground(Flat(prop.Position - across * 6f + side));
        float Nearest(Vector3 at) => pieces.Min(c => Vector2.Distance(c.Center, Flat(at)));

        var wolf = host.Engine.CreateObject("wolf");
        wolf.Transform.Position = start;
        var body = wolf.AddComponent<AnimalBody>();
        float wolfNearest = float.MaxValue;
        // The wolf is steered straight at the goal without a path, so its body's collision has to
        // keep it out; it need not arrive within the 180 steps.
        for (int i = 0; i < 180; i++)
        {
            body.SetMovement(Vec3.Flat(goal - body.Transform.Position));
            host.Step();
            wolfNearest = MathF.Min(wolfNearest, Nearest(body.Transform.Position));
        }
        Assert.True(wolfNearest >= r + body.ObstacleRadius - 0.05f, $"the wolf came within {wolfNearest:0.00} m of a {kind} of radius {r:0.00}");
        // The deer starts from the same spot, so the wolf is removed first.
        wolf.Destroy();

        var deer = host.Engine.CreateObject("deer");
        deer.Transform.Position = start;
        var agent = deer.AddComponent<NavAgent>();
        agent.Radius = 0.5f;
        host.Step();
        // The agent plans a path instead of being pushed, so unlike the wolf it must also get
        // within 1 m of the goal in 600 steps.
        Assert.True(agent.SetDestination(goal));
        float deerNearest = float.MaxValue;
        for (int i = 0; i < 600 && Vector3.Distance(deer.Transform.Position, goal) > 1f; i++)
        {
            host.Step();
            deerNearest = MathF.Min(deerNearest, Nearest(deer.Transform.Position));
        }
        Assert.True(Vector3.Distance(deer.Transform.Position, goal) <= 1f, $"the animal stopped at {deer.Transform.Position} short of {goal}");
        Assert.True(deerNearest >= r + agent.Radius - 0.05f, $"the animal came within {deerNearest:0.00} m of a {kind} of radius {r:0.00}");
    }

    static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
    /// <summary>
    /// The reach is for a prop of scale 1: with 2.5 and a scale of 1.2, anything beyond 3 m is far.
    /// </summary>
    static bool Far(Vector2 c, PropPlacement p, float reach) => Vector2.Distance(c, Flat(p.Position)) > reach * p.Scale;
}
