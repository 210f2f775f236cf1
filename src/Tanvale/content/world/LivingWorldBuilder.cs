using System.Numerics;
using Tanvale.Content.Animals;
using Tanvale.Content.Items;
using Tanvale.Content.UI;
using Tanvale.Engine;
using Tanvale.Game;

namespace Tanvale.Content.World;


/// <summary>
/// The living part of the game scene: the animal population around the wolf, the consort candidate, coins and
/// health packs, the carcass buttons with the food controller, the wolf's prop-knocking run and the knockable props.
/// </summary>
public static class LivingWorldBuilder
{
    /// <summary>The numbers of the population; the defaults are the game's.</summary>
    public sealed record Settings
    {
        public int Animals { get; init; } = 22;
        public float AnimalPeriod { get; init; } = 1.2f;
        public float AnimalMinRadius { get; init; } = 28f;
        public float AnimalMaxRadius { get; init; } = 75f;
        public float AnimalDestroyRadius { get; init; } = 110f;
        public float ConsortMinRadius { get; init; } = 14f;
        public float ConsortMaxRadius { get; init; } = 30f;
        public float ConsortDestroyRadius { get; init; } = 90f;
        public int Items { get; init; } = 12;
        public float ItemPeriod { get; init; } = 1.5f;
        public float ItemMinRadius { get; init; } = 8f;
        public float ItemMaxRadius { get; init; } = 40f;
        public float ItemDestroyRadius { get; init; } = 60f;
        /// <summary>Names the population draws from; a name twice is twice as likely.</summary>
        public string[]? AnimalNames { get; init; }
        /// <summary>Radius around the start that hunters keep off for the first <see cref="SafeSeconds"/> of play.</summary>
        public float SafeRadius { get; init; } = 50f;
        public float SafeSeconds { get; init; } = 240f;
        /// <summary>Push of the running wolf on a prop.</summary>
        public float RunnerForce { get; init; } = 450f;
    }

    public sealed class Result
    {
        public required BotController Bots { get; init; }
        public required LevelDependentSpawner Consort { get; init; }
        public required ItemController Items { get; init; }
        public required FoodController Food { get; init; }
        public required CarcassButtonsBuilder.Result Buttons { get; init; }
        public Destroyer? Runner { get; init; }
        public int Knockables { get; init; }
    }

    /// <summary>Prey is common, hunters rarer (about one animal in four), the bear and the bison rare.</summary>
    public static readonly string[] DefaultAnimals =
    [
        AnimalTemplates.Deer, AnimalTemplates.Deer, AnimalTemplates.Deer, AnimalTemplates.Hare, AnimalTemplates.Hare, AnimalTemplates.Hare,
        AnimalTemplates.Pheasant, AnimalTemplates.Pheasant, AnimalTemplates.Fox, AnimalTemplates.Fox, AnimalTemplates.Elk,
        AnimalTemplates.Boar, AnimalTemplates.Deer, AnimalTemplates.Lynx, AnimalTemplates.Wolf, AnimalTemplates.Bison, AnimalTemplates.Bear,
    ];

    /// <summary>
    /// Builds the pieces around <paramref name="player"/> (the wolf). <paramref name="companion"/> is the character the
    /// pick-ups follow (the wolf itself when null); <paramref name="hub"/> gets the food controller; the carcass buttons go on
    /// <paramref name="canvasRoot"/> or on a canvas of their own.
    /// </summary>
    public static Result Build(EngineRuntime engine, Transform player, Character? companion = null, PopupController? popup = null,
        GameState? hub = null, Transform? canvasRoot = null, IEnumerable<(SceneObject Object, PropKind Kind)>? knockables = null,
        Settings? settings = null, GUITextFadeOut? notice = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(player);
        var s = settings ?? new Settings();
        if (!engine.Pool.HasPreset(AnimalTemplates.Consort)) AnimalTemplates.Register(engine);
        if (!engine.Pool.HasPreset(ItemTemplates.Coin)) ItemTemplates.Register(engine);

        var root = engine.CreateObject("Living World");
        root.SetActive(false);

        var bots = engine.CreateObject("BotController", root.Transform).AddComponent<BotController>();
        bots.botNames = s.AnimalNames ?? DefaultAnimals;
        bots.maxObjectCount = s.Animals;
        bots.spawnTime = s.AnimalPeriod;
        bots.spawnMinRadius = s.AnimalMinRadius;
        bots.spawnMaxRadius = s.AnimalMaxRadius;
        bots.spawnDestroyRadius = s.AnimalDestroyRadius;
        bots.FillPool();
        bots.raycastMask = LayerMask.Of(Layers.Ground) | LayerMask.Of(Layers.Water) | LayerMask.Of(Layers.Prop);
        bots.allowToSpawnMask = LayerMask.Of(Layers.Ground);
        bots.popup = popup;
        bots.player = player;
        var safe = bots.SceneObject.AddComponent<SafeStart>();
        safe.center = player.Position;
        safe.radius = s.SafeRadius;
        safe.duration = s.SafeSeconds;
        safe.hunters = AnimalTemplates.Kinds.Where(k => k.Temper == AnimalTemper.Aggressive).Select(k => k.Name).ToArray();
        bots.safeStart = safe;
        if (notice != null)
        {
            var hunterNotice = bots.SceneObject.AddComponent<HunterNotice>();
            hunterNotice.bots = bots;
            hunterNotice.notice = notice;
            hunterNotice.player = player;
        }

        var consort = engine.CreateObject("LevelDependentSpawner", root.Transform).AddComponent<LevelDependentSpawner>();
        consort.consortName = AnimalTemplates.Consort;
        consort.spawnTime = 3f;
        consort.spawnMinRadius = s.ConsortMinRadius;
        consort.spawnMaxRadius = s.ConsortMaxRadius;
        consort.spawnDestroyRadius = s.ConsortDestroyRadius;
        consort.raycastMask = bots.raycastMask;
        consort.allowToSpawnMask = bots.allowToSpawnMask;
        consort.popup = popup;
        consort.player = player;

        var items = engine.CreateObject("ItemController", root.Transform).AddComponent<ItemController>();
        items.bots = [ItemTemplates.Coin, ItemTemplates.Coin, ItemTemplates.Coin, ItemTemplates.HealthPack];
        items.maxCount = s.Items;
        items.spawnTime = s.ItemPeriod;
        items.spawnMinRadius = s.ItemMinRadius;
        items.spawnMaxRadius = s.ItemMaxRadius;
        items.spawnDestroyRadius = s.ItemDestroyRadius;
        items.mask = LayerMask.Of(Layers.Ground);
        items.player = companion;
        items.playerTr = companion != null ? companion.Transform : player;
        items.FillPool();
        items.popup = popup;

        var buttons = CarcassButtonsBuilder.Build(engine, canvasRoot);
        var food = engine.CreateObject("FoodController", root.Transform).AddComponent<FoodController>();
        food.player = player.SceneObject.GetComponent<Player>();
        food.playerUpgrades = player.SceneObject.GetComponent<Tanvale.Menu.Upgrades.PlayerUpgrades>();
        food.eatFoodBtn = buttons.Eat;
        food.pickUpFoodBtn = buttons.PickUp;
        food.popup = popup;
        food.rig = player.SceneObject.GetComponentInChildren<QuadrupedRig>();
        if (hub != null) hub.foodController = food;

        var runner = AddRunner(engine, player, s.RunnerForce);
        int knocked = 0;
        if (knockables != null)
            foreach (var (obj, kind) in knockables)
            {
                Destructibles.MakeKnockable(obj, EffectFor(kind));
                knocked++;
            }

        engine.RunSummary.Provide("animals", () => bots.spawnedObjects.Count + consort.spawnedObjects.Count);
        root.SetActive(true);
        return new Result { Bots = bots, Consort = consort, Items = items, Food = food, Buttons = buttons, Runner = runner, Knockables = knocked };
    }

    /// <summary>The first-knock effect of a prop kind.</summary>
    public static string EffectFor(PropKind kind) => kind switch
    {
        PropKind.Stone or PropKind.Rock => ItemTemplates.Dust,
        PropKind.Sapling or PropKind.Bush => ItemTemplates.Leaves,
        _ => ItemTemplates.Splinters,
    };

    /// <summary>A volume at the wolf's chest that knocks props over while it runs.</summary>
    static Destroyer AddRunner(EngineRuntime engine, Transform player, float force)
    {
        var o = engine.CreateObject("Runner", player);
        o.Layer = Layers.Trigger;
        o.Transform.LocalPosition = new Vector3(0f, 0.5f, 0.6f);
        var area = o.AddComponent<SphereCollider>();
        area.IsTrigger = true;
        area.Radius = 0.8f;
        var destroyer = o.AddComponent<Destroyer>();
        destroyer.explosionForce = force;
        o.SetActive(false);
        var watch = player.SceneObject.GetComponent<DestroyerWhileRunning>() ?? player.SceneObject.AddComponent<DestroyerWhileRunning>();
        watch.destroyer = destroyer;
        return destroyer;
    }
}
