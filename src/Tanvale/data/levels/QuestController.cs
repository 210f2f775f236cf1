using Tanvale.Data;
using Tanvale.Engine;
using Tanvale.Game;

namespace Tanvale.Data.Levels;

/// <summary>
/// The game scene's quest flow: a giver's proposal draws a level, accepting makes it the current quest (its goal
/// listens to the hub, its templates are placed, the arrow points at their targets, the other givers vanish), and
/// the hub's win, death or lost race ends it again.
/// </summary>
public class QuestController : Component
{
    /// <summary>Beyond this distance from the player a hidden giver comes back when a quest ends.</summary>
    public const float GIVER_RETURN_DISTANCE = 30f;

    public QuestGUIController questGUI = null!;
    public QuestArrow? questArrow;
    public Level[] levels = [];
    public QuestGiver[] questGivers = [];
    public QuestGiver? currentQuestGiver;
    public List<SceneObject> instantiatedQuestObjects = new();
    public Level? currentQuest;
    /// <summary>The level templates by the names the level list uses; each level gets its own when the scene starts.</summary>
    public IReadOnlyDictionary<string, Template>? levelTemplates;

    GameState? hub;

    /// <summary>Raised after a quest has been started, with the level.</summary>
    public event Action<Level>? QuestStarted;
    /// <summary>Raised when a quest's goal is reached, before the win screen opens.</summary>
    public event Action<Level>? QuestWon;
    /// <summary>Raised when a quest has ended (won and continued, lost or died) and the givers are back.</summary>
    public event Action? QuestEnded;

    protected override void FirstFrame()
    {
        instantiatedQuestObjects = new List<SceneObject>();
        var data = GameData.Instance?.levelData;
        levels = data?.levels ?? [];
        if (data != null && levelTemplates != null) ResolveTemplates(data, levelTemplates, Log);
        questGivers = Engine.FindAll<QuestGiver>();
        hub = GameState.instance;
        if (hub == null)
        {
            Log.Warning("QuestController: no game state in the scene; quests cannot start.");
            return;
        }
        hub.Win += WinQuest;
        hub.Dead += LoseQuest;
        hub.Lose += LoseQuestWithMessage;
    }

    protected override void OnDestroyed()
    {
        if (hub != null)
        {
            hub.Win -= WinQuest;
            hub.Dead -= LoseQuest;
            hub.Lose -= LoseQuestWithMessage;
        }
        // The level assets outlive the scene: leave none of them listening to a hub that is gone.
        if (currentQuest != null)
        {
            currentQuest.InfoChanged -= CurrentQuest_InfoChanged;
            currentQuest.Unlisten();
            currentQuest = null;
        }
    }

    /// <summary>
    /// Gives every level its templates by name. A level naming a template that does not exist keeps the ones found;
    /// the problem is logged once per name.
    /// </summary>
    public static void ResolveTemplates(LevelData levels, IReadOnlyDictionary<string, Template> templates, Log log)
    {
        ArgumentNullException.ThrowIfNull(levels);
        ArgumentNullException.ThrowIfNull(templates);
        ArgumentNullException.ThrowIfNull(log);
        foreach (var level in levels.levels)
        {
            var found = new List<Template>();
            foreach (var name in level.levelPrefabNames)
            {
                if (templates.TryGetValue(name, out var t)) found.Add(t);
                else log.WarningOnce("level-template-" + name, $"Levels: no level template named '{name}' ({level}); the level runs without it.");
            }
            level.levelPrefabs = found.ToArray();
        }
    }

    public void PlayerNearQuestGiver(QuestGiver questGiver)
    {
        if (currentQuest != null) return;
        if (levels.Length == 0)
        {
            Log.WarningOnce("quest-no-levels", "QuestController: the level list is empty; the giver has nothing to offer.");
            return;
        }
        currentQuestGiver = questGiver;
        int index = Engine.GetSystem<QuestStart>().TakeFirstProposal(levels.Length) ?? Engine.Random.Range(0, levels.Length);
        questGUI.ProposeToCompleteQuest(this, levels[index], questGiver.giverCamera);
    }

    public void StartQuest(Level quest)
    {
        ArgumentNullException.ThrowIfNull(quest);
        var state = hub ?? GameState.instance;
        if (state == null) return;
        currentQuest = quest;
        quest.Listen(state);
        quest.InfoChanged += CurrentQuest_InfoChanged;
        CurrentQuest_InfoChanged();
        if (currentQuestGiver != null) DisabelAllQuestGiversExcept(currentQuestGiver);
        instantiatedQuestObjects.Clear();
        foreach (var template in quest.levelPrefabs)
            // A level template places itself: its build sets the position and rotation it was authored with.
            instantiatedQuestObjects.Add(Engine.Instantiate(template, System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity));
        questArrow?.Enable(new List<SceneObject>(instantiatedQuestObjects));
        Log.Info($"Quest started: {quest.description}");
        QuestStarted?.Invoke(quest);
    }

    public void FinishQuest()
    {
        if (currentQuest != null) currentQuest.InfoChanged -= CurrentQuest_InfoChanged;
        foreach (var o in instantiatedQuestObjects)
            if (!o.IsDestroyed) Engine.Destroy(o);
        instantiatedQuestObjects.Clear();
        questArrow?.Disable();
        // A clock started for this quest must not outlive it and report a time-up into free play.
        (hub ?? GameState.instance)?.hud?.StopTimer();
        currentQuest?.Unlisten();
        bool wasRunning = currentQuest != null;
        currentQuest = null;
        EnableAllQuestGiversFarFromPlayer();
        if (wasRunning) QuestEnded?.Invoke();
    }

    public void WinQuest()
    {
        if (currentQuest == null)
        {
            Log.WarningOnce("quest-win-idle", "QuestController: a level was finished with no quest running; ignored.");
            return;
        }
        // A goal does not latch: a second report before the screen is closed must not pay twice.
        if (questGUI.winMenu.winMenu.ActiveSelf) return;
        Log.Info($"Quest won: {currentQuest.description}");
        QuestWon?.Invoke(currentQuest);
        questGUI.Win(this, currentQuest);
    }

    public void LoseQuest() => questGUI.Lose(this, currentQuest);

    public void LoseQuestWithMessage()
    {
        if (currentQuest == null) return;
        questGUI.LoseMessage(this, currentQuest);
    }

    public void CurrentQuest_InfoChanged()
    {
        if (currentQuest != null) questGUI.RefreshQuestInfo(currentQuest);
    }

    public void EnableAllQuestGiversFarFromPlayer()
    {
        var player = (hub ?? GameState.instance)?.player;
        foreach (var giver in questGivers)
        {
            if (giver.IsDestroyed) continue;
            if (player == null || System.Numerics.Vector3.Distance(player.Transform.Position, giver.Transform.Position) > GIVER_RETURN_DISTANCE)
                giver.SceneObject.SetActive(true);
            giver.Active = true;
        }
    }

    public void DisabelAllQuestGiversExcept(QuestGiver giver)
    {
        foreach (var g in questGivers)
            if (!ReferenceEquals(g, giver) && !g.IsDestroyed) g.SceneObject.SetActive(false);
        giver.Active = false;
    }
}

/// <summary>Which level the first proposal of a run offers (the command line's --quest); afterwards levels are drawn at random.</summary>
public sealed class QuestStart : EngineSystem
{
    /// <summary>Index into the level list, or null to draw every proposal.</summary>
    public int? FirstLevel { get; set; }

    /// <summary>The forced index once (when it fits the list), then null.</summary>
    public int? TakeFirstProposal(int levelCount)
    {
        if (FirstLevel is not int i) return null;
        FirstLevel = null;
        if (i >= 0 && i < levelCount) return i;
        Engine.Log.Warning($"Quest: level {i} is not in the level list (0 to {levelCount - 1}); drawing one instead.");
        return null;
    }
}
