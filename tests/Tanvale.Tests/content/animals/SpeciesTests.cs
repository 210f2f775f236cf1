/*
 * Builds a rig from each animal preset and checks its pose from the generated meshes. After one
 * frame the paws have to touch the ground, the head has to be raised and forward, and the body has
 * to clear the floor.
 */
using System.Numerics;
using Tanvale.Content.Animals;
using Tanvale.Engine;

namespace Tanvale.Tests;

public class SpeciesTests
{
    /// <summary>
    /// Transforms the vertices to world space, so the pose of the part counts. The lowest point of
    /// a flat-faced mesh is always a vertex.
    /// </summary>
    static float LowestPoint(MeshRenderer r)
    {
        var m = r.Transform.LocalToWorldMatrix;
        float low = float.MaxValue;
        foreach (var v in r.Mesh!.Vertices) low = MathF.Min(low, Vector3.Transform(v, m).Y);
        return low;
    }

    [Theory]
    [InlineData("Wolf")]
    [InlineData("Fox")]
    [InlineData("Deer")]
    [InlineData("Boar")]
    [InlineData("Hare")] // long hind legs tip the body
    [InlineData("Bear")]
    [InlineData("Elk")]
    [InlineData("Bison")]
    [InlineData("Lynx")]
    public void EveryLookStandsOnAllFourPawsWithTheHeadUp(string preset)
    {
        using var host = new HeadlessHost(1);
        var o = host.Engine.CreateObject("animal");
        o.AddComponent<AnimationController>();
        var rig = o.AddComponent<QuadrupedRig>();
        // The preset text has to name a public static Species method without parameters; a
        // misspelt one fails here.
        rig.Proportions = (QuadrupedProportions)typeof(Species).GetMethod(preset)!.Invoke(null, null)!;
        host.Step();
        foreach (var (name, part) in rig.Parts) Assert.True(part.Mesh!.VertexCount > 0, name);
        foreach (var leg in new[] { "FrontLeft", "FrontRight", "HindLeft", "HindRight" })
            Assert.InRange(LowestPoint(rig.GetPart($"Leg {leg} Lower")!), -0.02f, 0.02f);
        // Forward is +Z: a body 1 m long needs its head joint beyond z = 0.4.
        Assert.True(rig.HeadJoint!.Position.Y > rig.HipHeight * 0.9f && rig.HeadJoint.Position.Z > rig.Proportions.BodyLength * 0.4f);
        // the body itself stays clear of the ground
        Assert.True(LowestPoint(rig.GetPart("Body")!) > 0.05f);
    }
}
