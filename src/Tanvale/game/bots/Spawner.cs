using Tanvale.Content;
using System.Collections;
using System.Numerics;
using Tanvale.Engine;

namespace Tanvale.Game;

/// <summary>
/// Base of the spawners: two cycles of one fixed period, one placing a bot in a ring around the player, the
/// other taking back the first bot found farther than <see cref="spawnDestroyRadius"/>.
/// </summary>
public abstract class Spawner : Component
{
    public int maxObjectCount = 10;
    public float spawnTime = 1f;
    public float spawnMinRadius = 30f;
    public float spawnMaxRadius = 60f;
    public float spawnDestroyRadius = 90f;
    public PopupController? popup;
    public LayerMask raycastMask = LayerMask.Everything;
    public LayerMask allowToSpawnMask = LayerMask.Of(Layers.Ground);

    public event Action<Bot>? Spawned;
    public Pool? pool;
    public Transform? player;
    public List<Bot> spawnedObjects = new();
    public float spawnDestroyRadiusSquare;

    public abstract void ReturnInPull(Bot bot);

    public void NewBotSpawned(Bot bot) => Spawned?.Invoke(bot);

    protected override void Wake()
    {
        pool = Engine.Pool;
        player ??= Engine.FindWithTag(Tags.Player)?.Transform;
        spawnDestroyRadiusSquare = spawnDestroyRadius * spawnDestroyRadius;
        spawnedObjects = new List<Bot>();
    }

    protected override void OnEnabled()
    {
        StartRoutine(SpawnOneByOne());
        StartRoutine(ReturnInPullIfFarFromPlayer());
    }

    protected override void OnDisabled() => StopAllRoutines();

    /// <summary>The name of the next bot to place, or null for none.</summary>
    protected abstract string? NextName();

    protected abstract void Spawn(string name);

    IEnumerator SpawnOneByOne()
    {
        var wait = Wait.Seconds(spawnTime);
        while (true)
        {
            yield return wait;
            if (spawnedObjects.Count < maxObjectCount && NextName() is { } name) Spawn(name);
        }
    }

    IEnumerator ReturnInPullIfFarFromPlayer()
    {
        var wait = Wait.Seconds(spawnTime);
        while (true)
        {
            yield return wait;
            if (player == null) continue;
            var p = player.Position;
            foreach (var bot in spawnedObjects)
            {
                if (Vector3.DistanceSquared(bot.Transform.Position, p) > spawnDestroyRadiusSquare)
                {
                    ReturnInPull(bot);
                    break;
                }
            }
        }
    }

    /// <summary>A point on an allowed layer in the ring around the player, or null after 50 tries.</summary>
    public Vector3? FindPositionForSpawn(string? name = null)
    {
        if (player == null) return null;
        var physics = Engine.Physics;
        for (int attempt = 0; attempt < 50; attempt++)
        {
            var c = Engine.Random.InsideUnitCircle() * spawnMaxRadius;
            var center = player.Position;
            var origin = center + new Vector3(c.X, 500f, c.Y);
            if (Vec3.FlatDistance(origin, center) < spawnMinRadius) continue;
            if (physics.RayCast(origin, -Vector3.UnitY, out var hit, 1500f, raycastMask)
                && allowToSpawnMask.Contains(hit.Collider.SceneObject.Layer) && IsDry(Engine, hit.Point))
                return hit.Point;
        }
        return null;
    }

    /// <summary>Deepest water an animal or a pick-up may be placed in: where a wolf still stands, not swims.</summary>
    public const float MaxPlacementDepth = 0.3f;

    /// <summary>Whether a ground point is out of the water, or in water shallow enough to stand in.</summary>
    public static bool IsDry(EngineRuntime engine, Vector3 ground)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var terrain = engine.Physics.Terrain;
        return terrain == null || terrain.WaterLevel - ground.Y <= MaxPlacementDepth;
    }

    /// <summary>Takes the bot out of the list and gives its object back to the pool.</summary>
    protected void Release(Bot bot)
    {
        spawnedObjects.Remove(bot);
        (pool ?? Engine.Pool).Release(bot.SceneObject);
    }

    /// <summary>Acquires a bot at a point, warps its agent there and makes this spawner its owner.</summary>
    protected Bot? Place(string name, Vector3 position, bool list)
    {
        var obj = (pool ?? Engine.Pool).Acquire(name, position, Quaternion.Identity);
        var bot = obj.GetComponent<Bot>();
        if (bot == null)
        {
            Log.WarningOnce("spawner-nobot-" + name, $"{GetType().Name}: pool entry '{name}' has no bot; it is released.");
            (pool ?? Engine.Pool).Release(obj);
            return null;
        }
        if (list) spawnedObjects.Add(bot);
        return bot;
    }

    protected static void PutAt(Bot bot, Vector3 position)
    {
        bot.Transform.Position = position;
        bot.GetComponent<NavAgent>()?.Warp(position);
    }
}

/// <summary>Keeps up to <see cref="Spawner.maxObjectCount"/> animals, drawn from <see cref="botNames"/>, around the player.</summary>
public class BotController : Spawner
{
    public string[] botNames = [];
    /// <summary>The start meadow that hunters keep off for the first minutes, if any.</summary>
    public SafeStart? safeStart;

    protected override string? NextName() => botNames.Length == 0 ? null : botNames[Engine.Random.Range(0, botNames.Length)];

    protected override void Spawn(string name)
    {
        bool hunter = safeStart != null && safeStart.IsHunter(name);
        Vector3? found = FindPositionForSpawn(name);
        for (int retry = 0; hunter && found is Vector3 p && safeStart!.Covers(p) && retry < 8; retry++) found = FindPositionForSpawn(name);
        if (found is not Vector3 at || (hunter && safeStart!.Covers(at))) return;
        var bot = Place(name, at, list: true);
        if (bot == null) return;
        NewBotSpawned(bot);
        PutAt(bot, at);
        bot.spawner = this;
        if (bot is AnimalBotBase animal) animal.safeArea = hunter ? safeStart : null;
    }

    public override void ReturnInPull(Bot bot) => Release(bot);

    /// <summary>
    /// Builds the pool's animals for a full population before play, so filling it never builds one in a frame (a
    /// build costs a frame over half a millisecond and some 40 KB). Each kind gets its share of
    /// <see cref="Spawner.maxObjectCount"/> and three standard deviations more: the dead are replaced by kinds drawn
    /// at random, so the mix drifts about its shares.
    /// </summary>
    public void FillPool() => FillPool(pool ?? Engine.Pool, botNames, maxObjectCount);

    /// <summary>Reserves, for a population of <paramref name="max"/> drawn at random from <paramref name="names"/> (a name twice is twice as likely), what it will ask of the pool.</summary>
    public static void FillPool(Pool pool, string[] names, int max)
    {
        ArgumentNullException.ThrowIfNull(pool);
        ArgumentNullException.ThrowIfNull(names);
        if (names.Length == 0 || max <= 0) return;
        foreach (var name in names.Distinct())
        {
            if (!pool.HasPreset(name)) continue;
            double share = names.Count(n => n == name) / (double)names.Length;
            double mean = max * share;
            int count = (int)Math.Ceiling(mean + 3 * Math.Sqrt(mean * (1 - share))) + 1;
            pool.Reserve(name, Math.Min(count, max + 1));
        }
    }
}
