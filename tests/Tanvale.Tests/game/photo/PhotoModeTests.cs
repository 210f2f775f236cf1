/*
 * Plays the real game scene headless with scripted input and checks photo mode from the outside.
 * Play brings a new game past its opening windows to live play and hands back the host and its
 * input source. The tests then tap a button, step a frame so that the game reads it, and look at
 * the time scale, camera, HUD, files or bites. They cover entering and leaving, being refused
 * while another window is open, taking a shot, and an attack button held across the exit.
 */
using System.Numerics;
using Tanvale.Content;
using Tanvale.Engine;
using Tanvale.Engine.UI;
using Tanvale.Game;
using Tanvale.Tests.Data;

namespace Tanvale.Tests;

public class PhotoModeTests
{
    /// <summary>
    /// The caller owns the returned host. Callers declare the folder before it, so that it is
    /// disposed after the host and the save files outlast the engine.
    /// </summary>
    static HeadlessHost Play(SaveFolder folder, out ScriptedInput input)
    {
        var host = new HeadlessHost(new EngineOptions { Seed = 5, DataFolder = folder.Path, Deterministic = true });
        GameRegistration.Register(host.Engine, new TanvaleGame());
        input = host.Engine.Input.AddSource(new ScriptedInput());
        host.LoadScene(GameScenes.Game);
        FirstLaunchWindow.Answer(host);
        // The advert consent form and the first interstitial stand over play on a new game.
        for (int i = 0; i < 600; i++)
        {
            // Each frame deals with one window: consent first, then an advert, which closes only
            // once CanClose allows it. With neither showing, the loop ends, but not before frame
            // 31, so that a window opening a little late is still caught.
            var consent = host.Engine.Find<Tanvale.Ad.ConsentWindow>();
            if (consent != null && consent.window.ActiveInHierarchy) consent.nonPersonalizedButton.OnClick.Invoke();
            else if (host.Engine.Find<Tanvale.Ad.AdvertCard>() is { Showing: { } advert } card)
            {
                if (advert.CanClose) card.closeButton.OnClick.Invoke();
            }
            else if (i > 30) break;
            host.Step();
        }
        host.RunFor(3f);
        // Fails here, rather than in a test's own checks, if some window still holds the game
        // paused.
        Assert.Equal(1f, host.Engine.Time.Scale);
        return host;
    }

    static Canvas Hud(EngineRuntime e)
    {
        // The canvas sits on the topmost parent of the HUD, so the search climbs to the root.
        var t = e.Find<HUDController>()!.Transform;
        while (t.Parent != null) t = t.Parent;
        return t.SceneObject.GetComponent<Canvas>()!;
    }

    [Fact]
    public void PhotoModeFreezesHidesTheHudFreesTheViewAndLeavingPutsItAllBack()
    {
        using var folder = new SaveFolder();
        using var host = Play(folder, out var input);
        var e = host.Engine;
        var photo = e.Find<PhotoMode>()!;
        var cam = photo.cameraTransform;
        var wolf = photo.wolf;
        var (camAt, camTurn, wolfAt) = (cam.Position, cam.Rotation, wolf.Position);
        int mask = photo.view!.CullingMask;
        // The marker layer must be visible beforehand, or finding it hidden later would prove
        // nothing.
        Assert.True(((LayerMask)mask).Contains(Layers.Marker));

        input.Tap(PhotoMode.TOGGLE);
        host.Step();
        Assert.True(photo.IsOn);
        Assert.Equal(0f, e.Time.Scale);
        Assert.False(Hud(e).Enabled);
        Assert.True(photo.overlay.SceneObject.ActiveInHierarchy);
        Assert.Equal(camAt, cam.Position); // untouched, the view stays where play left it
        Assert.False(((LayerMask)photo.view!.CullingMask).Contains(Layers.Marker)); // no health bars or arrow in the picture

        // Move and turn the view a second of real time; the frozen wolf stays put.
        input.SetAxis("Horizontal", 1f);
        input.SetAxis("CameraX", 1f);
        host.RunFor(1f);
        // The axes are let go before leaving, so that they cannot steer the wolf or turn the view
        // once play resumes and upset the comparisons below.
        input.ClearAxes();
        Assert.True(Vector3.Distance(camAt, cam.Position) > 3f, $"the view moved only to {cam.Position}");
        Assert.Equal(wolfAt, wolf.Position);

        // Escape is both Pause and Cancel: it leaves photo mode and opens nothing.
        input.Tap("Cancel");
        input.Tap("Pause");
        host.Step();
        Assert.False(photo.IsOn);
        Assert.Equal(1f, e.Time.Scale);
        // The match is close, not exact, because the game is live again in this frame.
        Assert.True(Vector3.Distance(camAt, cam.Position) < 0.05f, $"the view came back to {cam.Position}, not {camAt}");
        // A dot product of 1 means the same rotation, and 0.999 allows roughly 5 degrees of
        // difference.
        Assert.True(Quaternion.Dot(camTurn, cam.Rotation) > 0.999f);
        Assert.Equal(mask, photo.view.CullingMask);
        host.Step();
        // The HUD and the overlay are looked at one frame after leaving, unlike the time scale and
        // the camera.
        Assert.True(Hud(e).Enabled);
        Assert.False(photo.overlay.SceneObject.ActiveInHierarchy);
        Assert.False(e.Find<PauseState>()!.gamePauseScreen.ActiveInHierarchy);
        Assert.Empty(e.Log.Errors);
    }

    [Theory]
    [InlineData("pause window")]
    [InlineData("tutorial")]
    public void PhotoModeWaitsForLivePlay(string blocker)
    {
        using var folder = new SaveFolder();
        using var host = Play(folder, out var input);
        var e = host.Engine;
        if (blocker == "pause window") e.Find<PauseState>()!.openPauseMenuButton.OnClick.Invoke();
        else e.Find<Tutorial>()!.StartTutorial();
        host.Step(3);

        input.Tap(PhotoMode.TOGGLE);
        host.Step();
        Assert.False(e.Find<PhotoMode>()!.IsOn);
        // A refused toggle must have no side effect either, so the HUD stays on.
        Assert.True(Hud(e).Enabled);
    }

    [Fact]
    public void AShotKeepsTheWindowsPictureInTheScreenshotsFolderAndSaysItsName()
    {
        using var folder = new SaveFolder();
        using var host = Play(folder, out var input);
        var e = host.Engine;
        var photo = e.Find<PhotoMode>()!;
        input.Tap(PhotoMode.TOGGLE);
        host.Step();

        // Headless there is no picture to take: a notice, never a crash.
        input.Tap(PhotoMode.SHOT);
        host.Step();
        Assert.Contains(e.Log.Warnings, w => w.Message.Contains("no window", StringComparison.Ordinal));
        // Compared through the localization key, so the test holds whatever language is active.
        Assert.Equal(e.Localization.Get("photoNoWindow"), photo.notice.textUI.Value);

        // As the window host does: the next frame's picture comes back.
        var capture = e.GetSystem<ScreenCapture>();
        // From here the test plays the window's part: SHOT only leaves a request pending, Fulfil
        // hands over the picture, and the step after that writes the file.
        capture.Available = true;
        input.Tap(PhotoMode.SHOT);
        host.Step();
        Assert.True(capture.Pending);
        byte[] png = [0x89, 0x50, 0x4e, 0x47, 9, 9];
        capture.Fulfil(new ScreenPicture(1, 1, png));
        host.Step();
        // Exactly one file also shows that the earlier shot without a window wrote nothing.
        var saved = Assert.Single(Directory.GetFiles(ScreenshotWriter.FolderIn(folder.Path)));
        Assert.Equal(png, File.ReadAllBytes(saved));
        Assert.Contains(Path.GetFileName(saved), photo.notice.textUI.Value, StringComparison.Ordinal);
        Assert.True(photo.IsOn);
    }

    [Theory]
    [InlineData("Attack1")]
    [InlineData("Fire1")]
    public void AnAttackHeldWhileLeavingPhotoModeBitesOnlyAfterItIsLetGo(string attack)
    {
        using var folder = new SaveFolder();
        using var host = Play(folder, out var input);
        var e = host.Engine;
        var body = e.Find<PhotoMode>()!.wolf.SceneObject.GetComponent<AnimalBody>()!;
        int bites = 0;
        // Counts each mode the body starts, not only bites, so nothing else may start one during
        // this test.
        body.ModeStarted += (_, _) => bites++;

        input.Tap(PhotoMode.TOGGLE);
        host.Step();
        // Pressed during photo mode and held through the exit, so the same press is still down
        // when play resumes.
        input.Press(attack);
        host.Step(3);
        input.Tap(PhotoMode.TOGGLE);
        host.Step();
        Assert.False(e.Find<PhotoMode>()!.IsOn);
        Assert.True(e.Input.IsSwallowed(attack));
        host.RunFor(1f);
        Assert.Equal(0, bites);
        // The button is still held, but a swallowed one reads as not pressed until it is released.
        Assert.False(e.Input.GetButton(attack));

        // Let go and press again: that is a bite of its own.
        input.Release(attack);
        // These frames let the release be seen before the new press; otherwise the two could merge
        // into one long hold.
        host.Step(2);
        input.Press(attack);
        host.Step(2);
        Assert.Equal(1, bites);
    }
}
