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

    bool _seen, _setOff;
    float _shown;
    System.Numerics.Vector3 _start;

    protected override void FirstFrame()
    {
        if (player != null) _start = player.Position;
        if (label == null) return;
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
