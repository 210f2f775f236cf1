using System.Collections;
using System.Numerics;
using Tanvale.Content;
using Tanvale.Engine;
using Tanvale.Engine.UI;

namespace Tanvale.Game;

/// <summary>
/// The map: its button freezes play and opens a window with a scroll view over the picture of a camera looking
/// straight down on the valley, scrolled so that the player is in the middle.
/// </summary>
public class MapController : Component
{
    public Camera renderCamera = null!;
    public SceneObject mapGameobject = null!;
    public RectTransform mapRect = null!;
    public Button openButton = null!;
    public Button closeButton = null!;
    public GameTimeController time = null!;
    public RectTransform content = null!;
    public RectTransform skrollView = null!;
    public Transform? player;
    /// <summary>Optional: adds markers for what came into the world since the map was last open.</summary>
    public MapMarkers? markers;
    /// <summary>Optional: a pin at the edge of the view that points to the running quest's target while it lies beyond.</summary>
    public RectTransform? targetPointer;
    /// <summary>How far inside the view's edges a framed point is kept, in the content's units.</summary>
    public float frameMargin = 70f;

    Vector3? _target;

    protected override void FirstFrame()
    {
        player = Engine.FindWithTag(Tags.Player)?.Transform;
        EnableMap(false);
        openButton.OnClick.AddListener(Open);
        closeButton.OnClick.AddListener(Close);
    }

    public void EnableMap(bool enable)
    {
        mapGameobject.SetActive(enable);
        renderCamera.Enabled = enable;
    }

    void Open()
    {
        markers?.Refresh();
        // Over the game screen and its buttons, as every window opened from them.
        mapGameobject.Transform.Parent?.SetAsLastSibling();
        EnableMap(true);
        time.Pause();
        player ??= Engine.FindWithTag(Tags.Player)?.Transform;
        _target = player != null ? markers?.NearestQuestTarget(player.Position) : null;
        if (player != null)
        {
            AlignMapWithPlayerPosition(renderCamera, player, content);
            // A quest's target may lie far from the wolf: frame the two together, as far as the view allows.
            if (_target is Vector3 target) FrameWith(renderCamera, target, content);
        }
        PointToTarget();
        StartRoutine(FindAllMapBotImagesAndAlign());
        var t = mapRect.Transform;
        Engine.Tweens.Kill(t);
        t.LocalScale = Vector3.Zero;
        Engine.Tweens.Scale(t, 1f, 0.5f).SetRealTime();
    }

    void Close()
    {
        EnableMap(false);
        time.Resume();
    }

    /// <summary>Scrolls <paramref name="content"/> so the player's point of the camera's picture lies in the middle of the view.</summary>
    public void AlignMapWithPlayerPosition(Camera camera, Transform player, RectTransform content)
    {
        ArgumentNullException.ThrowIfNull(camera);
        ArgumentNullException.ThrowIfNull(player);
        ArgumentNullException.ThrowIfNull(content);
        var screen = camera.WorldToScreenPoint(player.Position);
        float pw = camera.PixelWidth, ph = camera.PixelHeight;
        var c = content.Rect;
        var v = skrollView.Rect;
        content.AnchoredPosition = new Vector2(
            v.Width * 0.5f - screen.X / pw * c.Width,
            -v.Height * 0.5f + (1f - screen.Y / ph) * c.Height);
    }

    /// <summary>Where a world point falls in <paramref name="content"/>, from its top-left corner (x right, y down).</summary>
    static Vector2 InContent(Camera camera, Vector3 world, RectTransform content)
    {
        var screen = camera.WorldToScreenPoint(world);
        var c = content.Rect;
        return new Vector2(screen.X / camera.PixelWidth * c.Width, (1f - screen.Y / camera.PixelHeight) * c.Height);
    }

    /// <summary>
    /// Scrolls, from the wolf in the middle, so that <paramref name="target"/> is in view too: on each axis both are
    /// centred when they fit, else the wolf is kept just inside the edge away from the target.
    /// </summary>
    public void FrameWith(Camera camera, Vector3 target, RectTransform content)
    {
        ArgumentNullException.ThrowIfNull(camera);
        ArgumentNullException.ThrowIfNull(content);
        if (player == null) return;
        var p = InContent(camera, player.Position, content);
        var t = InContent(camera, target, content);
        var v = skrollView.Rect;
        float Axis(float from, float to, float size)
        {
            float d = to - from, room = size - 2f * frameMargin;
            if (MathF.Abs(d) <= room) return from + d * 0.5f;
            return from + MathF.Sign(d) * MathF.Max(0f, size * 0.5f - frameMargin);
        }
        float cx = Axis(p.X, t.X, v.Width), cy = Axis(p.Y, t.Y, v.Height);
        content.AnchoredPosition = new Vector2(v.Width * 0.5f - cx, -v.Height * 0.5f + cy);
    }

    /// <summary>True when <paramref name="world"/> shows inside the view, at least <paramref name="margin"/> from its edges.</summary>
    public bool InView(Vector3 world, float margin = 0f)
    {
        var q = InContent(renderCamera, world, content) * new Vector2(1f, -1f) + content.AnchoredPosition;
        var v = skrollView.Rect;
        return q.X >= margin && q.X <= v.Width - margin && q.Y <= -margin && q.Y >= -v.Height + margin;
    }

    /// <summary>Shows the edge pin, on the line from the view's middle towards the target, while the target lies beyond the view.</summary>
    void PointToTarget()
    {
        if (targetPointer == null) return;
        bool beyond = _target is Vector3 t && !InView(t);
        targetPointer.SceneObject.SetActive(beyond);
        if (!beyond) return;
        var v = skrollView.Rect;
        var q = InContent(renderCamera, _target!.Value, content) * new Vector2(1f, -1f) + content.AnchoredPosition;
        // From the view's middle, y up.
        var d = new Vector2(q.X - v.Width * 0.5f, q.Y + v.Height * 0.5f);
        float hx = v.Width * 0.5f - frameMargin * 0.6f, hy = v.Height * 0.5f - frameMargin * 0.6f;
        float k = MathF.Min(hx / MathF.Max(1e-3f, MathF.Abs(d.X)), hy / MathF.Max(1e-3f, MathF.Abs(d.Y)));
        targetPointer.AnchoredPosition = skrollView.AnchoredPosition + d * MathF.Min(1f, k);
    }

    protected override void LateFrame()
    {
        // The view scrolls under the pointer when dragged.
        if (targetPointer != null && mapGameobject.ActiveSelf) PointToTarget();
    }

    public IEnumerator FindAllMapBotImagesAndAlign()
    {
        yield return Wait.Frame;
        foreach (var r in Engine.FindAll<MapObjectRotation>())
            r.Transform.Rotation = Quat.Euler(-90f, -180f, 0f);
    }
}

/// <summary>A map marker: it floats 55 units over its target and turns with the target's heading, in real time.</summary>
public class MapObject : Component
{
    public const float HEIGHT = 55f;
    public const float REFRESH_SECONDS = 0.33f;

    public Transform? target;

    protected override void FirstFrame() => StartRoutine(Follow());

    // Markers are placed on the main thread only, so one scratch list serves them all.
    static readonly List<Renderer> s_renderers = new();

    IEnumerator Follow()
    {
        var wait = Wait.RealSeconds(REFRESH_SECONDS);
        while (true)
        {
            if (target == null || target.SceneObject.IsDestroyed)
            {
                // What it marked is gone: so is the marker.
                Engine.Destroy(SceneObject);
                yield break;
            }
            Place();
            yield return wait;
        }
    }

    public void Place()
    {
        if (target == null) return;
        Transform.Position = target.Position + new Vector3(0f, HEIGHT, 0f);
        Transform.Rotation = Quat.Euler(0f, target.EulerAngles.Y, 0f);
        // A taken coin or a hidden giver shows no mark.
        bool shown = target.SceneObject.ActiveInHierarchy;
        SceneObject.GetComponentsInChildren(s_renderers);
        foreach (var r in s_renderers) r.Enabled = shown;
        s_renderers.Clear();
    }
}

/// <summary>A marker that keeps a readable turn with the player's heading while play runs; the open map sets its own.</summary>
public class MapObjectRotation : Component
{
    public const float REFRESH_SECONDS = 0.27f;

    public Transform? player;
    public RoutineHandle? followCr;

    protected override void FirstFrame() => player = GameState.instance?.player?.Transform;

    protected override void BecameVisible()
    {
        followCr?.Stop();
        followCr = StartRoutine(Follow());
    }

    protected override void BecameInvisible() => followCr?.Stop();

    protected override void OnDisabled() => StopAllRoutines();

    public void LookOn(Quaternion target) => Transform.Rotation = target;

    IEnumerator Follow()
    {
        yield return Wait.Frame;
        while (true)
        {
            if (Time.Scale > 0f && player != null) LookOn(Quat.Euler(-90f, player.EulerAngles.Y + 180f, 0f));
            yield return Wait.Seconds(REFRESH_SECONDS);
        }
    }
}

/// <summary>
/// Keeps markers over what changes while playing: the running quest's targets and the family members. They are
/// added when the map opens and leave with what they mark.
/// </summary>
public class MapMarkers : Component
{
    public int layer;
    public SceneObject? playerMarker;
    public Mesh? targetMesh;
    public Mesh? familyMesh;
    public Material? material;

    readonly HashSet<Transform> marked = new();

    /// <summary>Where the running quest's nearest open target is, or null when no quest runs or none is open.</summary>
    public Vector3? NearestQuestTarget(Vector3 from)
    {
        if (GameState.instance?.questController is not { } quests) return null;
        Vector3? best = null;
        float bestDistance = float.MaxValue;
        foreach (var o in quests.instantiatedQuestObjects)
        {
            if (o.IsDestroyed) continue;
            foreach (var t in o.GetComponentsInChildren<Data.Levels.IArrowTarget>())
            {
                var tr = t.GetTransform();
                if (!t.IsActive || tr.SceneObject.IsDestroyed || !tr.SceneObject.ActiveInHierarchy) continue;
                float d = Vector3.DistanceSquared(from, tr.Position);
                if (d < bestDistance) { bestDistance = d; best = tr.Position; }
            }
        }
        return best;
    }

    public void Refresh()
    {
        marked.RemoveWhere(t => t.SceneObject.IsDestroyed);
        if (GameState.instance?.questController is { } quests)
            foreach (var o in quests.instantiatedQuestObjects)
                if (!o.IsDestroyed)
                    foreach (var t in o.GetComponentsInChildren<Data.Levels.IArrowTarget>())
                        Mark(t.GetTransform(), targetMesh);
        foreach (var member in Engine.FindAll<Family.ConsortFamily>())
            if (member.IsActiveAndEnabled) Mark(member.Transform, familyMesh);
    }

    void Mark(Transform target, Mesh? mesh)
    {
        if (mesh == null || !marked.Add(target)) return;
        var root = Engine.CreateObject("Map Mark " + target.Name);
        root.Layer = layer;
        var r = root.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
        r.CastShadows = false;
        r.ReceiveShadows = false;
        var follow = root.AddComponent<MapObject>();
        follow.target = target;
        follow.Place();
    }
}
