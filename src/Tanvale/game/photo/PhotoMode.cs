using System.Globalization;
using System.Numerics;
using Tanvale.Engine;
using Tanvale.Engine.UI;

namespace Tanvale.Game;

/// <summary>
/// Photo mode: the HUD goes, play freezes as in the pause window and the view comes loose from the wolf: it orbits
/// a point with the right mouse drag or the right stick, zooms with the wheel or the triggers and moves that point
/// with the movement keys or the left stick. The shot key keeps a picture of the world (never of the interface) in
/// the data folder's "screenshots" folder. Leaving puts the view, the HUD and the clock back as they were.
/// Only live play can be photographed: not over a window, a frozen game or the tutorial.
/// </summary>
public class PhotoMode : Component
{
    public const string TOGGLE = "PhotoMode", SHOT = "PhotoShot", ZOOM_IN = "PhotoZoomIn", ZOOM_OUT = "PhotoZoomOut", CANCEL = "Cancel";

    public Transform cameraTransform = null!;
    /// <summary>The view's camera, and the layers it leaves out while photo mode is on (the signs over the world).</summary>
    public Camera? view;
    public LayerMask hiddenLayers;
    public ThirdPersonCamera follow = null!;
    /// <summary>The wolf's steering, switched off while the view is loose so no key reaches the frozen wolf.</summary>
    public AnimalInput? steering;
    public Transform wolf = null!;
    public GameTimeController timeController = null!;
    /// <summary>When the pointer cannot reach it, a window stands over play.</summary>
    public Button? pauseButton;
    public Tutorial? tutorial;
    /// <summary>Photo mode's own canvas: the legend and the notice, shown only while it is on.</summary>
    public Canvas overlay = null!;
    public PhotoLegend? legend;
    public GUITextFadeOut notice = null!;

    /// <summary>How far the loose view may wander from the wolf.</summary>
    public float maxRoam = 60f;
    public float moveSpeed = 8f;
    public float minDistance = 1.2f, maxDistance = 30f;
    public float minPitch = -35f, maxPitch = 85f;
    public float mouseSensitivity = 3f, axisSpeed = 120f, zoomStep = 1.2f, zoomSpeed = 5f;
    public float clearance = 0.4f;

    readonly List<Canvas> _hidden = new();
    int _savedMask;
    Vector3 _savedPosition;
    Quaternion _savedRotation;
    Vector3 _pivot;
    float _yaw, _pitch, _distance;
    bool _steeringWasOn;
    bool _restoreCanvases;
    Menu.Settings.StoredSettings? _settings;

    public bool IsOn { get; private set; }

    /// <summary>A picture is on its way from the window.</summary>
    public bool Shooting { get; private set; }

    ScreenCapture Capture => Engine.GetSystem<ScreenCapture>();

    protected override void Wake() => overlay.SceneObject.SetActive(false);

    protected override void Frame()
    {
        var input = Engine.Input;
        if (Shooting) TakePicture();
        if (!IsOn)
        {
            if (input.GetButtonDown(TOGGLE) && CanOpen()) Open();
            return;
        }
        if (Shooting) return;
        if (input.GetButtonDown(TOGGLE) || input.GetButtonDown(CANCEL)) { Close(); return; }
        if (input.GetButtonDown(SHOT)) Shoot();
    }

    protected override void LateFrame()
    {
        if (_restoreCanvases)
        {
            // Back only now, after this frame's shortcuts: the key that left photo mode must not also press a HUD button.
            _restoreCanvases = false;
            foreach (var c in _hidden) if (!c.IsDestroyed) c.Enabled = true;
            _hidden.Clear();
        }
        if (IsOn) Steer(Time.UnscaledDeltaTime);
    }

    /// <summary>Only over live play: nothing froze it, no window covers the HUD, the tutorial is not waiting for a key.</summary>
    public bool CanOpen()
    {
        if (IsOn || Time.Scale <= 0f || wolf == null || cameraTransform == null) return false;
        if (tutorial is { IsRunning: true }) return false;
        if (pauseButton != null)
        {
            if (!pauseButton.SceneObject.ActiveInHierarchy || !pauseButton.IsInteractable()) return false;
            var hit = Engine.UI.Raycast(pauseButton.RectTransform.ScreenRect.Center);
            if (hit == null || !ReferenceEquals(hit.SceneObject.GetComponentInParent<Button>(), pauseButton)) return false;
        }
        return true;
    }

    public void Open()
    {
        if (IsOn) return;
        IsOn = true;
        _restoreCanvases = false;
        _savedPosition = cameraTransform.Position;
        _savedRotation = cameraTransform.Rotation;
        _pivot = Focus();
        var offset = _savedPosition - _pivot;
        _distance = Math.Clamp(offset.Length(), minDistance, maxDistance);
        var forward = offset.LengthSquared() > 1e-6f ? -Vector3.Normalize(offset) : Quat.Rotate(_savedRotation, Vector3.UnitZ);
        _yaw = Quat.Yaw(forward);
        _pitch = Math.Clamp(MathF.Asin(Math.Clamp(-forward.Y, -1f, 1f)) * Mathf.Rad2Deg, minPitch, maxPitch);

        follow.held = true;
        if (view != null)
        {
            _savedMask = view.CullingMask;
            view.CullingMask &= ~hiddenLayers.Value;
        }
        _steeringWasOn = steering is { Enabled: true };
        if (steering != null) steering.Enabled = false;
        timeController.Pause();
        _hidden.Clear();
        foreach (var c in Engine.UI.Canvases)
            if (c != overlay && c.Enabled && c.IsRoot && c.SceneObject.ActiveInHierarchy) _hidden.Add(c);
        foreach (var c in _hidden) c.Enabled = false;
        overlay.SceneObject.SetActive(true);
        notice.Reset();
        legend?.Show(Engine);
        Log.Info("Photo mode: on.");
    }

    public void Close()
    {
        if (!IsOn) return;
        IsOn = false;
        cameraTransform.Position = _savedPosition;
        cameraTransform.Rotation = _savedRotation;
        follow.held = false;
        if (view != null) view.CullingMask = _savedMask;
        if (steering != null && _steeringWasOn) steering.Enabled = true;
        // A bite, a jump or a zoom trigger still held from the photo is not the wolf's until it is let go.
        Engine.Input.SwallowHeld();
        timeController.Resume();
        notice.Reset();
        overlay.SceneObject.SetActive(false);
        _restoreCanvases = true;
        Log.Info("Photo mode: off.");
    }

    protected override void OnDisabled()
    {
        // Taken away mid-photo (the scene goes, the game quits): nothing that outlives it stays held or hidden.
        if (IsOn)
        {
            IsOn = false;
            if (!follow.IsDestroyed) follow.held = false;
            if (view != null && !view.IsDestroyed) view.CullingMask = _savedMask;
            if (steering != null && !steering.IsDestroyed && _steeringWasOn) steering.Enabled = true;
        }
        foreach (var c in _hidden) if (!c.IsDestroyed) c.Enabled = true;
        _hidden.Clear();
        _restoreCanvases = false;
        Shooting = false;
    }

    void Shoot()
    {
        if (!Capture.Request())
        {
            Log.Warning("Photo not taken: this run has no window to take it from.");
            notice.WriteRealtime(Engine.Localization.Get("photoNoWindow"));
            return;
        }
        Shooting = true;
    }

    void TakePicture()
    {
        if (!Capture.TryTake(out var picture, out var error)) return;
        Shooting = false;
        if (picture == null)
        {
            Log.Warning("Photo not taken: " + error);
            notice.WriteRealtime(Engine.Localization.Get("photoFailed"));
            return;
        }
        var outcome = ScreenshotWriter.Save(ScreenshotWriter.FolderIn(Engine.DataFolder), DateTime.Now, picture.Png, Log);
        notice.WriteRealtime(outcome.Saved
            ? string.Format(CultureInfo.InvariantCulture, Engine.Localization.Get("photoSaved"), outcome.FileName)
            : Engine.Localization.Get("photoFailed"));
    }

    // ---------- the loose view ----------

    Vector3 Focus() => wolf.Position + new Vector3(0f, follow.lookHeight, 0f);

    void Steer(float dt)
    {
        var input = Engine.Input;
        float dx = input.GetAxis("CameraX") * axisSpeed * dt, dy = input.GetAxis("CameraY") * axisSpeed * dt;
        if (input.GetPointerButton(PointerButton.Right))
        {
            // The player's mouse settings, as the follow camera reads them.
            var stored = _settings ??= new Menu.Settings.StoredSettings(Engine);
            float scale = mouseSensitivity * stored.MouseSensitivity;
            dx += input.GetAxis("Mouse X") * scale;
            dy += input.GetAxis("Mouse Y") * scale * (stored.InvertY ? -1f : 1f);
        }
        float zoom = input.GetAxis("Mouse ScrollWheel") * zoomStep;
        if (input.GetButton(ZOOM_IN)) zoom += zoomSpeed * dt;
        if (input.GetButton(ZOOM_OUT)) zoom -= zoomSpeed * dt;
        var move = new Vector2(input.GetAxis("Horizontal"), input.GetAxis("Vertical"));
        bool moved = dx != 0f || dy != 0f || zoom != 0f || move.LengthSquared() > 0.01f;
        // Untouched, the view stays exactly where play left it.
        if (!moved || !float.IsFinite(dx + dy + zoom + move.X + move.Y)) return;

        _yaw = Mathf.Repeat(_yaw + dx, 360f);
        _pitch = Math.Clamp(_pitch - dy, minPitch, maxPitch);
        _distance = Math.Clamp(_distance - zoom, minDistance, maxDistance);
        if (move.LengthSquared() > 0.01f)
        {
            if (move.Length() > 1f) move = Vector2.Normalize(move);
            var turn = Quat.Euler(0f, _yaw, 0f);
            float speed = moveSpeed * (input.GetButton("Run") ? 2.5f : 1f);
            _pivot += (Quat.Rotate(turn, Vector3.UnitZ) * move.Y + Quat.Rotate(turn, Vector3.UnitX) * move.X) * speed * dt;
        }
        // Near the wolf and above the ground and the water.
        var home = Focus();
        var flat = new Vector2(_pivot.X - home.X, _pivot.Z - home.Z);
        if (flat.Length() > maxRoam) { flat = Vector2.Normalize(flat) * maxRoam; _pivot = new Vector3(home.X + flat.X, _pivot.Y, home.Z + flat.Y); }
        _pivot.Y = MathF.Max(Floor(_pivot) + 0.3f, Math.Clamp(_pivot.Y, home.Y - 10f, home.Y + 40f));
        var pos = _pivot + Quat.Rotate(Quat.Euler(_pitch, _yaw, 0f), new Vector3(0f, 0f, -_distance));
        pos.Y = MathF.Max(pos.Y, Floor(pos) + clearance);
        cameraTransform.Position = pos;
        var look = _pivot - pos;
        if (look.LengthSquared() > 1e-6f) cameraTransform.Rotation = Quat.LookRotation(look);
    }

    float Floor(Vector3 p)
    {
        var terrain = Engine.Physics.Terrain;
        return terrain == null ? float.NegativeInfinity : MathF.Max(terrain.HeightAt(p.X, p.Z), terrain.WaterLevel);
    }
}
