/*
 * Checks that signs floating in the world, a health bar and a name tag, stay within a smallest and
 * a largest share of the screen's height. Each test builds its own headless host with one 60
 * degree camera and an animal carrying the sign, then steps frames so that the sizing code has
 * run. ShareOnScreen then projects the sign through the same camera, and the result is compared
 * with the limits, give or take two percent.
 */
using System.Numerics;
using Tanvale.Content.Animals;
using Tanvale.Engine;
using Tanvale.Game;

namespace Tanvale.Tests;

public class ScreenSizeClampTests
{
    /// <summary>The height a world segment of <paramref name="height"/> at the sign's place covers on screen, as a share of the screen.</summary>
    static float ShareOnScreen(Camera camera, Vector3 at, float height)
    {
        // The segment runs along the camera's own up direction, so it stays parallel to the
        // picture and only its depth changes how much it covers, not the camera's tilt.
        var lo = camera.WorldToScreenPoint(at);
        var hi = camera.WorldToScreenPoint(at + camera.Transform.Up * height);
        return (hi.Y - lo.Y) / camera.PixelHeight;
    }

    [Theory]
    [InlineData(1.5f)]
    [InlineData(3f)]
    [InlineData(8f)]
    [InlineData(20f)]
    [InlineData(80f)]
    public void ANameAndAHealthBarStayBetweenTheirSmallestAndLargestSizeOnScreen(float distance)
    {
        using var host = new HeadlessHost(1);
        var e = host.Engine;
        e.Rendering.SetScreenSize(1280, 720);
        var cam = e.CreateObject("Camera");
        cam.Tag = BuiltInTags.MainCamera;
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        var animal = e.CreateObject("Animal");
        animal.Transform.Position = new Vector3(0.4f, -0.3f, distance);

        var bar = new HealthBarParts().Attach(animal, 1f, 0.9f);
        var tag = e.CreateObject("Name Tag", animal.Transform);
        tag.Transform.LocalPosition = new Vector3(0f, 1.4f, 0f);
        var label = e.CreateObject("Name", tag.Transform).AddComponent<TextMesh>();
        label.CharacterSize = 0.2f;
        label.Text = "Clockwork Fox";
        var clamp = tag.AddComponent<ScreenSizeClamp>();
        // The clamp measures nothing here: it is told the unscaled height of the text, so this
        // must match CharacterSize.
        clamp.worldHeight = label.CharacterSize;
        host.Step(2);

        // BarHeight is the height at scale 1, so the lossy scale has to be multiplied in to get
        // the height now drawn.
        float barShare = ShareOnScreen(camera, bar.Transform.Position, HealthBarParts.BarHeight * bar.Transform.LossyScale.Y);
        Assert.InRange(barShare, HealthBarParts.BarMinScreenShare * 0.98f, HealthBarParts.BarMaxScreenShare * 1.02f);
        float nameShare = ShareOnScreen(camera, label.Transform.Position, label.CharacterSize * label.Transform.LossyScale.Y);
        Assert.InRange(nameShare, clamp.minScreenShare * 0.98f, clamp.maxScreenShare * 1.02f);
        // The bar keeps its proportions: only its size changes.
        var s = bar.Transform.LocalScale;
        // 0.9 is the last argument given to Attach above, and X over Y must still equal it after
        // the clamp has scaled the bar.
        Assert.Equal(0.9f, s.X / s.Y, 3);
        // Between the two ends a sign is the world's own size.
        float natural = ShareOnScreen(camera, label.Transform.Position, label.CharacterSize);
        // Distances whose natural share falls outside the limits skip this check, since there the
        // scale has to differ from 1.
        if (natural > clamp.minScreenShare && natural < clamp.maxScreenShare) Assert.Equal(1f, tag.Transform.LocalScale.Y, 4);
    }

    [Fact]
    public void ABarOutOfViewIsSizedAgainInTheFrameItComesBackIntoView()
    {
        using var host = new HeadlessHost(1);
        var e = host.Engine;
        e.Rendering.SetScreenSize(1280, 720);
        var cam = e.CreateObject("Camera");
        cam.Tag = BuiltInTags.MainCamera;
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        var animal = e.CreateObject("Animal");
        animal.Transform.Position = new Vector3(0f, 0f, 60f);
        var bar = new HealthBarParts().Attach(animal, 1f, 0.9f);
        host.Step(3);

        // Turned away, the animal comes close; turned back, it is at the other end of the range in the very next frame.
        cam.Transform.EulerAngles = new Vector3(0f, 180f, 0f);
        host.Step(2);
        animal.Transform.Position = new Vector3(0f, -0.5f, 5f);
        host.Step(2);
        cam.Transform.EulerAngles = Vector3.Zero;
        // One frame only: a scale left over from 60 units away would cover about twelve times the
        // share at 5 units.
        host.Step(1);
        float share = ShareOnScreen(camera, bar.Transform.Position, HealthBarParts.BarHeight * bar.Transform.LossyScale.Y);
        Assert.InRange(share, HealthBarParts.BarMinScreenShare * 0.98f, HealthBarParts.BarMaxScreenShare * 1.02f);
    }
}
