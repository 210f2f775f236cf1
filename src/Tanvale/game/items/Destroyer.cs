using System.Collections;
using System.Numerics;
using Tanvale.Engine;
using Tanvale.Sound;

namespace Tanvale.Game;

/// <summary>A volume that knocks over every prop tagged "Destructible" it meets, for a few points.</summary>
public class Destroyer : Component
{
    public const string interractionTag = "Destructible";
    public static readonly string[] Sounds = ["hit1", "hit2", "hit3", "hit4"];
    public const float DEFAULT_MASS = 50f;

    public float explosionForce = 400f;

    protected override void TriggerEntered(Collider other)
    {
        if (other == null || !other.SceneObject.Tag.Contains(interractionTag, StringComparison.Ordinal)) return;
        var prop = other.SceneObject;
        var destructible = prop.GetComponent<Destructible>();
        if (destructible != null)
        {
            destructible.Interract(Transform.Position, explosionForce);
            return;
        }
        GameState.instance?.AddScores(3);
        var rb = prop.GetComponent<RigidBody>() ?? AddBody(prop);
        rb.AddForce(Push(Transform.Position, prop.Transform.Position) * explosionForce, ForceMode.Impulse);
        PlayHit(Engine);
        // The routine runs on the prop's own helper so it outlives this volume being switched off.
        KnockTimer.For(prop).Begin(rb, 3f);
    }

    internal static RigidBody AddBody(SceneObject prop)
    {
        var rb = prop.AddComponent<RigidBody>();
        rb.Mass = DEFAULT_MASS;
        return rb;
    }

    /// <summary>The direction from the hitter to a point 2 units above the prop.</summary>
    internal static Vector3 Push(Vector3 from, Vector3 prop) => Vec3.SafeNormalize(prop + 2f * Vector3.UnitY - from);

    internal static void PlayHit(EngineRuntime engine)
    {
        float volume = engine.Random.Range(0.8f, 1.2f);
        float pitch = engine.Random.Range(0.8f, 1.2f);
        SoundController.Instance?.Play(Sounds[engine.Random.Range(0, Sounds.Length)], volume, pitch);
    }
}

/// <summary>Removes a knocked prop's rigid body after a while, so it lies still where it fell.</summary>
public sealed class KnockTimer : Component
{
    public static KnockTimer For(SceneObject prop) => prop.GetComponent<KnockTimer>() ?? prop.AddComponent<KnockTimer>();

    public void Begin(RigidBody rb, float seconds) => StartRoutine(RemoveAfter(rb, seconds));

    static IEnumerator RemoveAfter(RigidBody rb, float seconds)
    {
        yield return Wait.Seconds(seconds);
        if (!rb.IsDestroyed) rb.DestroySelf();
    }
}

/// <summary>
/// Switches the <see cref="Destroyer"/> volume under the wolf on while it runs (faster than <see cref="runSpeed"/>)
/// and off while it walks, so only a charging wolf knocks props over.
/// </summary>
public class DestroyerWhileRunning : Component
{
    public Destroyer? destroyer;
    public float runSpeed = 5f;
    Vector3 _last;
    bool _has;

    protected override void OnEnabled() => _has = false;

    protected override void Frame()
    {
        if (destroyer == null) return;
        var p = Transform.Position;
        float dt = Time.DeltaTime;
        if (_has && dt > 0f)
        {
            float speed = Vec3.Flat(p - _last).Length() / dt;
            bool on = speed > runSpeed;
            if (destroyer.SceneObject.ActiveSelf != on) destroyer.SceneObject.SetActive(on);
        }
        _last = p;
        _has = true;
    }
}
