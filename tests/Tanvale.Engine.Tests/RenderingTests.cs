/*
 * Checks the rendering side of the engine without a display: mesh building, cameras and
 * projection, visibility, detail levels, render settings, particles and terrain. The mesh tests
 * call the builders directly and work out face directions again from vertices and indices. The
 * component tests build a small scene in a headless host; those on visibility, draw order and
 * particles step the host first, because the frame brings that state up to date. Expected pixel
 * positions rest on the host's screen of 1280 by 720.
 */
using Tanvale.Engine;
using System.Numerics;

namespace Tanvale.Engine.Tests;

public class MeshBuilderTests
{
    /// <summary>
    /// Each name needs an arm in Build, which throws on one it does not know.
    /// </summary>
    public static TheoryData<string> Shapes => new() { "box", "sphere", "capsule", "cylinder", "cone", "icosphere", "rock" };

    static Mesh Build(string shape) => shape switch
    {
        "box" => Meshes.Box(new Vector3(1, 2, 3)),
        "sphere" => Meshes.Sphere(0.5f),
        "capsule" => Meshes.Capsule(0.5f, 2f),
        "cylinder" => Meshes.Cylinder(0.5f, 2f),
        "cone" => Meshes.Cone(0.5f, 1f),
        "icosphere" => Meshes.Icosphere(0.5f, 2),
        "rock" => Meshes.Rock(1f, 3),
        _ => throw new ArgumentException(shape),
    };

    [Theory, MemberData(nameof(Shapes))]
    public void ConvexPrimitivesFaceOutwardWithMatchingNormals(string shape)
    {
        var m = Build(shape);
        Assert.True(m.TriangleCount > 0);
        Assert.Equal(m.VertexCount, m.Normals.Length);
        // The test holds only for convex shapes: seen from the centre of one, an outward face
        // points away from the centre, so its dot product with the line from centre to triangle is
        // positive.
        var center = m.Bounds.Center;
        var idx = m.Indices; var v = m.Vertices;
        for (int t = 0; t < idx.Length; t += 3)
        {
            // The order of the corners decides which way this cross product points, so a swapped
            // pair of indices turns its sign.
            var face = Vector3.Cross(v[idx[t + 1]] - v[idx[t]], v[idx[t + 2]] - v[idx[t]]);
            var mid = (v[idx[t]] + v[idx[t + 1]] + v[idx[t + 2]]) / 3f;
            Assert.True(Vector3.Dot(face, mid - center) > 0, $"{shape}: triangle {t / 3} faces inward");
            // Only the sign is compared, because the smooth normals of round shapes lean away from
            // the flat face.
            Assert.True(Vector3.Dot(m.Normals[idx[t]], face) > 0, $"{shape}: normal of triangle {t / 3} disagrees with its winding");
        }
    }

    [Fact]
    public void CombineMovesTintsAndKeepsMirroredPartsOutward()
    {
        var box = Meshes.Box(1f, Color.Red);
        // Scaling X by -1 reverses the winding of the second part, so its triangles would face
        // inward unless Combine turns them back. System.Numerics applies the left matrix first:
        // the box is mirrored about its own centre and then moved to x = -5.
        var m = Meshes.Combine("pair",
            MeshPart.At(box, new Vector3(5, 0, 0)),
            new MeshPart(box, Matrix4x4.CreateScale(-1, 1, 1) * Matrix4x4.CreateTranslation(-5, 0, 0), Color.Blue));
        Assert.Equal(box.VertexCount * 2, m.VertexCount);
        // A box of side 1 reaches 0.5 from its centre, so parts at 5 and -5 span -5.5 to 5.5 in X.
        Assert.Equal(new Vector3(-5.5f, -0.5f, -0.5f), m.Bounds.Min);
        Assert.Equal(new Vector3(5.5f, 0.5f, 0.5f), m.Bounds.Max);
        // Vertices follow the order of the parts. The blue given to the second part replaces the
        // red of the box; multiplying the two would give black.
        Assert.Equal(Color.Red, m.Colors[0]);
        Assert.Equal(Color.Blue, m.Colors[^1]);
        var idx = m.Indices; var v = m.Vertices;
        // Both parts have the same number of indices, so the second half belongs to the mirrored
        // box, and its own centre is the reference rather than that of the pair.
        for (int t = idx.Length / 2; t < idx.Length; t += 3)
        {
            var face = Vector3.Cross(v[idx[t + 1]] - v[idx[t]], v[idx[t + 2]] - v[idx[t]]);
            var mid = (v[idx[t]] + v[idx[t + 1]] + v[idx[t + 2]]) / 3f;
            Assert.True(Vector3.Dot(face, mid - new Vector3(-5, 0, 0)) > 0);
        }
    }

    [Fact]
    public void BadIndicesAreRejectedAndEditsBumpTheVersion()
    {
        var m = new Mesh("m") { Vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitZ] };
        Assert.Throws<ArgumentException>(() => m.Indices = [0, 1]);
        Assert.Throws<ArgumentException>(() => m.Indices = [0, 1, 3]);
        // Read after the rejected edits, so the rise can only come from the accepted one.
        int before = m.Version;
        m.Indices = [0, 2, 1];
        Assert.True(m.Version > before);
    }

    [Fact]
    public void BlendShapesMoveVerticesByWeightAndGrowTheBounds()
    {
        var m = Meshes.Box(1f);
        // One delta for each vertex: the upper ones, at y = 0.5, rise by 1 at full weight and the
        // lower ones stay.
        var deltas = m.Vertices.Select(p => p.Y > 0 ? new Vector3(0, 1, 0) : Vector3.Zero).ToArray();
        int index = m.AddBlendShape("tall", deltas);
        Assert.Equal(0, index);
        // The bounds already cover the shape at full weight, 0.5 + 1 = 1.5, before any weight is
        // applied, so a deformed mesh is not culled too early.
        Assert.True(m.Bounds.Max.Y >= 1.5f);
        var pos = new Vector3[m.VertexCount]; var nor = new Vector3[m.VertexCount];
        // Weights are percentages: 50 adds half the delta, which puts the top at 0.5 + 0.5 = 1.
        m.ApplyBlendShapes([50f], pos, nor);
        Assert.Equal(1f, pos.Max(p => p.Y), 4);
        // A box has more than three vertices, so the number of deltas does not match.
        Assert.Throws<ArgumentException>(() => m.AddBlendShape("bad", new Vector3[3]));
    }
}

public class RenderingComponentTests
{
    sealed class VisibilityProbe : Component
    {
        /// <summary>
        /// Keeps the calls in order, so a repeated hook shows as clearly as a missing one.
        /// </summary>
        public readonly List<string> Calls = new();
        protected internal override void BecameVisible() => Calls.Add("visible");
        protected internal override void BecameInvisible() => Calls.Add("invisible");
    }

    /// <summary>
    /// The tag is what lets the engine's MainCamera find this camera; one without it still draws
    /// and counts for visibility.
    /// </summary>
    static Camera MainCamera(EngineRuntime e, Vector3 position, Quaternion rotation)
    {
        var o = e.CreateObject("camera");
        o.Tag = BuiltInTags.MainCamera;
        o.Transform.SetPositionAndRotation(position, rotation);
        return o.AddComponent<Camera>();
    }

    [Fact]
    public void RendererMaterialIsAnOwnCopyAndSharedMaterialIsShared()
    {
        using var host = new HeadlessHost(1);
        var shared = Material.Colored(Color.Green, "leaf");
        var tex = new Texture(4, 4);
        shared.SetTexture("_MainTex", tex);
        var a = host.Engine.CreateObject("a").AddComponent<MeshRenderer>();
        var b = host.Engine.CreateObject("b").AddComponent<MeshRenderer>();
        a.SharedMaterial = shared; b.SharedMaterial = shared;

        // Reading Material gives the renderer a copy of its own, so the red stays off the shared
        // one. Later reads return that same copy, and from then on SharedMaterial returns it too.
        a.Material.Color = Color.Red;
        Assert.Same(a.Material, a.Material);
        Assert.Same(a.Material, a.SharedMaterial);
        Assert.Equal(Color.Green, shared.Color);
        Assert.Same(shared, b.SharedMaterial);
        // The copy refers to the same texture object; textures are not duplicated along with the
        // material.
        Assert.Same(tex, a.Material.GetTexture("_MainTex"));
        Assert.Same(tex, a.Material.Texture);

        // A material assigned through Material is used as it is, so a later colour change reaches
        // the caller's object.
        var own = new Material(shared);
        b.Material = own;
        b.Material.Color = Color.Blue;
        Assert.Equal(Color.Blue, own.Color);
    }

    [Fact]
    public void CameraProjectsTheLeftHandedWorldWithXToTheRight()
    {
        using var host = new HeadlessHost(1);
        var cam = MainCamera(host.Engine, Vector3.Zero, Quaternion.Identity);
        // A point straight ahead lands in the middle of the 1280 by 720 screen, and Z gives its
        // distance in front of the camera.
        var center = cam.WorldToScreenPoint(new Vector3(0, 0, 10));
        Assert.Equal(640f, center.X, 2); Assert.Equal(360f, center.Y, 2); Assert.Equal(10f, center.Z, 3);
        var right = cam.WorldToScreenPoint(new Vector3(1, 1, 10));
        Assert.True(right.X > 640f && right.Y > 360f, "+X shows right and +Y up (screen y counts from the bottom)");
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 0, -5)).Z < 0, "behind the camera");

        // A quarter turn about Y carries the camera's forward axis from +Z to +X and its right
        // axis from +X to -Z.
        cam.Transform.Rotation = Quat.Euler(0, 90, 0); // now looking along +X
        var ahead = cam.WorldToScreenPoint(new Vector3(10, 0, 0));
        Assert.Equal(640f, ahead.X, 2);
        Assert.True(cam.WorldToScreenPoint(new Vector3(10, 0, -2)).X > 640f, "-Z is to the right when looking along +X");
    }

    [Theory]
    [InlineData(false, 100f, 500f)]
    [InlineData(true, 1000f, 20f)]
    public void ScreenPointToRayPassesThroughTheProjectedPoint(bool orthographic, float sx, float sy)
    {
        using var host = new HeadlessHost(1);
        var cam = MainCamera(host.Engine, new Vector3(3, 10, -4), Quat.Euler(30, 20, 0));
        cam.Orthographic = orthographic;
        cam.OrthographicSize = 12f;
        // A round trip from pixel to ray to world point and back. Any point along the ray has to
        // give the same pixel, so the distance of 25 is free to choose.
        var ray = cam.ScreenPointToRay(new Vector2(sx, sy));
        var p = ray.GetPoint(25f);
        var back = cam.WorldToScreenPoint(p);
        Assert.Equal(sx, back.X, 1);
        Assert.Equal(sy, back.Y, 1);
    }

    [Fact]
    public void ViewportAndRenderTargetSetThePixelSize()
    {
        using var host = new HeadlessHost(1);
        var cam = MainCamera(host.Engine, Vector3.Zero, Quaternion.Identity);
        // The right half and lower half of the screen: 1280 and 720 are halved to 640 by 360. The
        // middle of that area lies at 640 + 320 = 960 pixels from the left.
        cam.Viewport = new ViewportRect(0.5f, 0f, 0.5f, 0.5f);
        Assert.Equal((640, 360), (cam.PixelWidth, cam.PixelHeight));
        Assert.Equal(960f, cam.WorldToScreenPoint(new Vector3(0, 0, 5)).X, 2);
        cam.RenderTarget = new RenderTarget(256, 128);
        // The viewport is a share of the target once one is set, so half of 256 by 128 is left.
        Assert.Equal((128, 64), (cam.PixelWidth, cam.PixelHeight));
    }

    [Fact]
    public void CamerasDrawInDepthOrderEvenWhenADepthChangesUnannounced()
    {
        using var host = new HeadlessHost(1);
        var e = host.Engine;
        Camera Cam(string name, float depth)
        {
            var c = e.CreateObject(name).AddComponent<Camera>();
            c.Depth = depth;
            return c;
        }
        var a = Cam("a", 1f);
        var b = Cam("b", 0f);
        var c = Cam("c", 1f);
        host.Step();
        // Held across the reordering below: the engine has to hand out a new list then and leave
        // this one as it was for whoever still goes through it.
        var before = e.Rendering.Cameras;
        // The lowest depth comes first; a and c tie at 1 and stay in the order they were enabled.
        Assert.Equal(new[] { b, a, c }, before);

        // Equal depths keep the order they were enabled in.
        a.Depth = -1f;
        c.Depth = -1f;
        host.Step();
        Assert.Equal(new[] { a, c, b }, e.Rendering.Cameras);
        Assert.Equal(new[] { b, a, c }, before);

        // No step follows, so the list has to drop a disabled camera at once.
        b.Enabled = false;
        Assert.Equal(new[] { a, c }, e.Rendering.Cameras);
    }

    [Fact]
    public void VisibilityHooksFollowTheCameras()
    {
        using var host = new HeadlessHost(1);
        var e = host.Engine;
        var cam = MainCamera(e, Vector3.Zero, Quaternion.Identity);
        var obj = e.CreateObject("thing");
        obj.Transform.Position = new Vector3(0, 0, 10);
        obj.AddComponent<MeshRenderer>().Mesh = Meshes.Box(1f);
        var probe = obj.AddComponent<VisibilityProbe>();

        host.Step();
        Assert.Equal(new[] { "visible" }, probe.Calls);
        // Hooks mark a change of state, so three more frames in view add no call.
        host.Step(3);
        Assert.Single(probe.Calls);

        obj.Transform.Position = new Vector3(0, 0, -10);
        host.Step();
        Assert.Equal(new[] { "visible", "invisible" }, probe.Calls);

        obj.Transform.Position = new Vector3(0, 0, 10);
        // The object is back in front, but its only camera is off, so it remains invisible and no
        // hook runs.
        cam.Enabled = false;
        host.Step();
        Assert.Equal(2, probe.Calls.Count);

        // Any camera counts, main or not, and layer masks and cull distances apply.
        var other = e.CreateObject("map").AddComponent<Camera>();
        // This camera looks along +Z from 60 units away, a distance the cull test below depends
        // on.
        other.Transform.Position = new Vector3(0, 0, -50);
        host.Step();
        Assert.Equal("visible", probe.Calls[^1]);
        // Clears only bit 5 of the mask, and the object then moves to layer 5, so this camera
        // passes it over.
        other.CullingMask = ~(1 << 5);
        obj.Layer = 5;
        host.Step();
        Assert.Equal("invisible", probe.Calls[^1]);
        other.CullingMask = -1;
        // With the mask open again, distance alone decides: about 60 units is well beyond the 20
        // set for each of the 32 layers.
        other.LayerCullDistances = Enumerable.Repeat(20f, 32).ToArray();
        host.Step();
        Assert.Equal("invisible", probe.Calls[^1]);
        // Zero means no limit for a layer, so the object shows again.
        other.LayerCullDistances = new float[32];
        host.Step();
        Assert.Equal("visible", probe.Calls[^1]);
        obj.GetComponent<MeshRenderer>()!.Enabled = false;
        host.Step();
        Assert.Equal("invisible", probe.Calls[^1]);
    }

    [Fact]
    public void AGroupIsTestedOnceAndItsMembersShareTheAnswer()
    {
        using var host = new HeadlessHost(1);
        var e = host.Engine;
        MainCamera(e, Vector3.Zero, Quaternion.Identity);
        var model = e.CreateObject("model");
        model.Transform.Position = new Vector3(0, 0, 10);
        var group = model.AddComponent<MeshGroup>();
        // The box is relative to the model, so it spans z = 9 to 11 here and moves with the
        // model's transform.
        group.Box = new Bounds(new Vector3(-1), new Vector3(1));
        var parts = new List<MeshRenderer>();
        for (int i = 0; i < 5; i++)
        {
            var part = e.CreateObject("part " + i, model.Transform).AddComponent<MeshRenderer>();
            part.Mesh = Meshes.Box(0.2f);
            group.Add(part);
            parts.Add(part);
        }
        // A part's own box would be outside the view: the group's answer holds for it all the same.
        parts[4].Transform.LocalPosition = new Vector3(0, 0, -20);
        // A disabled part must stay invisible even while its group is in view.
        parts[3].Enabled = false;
        var probe = parts[0].SceneObject.AddComponent<VisibilityProbe>();

        host.Step();
        // Five parts cost one test, that of the group's box.
        Assert.Equal(1, e.Rendering.TestCount);
        Assert.True(group.IsVisible);
        Assert.All(new[] { parts[0], parts[1], parts[2], parts[4] }, p => Assert.True(p.IsVisible));
        Assert.False(parts[3].IsVisible);
        Assert.Equal(new[] { "visible" }, probe.Calls);

        model.Transform.Position = new Vector3(0, 0, -10);
        host.Step();
        Assert.All(parts, p => Assert.False(p.IsVisible));
        Assert.Equal(new[] { "visible", "invisible" }, probe.Calls);

        // Without its group enabled, each part is tested on its own again.
        model.Transform.Position = new Vector3(0, 0, 10);
        group.Enabled = false;
        host.Step();
        // The four enabled parts are tested one by one and the disabled one is left out. Part 4
        // sits at z = 10 - 20 = -10, behind the camera, so its own box now fails.
        Assert.Equal(4, e.Rendering.TestCount);
        Assert.True(parts[0].IsVisible);
        Assert.False(parts[4].IsVisible);
    }

    [Fact]
    public void APassHearsOfPartsListenersAndGroupsThatComeAndGoBetweenPasses()
    {
        using var host = new HeadlessHost(1);
        var e = host.Engine;
        MainCamera(e, Vector3.Zero, Quaternion.Identity);
        var model = e.CreateObject("model");
        model.Transform.Position = new Vector3(0, 0, 10);
        var group = model.AddComponent<MeshGroup>();
        group.Box = new Bounds(new Vector3(-1), new Vector3(1));
        var first = e.CreateObject("first", model.Transform).AddComponent<MeshRenderer>();
        first.Mesh = Meshes.Box(0.2f);
        group.Add(first);
        // The part is in view before any listener exists, so the hook seen below cannot stem from
        // a change of visibility.
        host.Step(2);
        Assert.True(first.IsVisible);

        // A listener that comes to an object already in view is told it is visible on the next pass.
        var late = first.SceneObject.AddComponent<VisibilityProbe>();
        host.Step();
        Assert.Equal(new[] { "visible" }, late.Calls);

        // A part that joins later, listening, shares the group's answer; one that leaves is tested on its own.
        var joined = e.CreateObject("joined", model.Transform).AddComponent<MeshRenderer>();
        joined.Mesh = Meshes.Box(0.2f);
        joined.Transform.LocalPosition = new Vector3(0, 0, -30); // its own box is behind the camera
        var joinedProbe = joined.SceneObject.AddComponent<VisibilityProbe>();
        group.Add(joined);
        host.Step();
        Assert.True(joined.IsVisible);
        Assert.Equal(new[] { "visible" }, joinedProbe.Calls);
        group.Remove(joined);
        host.Step();
        Assert.False(joined.IsVisible);
        Assert.Equal(new[] { "visible", "invisible" }, joinedProbe.Calls);
        // One test for the group and one for the part that left it.
        Assert.Equal(2, e.Rendering.TestCount);

        // A listener taken away hears nothing more, and the pass goes on without it.
        e.Destroy(late);
        host.Step();
        // Hides the object a frame after the listener's removal: were it still registered, it
        // would record a second call here.
        model.Transform.Position = new Vector3(0, 0, -10);
        host.Step();
        Assert.Single(late.Calls);
        Assert.False(first.IsVisible);
    }

    [Theory]
    [InlineData(100f, 0f)]   // well short of the band: the mesh alone
    [InlineData(138f, 0f)]   // the band's near edge
    [InlineData(144f, 0.5f)] // halfway through: half the card's pixels over the mesh
    [InlineData(150f, 1f)]   // the impostor distance: the card alone
    [InlineData(400f, 1f)]
    public void FarInstancesBlendIntoCardsAcrossABand(float distance, float share)
    {
        // The band of 12 ends at the impostor distance of 150 and so begins at 138. At 144 the
        // share is (144 - 138) / 12 = 0.5, and outside the band it stays at 0 or 1.
        Assert.Equal(share, InstancedRenderer.CardShare(distance, 150f, 12f), 3);
        // No impostor distance: always the mesh.
        Assert.Equal(0f, InstancedRenderer.CardShare(distance, 0f, 12f));
    }

    [Theory]
    [InlineData(5f, 20f, 0)]
    [InlineData(19.9f, 20f, 0)]
    [InlineData(20f, 20f, 1)]
    [InlineData(300f, 20f, 1)]
    [InlineData(300f, 0f, 0)] // no distance set: full detail anywhere
    public void GroupDetailFallsWithDistance(float distance, float lowFrom, int level)
    {
        // The limit itself already counts as far: 19.9 keeps level 0, while 20 gives level 1.
        Assert.Equal(level, MeshGroup.DetailLevel(distance, lowFrom));
        using var host = new HeadlessHost(1);
        var group = host.Engine.CreateObject("model").AddComponent<MeshGroup>();
        // The box's near face lies at z = 1, so an eye at z = 1 + distance is that distance from
        // the box, not from its centre.
        group.Box = new Bounds(new Vector3(-1), new Vector3(1));
        group.LowDetailDistance = lowFrom;
        // Measured from the eye to the nearest point of the group's box.
        Assert.Equal(level, group.DetailLevelFor(new Vector3(0, 0, 1f + distance)));
    }

    [Fact]
    public void RendererBoundsFollowWhatTheyDraw()
    {
        using var host = new HeadlessHost(1);
        var e = host.Engine;
        var trees = e.CreateObject("trees").AddComponent<InstancedRenderer>();
        trees.Mesh = Meshes.Box(1f);
        trees.Add(new Vector3(-20, 0, 0), Quaternion.Identity, Vector3.One);
        trees.Add(new Vector3(30, 0, 5), Quaternion.Identity, new Vector3(4f));
        // Each bound may come from a different instance. The unit box at -20 reaches -20.5; the
        // one scaled by 4 reaches 2 from its centre, giving 32 in X and 7 in Z.
        Assert.Equal(new Vector3(-20.5f, -2f, -0.5f), trees.WorldBounds.Min);
        Assert.Equal(new Vector3(32f, 2f, 7f), trees.WorldBounds.Max);

        var rope = e.CreateObject("rope").AddComponent<LineRenderer>();
        rope.UseWorldSpace = false;
        // A width of zero adds no margin, so the bounds equal the points themselves.
        rope.Width = 0f;
        rope.SetPositions([Vector3.Zero, new Vector3(0, 0, 2)]);
        rope.Transform.Position = new Vector3(10, 0, 0);
        Assert.Equal(new Vector3(10, 0, 0), rope.WorldBounds.Min);
        Assert.Equal(new Vector3(10, 0, 2), rope.WorldBounds.Max);
        rope.Transform.Rotation = Quat.Euler(0, 90, 0); // local +Z now points along +X
        // The end point at local z = 2 turns to x = 2, and the rope's position adds 10.
        Assert.Equal(12f, rope.WorldBounds.Max.X, 4);
        Assert.Equal(12f, rope.WorldPoints.Last().X, 4);
    }

    [Fact]
    public void MainCameraIsTheEnabledOneTaggedMain()
    {
        using var host = new HeadlessHost(1);
        var e = host.Engine;
        Assert.Null(e.MainCamera);
        // Enabled but without the main tag, so it must not be picked, not even after the tagged
        // camera is switched off below.
        e.CreateObject("portrait").AddComponent<Camera>();
        var main = MainCamera(e, Vector3.Zero, Quaternion.Identity);
        Assert.Same(main, e.MainCamera);
        main.Enabled = false;
        Assert.Null(e.MainCamera);
    }

    [Fact]
    public void RenderingACameraHeadlessFillsItsTargetAndCopiesPixels()
    {
        using var host = new HeadlessHost(1);
        var cam = host.Engine.CreateObject("portrait").AddComponent<Camera>();
        // The scene holds nothing to draw, so the clear colour alone decides each pixel.
        cam.Clear = CameraClear.SolidColor;
        cam.BackgroundColor = Color.Red;
        cam.RenderTarget = new RenderTarget(8, 8);
        cam.Render();
        Assert.Equal(1, cam.RenderTarget.RenderCount);
        var tex = new Texture(8, 8);
        // The area asked for is larger than both target and texture; the copy is cut to what they
        // hold instead of failing.
        cam.RenderTarget.ReadPixels(tex, new PixelRect(0, 0, 16, 16));
        tex.Apply();
        Assert.Equal(Color.Red, tex.GetPixel(7, 7));
    }

    [Fact]
    public void QualityLevelsAreNamedByKeysAndClampTheCurrentIndex()
    {
        using var host = new HeadlessHost(1);
        var q = host.Engine.Quality;
        Assert.Equal(new[] { "qualityLow", "qualityMedium", "qualityHigh" }, q.Names);
        QualityLevel? changed = null;
        q.Changed += l => changed = l;
        q.Current = 2;
        Assert.Equal("qualityHigh", changed?.Name);
        Assert.Equal(ShadowQuality.High, q.CurrentLevel.Shadows);
        // Three levels exist, so 7 is brought down to the last index, 2.
        q.Current = 7;
        Assert.Equal(2, q.Current);
        q.Current = 0;
        Assert.Equal(ShadowQuality.Off, q.CurrentLevel.Shadows);
        // The chosen index is passed on to the render settings as well.
        Assert.Equal(0, host.Engine.RenderSettings.QualityLevel);
    }

    [Fact]
    public void FogAmountFollowsTheFogMode()
    {
        using var host = new HeadlessHost(1);
        var rs = host.Engine.RenderSettings;
        // The mode at the start is linear: at 30 the amount is (30 - 10) / (50 - 10) = 0.5, held
        // at 0 before the start and at 1 past the end.
        rs.FogStart = 10f; rs.FogEnd = 50f;
        Assert.Equal(0f, rs.FogAt(5f));
        Assert.Equal(0.5f, rs.FogAt(30f), 3);
        Assert.Equal(1f, rs.FogAt(80f));
        rs.FogMode = FogMode.Exponential; rs.FogDensity = 0.1f;
        // Density times distance is 0.1 * 10 = 1, so the amount is 1 - 1/e, about 0.63.
        Assert.Equal(1f - MathF.Exp(-1f), rs.FogAt(10f), 4);
        rs.FogEnabled = false;
        Assert.Equal(0f, rs.FogAt(1000f));
        // Changed so that Reset has something to undo; the expected value is taken from a new
        // object, so the test does not repeat the default.
        rs.FogEnabled = true; rs.FogEnd = 5f;
        rs.Reset();
        Assert.Equal(new RenderSettings().FogEnd, rs.FogEnd);
    }

    [Fact]
    public void ParticlesBurstEmitAgeAndFreezeWithTheTimeScale()
    {
        using var host = new HeadlessHost(1);
        var e = host.Engine;
        var ps = e.CreateObject("fx").AddComponent<ParticleSystem>();
        // Empties the system before it is set up, so the counts below come only from the Play call
        // that follows.
        ps.Stop(clear: true);
        ps.Looping = false; ps.Duration = 1f; ps.EmissionRate = 20f; ps.BurstCount = 5;
        // Equal minimum and maximum take chance out of lifetime and speed. With no starting speed,
        // gravity alone moves the particles.
        ps.MinLifetime = ps.MaxLifetime = 0.5f; ps.GravityModifier = 1f; ps.MinSpeed = ps.MaxSpeed = 0f;
        ps.Play();
        Assert.True(ps.IsPlaying);
        // The burst is there as soon as Play returns, before any frame has run.
        Assert.Equal(5, ps.ParticleCount);

        e.Time.Scale = 0f;
        host.Step(10);
        Assert.Equal(5, ps.ParticleCount);
        Assert.All(ps.Particles, p => Assert.Equal(0f, p.Age));

        e.Time.Scale = 1f;
        host.Step(10, 0.02f); // 0.2 s: 4 more emitted, gravity pulls down
        // The emission is 20 a second for 0.2 s, so 4 join the 5 of the burst, and none has
        // reached its lifetime of 0.5 s.
        Assert.Equal(9, ps.ParticleCount);
        Assert.True(ps.Particles[0].Position.Y < 0f);
        Assert.True(ps.ColorOf(ps.Particles[0]).A < ps.StartColor.A);

        // Emission ends at 1 s and the last particle dies by about 1.5 s, so two more seconds
        // outlast both.
        host.RunFor(2f);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying, "a one-shot system stops once its particles are gone");

        // However many particles a frame emits, the game's random sequence moves the same.
        int NextGameRandom(int bursts)
        {
            // Both calls build their host with the same argument, so a different number afterwards
            // could only come from what Emit drew.
            using var h = new HeadlessHost(9);
            var p = h.Engine.CreateObject("fx").AddComponent<ParticleSystem>();
            p.Emit(bursts);
            return h.Engine.Random.Range(0, int.MaxValue);
        }
        Assert.Equal(NextGameRandom(1), NextGameRandom(50));
    }

    [Fact]
    public void TerrainChunksStayIndexableGetCoarserWithDistanceAndColourTheShore()
    {
        using var host = new HeadlessHost(1);
        var data = TerrainData.Generate(new TerrainSettings { Seed = 4, Size = 200f, CellSize = 1.5f, WaterLevel = 6f });
        var tr = host.Engine.CreateObject("ground").AddComponent<TerrainRenderer>();
        tr.Data = data;
        // Cells are one fewer than samples, and a chunk covers 32 of them. Adding 31 rounds up, so
        // a partly filled chunk counts: 33 cells need 2.
        Assert.Equal((data.SamplesPerSide - 1 + 31) / 32, tr.ChunksPerSide);
        int previous = int.MaxValue;
        for (int lod = 0; lod < TerrainRenderer.LodCount; lod++)
        {
            var m = tr.BuildChunkMesh(0, 0, lod);
            // Keeps each vertex index within 16 bits.
            Assert.True(m.VertexCount <= 65535);
            Assert.True(m.TriangleCount < previous);
            previous = m.TriangleCount;
            // A height field has no overhangs, so a normal pointing level or down would be wrong.
            Assert.All(m.Normals, n => Assert.True(n.Y > 0f));
        }
        Assert.Equal(0, tr.LodFor(10f));
        Assert.Equal(TerrainRenderer.LodCount - 1, tr.LodFor(10_000f));

        // Half a unit above the water level of 6 is shore. The next two samples share a height of
        // 12 and differ only in slope, which separates grass from rock.
        var sand = tr.ColorAt(data, new Vector3(0, 6.5f, 0), Vector3.UnitY);
        var grass = tr.ColorAt(data, new Vector3(0, 12f, 0), Vector3.UnitY);
        var cliff = tr.ColorAt(data, new Vector3(0, 12f, 0), Vector3.Normalize(new Vector3(1, 0.4f, 0)));
        Assert.True(sand.R > grass.R && sand.R > sand.G * 0.9f, "shore is sandy");
        Assert.True(grass.G > grass.R, "flat ground is green");
        Assert.True(MathF.Abs(cliff.R - cliff.G) < 0.1f, "steep ground is grey rock");
    }
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void AChunkHangsSkirtsOnlyFromTheSidesAskedAndKeepsItsSurface(int lod)
    {
        using var host = new HeadlessHost(1);
        var data = TerrainData.Generate(new TerrainSettings { Seed = 4, Size = 200f, CellSize = 1.5f, WaterLevel = 6f });
        var tr = host.Engine.CreateObject("ground").AddComponent<TerrainRenderer>();
        tr.Data = data;
        // Without a side argument the chunk gets skirts on all four sides.
        var all = tr.BuildChunkMesh(1, 1, lod);
        var none = tr.BuildChunkMesh(1, 1, lod, TerrainEdges.None);
        // Each level halves the cells along a side: 32 at level 0, 8 at level 2.
        int cells = TerrainRenderer.ChunkCells >> lod;
        // The surface is two triangles a cell; each skirted side adds two a cell along it.
        Assert.Equal(cells * cells * 2, none.TriangleCount);
        // At level 2 that is 128 triangles of surface plus 4 * 8 * 2 = 64 of skirt, 192 in all.
        Assert.Equal(cells * cells * 2 + 4 * cells * 2, all.TriangleCount);
        // Skirt triangles are added after the surface ones, which keep their indices; the loops
        // below rely on that split.
        Assert.Equal(none.Indices.AsSpan(0, none.Indices.Length).ToArray(), all.Indices.AsSpan(0, none.Indices.Length).ToArray());
        var surface = all.Vertices.Take((cells + 1) * (cells + 1)).ToArray();
        // The second value picks the axis the side lies across, X or Z; the third picks its low
        // end (0) or high end (1).
        foreach (var (side, inX, at) in new[] { (TerrainEdges.West, true, 0), (TerrainEdges.East, true, 1), (TerrainEdges.South, false, 0), (TerrainEdges.North, false, 1) })
        {
            var m = tr.BuildChunkMesh(1, 1, lod, side);
            Assert.Equal(cells * cells * 2 + cells * 2, m.TriangleCount);
            // Every skirt triangle hangs from that side and no other.
            float edge = inX ? (at == 0 ? surface.Min(v => v.X) : surface.Max(v => v.X)) : (at == 0 ? surface.Min(v => v.Z) : surface.Max(v => v.Z));
            // Starts where the bare surface ends, so only skirt corners are visited.
            for (int i = none.Indices.Length; i < m.Indices.Length; i++)
            {
                var v = m.Vertices[m.Indices[i]];
                Assert.Equal(edge, inX ? v.X : v.Z, 3);
            }
        }
    }

    [Theory]
    [InlineData(0, TerrainEdges.All)]
    [InlineData(1, TerrainEdges.West)]
    [InlineData(3, TerrainEdges.None)]
    public void AChunksBlocksRunThroughItsIndicesInOrderAndBoxTheirTriangles(int lod, TerrainEdges skirts)
    {
        using var host = new HeadlessHost(1);
        var data = TerrainData.Generate(new TerrainSettings { Seed = 4, Size = 200f, CellSize = 1.5f, WaterLevel = 6f });
        var tr = host.Engine.CreateObject("ground").AddComponent<TerrainRenderer>();
        tr.Data = data;
        var mesh = tr.BuildChunkMesh(1, 1, lod, skirts, out var blocks);
        // Asking for blocks must not change the order of the mesh's own indices.
        Assert.Equal(tr.BuildChunkMesh(1, 1, lod, skirts).Indices, mesh.Indices);
        // Rounds up, so cells left over at a chunk's edge still get a block. This matters at
        // coarse levels, where few cells remain.
        int cells = TerrainRenderer.ChunkCells >> lod, perSide = (cells + TerrainRenderer.BlockCells - 1) / TerrainRenderer.BlockCells;
        // However many sides are asked for, the skirts share one extra block.
        Assert.Equal(perSide * perSide + (skirts == TerrainEdges.None ? 0 : 1), blocks.Length);
        // Holds where the previous block ended. Each block must start there and the last must end
        // at the index count, so no triangle is left out or covered twice.
        int next = 0;
        foreach (var b in blocks)
        {
            Assert.Equal(next, b.FirstIndex);
            Assert.True(b.IndexCount > 0 && b.IndexCount % 3 == 0);
            // The box is widened slightly, since a corner lying on its face could fall just
            // outside through rounding.
            for (int i = b.FirstIndex; i < b.FirstIndex + b.IndexCount; i++) Assert.True(b.Bounds.Expand(1e-4f).Contains(mesh.Vertices[mesh.Indices[i]]));
            next += b.IndexCount;
        }
        Assert.Equal(mesh.Indices.Length, next);
    }
}
