using System.Numerics;
using Tanvale.Engine;

namespace Tanvale.Game;

/// <summary>
/// Short texts in the world (damage numbers, "+1", experience) taken from the pool, rising and fading. Numbers
/// keep off the player's own wolf (they stand beside it) and off each other (a new one close to a fresh one
/// moves up and aside).
/// </summary>
public class PopupController : Component
{
    public const string POPUP_PRESET = "Popup";
    public const string POPUP_XP_PRESET = "PopupXp";

    /// <summary>Colours by meaning: what the wolf's side dealt, what it took, what healed it.</summary>
    public static readonly Color DamageDealtColor = new(1f, 0.86f, 0.36f, 1f);
    public static readonly Color DamageTakenColor = new(1f, 0.3f, 0.24f, 1f);
    public static readonly Color HealColor = new(0.45f, 1f, 0.5f, 1f);

    public List<SceneObject> popups = new();
    public Camera gameCamera = null!;
    /// <summary>The player's wolf, which numbers must not cover.</summary>
    public Transform? player;
    /// <summary>How close (flat) to the wolf a number counts as over it.</summary>
    public float playerClearance = 1.5f;
    /// <summary>How close two fresh numbers may stand before the newer one moves.</summary>
    public float spacing = 0.6f;

    readonly List<(Vector3 at, double time)> _recent = new();
    int _side;

    public void Show(Vector3 position, string text, Color color, float time, float freezeTime)
    {
        position = Place(position);
        var obj = Engine.Pool.Acquire(POPUP_PRESET, position, Quaternion.Identity);
        obj.GetComponent<Popup>()!.Show(this, position, text, color, time, freezeTime);
        popups.Add(obj);
    }

    public void ShowXp(Vector3 position, string text, float time, float freezeTime)
    {
        position = Place(position);
        var obj = Engine.Pool.Acquire(POPUP_XP_PRESET, position, Quaternion.Identity);
        obj.GetComponent<PopupXp>()!.ShowXp(this, position, text, time, freezeTime);
        popups.Add(obj);
    }

    /// <summary>Where a number asked for at <paramref name="position"/> is shown.</summary>
    public Vector3 Place(Vector3 position)
    {
        var right = gameCamera is { IsDestroyed: false } cam ? Vec3.SafeNormalize(Vec3.Flat(cam.Transform.Right), Vector3.UnitX) : Vector3.UnitX;
        if (player != null)
        {
            var wolf = player.Position;
            if (Vec3.FlatDistance(position, wolf) < playerClearance && position.Y < wolf.Y + 2.6f)
            {
                // Beside the wolf's shoulder on the screen, sides taken in turn so two hits do not stack.
                _side = 1 - _side;
                position = wolf + Vector3.UnitY * 1.9f + right * (_side == 0 ? 1.25f : -1.25f);
            }
        }
        double now = Time.Time;
        _recent.RemoveAll(r => now - r.time > 0.8);
        for (int tries = 0; tries < 6 && _recent.Exists(r => Vector3.Distance(r.at, position) < spacing); tries++)
            position += Vector3.UnitY * (spacing * 0.9f) + right * (tries % 2 == 0 ? 0.35f : -0.35f);
        _recent.Add((position, now));
        return position;
    }

    public void Release(SceneObject gameobj)
    {
        popups.Remove(gameobj);
        Engine.Pool.Release(gameobj);
    }
}
