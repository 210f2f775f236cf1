using Tanvale.Game;

namespace Tanvale.Data.Levels;

/// <summary>Collect a number of coins.</summary>
public class LevelCollectCoins : Level
{
    public int needCoins;
    public int currentCoins;

    public override bool RefreshGameInfo => true;

    protected override void Subscribe(GameState state)
    {
        currentCoins = 0;
        state.CoinPicked += OnCoin;
    }

    protected override void Unsubscribe(GameState state) => state.CoinPicked -= OnCoin;

    void OnCoin() => Progressed(++currentCoins, needCoins);

    public override string GetLevelInfo() => Count("coins", currentCoins, needCoins);
}

/// <summary>Collect a number of items of one name.</summary>
public class LevelCollectItems : Level
{
    /// <summary>The item identity that counts.</summary>
    public string itemName = "";
    public int needItems;
    public int currentItems;
    /// <summary>Localisation key of the item's display name.</summary>
    public string itemLocalizationName = "";

    public override bool RefreshGameInfo => true;

    protected override void Subscribe(GameState state)
    {
        currentItems = 0;
        state.ItemCollected += OnItem;
    }

    protected override void Unsubscribe(GameState state) => state.ItemCollected -= OnItem;

    void OnItem(string item)
    {
        if (!string.Equals(item, itemName, StringComparison.Ordinal)) return;
        currentItems++;
        // This goal finishes before its progress text changes.
        if (currentItems >= needItems) Finish();
        LevelInfoChanged();
    }

    public override string GetLevelInfo() => Count(itemLocalizationName, currentItems, needItems);
}

/// <summary>Kill a number of animals, optionally only those whose object name contains a fragment.</summary>
public class LevelKill : Level
{
    public int needKills;
    public int kills;
    public bool needToKillSpecialName;
    /// <summary>A fragment of the scene-object name of the animals that count.</summary>
    public string specialName = "";
    /// <summary>Localisation key of the animals' display name.</summary>
    public string specialNameLocalizationName = "";

    public override bool RefreshGameInfo => true;

    protected override void Subscribe(GameState state)
    {
        kills = 0;
        state.BotKill += OnKill;
    }

    protected override void Unsubscribe(GameState state) => state.BotKill -= OnKill;

    void OnKill(string nameKilled)
    {
        if (!needToKillSpecialName || nameKilled.Contains(specialName, StringComparison.Ordinal)) kills++;
        Progressed(kills, needKills);
    }

    public override string GetLevelInfo() => Text(state, specialNameLocalizationName) + ". " + Count("killed", kills, needKills);
}

/// <summary>Win a race: the first point reached (the finish) wins.</summary>
public class LevelRace : Level
{
    public string shortDescriptionLocalizationKey = "";
    /// <summary>Localisation key of the text shown when a contestant wins.</summary>
    public string loseMessage = "";

    public override bool RefreshGameInfo => true;

    protected override void Subscribe(GameState state) => state.PointReached += Finish;

    protected override void Unsubscribe(GameState state) => state.PointReached -= Finish;

    public override string GetLevelInfo() => Text(state, shortDescriptionLocalizationKey);

    public override string GetLoseMessage() => Text(state, loseMessage);
}

/// <summary>Reach a point.</summary>
public class LevelReachPoint : Level
{
    public string shortDescriptionLocalizationKey = "";

    public override bool RefreshGameInfo => true;

    protected override void Subscribe(GameState state) => state.PointReached += Finish;

    protected override void Unsubscribe(GameState state) => state.PointReached -= Finish;

    public override string GetLevelInfo() => Text(state, shortDescriptionLocalizationKey);
}

/// <summary>Reach a score. The hub's total since the scene loaded counts; only the goal's copy starts at 0.</summary>
public class LevelScores : Level
{
    public int needScores;
    public int currentScores;

    public override bool RefreshGameInfo => true;

    protected override void Subscribe(GameState state)
    {
        currentScores = 0;
        state.LevelScoresChanged += OnScores;
    }

    protected override void Unsubscribe(GameState state) => state.LevelScoresChanged -= OnScores;

    void OnScores(int newScores) => Progressed(currentScores = newScores, needScores);

    public override string GetLevelInfo() => Count("scores", currentScores, needScores);
}

/// <summary>Reach a score before the clock runs out; running out counts as a death.</summary>
public class LevelScoresTime : Level
{
    /// <summary>Seconds on the clock.</summary>
    public float time;
    public int needScores;
    public int currentScores;

    public override bool RefreshGameInfo => true;

    protected override void Subscribe(GameState state)
    {
        currentScores = 0;
        state.LevelScoresChanged += OnScores;
        state.StartTimer(time, false);
    }

    // The clock is not stopped: the HUD owns it.
    protected override void Unsubscribe(GameState state) => state.LevelScoresChanged -= OnScores;

    void OnScores(int newScores) => Progressed(currentScores = newScores, needScores);

    public override string GetLevelInfo() => Count("scores", currentScores, needScores);
}

/// <summary>The tutorial's level: it never finishes by itself, shows no progress text and keeps no hub.</summary>
public class LevelTutorial : Level
{
    public override bool RefreshGameInfo => false;

    public override void Listen(GameState state) { }

    public override void Unlisten() { }

    protected override void Subscribe(GameState state) { }

    protected override void Unsubscribe(GameState state) { }

    public override string GetLevelInfo() => "";
}
