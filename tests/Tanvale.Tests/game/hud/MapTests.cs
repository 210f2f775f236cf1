using System.Numerics;
using Tanvale.Content.UI;
using Tanvale.Content.World;
using Tanvale.Engine;
using Tanvale.Engine.UI;
using Tanvale.Game;

namespace Tanvale.Tests;

public class MapTests
{
    sealed class World : IDisposable
    {
        public readonly BotWorld W = new();
        public EngineRuntime E => W.E;
        public readonly MapController Map;
        public readonly MapMarkers Markers;
        public readonly Button Open;
        public World()
        {
            var time = E.CreateObject("time").AddComponent<GameTimeController>();
            var canvas = Widgets.Canvas(E, "HUD");
            Open = UIStyle.Button(canvas.Transform, "Map Button", "", Vector2.Zero, new Vector2(100), UIStyle.Primary);
            var built = MapWindowBuilder.Build(E, canvas.Transform, time, Open, W.Player.Transform, []);
            Map = built.Map;
            Markers = built.Markers;
            W.Host.Step(3);
        }
        public void Dispose() => W.Dispose();
    }

    /// <summary>The picture's edges stay on the valley's ground: beyond the rim's walls the bare water plane would show. Only the river reaches the edge wet.</summary>
    [Theory]
    [InlineData(7)]
    [InlineData(12345)]
    public void TheMapPictureEndsAtTheRimWallsWithNoWaterOnItsEdgeButTheRiver(int seed)
    {
        float h = MapWindowBuilder.MapHalfExtent;
        Assert.InRange(h, WorldLayout.WorldSize * 0.5f - ValleyRimBuilder.WallInset, WorldLayout.WorldSize * 0.5f - 10f);
        var terrain = new WorldLayout(seed).Terrain;
        static float ToRiver(Vector2 p)
        {
            float best = float.MaxValue;
            foreach (var line in new[] { WorldLayout.RiverIn, WorldLayout.RiverOut })
                for (int i = 0; i + 1 < line.Length; i++)
                {
                    var d = line[i + 1] - line[i];
                    float t = Math.Clamp(Vector2.Dot(p - line[i], d) / d.LengthSquared(), 0f, 1f);
                    best = MathF.Min(best, Vector2.Distance(p, line[i] + d * t));
                }
            return best;
        }
        for (float a = -h; a <= h; a += 4f)
            foreach (var p in new[] { new Vector2(a, -h), new Vector2(a, h), new Vector2(-h, a), new Vector2(h, a) })
                if (terrain.HeightAt(p.X, p.Y) <= WorldLayout.WaterLevel)
                    Assert.True(ToRiver(p) < 40f, $"the map's edge at {p} shows water away from the river");
    }

    /// <summary>The formula puts the player's point of the picture in the middle of the view, whatever the sizes.</summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(150f, -90f)]
    [InlineData(-280f, 260f)]
    public void OpeningTheMapScrollsThePlayerIntoTheMiddleOfTheView(float x, float z)
    {
        using var w = new World();
        w.W.MovePlayer(new Vector3(x, 0, z));
        w.Open.OnClick.Invoke();
        var cam = w.Map.renderCamera;
        var view = w.Map.skrollView.Rect;
        var content = w.Map.content.Rect;
        var s = cam.WorldToScreenPoint(new Vector3(x, 0, z));
        var expected = new Vector2(view.Width * 0.5f - s.X / cam.PixelWidth * content.Width, -view.Height * 0.5f + (1f - s.Y / cam.PixelHeight) * content.Height);
        Assert.Equal(expected.X, w.Map.content.AnchoredPosition.X, 2);
        Assert.Equal(expected.Y, w.Map.content.AnchoredPosition.Y, 2);
        // The player's point of the content, measured from the view's top-left corner, is the view's centre.
        var inView = new Vector2(s.X / cam.PixelWidth * content.Width, -(1f - s.Y / cam.PixelHeight) * content.Height) + w.Map.content.AnchoredPosition;
        Assert.Equal(view.Width * 0.5f, inView.X, 2);
        Assert.Equal(-view.Height * 0.5f, inView.Y, 2);
        if (x == 0 && z == 0) Assert.Equal(view.Width * 0.5f - content.Width * 0.5f, w.Map.content.AnchoredPosition.X, 2);
    }

    [Fact]
    public void TheMapFreezesPlayWhileOpenItsMarkersFollowInRealTimeAndClosingResumes()
    {
        using var w = new World();
        Assert.False(w.Map.mapGameobject.ActiveSelf);
        Assert.False(w.Map.renderCamera.Enabled);
        var turning = MapWindowBuilder.Marker(w.E, "turning", Meshes.Box(1f), w.W.Player.Transform, turns: true).Transform.GetChild(0);
        w.W.Host.Step(2);
        w.Open.OnClick.Invoke();
        Assert.True(w.Map.mapGameobject.ActiveSelf);
        Assert.True(w.Map.renderCamera.Enabled);
        Assert.Equal(0f, w.E.Time.Scale);
        Assert.Equal(Vector3.Zero, w.Map.mapRect.Transform.LocalScale);
        w.W.Host.RunFor(0.6f);
        Assert.Equal(Vector3.One, w.Map.mapRect.Transform.LocalScale);

        // Paused, the player's marker still follows (a teleport, say).
        w.W.MovePlayer(new Vector3(40, 0, -30));
        w.W.Player.Transform.Rotation = Quat.Euler(0, 90, 0);
        w.W.Host.RunFor(0.4f);
        var marker = w.Markers.playerMarker!.Transform;
        Assert.Equal(new Vector3(40, MapObject.HEIGHT, -30), marker.Position);
        Assert.Equal(90f, marker.EulerAngles.Y, 1);
        // The turning icon keeps the orientation the map gave it while play is frozen.
        Assert.True(Quaternion.Dot(Quat.Euler(-90f, -180f, 0f), turning.LocalRotation) is > 0.999f or < -0.999f);

        w.Map.closeButton.OnClick.Invoke();
        Assert.False(w.Map.mapGameobject.ActiveSelf);
        Assert.False(w.Map.renderCamera.Enabled);
        Assert.Equal(1f, w.E.Time.Scale);
    }

    /// <summary>
    /// A running quest's target far from the wolf is framed with it when the two fit in the view; when they do not,
    /// the wolf stays in view and a pin on the view's edge, on the line towards the target, shows the way.
    /// </summary>
    [Theory]
    [InlineData(-60f, 40f, 90f, -100f, true)]
    [InlineData(0f, 0f, 20f, 10f, true)]
    [InlineData(0f, -250f, 20f, 250f, false)]
    public void OpeningTheMapDuringAQuestBringsItsTargetIntoViewOrPointsToIt(float px, float pz, float tx, float tz, bool fits)
    {
        using var w = new World();
        var quests = w.E.CreateObject("quests").AddComponent<Tanvale.Data.Levels.QuestController>();
        w.W.Hub.questController = quests;
        var level = w.E.CreateObject("level");
        var target = w.E.CreateObject("target", level.Transform);
        target.Transform.Position = new Vector3(tx, 0f, tz);
        target.AddComponent<Tanvale.Data.Levels.DefaultArrowTarget>();
        w.W.Host.Step(2);
        quests.instantiatedQuestObjects.Add(level);
        w.W.MovePlayer(new Vector3(px, 0f, pz));
        w.Open.OnClick.Invoke();
        w.W.Host.Step(1);
        var player = new Vector3(px, 0f, pz);
        Assert.True(w.Map.InView(player, 40f));
        Assert.Equal(fits, w.Map.InView(target.Transform.Position, 40f));
        Assert.NotEqual(fits, w.Map.targetPointer!.SceneObject.ActiveSelf);
        if (!fits)
        {
            // The target lies north of the wolf, beyond the view's top.
            var view = w.Map.skrollView;
            var at = w.Map.targetPointer.AnchoredPosition - view.AnchoredPosition;
            Assert.True(at.Y > view.Rect.Height * 0.5f - w.Map.frameMargin, $"pointer at {at}");
        }
        // A target taken: no pointer next time.
        target.GetComponent<Tanvale.Data.Levels.DefaultArrowTarget>()!.isActive = false;
        w.Map.closeButton.OnClick.Invoke();
        w.Open.OnClick.Invoke();
        w.W.Host.Step(1);
        Assert.False(w.Map.targetPointer.SceneObject.ActiveSelf);
        Assert.Empty(w.E.Log.Errors);
    }
}
