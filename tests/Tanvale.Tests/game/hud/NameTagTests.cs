/*
 * Checks that a name floating over an animal moves aside when it would be drawn under the window
 * buttons, and returns to its place when there is room. Scene sets up a 1280 by 720 screen, a
 * camera, a column of four buttons and a NameTag with its label. A test calls PlaceAt to put the
 * mark at a chosen screen x, steps one frame so that the tag can react, and reads the ends of the
 * name from Drawn.
 */
using System.Numerics;
using Tanvale.Engine;
using Tanvale.Engine.UI;
using Tanvale.Game;

namespace Tanvale.Tests;

public class NameTagTests
{
    /// <summary>A camera, the window buttons in a column at the right edge, and a named mark in front of the camera.</summary>
    sealed class Scene : IDisposable
    {
        public readonly HeadlessHost Host = new(5);
        public readonly Camera Camera;
        public readonly TextMesh Label;
        public readonly GameScreenButtons Buttons;

        public Scene()
        {
            var e = Host.Engine;
            e.UI.ScreenSize = new Vector2(1280, 720);
            e.Rendering.SetScreenSize(1280, 720);
            var cam = e.CreateObject("Camera");
            cam.Tag = BuiltInTags.MainCamera;
            Camera = cam.AddComponent<Camera>();
            var canvas = Widgets.Canvas(e, "HUD");
            Buttons = canvas.SceneObject.AddComponent<GameScreenButtons>();
            Button At(float y)
            {
                var b = Widgets.Button(canvas.Transform, "B" + y, "", new Vector2(-60, y), new Vector2(90, 90));
                // Both anchors sit at the middle of the right edge, so the x of -60 is measured
                // inwards from that edge.
                b.RectTransform.SetAnchors(new Vector2(1, 0.5f), new Vector2(1, 0.5f));
                return b;
            }
            (Buttons.customization, Buttons.upgrades, Buttons.family, Buttons.map) = (At(200), At(100), At(0), At(-100));
            var holder = e.CreateObject("Tag");
            var name = e.CreateObject("Name", holder.Transform);
            Label = name.AddComponent<TextMesh>();
            Label.CharacterSize = 0.2f;
            var tag = holder.AddComponent<NameTag>();
            tag.label = Label;
            tag.nameKey = "companionName";
            Host.Step(2);
            // The name is written after the first frames, so it replaces whatever the label held
            // by then and gives the text a known length.
            Label.Text = "Clockwork Fox";
        }

        /// <summary>Puts the mark where its centre projects to this screen x, 10 m ahead.</summary>
        public void PlaceAt(float screenX)
        {
            // Halves a range of 40 m forty times, which works because screen x grows as the point
            // moves to the camera's right. The wanted x must be in reach of 20 m to either side.
            float lo = -20f, hi = 20f;
            for (int i = 0; i < 40; i++)
            {
                float mid = (lo + hi) / 2;
                if (Camera.WorldToScreenPoint(Camera.Transform.Position + Camera.Transform.Forward * 10f + Camera.Transform.Right * mid).X < screenX) lo = mid; else hi = mid;
            }
            // The holder is moved, not the label, so the tag stays free to shift the label
            // relative to it.
            Label.Transform.Parent!.Position = Camera.Transform.Position + Camera.Transform.Forward * 10f + Camera.Transform.Right * lo;
            Label.Enabled = true;
        }

        public (float Left, float Right) Drawn()
        {
            // Estimates the width from the number of letters: 13 letters at size 0.2 give 0.2 *
            // 0.3 * 13 = 0.78 m on either side of the centre.
            float half = Label.CharacterSize * 0.3f * Label.Text.Length;
            var at = Label.Transform.Position;
            return (Camera.WorldToScreenPoint(at - Camera.Transform.Right * half).X, Camera.WorldToScreenPoint(at + Camera.Transform.Right * half).X);
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void ANameThatWouldFallUnderTheWindowButtonsStepsAsideAndComesBackWhenClear()
    {
        using var s = new Scene();
        // The map button is the lowest and the customization button the highest, so their union
        // covers the two between them as well.
        var column = s.Buttons.map.RectTransform.ScreenRect.Union(s.Buttons.customization.RectTransform.ScreenRect);
        s.PlaceAt(column.Center.X);
        s.Host.Step();
        Assert.True(s.Drawn().Right < column.X, $"the name ends at {s.Drawn().Right}, the buttons start at {column.X}");

        // In the middle of the screen it stays over its animal.
        s.PlaceAt(640);
        s.Host.Step();
        // The middle of the two ends is compared, with 5 pixels to spare, so the length of the
        // name plays no part.
        Assert.InRange((s.Drawn().Left + s.Drawn().Right) / 2, 635f, 645f);
    }
}
