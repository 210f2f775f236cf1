/*
 * Spawns pick-ups around a character and defines what happens when one is touched. FirstFrame
 * starts two endless routines that share spawnedObjects: Spawning adds an item while there is
 * room, and CleanUp releases one that is too far away. Spawn gives each item a link back to this
 * controller, through which InterractibleItem finds its pop-ups and returns itself after
 * TriggerEntered has run Interract. Subclasses supply only the reward by overriding Interract.
 */
using Tanvale.Content;
using System.Collections;
using System.Numerics;
using Tanvale.Engine;

namespace Tanvale.Game;

/// <summary>
/// Keeps a bounded number of pick-ups (coins, health packs) from the pool at random ground points around a
/// followed character, and takes back the ones left far behind.
/// </summary>
public class ItemController : Component
{
    public string[] bots = [];
    public int maxCount = 10;
    public float spawnTime = 2f;
    public float spawnMinRadius = 10f, spawnMaxRadius = 40f;
    public float spawnDestroyRadius = 60f;
    public LayerMask mask = LayerMask.Of(Layers.Ground);
    public event Action<SceneObject>? ObjectSpawned;
    public Character? player;
    public Transform? playerTr;
    public PopupController? popup;
    public List<SceneObject> spawnedObjects = new();
    public float heightOfSpawnRaycast;
    public float spawnDestroyRadiusSquare;

    /// <summary>Builds the pick-ups a full ring of them asks for before play, as the animals' spawner does.</summary>
    public void FillPool() => BotController.FillPool(Engine.Pool, bots, maxCount);

    protected override void FirstFrame()
    {
        spawnedObjects = new List<SceneObject>();
        playerTr = player != null ? player.Transform : playerTr;
        heightOfSpawnRaycast = (playerTr?.Position.Y ?? 0f) + 1000f;
        // Squared once so CleanUp can compare without a square root: 60 becomes 3600. A later
        // change to spawnDestroyRadius has no effect unless this is recomputed.
        spawnDestroyRadiusSquare = spawnDestroyRadius * spawnDestroyRadius;
        StartRoutine(Spawning());
        StartRoutine(CleanUp());
    }

    IEnumerator Spawning()
    {
        var wait = Wait.Seconds(spawnTime);
        while (true)
        {
            yield return wait;
            if (bots.Length == 0) continue;
            string key = bots[Engine.Random.Range(0, bots.Length)];
            // The limit is checked here and not in Spawn, so a direct call to Spawn can exceed
            // maxCount.
            if (spawnedObjects.Count < maxCount) Spawn(key);
        }
    }

    IEnumerator CleanUp()
    {
        var wait = Wait.Seconds(spawnTime);
        while (true)
        {
            yield return wait;
            if (playerTr == null) continue;
            var p = playerTr.Position;
            foreach (var o in spawnedObjects)
            {
                if (Vector3.DistanceSquared(o.Transform.Position, p) > spawnDestroyRadiusSquare)
                {
                    spawnedObjects.Remove(o);
                    Engine.Pool.Release(o);
                    // The list has just changed, and continuing the foreach would throw. One pass
                    // therefore releases at most one item, and further distant ones wait for later
                    // passes.
                    break;
                }
            }
        }
    }

    public void Spawn(string key)
    {
        var at = FindPositionForSpawn();
        // No ground point was found or nobody is followed: this turn is skipped before anything
        // leaves the pool.
        if (at is not Vector3 position) return;
        var obj = Engine.Pool.Acquire(key, position, Quaternion.Identity);
        var item = obj.GetComponent<InterractibleItem>();
        if (item != null) item.itemController = this;
        if (!spawnedObjects.Contains(obj)) spawnedObjects.Add(obj);
        ObjectSpawned?.Invoke(obj);
    }

    public void ReturnInPull(SceneObject objToDelete)
    {
        spawnedObjects.Remove(objToDelete);
        Engine.Pool.Release(objToDelete);
    }

    /// <summary>A ground point in the ring around the followed character, or null after 50 misses.</summary>
    public Vector3? FindPositionForSpawn()
    {
        if (playerTr == null) return null;
        var physics = Engine.Physics;
        for (int attempt = 0; attempt < 50; attempt++)
        {
            var c = Engine.Random.InsideUnitCircle() * spawnMaxRadius;
            var center = playerTr.Position;
            var origin = new Vector3(c.X, heightOfSpawnRaycast, c.Y) + center;
            // Draws fill the whole disc, so the inner part is rejected to leave a ring: with radii
            // 10 and 40, a draw of length 0.2 lands 8 units away and costs one attempt.
            if (Vec3.FlatDistance(origin, center) < spawnMinRadius) continue;
            if (physics.RayCast(origin, -Vector3.UnitY, out var hit, 1500f, mask) && Spawner.IsDry(Engine, hit.Point)) return hit.Point;
        }
        return null;
    }
}

/// <summary>A pick-up: collected once per life when the player touches it, then handed back to its spawner.</summary>
public abstract class InterractibleItem : Component
{
    public const string TAG = "Player";

    public ItemController? itemController;
    public bool used;

    /// <summary>
    /// Pooled items are reused, so being enabled again is what makes them collectable once more.
    /// </summary>
    protected override void OnEnabled() => used = false;

    protected override void TriggerEntered(Collider other)
    {
        if (other == null || !other.SceneObject.Tag.Contains(TAG, StringComparison.Ordinal) || used) return;
        // Set before the reward, so a second player collider touching in the same life pays
        // nothing.
        used = true;
        Interract();
        if (itemController != null) itemController.ReturnInPull(SceneObject);
        else SceneObject.SetActive(false);
    }

    public virtual void Interract() { }

    protected void PlayCoin()
    {
        float volume = Engine.Random.Range(0.8f, 1.2f);
        float pitch = Engine.Random.Range(0.8f, 1.2f);
        Sound.SoundController.Instance?.Play("coin", volume, pitch);
    }

    /// <summary>
    /// Null for an item no controller spawned, so subclasses must call it with a null check.
    /// </summary>
    protected PopupController? Popup => itemController?.popup;
}
