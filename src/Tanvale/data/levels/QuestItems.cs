using System.Collections;
using System.Numerics;
using Tanvale.Engine;
using Tanvale.Game;
using Tanvale.Sound;

namespace Tanvale.Data.Levels;

/// <summary>An item of a level the player picks up by walking into it: "+1", its sound, and a named item report.</summary>
public class QuestCollectItem : Component
{
    public string itemName = "";
    public string soundOnCollect = "";
    public Color popupColor = Color.White;
    public PopupController? popupController;

    protected override void FirstFrame() => popupController ??= Engine.Find<PopupController>();

    protected override void TriggerEntered(Collider other)
    {
        // The wolf and a family member may touch it in the same pass: the first one takes it.
        if (!QuestTrigger.IsPlayer(other) || !SceneObject.ActiveInHierarchy) return;
        var target = GetComponent<IArrowTarget>();
        if (target != null) target.IsActive = false;
        (popupController ??= Engine.Find<PopupController>())?.Show(Transform.Position, "+1", popupColor, 2f, 0f);
        GameState.instance?.GotItem(itemName);
        SoundController.Instance?.Play(soundOnCollect, 1f, 1f);
        SceneObject.SetActive(false);
    }
}

/// <summary>The volume a level puts one unit ahead of the wolf, so running into a <see cref="QuestDestroyItem"/> knocks it.</summary>
public class QuestDestroyer : Component
{
    public const string TAG = "Destroyer";
    SceneObject? _home;

    protected override void OnEnabled()
    {
        var player = GameState.instance?.player;
        if (player == null || player.IsDestroyed) return;
        _home ??= Transform.Parent?.SceneObject;
        Transform.SetParent(player.Transform, worldPositionStays: false);
        Transform.LocalPosition = new Vector3(0f, 0f, 1f);
        Transform.LocalRotation = Quaternion.Identity;
    }

    protected override void Frame()
    {
        // Riding on the wolf it is no longer under its level's objects: it leaves when they do.
        if (_home != null && (_home.IsDestroyed || !_home.ActiveInHierarchy)) Engine.Destroy(SceneObject);
    }
}

/// <summary>An item of a level the wolf knocks away: it counts once, flies off and is gone 3 s later.</summary>
public class QuestDestroyItem : Component
{
    public const float IMPULSE = 20f, HIDE_SECONDS = 3f;

    public bool showPopup = true;
    public string itemName = "";
    public string soundOnCollect = "";
    public Color popupColor = Color.White;
    public PopupController? popupController;
    public bool destroyed;

    protected override void FirstFrame()
    {
        popupController ??= Engine.Find<PopupController>();
        destroyed = false;
    }

    protected override void OnDisabled() => StopAllRoutines();

    protected override void TriggerEntered(Collider other)
    {
        if (other == null || destroyed || !other.SceneObject.Tag.Contains(QuestDestroyer.TAG, StringComparison.Ordinal)) return;
        var target = GetComponent<IArrowTarget>();
        if (target != null) target.IsActive = false;
        if (showPopup) (popupController ??= Engine.Find<PopupController>())?.Show(Transform.Position, "+1", popupColor, 2f, 0f);
        GameState.instance?.GotItem(itemName);
        SoundController.Instance?.Play(soundOnCollect, 1f, 1f);
        var rb = GetComponent<RigidBody>() ?? SceneObject.AddComponent<RigidBody>();
        rb.Mass = 1f;
        var aim = other.Transform.Position + 2f * Vector3.UnitY;
        rb.AddForce(Vec3.SafeNormalize(aim - Transform.Position) * IMPULSE, ForceMode.Impulse);
        destroyed = true;
        StartRoutine(HideLater(rb));
    }

    IEnumerator HideLater(RigidBody rb)
    {
        yield return Wait.Seconds(HIDE_SECONDS);
        if (!rb.IsDestroyed) SceneObject.SetActive(false);
    }
}
