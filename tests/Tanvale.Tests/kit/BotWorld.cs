/*
 * Builds a small world for bot tests: flat ground, a navigation mesh, the hub and a player wolf,
 * with saved game data if asked for. The constructor leaves everything running, after which a test
 * makes bots directly with MakeBot or sets up a Spawner with BotTemplate's help, and moves the
 * player to where it is needed. Hub events are collected as text in Heard. Dummy is a separate
 * target that records the damage it takes.
 */
using Tanvale.Content;
using System.Numerics;
using Tanvale.Data;
using Tanvale.Engine;
using Tanvale.Game;
using Tanvale.Tests.Data;

namespace Tanvale.Tests;

/// <summary>
/// A flat walkable square with ground on the ground layer, the hub, a player wolf and helpers to make small bot
/// templates; optionally the game data on a folder of its own.
/// </summary>
sealed class BotWorld : IDisposable
{
    public readonly HeadlessHost Host;
    public EngineRuntime E => Host.Engine;
    public readonly GameState Hub;
    public readonly Player Player;
    public readonly GameData? Data;
    /// <summary>
    /// Scores and kills share one list, so their order relative to each other can be checked too.
    /// </summary>
    public readonly List<string> Heard = new();
    readonly SaveFolder? _folder;

    public BotWorld(bool withData = false, int seed = 5)
    {
        if (withData)
        {
            _folder = new SaveFolder();
            // The save folder creates the host here, so that the game data and the engine work on
            // the same files.
            Host = _folder.Start(out var data, seed);
            Data = data;
        }
        else Host = new HeadlessHost(seed);
        // Walkable height is 0 everywhere from -200 to 200 on both axes, the same square as the
        // ground collider below.
        E.Navigation.Build(new NavMeshSource { Min = new Vector2(-200), Max = new Vector2(200), Height = (_, _) => 0f });
        var ground = E.CreateObject("ground");
        ground.Layer = Layers.Ground;
        // The collider is 1 thick, so a centre at -0.5 puts its top at 0, level with the
        // navigation mesh.
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(400, 1, 400);

        Hub = E.CreateObject("hub").AddComponent<GameState>();
        Hub.ScoresChanged += s => Heard.Add("scores " + s);
        Hub.BotKill += n => Heard.Add("kill " + n);

        var wolf = E.CreateObject("Wolf");
        wolf.Tag = Tags.Player;
        wolf.Layer = Layers.Player;
        var stats = wolf.AddComponent<AnimalStats>();
        var h = stats.GetStat(AnimalStats.HealthId)!;
        h.MaxValue = 100f;
        h.SetValue(100f);
        stats.GetStat(AnimalStats.AttackDamageId)!.SetValue(10f);
        wolf.AddComponent<AnimationController>();
        wolf.AddComponent<SphereCollider>().Radius = 0.5f;
        Player = wolf.AddComponent<Player>();
        Hub.player = Player;
        // Parks the wolf about 212 units from the origin, far outside the default pursue range of
        // 10, so bots made near the origin are not drawn to it until a test moves it.
        MovePlayer(new Vector3(150, 0, 150));
        Host.Step(2);
    }

    public void MovePlayer(Vector3 at) => Player.Transform.Position = at;

    /// <summary>A template with an agent, an animation controller, the bot and a carcass volume of radius 2.</summary>
    public static Template BotTemplate<T>(string name, Action<T>? setup = null) where T : AnimalBotBase, new() => new(name, o =>
    {
        o.Layer = Layers.Animal;
        o.AddComponent<NavAgent>();
        o.AddComponent<AnimationController>();
        var bot = o.AddComponent<T>();
        bot.speed = 2f;
        bot.health = 30f;
        bot.damage = 5f;
        bot.xp = 12;
        bot.attackRangeDist = 2f;
        bot.pursueRangeDist = 10f;
        // Runs after the defaults, so a test can override any of them.
        setup?.Invoke(bot);
        var carcass = o.Engine.CreateObject("carcass", o.Transform);
        carcass.Layer = Layers.Trigger;
        var area = carcass.AddComponent<SphereCollider>();
        area.IsTrigger = true;
        area.Radius = 2f;
        var eat = carcass.AddComponent<EatableBot>();
        // Links the carcass to its bot through the field that fits the bot's type. A type outside
        // these three leaves all of them unset.
        switch (bot)
        {
            case AnimalBot a: eat.anBot = a; break;
            case AnimalBotCoward c: eat.cowBot = c; break;
            case AnimalBotPeasful p: eat.peBot = p; break;
        }
    });

    /// <summary>A bot made directly at a point (its first life, so it hunts the player if aggressive).</summary>
    public T MakeBot<T>(Vector3 at, Action<T>? setup = null, string name = "deer") where T : AnimalBotBase, new()
    {
        // Builds a fresh template for each call, so one bot's setup does not carry over to the
        // next.
        var obj = E.Instantiate(BotTemplate(name, setup), at, Quaternion.Identity);
        obj.Name = name;
        return obj.GetComponent<T>()!;
    }

    public BotController Spawner(string[] names, int max = 5, float min = 10f, float maxRadius = 20f, float destroy = 40f, float period = 1f)
    {
        var o = E.CreateObject("spawner");
        // Kept inactive while the fields are filled in, so the spawner does not begin with its
        // default names and radii; activating it at the end starts it with the given ones.
        o.SetActive(false);
        var s = o.AddComponent<BotController>();
        s.botNames = names;
        s.maxObjectCount = max;
        s.spawnMinRadius = min;
        s.spawnMaxRadius = maxRadius;
        s.spawnDestroyRadius = destroy;
        s.spawnTime = period;
        s.player = Player.Transform;
        o.SetActive(true);
        return s;
    }

    public void Dispose()
    {
        // The host goes first, so the engine has shut down before its save folder is removed.
        Host.Dispose();
        _folder?.Dispose();
    }
}

/// <summary>Something that can be bitten and stands where it is put.</summary>
sealed class Dummy : Component, IDamagable
{
    /// <summary>
    /// Holds the damage amounts in order; who dealt them is not kept.
    /// </summary>
    public readonly List<float> Hits = new();
    public bool IsDead => false;
    public Transform Position => Transform;
    public void GetHit(IDamagable damager, float damage) => Hits.Add(damage);

    public static Dummy At(EngineRuntime e, Vector3 at)
    {
        var o = e.CreateObject("dummy");
        o.Transform.Position = at;
        return o.AddComponent<Dummy>();
    }
}
