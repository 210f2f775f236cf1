using Tanvale.Content;
using Tanvale.Engine;

namespace Tanvale.Game;

/// <summary>
/// A friend's mark over an animal: the heart always, and its name for a while after the player first sees it
/// in play (once the wolf has set off, not behind the loading and first windows), so a newcomer learns who runs
/// at its side.
/// </summary>
public class NameTag : Component
{
    public TextMesh? label;
    /// <summary>The wolf: the name waits until it has moved from where it started.</summary>
    public Transform? player;
    public string nameKey = "";
    public float showSeconds = 12f;
    public float fadeSeconds = 1.5f;

    /// <summary>Screen gap kept between the name and the game screen's buttons, in pixels.</summary>
    public float clearance = 14f;

    bool _seen, _setOff;
    float _shown;
    System.Numerics.Vector3 _start;
    System.Numerics.Vector3 _labelAt;
    GameScreenButtons? _buttons;

    protected override void FirstFrame()
    {
        if (player != null) _start = player.Position;
        _buttons = Engine.Find<GameScreenButtons>();
        if (label == null) return;
        _labelAt = label.Transform.LocalPosition;
        label.Text = Engine.Localization.Get(nameKey);
        label.Enabled = false;
    }

    protected override void BecameVisible() => _seen = true;

    protected override void Frame()
    {
        if (label == null || !_seen || _shown > showSeconds) return;
        if (!_setOff) _setOff = player == null || Vec3.FlatDistance(player.Position, _start) > 1.5f;
        if (!_setOff) return;
        _shown += Time.DeltaTime;
        float a = Math.Clamp((showSeconds - _shown) / fadeSeconds, 0f, 1f);
        label.Enabled = a > 0f;
        label.Color = label.Color with { A = a };
    }

    // After the camera has followed: the 3D name is drawn under the interface, so it steps aside from the buttons.
    protected override void LateFrame()
    {
        if (label == null || !label.Enabled) return;
        label.Transform.LocalPosition = _labelAt;
        if (Engine.MainCamera is not { } camera || _buttons == null || ButtonColumn() is not { } column) return;
        var at = label.Transform.Position;
        var centre = camera.WorldToScreenPoint(at);
        if (centre.Z <= 0f) return;
        // The name's half width on screen, from the same estimate its renderer uses.
        float halfWorld = label.CharacterSize * MathF.Abs(label.Transform.LossyScale.Y) * 0.3f * Math.Max(1, label.Text.Length);
        float halfPx = camera.WorldToScreenPoint(at + camera.Transform.Right * halfWorld).X - centre.X;
        float halfHeightPx = halfPx / Math.Max(1, label.Text.Length) * 2f;
        if (halfPx <= 0f) return;
        bool overlaps = centre.X + halfPx > column.X - clearance && centre.X - halfPx < column.XMax + clearance
            && centre.Y + halfHeightPx > column.Y && centre.Y - halfHeightPx < column.YMax;
        if (!overlaps) return;
        float shiftPx = column.X - clearance - (centre.X + halfPx);
        label.Transform.Position = at + camera.Transform.Right * (shiftPx * halfWorld / halfPx);
    }

    /// <summary>The rectangle around the game screen's buttons that are showing, on screen; null when none is.</summary>
    Rect? ButtonColumn()
    {
        var b = _buttons!;
        Rect? all = null;
        foreach (var button in new[] { b.customization, b.upgrades, b.family, b.map, b.freePrize })
        {
            if (button == null || !button.SceneObject.ActiveInHierarchy) continue;
            var r = button.RectTransform.ScreenRect;
            all = all is { } a ? a.Union(r) : r;
        }
        return all;
    }
}

/// <summary>Keeps a flat mark parallel to the screen, as the health bars are.</summary>
public class FaceCameraMark : Component
{
    Transform? _camera;

    protected override void FirstFrame() => _camera = Engine.MainCamera?.Transform ?? Engine.FindWithTag(Tags.MainCamera)?.Transform;

    /// <summary>Closer to the lens than this the mark would fill the view, so it hides.</summary>
    public float hideNearCamera = 3.5f;
    Renderer[]? _renderers;

    protected override void LateFrame()
    {
        if (_camera == null) return;
        Transform.Rotation = _camera.Rotation;
        bool show = System.Numerics.Vector3.DistanceSquared(_camera.Position, Transform.Position) >= hideNearCamera * hideNearCamera;
        _renderers ??= SceneObject.GetComponentsInChildren<Renderer>(includeInactive: true).ToArray();
        foreach (var r in _renderers) if (r is not TextMesh) r.Enabled = show;
    }
}
