using System.Numerics;
using Tanvale.Engine;
using Tanvale.Engine.UI;
using Tanvale.Game;
using Tanvale.Sound;

namespace Tanvale.Data.Levels;

/// <summary>
/// A button over the screen that plants something just ahead of the wolf: a ray straight down finds the ground,
/// the planted thing goes there and the planting is reported as a named item. With a spacing set, nothing is planted
/// closer than that to what was planted before; the button then says so instead of stacking one on another.
/// </summary>
public class QuestCanvasInstantiate : Component
{
    public const float PROBE_HEIGHT = 1.8f, PROBE_LENGTH = 20f;
    /// <summary>Sides (across the wolf, −1 .. 1) tried after the drawn one when that spot is taken.</summary>
    static readonly float[] OtherSides = [0f, -1f, 1f, -0.5f, 0.5f];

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
    /// <summary>Nearest a new planting may stand to an earlier one (0: no guard).</summary>
    public float minSpacing;
    /// <summary>Shown while every spot ahead is too close to an earlier planting.</summary>
    public Text? hintText;
    /// <summary>Localisation key of <see cref="hintText"/>.</summary>
    public string tooCloseText = "";
    /// <summary>Where planted things go to stay after the level; none leaves them under <see cref="plantedParent"/>.</summary>
    public PlantedGarden? garden;

    readonly List<Transform> _planted = new();

    protected override void FirstFrame()
    {
        if (buttonText != null && localizationText.Length > 0) buttonText.Value = Engine.Localization.Get(localizationText);
        player = GameState.instance?.player?.Transform;
        garden ??= Engine.Find<PlantedGarden>();
        if (button != null)
        {
            button.OnClick.RemoveAllListeners();
            button.OnClick.AddListener(() => Plant());
        }
        if (hintText != null && tooCloseText.Length > 0) hintText.Value = Engine.Localization.Get(tooCloseText);
        ShowTooClose(false);
        ActivateCanvas(false);
    }

    /// <summary>True while every spot the button could plant at is too close to an earlier planting.</summary>
    public bool TooClose { get; private set; }

    // Said before the press, so a player sees why and where to go instead of pressing in vain.
    protected override void Frame()
    {
        if (minSpacing <= 0f || player == null || player.SceneObject.IsDestroyed) return;
        bool crowded = true;
        foreach (float side in Sides(0f))
            if (IsClear(Spot(side))) { crowded = false; break; }
        if (crowded != TooClose) ShowTooClose(crowded);
    }

    void ShowTooClose(bool tooClose)
    {
        TooClose = tooClose;
        if (hintText != null) hintText.SceneObject.SetActive(tooClose);
        if (button != null) button.LooksUnavailable = tooClose;
    }

    Vector3 Spot(float side) => player!.Position + player.Forward + player.Right * side;

    static IEnumerable<float> Sides(float first)
    {
        yield return first;
        foreach (float s in OtherSides) yield return s;
    }

    /// <summary>True when nothing planted before stands within <see cref="minSpacing"/> of <paramref name="at"/> (across the ground).</summary>
    public bool IsClear(Vector3 at)
    {
        if (minSpacing <= 0f) return true;
        if (garden is { IsDestroyed: false })
        {
            foreach (var t in garden.Planted)
                if (Vec3.FlatDistance(t.Position, at) < minSpacing) return false;
        }
        _planted.RemoveAll(t => t.SceneObject.IsDestroyed);
        foreach (var t in _planted)
            if (Vec3.FlatDistance(t.Position, at) < minSpacing) return false;
        return true;
    }

    public void ActivateCanvas(bool activate) => SceneObject.SetActive(activate);

    /// <summary>Plants once; false when nothing was planted or counted (no ground under the probe).</summary>
    public bool Plant()
    {
        player ??= GameState.instance?.player?.Transform;
        if (player == null || player.SceneObject.IsDestroyed) return false;
        float side = Engine.Random.Range(-1f, 1f);
        bool grounded = false;
        RayHit? spot = null;
        IEnumerable<float> sides = minSpacing > 0f ? Sides(side) : new[] { side };
        foreach (float s in sides)
        {
            var origin = Spot(s) + Vector3.UnitY * PROBE_HEIGHT;
            if (!Engine.Physics.RayCast(origin, -Vector3.UnitY, out var hit, PROBE_LENGTH, mask)) continue;
            grounded = true;
            if (!IsClear(hit.Point)) continue;
            spot = hit;
            break;
        }
        if (spot is RayHit at)
        {
            if (instantiateObj != null)
            {
                var rotation = Quat.Euler(0f, Engine.Random.Range(0f, 180f), 0f);
                var planted = garden is { IsDestroyed: false } g
                    ? g.Plant(instantiateObj, at.Point, rotation)
                    : Engine.Instantiate(instantiateObj, at.Point, rotation, plantedParent);
                _planted.Add(planted.Transform);
            }
        }
        else if (grounded)
        {
            // Every spot ahead is taken: nothing planted, nothing counted, and the button says why.
            ShowTooClose(true);
            return false;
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

/// <summary>
/// Keeps what the wolf planted in the world after its level ends, for the rest of the session: a scene of the game
/// made later plants the same again where it stood. The oldest go first once there are more than <see cref="MAX_KEPT"/>,
/// so a patch planted over and over always keeps room.
/// </summary>
public class PlantedGarden : Component
{
    public const int MAX_KEPT = 30;

    /// <summary>The templates planted things are made from again, by name.</summary>
    public IReadOnlyDictionary<string, Template>? templates;

    readonly List<(SceneObject Planted, GardenRecords.Planting Record)> _kept = new();

    GardenRecords Records => Engine.GetSystem<GardenRecords>();

    /// <summary>Where the kept plantings stand.</summary>
    public IEnumerable<Transform> Planted
    {
        get
        {
            foreach (var (o, _) in _kept)
                if (!o.IsDestroyed) yield return o.Transform;
        }
    }

    public int Count => _kept.Count;

    protected override void FirstFrame()
    {
        foreach (var record in Records.Planted.ToArray())
        {
            if (templates == null || !templates.TryGetValue(record.Template, out var template))
            {
                Log.WarningOnce("garden-template-" + record.Template, $"PlantedGarden: no template named '{record.Template}'; what was planted from it is not planted again.");
                Records.Planted.Remove(record);
                continue;
            }
            var o = Engine.Instantiate(template, record.Position, record.Rotation, Transform);
            // Grown already: it was planted earlier in the session.
            o.GetComponent<GrowIn>()?.Finish();
            _kept.Add((o, record));
        }
    }

    /// <summary>Plants <paramref name="template"/> here to stay, and remembers it for the session.</summary>
    public SceneObject Plant(Template template, Vector3 position, Quaternion rotation)
    {
        ArgumentNullException.ThrowIfNull(template);
        var o = Engine.Instantiate(template, position, rotation, Transform);
        var record = new GardenRecords.Planting(template.Name, position, rotation);
        Records.Planted.Add(record);
        _kept.Add((o, record));
        while (_kept.Count > MAX_KEPT)
        {
            var (oldest, oldRecord) = _kept[0];
            _kept.RemoveAt(0);
            Records.Planted.Remove(oldRecord);
            if (!oldest.IsDestroyed) Engine.Destroy(oldest);
        }
        return o;
    }
}

/// <summary>What was planted this session, kept outside any scene so the next game scene can plant it again.</summary>
public sealed class GardenRecords : EngineSystem
{
    public sealed record Planting(string Template, Vector3 Position, Quaternion Rotation);

    public List<Planting> Planted { get; } = new();
}

/// <summary>Grows a planted thing from nothing to its full size over a moment, in game time.</summary>
public class GrowIn : Component
{
    public float seconds = 0.6f;
    float _t;

    /// <summary>Full size at once.</summary>
    public void Finish()
    {
        _t = seconds;
        Transform.LocalScale = Vector3.One;
    }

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
