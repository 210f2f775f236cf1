using Tanvale.Data.Levels;
using Tanvale.Engine;

namespace Tanvale.Game;

/// <summary>
/// Counts what happens in a run for the summary a headless or screenshot run prints (kills, food, coins, won quests and the rest),
/// from the hub's events, so game logic only reports to the hub. Sits on the hub's scene object.
/// </summary>
public class RunCounters : Component
{
    public const string KILLS = "kills";
    public const string FOOD = "food";
    public const string EATEN = "eaten";
    public const string COINS = "coins";
    public const string HEALTH_PACKS = "health_packs";
    public const string PROPS = "props";
    public const string QUESTS_WON = "quests_won";
    /// <summary>Wins by goal kind, one counter per kind ("quests_won_LevelKill"), and how many kinds were won at all.</summary>
    public const string QUESTS_WON_PREFIX = "quests_won_", QUEST_KINDS_WON = "quest_kinds_won";
    /// <summary>Members of the player's family in the records: the consort and the cubs, and each kind alone.</summary>
    public const string FAMILY = "family";
    public const string CONSORT = "consort";
    public const string BABIES = "babies";

    GameState? hub;
    QuestController? quests;

    // The quest flow is wired to the hub after this component may have been enabled.
    protected override void FirstFrame() => WatchQuests();

    void WatchQuests()
    {
        if (quests != null || hub?.questController is not { } q) return;
        quests = q;
        quests.QuestWon += OnQuestWon;
    }

    protected override void OnEnabled()
    {
        hub = GetComponent<GameState>() ?? GameState.instance;
        if (hub == null) return;
        hub.BotKill += OnKill;
        hub.FoodPicked += OnFood;
        hub.FoodEaten += OnEaten;
        hub.CoinPicked += OnCoin;
        hub.HealthPackPicked += OnHealthPack;
        hub.PropKnocked += OnProp;
        WatchQuests();
        // Read from the records when the summary is taken: the save may bring a family, and loading replaces the list.
        _skills = Data.GameData.Instance?.skillData;
        if (_skills != null)
        {
            Summary.Provide(FAMILY, () => FamilyCount(null));
            Summary.Provide(CONSORT, () => FamilyCount(Skills.SkillData.CharType.Consort));
            Summary.Provide(BABIES, () => FamilyCount(Skills.SkillData.CharType.Baby));
        }
    }

    Skills.SkillData? _skills;

    double FamilyCount(Skills.SkillData.CharType? type)
    {
        // Held on to: the summary is also read after the run has ended, when the data holder no longer answers.
        var live = Data.GameData.Instance?.skillData;
        if (live != null) _skills = live;
        var list = _skills?.characters;
        if (list == null) return 0;
        int n = 0;
        foreach (var c in list)
            if (type == null ? c.CharType != Skills.SkillData.CharType.Player : c.CharType == type) n++;
        return n;
    }

    protected override void OnDisabled()
    {
        if (hub == null) return;
        hub.BotKill -= OnKill;
        hub.FoodPicked -= OnFood;
        hub.FoodEaten -= OnEaten;
        hub.CoinPicked -= OnCoin;
        hub.HealthPackPicked -= OnHealthPack;
        hub.PropKnocked -= OnProp;
        if (quests != null) quests.QuestWon -= OnQuestWon;
        quests = null;
        hub = null;
    }

    RunSummary Summary => Engine.RunSummary;
    void OnKill(string _) => Summary.Add(KILLS);
    void OnFood(int units) => Summary.Add(FOOD, units);
    void OnEaten() => Summary.Add(EATEN);
    void OnCoin() => Summary.Add(COINS);
    void OnHealthPack() => Summary.Add(HEALTH_PACKS);
    void OnProp() => Summary.Add(PROPS);
    readonly HashSet<string> _kindsWon = new(StringComparer.Ordinal);

    void OnQuestWon(Level level)
    {
        Summary.Add(QUESTS_WON);
        string kind = level.GetType().Name;
        Summary.Add(QUESTS_WON_PREFIX + kind);
        _kindsWon.Add(kind);
        Summary.Set(QUEST_KINDS_WON, _kindsWon.Count);
    }
}
