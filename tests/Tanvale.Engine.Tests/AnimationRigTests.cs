/*
 * Builds a four-legged animal in a headless engine and checks its skeleton, shape weights, poses,
 * optional mesh features and culling. The tests start from Wolf, which puts a controller and a rig
 * on one object; they then write parameters, weights or proportions, step the host, and read joint
 * rotations, mesh bounds or vertex counts back. Weights and proportions act at once and are
 * measured without a step, whereas poses need frames to run first. Every test owns its host, so no
 * state passes between them.
 */
using System.Numerics;

namespace Tanvale.Engine.Tests;

public class AnimationRigTests
{
    /// <summary>
    /// The object is left at the origin and no frame has run yet, so callers must step the host
    /// before they read a pose.
    /// </summary>
    static (QuadrupedRig rig, AnimationController anim) Wolf(HeadlessHost host)
    {
        var o = host.Engine.CreateObject("wolf");
        var anim = o.AddComponent<AnimationController>();
        var rig = o.AddComponent<QuadrupedRig>();
        return (rig, anim);
    }

    /// <summary>
    /// A rotation purely about X stores sin(angle / 2) in the quaternion's X, so twice the arcsine
    /// gives the signed angle: X = 0.2588 gives 2 * 15 = 30 degrees. It is only right for joints
    /// that turn about X alone. The clamp keeps a value rounded just past 1 from turning into NaN.
    /// </summary>
    static float Angle(Transform t) => 2f * MathF.Asin(Math.Clamp(t.LocalRotation.X, -1f, 1f)) * Mathf.Rad2Deg;

    [Fact]
    public void RigBuildsEveryPartAndStandsOnItsPaws()
    {
        using var host = new HeadlessHost(1);
        var (rig, anim) = Wolf(host);
        Assert.NotNull(anim.Graph); // a bare controller gets the four-legged graph
        // Body, neck, head, jaw and tail make five, and four legs of two segments make the other
        // eight.
        Assert.Equal(13, rig.Parts.Count); // jaw hinged apart from the head
        foreach (var name in new[] { "Body", "Neck Mesh", "Head Mesh", "Tail Mesh", "Leg FrontLeft Upper", "Leg HindRight Lower" })
            Assert.NotNull(rig.GetPart(name)?.Mesh);
        // Attachments find the mouth by a fixed joint path below the animal's object.
        var tongue = rig.Transform.Find("CG/Pelvis/Spine/Spine1/Spine2/Neck/Head/Jaw/Tongue");
        Assert.NotNull(tongue);
        host.Step();
        // Forward is +Z and the object stands at the origin, so world coordinates can be compared
        // directly with the rig's own proportions.
        Assert.True(tongue!.Position.Z > rig.Proportions.BodyLength * 0.5f && tongue.Position.Y > rig.HipHeight);
        for (int l = 0; l < 4; l++)
        {
            // The lower segment hangs a half leg below its knee: its tip is at the object's feet.
            var knee = rig.GetKnee(l)!;
            float paw = knee.Position.Y - rig.Proportions.LegLength * 0.5f;
            Assert.InRange(paw, -0.02f, 0.02f);
        }
    }

    [Theory]
    [InlineData(QuadrupedRig.Shape.BodyLength, "Body", 2)]
    [InlineData(QuadrupedRig.Shape.BodyThickness, "Body", 0)]
    [InlineData(QuadrupedRig.Shape.LegLength, "Leg FrontLeft Lower", 1)]
    [InlineData(QuadrupedRig.Shape.NeckLength, "Neck Mesh", 2)]
    // head, snout and ears are one mesh: measured on its extent (width, front, top)
    [InlineData(QuadrupedRig.Shape.HeadSize, "Head Mesh", 3)]
    [InlineData(QuadrupedRig.Shape.SnoutLength, "Head Mesh", 5)]
    [InlineData(QuadrupedRig.Shape.EarSize, "Head Mesh", 4)]
    [InlineData(QuadrupedRig.Shape.TailLength, "Tail Mesh", 2)]
    [InlineData(QuadrupedRig.Shape.Fluffiness, "Tail Mesh", 0)]
    public void EachShapeWeightGrowsItsPartAndHalfIsTheSpeciesOwnSize(QuadrupedRig.Shape shape, string part, int axis)
    {
        using var host = new HeadlessHost(1);
        var (rig, _) = Wolf(host);
        // Axes 0 to 2 read the part's scale; 3 and up read mesh bounds, because a longer snout or
        // ear reshapes the shared head mesh and need not change its scale. The part is looked up
        // on each call, so a mesh replaced by a weight change is the one measured.
        float Size()
        {
            var r = rig.GetPart(part)!;
            var s = r.Transform.LocalScale;
            var b = r.Mesh!.Bounds;
            return axis switch { 0 => s.X, 1 => s.Y, 2 => s.Z, 3 => b.Size.X, 4 => b.Max.Y, _ => b.Max.Z };
        }
        // Taken before any weight is touched, as the size that weight 0.5 has to bring back.
        float neutral = Size();
        rig.SetShapeWeight(shape, 0f);
        float small = Size();
        rig.SetShapeWeight(shape, 1f);
        float big = Size();
        rig.SetShapeWeight(shape, 7f); // clamped to 1
        Assert.Equal(big, Size());
        rig.SetShapeWeight(shape, 0.5f);
        Assert.Equal(neutral, Size(), 5);
        Assert.True(small < neutral && neutral < big, $"{small} {neutral} {big}");
        Assert.Equal(1f, rig.GetShapeWeight(shape) * 2f, 5);
    }

    [Fact]
    public void TrotMovesDiagonalLegsTogetherAndDeathLaysTheBodyOnItsSide()
    {
        using var host = new HeadlessHost(1);
        var (rig, anim) = Wolf(host);
        anim.SetFloat("Speed", 3f); // a trot for a wolf-sized animal
        // A second of trotting goes by first, so the samples do not include the change from
        // standing to moving.
        host.RunFor(1f);
        int together = 0, opposed = 0, frames = 0;
        for (int f = 0; f < 40; f++)
        {
            host.Step();
            // Hips 0 and 3 are a diagonal pair and should swing the same way; 0 and 1 are the two
            // front legs and should swing opposite ways.
            float fl = Angle(rig.GetHip(0)!), fr = Angle(rig.GetHip(1)!), hr = Angle(rig.GetHip(3)!);
            // Near the middle of the swing the sign can flip on a tiny difference, so those frames
            // are left out and not counted as mismatches.
            if (MathF.Abs(fl) < 3f) continue;
            frames++;
            if (MathF.Sign(fl) == MathF.Sign(hr)) together++;
            if (MathF.Sign(fl) != MathF.Sign(fr)) opposed++;
        }
        // The floor of 20 matters: if the legs never moved, all three counts would be 0 and the
        // equalities alone would pass.
        Assert.True(frames > 20 && together == frames && opposed == frames, $"{frames} {together} {opposed}");

        // Must be read before Death is set, since the last check compares the lying height with
        // it: a root standing at 0.8 has to end below 0.56.
        float standing = rig.RootJoint!.LocalPosition.Y;
        anim.SetBool("Death", true);
        anim.SetFloat("Speed", 0f);
        host.RunFor(1.5f);
        Assert.Equal("Death", anim.CurrentStateName);
        var roll = Quat.ToEuler(rig.RootJoint.LocalRotation).Z;
        Assert.InRange(roll, 80f, 95f);
        Assert.True(rig.RootJoint.LocalPosition.Y < standing * 0.7f);
    }

    [Fact]
    public void TheJawOpensInTheAttackAndClosesAfter()
    {
        using var host = new HeadlessHost(1);
        var (rig, anim) = Wolf(host);
        var jaw = rig.Transform.Find("CG/Pelvis/Spine/Spine1/Spine2/Neck/Head/Jaw")!;
        host.RunFor(0.5f);
        Assert.InRange(Angle(jaw), -1f, 1f);
        anim.Graph = null; // drive the state by hand
        anim.Play("Attack");
        // A quarter of a second lands inside the attack, while the mouth is still open; a much
        // longer wait could miss it.
        host.RunFor(0.25f);
        Assert.True(Angle(jaw) > 20f, $"{Angle(jaw)}");
        anim.Play("Idle");
        host.RunFor(1f);
        Assert.InRange(Angle(jaw), -1f, 1f);
    }

    [Theory]
    [InlineData("AntlerSize", "Head Mesh")]
    [InlineData("HornSize", "Head Mesh")]
    [InlineData("TuskSize", "Jaw Mesh")]
    [InlineData("Bristles", "Body")]
    [InlineData("Beard", "Jaw Mesh")]
    [InlineData("EarTuft", "Head Mesh")]
    public void SpeciesExtrasAppearOnlyWhenAsked(string field, string part)
    {
        using var host = new HeadlessHost(1);
        var (rig, _) = Wolf(host);
        int plain = rig.GetPart(part)!.Mesh!.VertexCount;
        var look = new QuadrupedProportions();
        var extra = look with { }; // a copy with the one extra switched on
        // Reflection lets one test cover six properties by name. SetValue changes the copy in
        // place because the record is a class; a struct would be boxed and the change lost. A
        // misspelt field name gives a null property and fails here.
        typeof(QuadrupedProportions).GetProperty(field)!.SetValue(extra, 0.3f);
        // Assigning the proportions rebuilds the meshes at once, so the vertex count is read with
        // no step between.
        rig.Proportions = extra;
        Assert.True(rig.GetPart(part)!.Mesh!.VertexCount > plain);
        rig.Proportions = look;
        Assert.Equal(plain, rig.GetPart(part)!.Mesh!.VertexCount);
    }

    [Fact]
    public void AHerdCostsOneVisibilityTestPerAnimalAndFarAnimalsHaveCoarserParts()
    {
        using var host = new HeadlessHost(1);
        var e = host.Engine;
        var cam = e.CreateObject("camera");
        cam.Tag = BuiltInTags.MainCamera;
        cam.AddComponent<Camera>();
        const int count = 12;
        var rigs = new List<QuadrupedRig>();
        for (int i = 0; i < count; i++)
        {
            var (rig, _) = Wolf(host);
            // Spreads the herd over x from -18 to 15 and z from 15 to 26, so the animals stand at
            // different distances and angles from the camera.
            rig.Transform.Position = new Vector3(i * 3f - 18f, 0, 15f + i);
            rigs.Add(rig);
        }
        host.Step(3);
        // Testing by part would cost 12 * 13 = 156; one test for each group leaves 12.
        Assert.Equal(count, e.Rendering.TestCount);
        foreach (var rig in rigs)
        {
            var g = rig.Group!;
            Assert.Equal(rig.Parts.Count, g.Members.Count);
            // The group's box holds every part as it stands, with room for the poses.
            foreach (var part in rig.Parts.Values)
            {
                var b = part.WorldBounds;
                // Both boxes are axis aligned, so holding the two extreme corners means holding
                // the whole part.
                Assert.True(g.WorldBounds.Contains(b.Min) && g.WorldBounds.Contains(b.Max), part.Name);
            }
            Assert.Equal(g.IsVisible, rig.GetPart("Body")!.IsVisible);
            Assert.InRange(g.LowDetailDistance, 8f, 60f);
            int full = 0, low = 0;
            // Index k names the same part in Members and in LowDetailMesh, so the sums compare
            // like with like: 10000 full indices require fewer than 7000 far away.
            for (int k = 0; k < g.Members.Count; k++) { full += g.Members[k].Mesh!.Indices.Length; low += g.LowDetailMesh(k)!.Indices.Length; }
            Assert.True(low < full * 0.7f, $"{low} of {full} indices far away");
        }
    }
}
