using System.Numerics;
using Tanvale.Content.World;
using Tanvale.Data.Levels;
using Tanvale.Engine;
using Tanvale.Engine.UI;
using Tanvale.Game;

namespace Tanvale.Content.UI;

/// <summary>
/// The map: a camera high over the valley looking straight down into a picture, the window with a scroll view over
/// it, and the markers that float over the wolf, the quest givers, the running quest's targets and the family.
/// </summary>
public static class MapWindowBuilder
{
    public const int PictureSize = 1024;
    public const float ContentSize = 1800f;
    public const float CameraHeight = 260f;
    /// <summary>Half the side of the square of the valley the map shows: up to the rim's walls and a little beyond.</summary>
    public const float MapHalfExtent = WorldLayout.WorldSize * 0.5f - ValleyRimBuilder.WallInset + 4f;

    public static readonly Color PlayerColor = new(1f, 0.42f, 0.16f);
    public static readonly Color GiverColor = new(1f, 0.8f, 0.22f);
    public static readonly Color TargetColor = new(0.92f, 0.2f, 0.26f);
    public static readonly Color FamilyColor = new(0.95f, 0.5f, 0.75f);

    public sealed record Result(MapController Map, MapMarkers Markers, Camera Camera);

    /// <summary>
    /// Builds the map (closed) on the game scene's HUD canvas; the game screen's map button opens it.
    /// The game camera and the givers' portrait cameras stop seeing the markers.
    /// </summary>
    public static Result Build(EngineRuntime engine, GameSceneUI.Result ui, Camera gameCamera, GameScreenButtons buttons, Transform player,
        IEnumerable<QuestGiver> givers)
    {
        ArgumentNullException.ThrowIfNull(ui);
        ArgumentNullException.ThrowIfNull(gameCamera);
        ArgumentNullException.ThrowIfNull(buttons);
        ArgumentNullException.ThrowIfNull(givers);
        var all = givers.ToArray();
        int hide = ~(1 << Layers.Map);
        gameCamera.CullingMask &= hide;
        foreach (var g in all) g.giverCamera.CullingMask &= hide;
        var built = Build(engine, ui.Canvas.Transform, ui.Time, buttons.map, player, all);
        buttons.Claim(buttons.map, built.Map.mapGameobject);
        return built;
    }

    /// <summary>Builds the map (closed) under <paramref name="canvasRoot"/>; <paramref name="openButton"/> opens it.</summary>
    public static Result Build(EngineRuntime engine, Transform canvasRoot, GameTimeController time, Button openButton, Transform player,
        IEnumerable<QuestGiver> givers)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(canvasRoot);
        ArgumentNullException.ThrowIfNull(openButton);
        ArgumentNullException.ThrowIfNull(player);
        ArgumentNullException.ThrowIfNull(givers);

        var camObj = engine.CreateObject("Map Camera");
        camObj.Transform.Position = new Vector3(0f, CameraHeight, 0f);
        // Looking down with north (+Z) at the top of the picture.
        camObj.Transform.Rotation = Quat.LookRotation(-Vector3.UnitY, Vector3.UnitZ);
        var cam = camObj.AddComponent<Camera>();
        cam.Orthographic = true;
        // The picture ends at the rim's walls: past them the ground climbs into the peaks' feet, and in the corners,
        // between two rows of peaks, only the bare water plane would show.
        cam.OrthographicSize = MapHalfExtent;
        cam.NearClip = 1f;
        cam.FarClip = CameraHeight + 60f;
        cam.Clear = CameraClear.SolidColor;
        cam.BackgroundColor = new Color(0.12f, 0.16f, 0.2f);
        cam.UseFog = false;
        cam.RenderTarget = new RenderTarget(PictureSize, PictureSize, 24, "map");
        cam.Enabled = false;

        var holder = Widgets.Stretched(canvasRoot, "Map");
        var window = Widgets.Stretched(holder.Transform, "Map Window");
        UIStyle.Dim(window.Transform, "Dim", new Color(0.02f, 0.04f, 0.06f, 0.7f));
        var panel = UIStyle.Panel(window.Transform, "Panel", Vector2.Zero, new Vector2(1680, 960), UIStyle.WindowColor);
        var panelRoot = panel.Transform.Parent!.SceneObject.GetComponent<RectTransform>()!;
        // The title keeps the same gap from its badge as the other windows' titles (18 px).
        UIStyle.IconBadge(panel.Transform, "Badge", "map", new Vector2(-740, 415), 84, new Color(0.25f, 0.62f, 0.70f, 1f));
        UIStyle.LocalizedLabel(panel.Transform, "Title", "map", new Vector2(-500, 415), new Vector2(360, 80), 56, alignment: Alignment.MiddleLeft, bold: true);
        var close = UIStyle.IconButton(panel.Transform, "Close Map", "close", new Vector2(760, 415), 84, UIStyle.Danger);
        UIStyle.Shortcut(close, "Cancel", "Map");

        var scroll = Widgets.ScrollView(panel.Transform, "Map View", new Vector2(0, -10), new Vector2(1600, 740), new Vector2(ContentSize, ContentSize));
        var picture = scroll.Content!.SceneObject.AddComponent<RawImage>();
        picture.Texture = cam.RenderTarget.Texture;
        picture.RaycastTarget = true;
        scroll.Clamped = true;

        // What the marks mean.
        float x = -560;
        foreach (var (key, color, icon) in new[] { ("mapYou", PlayerColor, "arrow"), ("mapGivers", GiverColor, "quest"), ("mapTargets", TargetColor, "pin"), ("mapFamily", FamilyColor, "family") })
        {
            UIStyle.IconBadge(panel.Transform, "Legend " + key, icon, new Vector2(x, -430), 54, color);
            UIStyle.LocalizedLabel(panel.Transform, "Legend Text " + key, key, new Vector2(x + 150, -430), new Vector2(240, 50), 30, UIStyle.SubtleText, Alignment.MiddleLeft);
            x += 360;
        }

        var map = holder.SceneObject.AddComponent<MapController>();
        map.renderCamera = cam;
        map.mapGameobject = window.SceneObject;
        map.mapRect = panelRoot;
        map.openButton = openButton;
        map.closeButton = close;
        map.time = time;
        map.content = scroll.Content;
        map.skrollView = scroll.SceneObject.GetComponent<RectTransform>()!;

        var markers = holder.SceneObject.AddComponent<MapMarkers>();
        markers.layer = Layers.Map;
        markers.playerMarker = Marker(engine, "Map Player", PlayerArrow(), player, turns: false);
        foreach (var g in givers) Marker(engine, "Map Giver", GiverMark(), g.Transform, turns: true);
        markers.targetMesh = Disc(5.5f, TargetColor, 6);
        markers.familyMesh = Disc(5f, FamilyColor, 6);
        markers.material = MarkerMaterial;
        map.markers = markers;
        // Over the picture, on the view's edge towards a target that lies beyond it.
        var pointer = UIStyle.IconBadge(panel.Transform, "Target Pointer", "pin", Vector2.Zero, 64, TargetColor);
        map.targetPointer = pointer.SceneObject.GetComponent<RectTransform>();
        pointer.SceneObject.SetActive(false);
        window.SceneObject.SetActive(false);
        return new Result(map, markers, cam);
    }

    static readonly Material MarkerMaterial = new("MapMarker") { Color = Color.White, Unlit = true, ReceiveShadows = false, Fog = false };

    /// <summary>A marker for <paramref name="target"/>: the root follows it, the icon below turns for the map when <paramref name="turns"/>.</summary>
    public static SceneObject Marker(EngineRuntime engine, string name, Mesh mesh, Transform target, bool turns)
    {
        var root = engine.CreateObject(name);
        root.Layer = Layers.Map;
        var icon = engine.CreateObject("Icon", root.Transform);
        icon.Layer = Layers.Map;
        var r = icon.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = MarkerMaterial;
        r.CastShadows = false;
        r.ReceiveShadows = false;
        if (turns) icon.AddComponent<MapObjectRotation>();
        var follow = root.AddComponent<MapObject>();
        follow.target = target;
        follow.Place();
        return root;
    }

    /// <summary>The wolf: a white disc under an orange arrow pointing where it looks (+Z).</summary>
    static Mesh PlayerArrow() => Meshes.Combine("MapPlayer",
        MeshPart.At(Meshes.Cylinder(6.5f, 0.4f, 20, Color.White), Vector3.Zero),
        MeshPart.At(Meshes.Cone(5f, 9f, 3, PlayerColor, flatSides: true), new Vector3(0f, 0.5f, -1.5f), Quat.Euler(90f, 0f, 0f), new Vector3(1f, 1f, 0.15f)));

    /// <summary>A giver: a gold disc with a white exclamation mark, upright in X/Y with its face to +Z (the map turns it to face up).</summary>
    static Mesh GiverMark() => Meshes.Combine("MapGiver",
        MeshPart.At(Meshes.Cylinder(6.5f, 0.4f, 20, Darker(GiverColor)), Vector3.Zero, Quat.Euler(90f, 0f, 0f)),
        MeshPart.At(Meshes.Cylinder(5.6f, 0.6f, 20, GiverColor), new Vector3(0f, 0f, 0.2f), Quat.Euler(90f, 0f, 0f)),
        MeshPart.At(Meshes.Box(new Vector3(1.6f, 5.2f, 0.4f), Color.White), new Vector3(0f, 1.2f, 0.6f)),
        MeshPart.At(Meshes.Box(new Vector3(1.6f, 1.6f, 0.4f), Color.White), new Vector3(0f, -3f, 0.6f)));

    static Mesh Disc(float radius, Color color, int seed) => Meshes.Combine("MapDisc" + seed,
        MeshPart.At(Meshes.Cylinder(radius, 0.4f, 18, Color.White), Vector3.Zero),
        MeshPart.At(Meshes.Cylinder(radius * 0.75f, 0.6f, 18, color), new Vector3(0f, 0.1f, 0f)));

    static Color Darker(Color c) => new(c.R * 0.6f, c.G * 0.6f, c.B * 0.6f, c.A);
}
