using System.Numerics;
using Tanvale.Data.Levels;
using Tanvale.Engine;
using Tanvale.Engine.UI;

namespace Tanvale.Game;

/// <summary>The autopilot's quests: it walks to the nearest giver, accepts, plays the goal and continues on the finish screen.</summary>
public sealed partial class Autopilot
{
    const float GiverReach = 2.5f, OnTheWayRange = 12f, ScoreHuntRange = 160f;
    readonly List<Vector3> _route = new();
    Vector3 _routeTo;
    double _routeAt, _atGiverSince = -1, _backOffUntil;
    Vector3 _backOffTo;

    /// <summary>Quests won while this autopilot played.</summary>
    public int QuestsWon { get; private set; }
    QuestController? _watched;

    QuestController? Quests => GameState.instance?.questController is { IsDestroyed: false } q ? q : null;

    /// <summary>Clicks through the quest windows: accept a proposal, continue after a win or a loss, close the level-up window.</summary>
    bool QuestWindows(InputFrame frame, double now)
    {
        var quests = Quests;
        if (quests == null) return false;
        if (!ReferenceEquals(_watched, quests))
        {
            if (_watched != null) _watched.QuestWon -= CountWin;
            _watched = quests;
            quests.QuestWon += CountWin;
        }
        if (now < _nextClick) return false;
        var gui = quests.questGUI;
        var button = Clickable(gui.acceptButton, gui.questProposalWindow)
            ?? Clickable(gui.winMenu.resumeButton, gui.winMenu.winMenu)
            ?? Clickable(gui.loseGUIController.continueButton, gui.loseGUIController.loseGUIwindow)
            ?? WindowButton();
        if (button == null) { _readingSince = -1; return false; }
        // Read the window a moment first, as a person would.
        if (_readingSince < 0 || !ReferenceEquals(_reading, button)) { _reading = button; _readingSince = now; }
        if (now - _readingSince < ReadSeconds) return false;
        _readingSince = -1;
        Activity = "clicking " + button.Name;
        StartClick(button, frame, now);
        _nextClick = now + 0.6;
        return true;
    }

    void CountWin(Level _) => QuestsWon++;

    const double ReadSeconds = 1.5;
    Button? _reading;
    double _readingSince = -1;

    /// <summary>The button, when its window is open and the button has grown to its full size.</summary>
    static Button? Clickable(Button? button, SceneObject? window) =>
        button != null && window is { ActiveInHierarchy: true } && button.SceneObject.ActiveInHierarchy && button.IsInteractable()
        && button.Transform.LocalScale.X > 0.99f ? button : null;

    /// <summary>Other windows that hold up play and close with one button of the given name.</summary>
    Button? WindowButton()
    {
        foreach (var b in _engine.FindAll<Button>())
            if (b.Name == LevelUpCloseName && b.SceneObject.ActiveInHierarchy && b.IsInteractable() && b.Transform.LocalScale.X > 0.99f) return b;
        return null;
    }

    public const string LevelUpCloseName = "Close Level Up";

    /// <summary>Decides for the quest: true when it has set where to go.</summary>
    bool ThinkQuest(Vector3 me, float health01, double now)
    {
        var quests = Quests;
        if (quests == null) return false;
        var quest = quests.currentQuest;
        if (quest == null) return health01 > 0.45f && GoToGiver(quests, me, now);
        // A companion to lead: whatever the goal, keeping it alive and with the wolf comes first.
        if (Companion(quests) is { IsDead: false } pup) return PlayEscort(quests, pup, me, health01, now);
        // Hurt, it looks after itself first; prey at hand is taken on the way.
        if (health01 < 0.5f && quest is not LevelScoresTime and not LevelRace) return false;
        // Against a score clock prey is worth the most: it looks farther for it than when roaming.
        if (quest is LevelScoresTime && Nearest(me, b => IsPrey(b, health01), ScoreHuntRange) is { } quarry)
        {
            // A coin nearer than the prey is taken first by the ordinary choice.
            var coin = NearestItem(me, false);
            if (coin == null || Vec3.FlatDistance(me, coin.Position) > Vec3.FlatDistance(me, quarry.Transform.Position))
            {
                Hunt(quarry, me, now);
                return true;
            }
        }
        if (quest is not LevelKill and not LevelRace && Nearest(me, b => IsPrey(b, health01), OnTheWayRange) != null) return false;
        switch (quest)
        {
            case LevelCollectCoins:
                if (NearestQuestThing<CoinItem>(quests, me) is { } coin) { Go(coin, "quest coins", now); _run = true; return true; }
                return FollowArrow(quests, me, now, "quest coins");
            case LevelReachPoint:
                return FollowArrow(quests, me, now, "quest point");
            case LevelCollectItems:
                return PlayItems(quests, me, now);
            case LevelRace:
                // Through the middle of the gate, running all the way.
                if (!FollowArrow(quests, me, now, "racing")) return false;
                _run = true;
                return true;
            case LevelKill kill:
                if (HuntFor(quests, kill, me, health01, now)) return true;
                return FollowArrow(quests, me, now, "quest hunt");
            default:
                // Score goals: the ordinary hunting and collecting earns the points.
                return false;
        }
    }

    bool GoToGiver(QuestController quests, Vector3 me, double now)
    {
        if (now < _backOffUntil)
        {
            Activity = "leaving the giver";
            Route(me, _backOffTo, now);
            return true;
        }
        QuestGiver? best = null;
        float bestD = float.MaxValue;
        foreach (var g in quests.questGivers)
        {
            if (g.IsDestroyed || !g.SceneObject.ActiveInHierarchy || !g.active) continue;
            float d = Vec3.FlatDistance(me, g.Transform.Position);
            if (d < bestD) { bestD = d; best = g; }
        }
        if (best == null) return false;
        if (bestD < GiverReach)
        {
            // Standing at a giver that offers nothing: its volume needs a fresh entry.
            if (_atGiverSince < 0) _atGiverSince = now;
            else if (now - _atGiverSince > 2.5)
            {
                var away = Vec3.SafeNormalize(Vec3.Flat(me - best.Transform.Position));
                if (away == Vector3.Zero) away = Vector3.UnitX;
                _backOffTo = best.Transform.Position + away * 9f;
                _backOffUntil = now + 3;
                _atGiverSince = -1;
            }
        }
        else _atGiverSince = -1;
        Activity = "to a quest giver";
        Route(me, best.Transform.Position, now);
        _run = bestD > 6f;
        return true;
    }

    bool FollowArrow(QuestController quests, Vector3 me, double now, string activity)
    {
        var target = quests.questArrow?.currentTarget;
        if (target == null || target.SceneObject.IsDestroyed)
        {
            // A target hidden by closeness still counts: head for the nearest one left.
            target = null;
            float best = float.MaxValue;
            foreach (var o in quests.instantiatedQuestObjects)
                foreach (var t in o.GetComponentsInChildren<IArrowTarget>())
                {
                    if (!t.IsActive) continue;
                    float d = Vec3.FlatDistance(me, t.GetTransform().Position);
                    if (d < best) { best = d; target = t.GetTransform(); }
                }
        }
        if (target == null) return false;
        Activity = activity;
        Route(me, target.Position, now);
        _run = Vec3.FlatDistance(me, target.Position) > 4f;
        return true;
    }

    bool HuntFor(QuestController quests, LevelKill kill, Vector3 me, float health01, double now)
    {
        bool Counts(AnimalBotBase b) => !kill.needToKillSpecialName || b.SceneObject.Name.Contains(kill.specialName, StringComparison.Ordinal);
        AnimalBotBase? prey = null;
        float bestSqr = HuntRange * HuntRange;
        foreach (var o in quests.instantiatedQuestObjects)
            foreach (var b in o.GetComponentsInChildren<AnimalBotBase>())
            {
                if (b.IsDead || !Counts(b)) continue;
                float d = Vector3.DistanceSquared(me, b.Transform.Position);
                if (d < bestSqr) { bestSqr = d; prey = b; }
            }
        prey ??= Nearest(me, b => Counts(b) && (kill.needToKillSpecialName || IsPrey(b, health01)), HuntRange);
        if (prey == null) return false;
        if (!kill.needToKillSpecialName || health01 > 0.35f)
        {
            Hunt(prey, me, now);
            return true;
        }
        return false;
    }

    T? NearestComponent<T>(IEnumerable<SceneObject> roots, Vector3 me) where T : Component
    {
        T? best = null;
        float bestSqr = float.MaxValue;
        foreach (var o in roots)
            foreach (var c in o.GetComponentsInChildren<T>())
            {
                float d = Vector3.DistanceSquared(me, c.Transform.Position);
                if (d < bestSqr) { bestSqr = d; best = c; }
            }
        return best;
    }

    Transform? NearestQuestThing<T>(QuestController quests, Vector3 me) where T : Component
    {
        var placed = NearestComponent<T>(quests.instantiatedQuestObjects, me);
        var loose = NearestItem(me, wantHealth: false);
        if (placed == null) return loose;
        if (loose != null && Vector3.Distance(me, loose.Position) < Vector3.Distance(me, placed.Transform.Position)) return loose;
        return placed.Transform;
    }

    /// <summary>Heads for a far point along a path over the navigation mesh (round water and steep ground), straight for a near one.</summary>
    void Route(Vector3 me, Vector3 to, double now)
    {
        // Stuck a while ago: a moment aside first (a hitched cart caught on a bush or a post comes free that way).
        if (now < _asideUntil)
        {
            _steer = _aside;
            return;
        }
        var nav = _engine.Navigation;
        if (Vec3.FlatDistance(me, to) < 12f || !nav.IsBuilt)
        {
            _steer = Vec3.SafeNormalize(Vec3.Flat(to - me));
            return;
        }
        if (_route.Count == 0 || Vec3.FlatDistance(_routeTo, to) > 3f || now - _routeAt > 8)
        {
            _route.Clear();
            _routeTo = to;
            _routeAt = now;
            if (!nav.CalculatePath(me, to, NavAreas.AllAreas, _route)) _route.Clear();
        }
        while (_route.Count > 1 && Vec3.FlatDistance(me, _route[0]) < 2.5f) _route.RemoveAt(0);
        var next = _route.Count > 0 ? _route[0] : to;
        _steer = Vec3.SafeNormalize(Vec3.Flat(next - me));
        StuckCheck(me, now);
    }

    Vector3 _routeStuckFrom;
    double _routeStuckCheck;
    Vector3 _aside;
    double _asideUntil;
    float _asideSign = 1f;

    void StuckCheck(Vector3 me, double now)
    {
        if (now < _routeStuckCheck) return;
        if (Vec3.FlatDistance(me, _routeStuckFrom) < 1.5f)
        {
            _jump = true;
            _route.Clear();
            // Off to one side for a moment, the other side next time.
            var way = _steer.LengthSquared() > 1e-6f ? _steer : Vector3.UnitZ;
            _asideSign = -_asideSign;
            _aside = Vec3.SafeNormalize(new Vector3(way.Z, 0f, -way.X) * _asideSign - way * 0.3f);
            _asideUntil = now + 1.5;
        }
        _routeStuckFrom = me;
        _routeStuckCheck = now + 4;
    }
}
