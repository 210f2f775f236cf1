using System.Numerics;
using Tanvale.Data.Levels;
using Tanvale.Engine;
using Tanvale.Engine.UI;

namespace Tanvale.Game;

/// <summary>
/// A built-in player that feeds the input layer like a keyboard would: it wanders, hunts the nearest prey, eats a
/// carcass when hurt and carries it off otherwise, runs for coins and health packs, keeps away from bears when weak,
/// and presses the play and restart buttons of the title and game-over screens.
/// </summary>
public sealed partial class Autopilot : IInputSource
{
    public const string BearName = "bear";
    const float RethinkSeconds = 0.25f, RescanSeconds = 4f;
    const float GiveUpSeconds = 30f;
    const float BiteReach = 1.35f, HuntRange = 70f, ThreatRange = 22f, PickupRange = 18f;
    static readonly string[] ScreenButtons = ["Play", "Restart", "Resume"];

    readonly EngineRuntime _engine;
    readonly List<Spawner> _spawners = new();
    readonly List<ItemController> _items = new();
    readonly Dictionary<SceneObject, double> _ignored = new();
    readonly Dictionary<SceneObject, double> _pursuit = new();
    Player? _player;
    AnimalBody? _body;
    double _nextThink, _nextScan, _nextAttack, _nextClick, _stuckCheck, _wanderUntil;
    Vector3 _stuckFrom, _wanderTo, _steer;
    bool _run, _attack, _jump;
    Transform? _target;
    Button? _clicking;
    int _clickPhase;

    public Autopilot(EngineRuntime engine) => _engine = engine ?? throw new ArgumentNullException(nameof(engine));

    /// <summary>What the autopilot is doing, for logs and tests.</summary>
    public string Activity { get; private set; } = "idle";

    /// <summary>Adds an autopilot to the engine's input sources.</summary>
    public static Autopilot Attach(EngineRuntime engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.Input.AddSource(new Autopilot(engine));
    }

    public void Sample(InputFrame frame)
    {
        ArgumentNullException.ThrowIfNull(frame);
        double now = _engine.Time.RealTime;
        if (ContinueClick(frame)) return;
        // The consent window and adverts cover every other window, so they are answered first.
        if (AnswerAdverts(frame, now)) return;
        if (AnswerWindows(frame, now)) return;
        if (now >= _nextScan) Rescan(now);
        if (AnswerTutorial(frame, now)) return;
        if (QuestWindows(frame, now)) return;

        bool gone = _player == null || _player.IsDestroyed || !_player.SceneObject.ActiveInHierarchy || _player.IsDead;
        // Dead, or alive behind the game-over window (a level's clock ran out): start again.
        if ((gone || _engine.Time.Scale == 0f) && now >= _nextClick && FindScreenButton() is { } b)
        {
            Activity = "clicking " + b.Name;
            StartClick(b, frame, now);
            return;
        }
        if (gone) return;
        if (now >= _nextThink)
        {
            _nextThink = now + RethinkSeconds;
            Think(now);
        }
        Drive(frame);
    }

    void Rescan(double now)
    {
        _nextScan = now + RescanSeconds;
        _spawners.Clear();
        _spawners.AddRange(_engine.FindAll<Spawner>());
        _items.Clear();
        _items.AddRange(_engine.FindAll<ItemController>());
        if (_player == null || _player.IsDestroyed)
        {
            _player = _engine.Find<Player>();
            _body = _player?.GetComponent<AnimalBody>();
        }
        foreach (var o in _ignored.Where(kv => kv.Value < now || kv.Key.IsDestroyed).Select(kv => kv.Key).ToArray()) _ignored.Remove(o);
        foreach (var o in _pursuit.Keys.Where(o => o.IsDestroyed || !o.ActiveInHierarchy).ToArray()) _pursuit.Remove(o);
    }

    // ---------- deciding ----------

    void Think(double now)
    {
        var me = _player!.Transform.Position;
        float health01 = _player.MaxHealth > 0 ? _player.Health / _player.MaxHealth : 1f;
        _attack = false;
        _jump = false;
        _run = false;
        if (ThinkFamilyWindow(now)) return;

        // A carcass at hand: eat it when hurt, carry it off otherwise.
        var food = GameState.instance?.foodController;
        if (food != null && food.eatables.Count > 0 && now >= _nextClick)
        {
            var button = health01 < 0.9f ? food.eatFoodBtn : food.pickUpFoodBtn;
            // Against a score clock a healthy wolf leaves the carcass and hunts on.
            if (button == food.pickUpFoodBtn && Quests?.currentQuest is LevelScoresTime) button = null;
            if (button != null && button.SceneObject.ActiveInHierarchy)
            {
                Activity = button == food.eatFoodBtn ? "eating" : "taking food";
                _steer = Vector3.Zero;
                _clicking = button;
                _clickPhase = 0;
                _nextClick = now + 0.5;
                return;
            }
        }

        // Weak with a bear near, or very weak with any hunter near: run from it.
        if (Nearest(me, b => IsThreat(b, health01), ThreatRange) is { } threat)
        {
            Activity = "fleeing";
            _steer = Vec3.SafeNormalize(Vec3.Flat(me - threat.Transform.Position));
            _run = true;
            _target = null;
            return;
        }

        // Water that has kept it swimming too long: make for the nearest shore it can climb.
        if (LeaveWater(me, now)) return;

        if (ThinkFamily(now)) return;
        if (ThinkQuest(me, health01, now)) return;

        // Health packs when hurt, coins when close.
        var item = NearestItem(me, health01 < 0.7f);
        var prey = Nearest(me, b => IsPrey(b, health01), HuntRange);
        if (item != null && (prey == null || Vec3.FlatDistance(me, item.Position) < Vec3.FlatDistance(me, prey.Transform.Position)))
        {
            Go(item, "collecting", now);
            _run = Vec3.FlatDistance(me, item.Position) > 4f;
            return;
        }
        if (prey != null)
        {
            Hunt(prey, me, now);
            return;
        }
        Wander(me, now);
    }

    void Hunt(AnimalBotBase prey, Vector3 me, double now)
    {
        var to = Vec3.Flat(prey.Transform.Position - me);
        float reach = BiteReach + (prey.GetComponent<CapsuleCollider>()?.Radius ?? 0.3f);
        Go(prey.Transform, "hunting", now);
        _run = to.Length() > 5f;
        if (to.Length() < reach && now >= _nextAttack && Vector3.Dot(_player!.Transform.Forward, Vec3.SafeNormalize(to)) > 0.6f)
        {
            _attack = true;
            _nextAttack = now + 0.55;
        }
    }

    static bool IsPrey(AnimalBotBase b, float health01)
    {
        if (b.CompareTag(PlayerAttackTrigger.ALLY_TAG)) return false;
        if (b is AnimalBotCoward) return true;
        // Big grazers fight back hard; a hunter only when healthy, never the bear.
        // (a bite of 1.6 takes a new wolf's 20 health in about a dozen bites, as a boar's does)
        if (b is AnimalBotPeasful) return health01 > 0.4f || b.damage < 1.6f;
        return health01 > 0.7f && !IsBear(b);
    }

    static bool IsBear(AnimalBotBase b) => b.SceneObject.Name.Contains(BearName, StringComparison.Ordinal);

    static bool IsThreat(AnimalBotBase b, float health01) => b is AnimalBot && (IsBear(b) ? health01 < 0.5f : health01 < 0.3f);

    AnimalBotBase? Nearest(Vector3 me, Func<AnimalBotBase, bool> pick, float range)
    {
        AnimalBotBase? best = null;
        float bestSqr = range * range;
        foreach (var s in _spawners)
        {
            if (s.IsDestroyed) continue;
            foreach (var bot in s.spawnedObjects)
            {
                if (bot is not AnimalBotBase a || a.IsDead || !a.SceneObject.ActiveInHierarchy || _ignored.ContainsKey(a.SceneObject)) continue;
                float d = Vector3.DistanceSquared(me, a.Transform.Position);
                if (d < bestSqr && pick(a)) { best = a; bestSqr = d; }
            }
        }
        return best;
    }

    Transform? NearestItem(Vector3 me, bool wantHealth)
    {
        Transform? best = null;
        float bestSqr = PickupRange * PickupRange;
        foreach (var c in _items)
        {
            if (c.IsDestroyed) continue;
            foreach (var o in c.spawnedObjects)
            {
                if (!o.ActiveInHierarchy || _ignored.ContainsKey(o)) continue;
                var item = o.GetComponent<InterractibleItem>();
                if (item == null || (item is HealthPackItem && !wantHealth)) continue;
                float d = Vector3.DistanceSquared(me, o.Transform.Position);
                if (d < bestSqr) { best = o.Transform; bestSqr = d; }
            }
        }
        return best;
    }

    void Go(Transform target, string activity, double now)
    {
        var me = _player!.Transform.Position;
        // However it is chased (even swapped back and forth with another), a target that takes too long is left:
        // it may stand where a wolf cannot get (under water, up a cliff) or be circled without a bite landing.
        double spent = _pursuit.GetValueOrDefault(target.SceneObject) + RethinkSeconds;
        _pursuit[target.SceneObject] = spent;
        if (spent > GiveUpSeconds)
        {
            _pursuit.Remove(target.SceneObject);
            _ignored[target.SceneObject] = now + 60;
        }
        if (!ReferenceEquals(target, _target))
        {
            _target = target;
            _stuckFrom = me;
            _stuckCheck = now + 5;
        }
        else if (now >= _stuckCheck)
        {
            // Five seconds without getting anywhere: give this one up for a while.
            if (Vec3.FlatDistance(me, _stuckFrom) < 1.5f)
            {
                _ignored[target.SceneObject] = now + 25;
                _jump = true;
            }
            _stuckFrom = me;
            _stuckCheck = now + 5;
        }
        Activity = activity;
        _steer = Vec3.SafeNormalize(Vec3.Flat(target.Position - me));
    }

    void Wander(Vector3 me, double now)
    {
        Activity = "wandering";
        _target = null;
        if (now >= _wanderUntil || Vec3.FlatDistance(me, _wanderTo) < 3f)
        {
            // A few tries for a spot reached over dry ground, so wandering does not lead into the water.
            for (int attempt = 0; attempt < 6; attempt++)
            {
                var d = Dice.InsideUnitCircle() * 40f;
                var p = me + new Vector3(d.X, 0, d.Y);
                _wanderTo = _engine.Navigation.IsBuilt && _engine.Navigation.SamplePosition(p, 30f, NavAreas.AllAreas, out var hit) ? hit.Position : p;
                if (DryLine(me, _wanderTo)) break;
            }
            _wanderUntil = now + 12;
        }
        _steer = Vec3.SafeNormalize(Vec3.Flat(_wanderTo - me));
    }

    // ---------- acting ----------

    void Drive(InputFrame frame)
    {
        if (_steer != Vector3.Zero)
        {
            var local = Local(_steer);
            frame.SetAxis("Horizontal", local.X);
            frame.SetAxis("Vertical", local.Z);
        }
        if (_run) frame.HoldButton("Run");
        if (_attack) { frame.PressButton("Fire1"); _attack = false; }
        if (_jump) { frame.PressButton("Jump"); _jump = false; }
    }

    Button? FindScreenButton()
    {
        foreach (var name in ScreenButtons)
            foreach (var b in _engine.FindAll<Button>())
                if (b.Name == name && b.SceneObject.ActiveInHierarchy && b.IsInteractable()) return b;
        return null;
    }

    void StartClick(Button b, InputFrame frame, double now)
    {
        _clicking = b;
        _clickPhase = 0;
        _nextClick = now + 2;
        ContinueClick(frame);
    }

    /// <summary>A click is a press on one frame and a release on the next, over the button's centre.</summary>
    bool ContinueClick(InputFrame frame)
    {
        if (_clicking == null) return false;
        if (_clicking.IsDestroyed || !_clicking.SceneObject.ActiveInHierarchy) { _clicking = null; return false; }
        var rect = _clicking.RectTransform.ScreenRect;
        frame.SetPointer(new Vector2(rect.X + rect.Width * 0.5f, rect.Y + rect.Height * 0.5f));
        if (_clickPhase++ == 0) frame.HoldPointerButton(PointerButton.Left);
        else _clicking = null;
        return true;
    }
}
