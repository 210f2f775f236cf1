using Tanvale.Content.World;
using Tanvale.Engine;

namespace Tanvale.Tests;

public class ValleyRimTests
{
    /// <summary>The mountains stand wholly beyond the wall: a foot inside it would be a mesh the wolf and its camera walk into.</summary>
    [Theory]
    [InlineData(4711)]
    [InlineData(99)]
    public void NoMountainReachesInsideTheWall(int seed)
    {
        using var host = new HeadlessHost(new EngineOptions { Seed = 1, Deterministic = true, IsHeadless = true });
        var e = host.Engine;
        var parent = e.CreateObject("root");
        var rim = ValleyRimBuilder.Build(e, parent.Transform, WorldLayout.WorldSize, 0f, seed);
        float wall = WorldLayout.WorldSize * 0.5f - ValleyRimBuilder.WallInset;
        int sides = 0;
        foreach (var r in rim.GetComponentsInChildren<MeshRenderer>())
        {
            sides++;
            foreach (var v in r.Mesh!.Vertices)
                Assert.True(MathF.Max(MathF.Abs(v.X), MathF.Abs(v.Z)) >= wall, $"{r.Name}: a vertex at ({v.X:0.0}, {v.Z:0.0}) stands inside the wall at {wall}");
        }
        Assert.Equal(4, sides);
    }
}
