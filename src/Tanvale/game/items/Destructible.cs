using System.Collections;
using System.Numerics;
using Tanvale.Engine;

namespace Tanvale.Game;

/// <summary>
/// A prop with its own knock rules: 5 points and an effect the first time only, a rigid body that goes again
/// 5 s after a knock, and it can be bitten like an animal.
/// </summary>
public class Destructible : Component, IDamagable
{
    public static readonly string[] Sounds = ["hit1", "hit2", "hit3", "hit4"];
    public const float HIT_FORCE = 300f;

    public string fxName = "";
    public RigidBody? rb;
    public bool destroyed;

    public Transform Position => Transform;
    /// <summary>Always dead, so the player's family never attacks a prop.</summary>
    public bool IsDead => true;

    public void GetHit(IDamagable damager, float damage) => Interract(damager.Position.Position, HIT_FORCE);

    public void Interract(Vector3 destroyerPosition, float force)
    {
        if (rb == null || rb.IsDestroyed) rb = GetComponent<RigidBody>() ?? Destroyer.AddBody(SceneObject);
        if (destroyed)
        {
            StartRoutine(ResetObject(5f, null));
        }
        else
        {
            destroyed = true;
            var hub = GameState.instance;
            hub?.AddScores(5);
            hub?.KnockedProp();
            if (!string.IsNullOrEmpty(fxName))
            {
                var fx = Engine.Pool.Acquire(fxName, Transform.Position, Quaternion.Identity);
                StartRoutine(ResetObject(5f, fx));
            }
        }
        Destroyer.PlayHit(Engine);
        rb.AddForce(Destroyer.Push(destroyerPosition, Transform.Position) * force, ForceMode.Impulse);
    }

    IEnumerator ResetObject(float time, SceneObject? effect)
    {
        yield return Wait.Seconds(time);
        if (effect != null) Engine.Pool.Release(effect);
        if (rb != null && !rb.IsDestroyed) rb.DestroySelf();
    }
}
