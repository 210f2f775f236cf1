/*
 * Places a deer, a bear and a hare in turn in deep lake water and checks that each swims at the
 * surface, reaches the shore and stops swimming there. The test builds the real landscape and its
 * navigation, finds the shore by walking the terrain, and then follows the animal frame by frame
 * until its agent is back on the navigation mesh.
 */
using System.Numerics;
using Tanvale.Content;
using Tanvale.Content.Animals;
using Tanvale.Content.World;
using Tanvale.Engine;
using Tanvale.Game;

namespace Tanvale.Tests;

public class AnimalSwimTests
{
    /// <summary>An animal that finds itself in the lake paddles ashore at the surface, whatever its temper, and walks on from there.</summary>
    [Theory]
    [InlineData(AnimalTemplates.Deer)]
    [InlineData(AnimalTemplates.Bear)]
    [InlineData(AnimalTemplates.Hare)]
    public void AnAnimalInDeepWaterSwimsAtTheSurfaceToTheShore(string kind)
    {
        using var host = new HeadlessHost(3);
        var layout = GameScenes.Layout;
        var world = LandscapeBuilder.Build(host.Engine, layout);
        host.Engine.Navigation.Build(layout.Terrain, world.Obstacles);
        const float water = WorldLayout.WaterLevel;

        // 20 m short of the lake's southern shore, where the water is deep.
        var shore = WorldLayout.LakeCenter;
        while (layout.Terrain.HeightAt(shore.X, shore.Y) < water) shore -= Vector2.UnitY;
        // The loop above walked south from the lake's centre, one unit at a time, until the ground
        // was no longer under water; this goes 20 back north.
        var start = layout.Ground(shore + new Vector2(0, 20f));
        Assert.True(water - start.Y > 1.5f, $"only {water - start.Y:0.0} m of water at the start");

        var bot = host.Engine.Instantiate(AnimalTemplates.Template(AnimalTemplates.Find(kind)!), start, Quaternion.Identity).GetComponent<AnimalBotBase>()!;
        var agent = bot.GetComponent<NavAgent>()!;
        var anim = bot.GetComponent<AnimationController>()!;
        // A swimming body rides SwimDepth below the water level, so this is the height expected of
        // it.
        float surface = water - agent.SwimDepth;
        host.RunFor(1.5f);
        Assert.True(agent.IsSwimming);
        Assert.Equal("Swim", anim.CurrentStateName);
        Assert.Equal(surface, bot.Transform.Position.Y, 1);

        float lowest = float.MaxValue;
        for (int i = 0; i < 60 * 60 && !agent.IsOnNavMesh; i++)
        {
            host.Step();
            // Heights count only while it swims, so the walk on land cannot affect the lowest
            // value.
            if (agent.IsSwimming) lowest = MathF.Min(lowest, bot.Transform.Position.Y);
        }
        Assert.True(lowest >= surface - 0.1f, $"sank to {lowest:0.00} under a surface at {surface:0.00}");
        Assert.True(agent.IsOnNavMesh, $"still in the water at {bot.Transform.Position}");
        // Gives the swim state and animation a second to end after the animal lands.
        host.RunFor(1f);
        Assert.False(agent.IsSwimming);
        Assert.NotEqual("Swim", anim.CurrentStateName);
        var p = bot.Transform.Position;
        Assert.Equal(layout.Terrain.HeightAt(p.X, p.Z), p.Y, 1);
    }
}
