using Tanvale.Engine;
using Tanvale.Game;

namespace Tanvale.Data.Levels;

/// <summary>
/// A level: what the quest screens show, what a win pays, the objects placed while it runs and how
/// often it was won. Its subclasses are the goals; each follows one hub event while it is the quest.
/// </summary>
public abstract class Level
{
    /// <summary>Localisation key of the task text.</summary>
    public string description = "";
    /// <summary>How many times this level was won; kept in the save file.</summary>
    public int completed;
    /// <summary>Coins paid on a win, before the economy bonus.</summary>
    public int reward;
    public int xpReward;
    /// <summary>Names of the templates placed while the level runs.</summary>
    public string[] levelPrefabNames = [];
    /// <summary>The templates themselves, once the content side has resolved the names.</summary>
    public Template[] levelPrefabs = [];

    /// <summary>The hub this level listens to while it is the quest.</summary>
    public GameState? state;

    /// <summary>Raised when the progress text may have changed.</summary>
    public event Action? InfoChanged;

    /// <summary>Whether the progress text changes during play.</summary>
    public abstract bool RefreshGameInfo { get; }

    /// <summary>Starts tracking; called when the level becomes the current quest.</summary>
    public virtual void Listen(GameState state)
    {
        this.state = state;
        Subscribe(state);
    }

    /// <summary>Stops tracking; called when the quest ends.</summary>
    public virtual void Unlisten() => Unsubscribe(state!);

    /// <summary>Resets the goal's progress and follows its hub event.</summary>
    protected abstract void Subscribe(GameState state);

    protected abstract void Unsubscribe(GameState state);

    /// <summary>The one-line progress text.</summary>
    public abstract string GetLevelInfo();

    /// <summary>Text of the quest-lost window.</summary>
    public virtual string GetLoseMessage() => "";

    public void LevelInfoChanged() => InfoChanged?.Invoke();

    /// <summary>Tells the hub the goal is reached.</summary>
    protected void Finish() => state!.LevelFinished();

    /// <summary>A counting goal moved: the progress text changes, and the goal finishes once <paramref name="current"/> reaches <paramref name="need"/>.</summary>
    protected void Progressed(int current, int need)
    {
        LevelInfoChanged();
        if (current >= need) Finish();
    }

    /// <summary>The localised text of a key, through the hub's engine (the key itself before a hub is known).</summary>
    protected static string Text(GameState? state, string key) => state != null ? state.Engine.Localization.Get(key) : key;

    protected static string Number(int n) => n.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>"label: current/need", the label localised.</summary>
    protected string Count(string labelKey, int current, int need) => Text(state, labelKey) + ": " + Number(current) + "/" + Number(need);

    public override string ToString() => $"{GetType().Name} '{description}'";
}
