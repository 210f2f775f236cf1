using System.Numerics;
using Tanvale.Engine;
using Tanvale.Engine.UI;
using Tanvale.Game;
using Tanvale.Sound;

namespace Tanvale.Data.Levels;

/// <summary>
/// A button over the screen that plants something just ahead of the wolf: a ray straight down finds the ground,
/// the planted thing goes there and the planting is reported as a named item.
/// </summary>
public class QuestCanvasInstantiate : Component
{
    public const float PROBE_HEIGHT = 1.8f, PROBE_LENGTH = 20f;

    public string soundOnInstantiate = "";
    public LayerMask mask = LayerMask.Everything;
    public string itemName = "";
    public string localizationText = "";
    public Template? instantiateObj;
    /// <summary>Where planted things go, so they leave with their level; none puts them at the top of the scene.</summary>
    public Transform? plantedParent;
    public Button? button;
    public Text? buttonText;
    public Transform? player;

    protected override void FirstFrame()
    {
        if (buttonText != null && localizationText.Length > 0) buttonText.Value = Engine.Localization.Get(localizationText);
        player = GameState.instance?.player?.Transform;
        if (button != null)
        {
            button.OnClick.RemoveAllListeners();
            button.OnClick.AddListener(() => Plant());
        }
        ActivateCanvas(false);
    }

    public void ActivateCanvas(bool activate) => SceneObject.SetActive(activate);

    /// <summary>Plants once; false when nothing was planted or counted (no ground under the probe).</summary>
    public bool Plant()
    {
        player ??= GameState.instance?.player?.Transform;
        if (player == null || player.SceneObject.IsDestroyed) return false;
        float side = Engine.Random.Range(-1f, 1f);
        var origin = player.Position + player.Forward + player.Right * side + Vector3.UnitY * PROBE_HEIGHT;
        if (Engine.Physics.RayCast(origin, -Vector3.UnitY, out var hit, PROBE_LENGTH, mask))
        {
            if (instantiateObj != null)
                Engine.Instantiate(instantiateObj, hit.Point, Quat.Euler(0f, Engine.Random.Range(0f, 180f), 0f), plantedParent);
        }
        else if (instantiateObj != null) return false;
        GameState.instance?.GotItem(itemName);
        SoundController.Instance?.Play(soundOnInstantiate, 1f, 1f);
        return true;
    }
}

/// <summary>On a level template: shows its button while the player stands inside, and takes the button with it when the level goes.</summary>
public class QuestOnTriggerActivateObject : Component
{
    public QuestCanvasInstantiate? canvas;

    protected override void TriggerEntered(Collider other)
    {
        if (QuestTrigger.IsPlayer(other) && canvas is { IsDestroyed: false }) canvas.ActivateCanvas(true);
    }

    protected override void TriggerLeft(Collider other)
    {
        if (QuestTrigger.IsPlayer(other) && canvas is { IsDestroyed: false }) canvas.ActivateCanvas(false);
    }

    // The button lives on a canvas of its own, outside the level's objects.
    protected override void OnDestroyed()
    {
        if (canvas is { IsDestroyed: false }) Engine.Destroy(canvas.SceneObject);
    }
}

/// <summary>Grows a planted thing from nothing to its full size over a moment, in game time.</summary>
public class GrowIn : Component
{
    public float seconds = 0.6f;
    float _t;

    protected override void OnEnabled()
    {
        _t = 0f;
        Transform.LocalScale = new Vector3(0.01f);
    }

    protected override void Frame()
    {
        if (_t >= seconds) return;
        _t = MathF.Min(seconds, _t + Time.DeltaTime);
        float k = _t / seconds;
        // A little past full size, then settling, as a sprout springing up.
        float s = k < 1f ? MathF.Sin(k * MathF.PI * 0.5f) * (1f + 0.15f * MathF.Sin(k * MathF.PI)) : 1f;
        Transform.LocalScale = new Vector3(MathF.Max(0.01f, s));
    }
}
