using Tanvale.Game;

namespace Tanvale.Data.Levels;

/// <summary>Collect a number of coins.</summary>
public class LevelCollectCoins : Level
{
    public int needCoins;
    public int currentCoins;
    public GameState? state;

    public override bool RefreshGameInfo => true;

    public override void Listen(GameState state)
    {
        currentCoins = 0;
        this.state = state;
        state.CoinPicked += OnCoin;
    }

    public override void Unlisten() => state!.CoinPicked -= OnCoin;

    void OnCoin()
    {
        currentCoins++;
        LevelInfoChanged();
        if (currentCoins >= needCoins) state!.LevelFinished();
    }

    public override string GetLevelInfo() => Text(state, "coins") + ": " + Number(currentCoins) + "/" + Number(needCoins);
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
    public GameState? state;

    public override bool RefreshGameInfo => true;

    public override void Listen(GameState state)
    {
        currentItems = 0;
        this.state = state;
        state.ItemCollected += OnItem;
    }

    public override void Unlisten() => state!.ItemCollected -= OnItem;

    void OnItem(string item)
    {
        if (!string.Equals(item, itemName, StringComparison.Ordinal)) return;
        currentItems++;
        if (currentItems >= needItems) state!.LevelFinished();
        LevelInfoChanged();
    }

    public override string GetLevelInfo() => Text(state, itemLocalizationName) + ": " + Number(currentItems) + "/" + Number(needItems);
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
    public GameState? state;

    public override bool RefreshGameInfo => true;

    public override void Listen(GameState state)
    {
        kills = 0;
        this.state = state;
        state.BotKill += OnKill;
    }

    public override void Unlisten() => state!.BotKill -= OnKill;

    void OnKill(string nameKilled)
    {
        if (!needToKillSpecialName || nameKilled.Contains(specialName, StringComparison.Ordinal)) kills++;
        LevelInfoChanged();
        if (kills >= needKills) state!.LevelFinished();
    }

    public override string GetLevelInfo() =>
        Text(state, specialNameLocalizationName) + ". " + Text(state, "killed") + ": " + Number(kills) + "/" + Number(needKills);
}

/// <summary>Win a race: the first point reached (the finish) wins.</summary>
public class LevelRace : Level
{
    public string shortDescriptionLocalizationKey = "";
    /// <summary>Localisation key of the text shown when a contestant wins.</summary>
    public string loseMessage = "";
    public GameState? state;

    public override bool RefreshGameInfo => true;

    public override void Listen(GameState state)
    {
        this.state = state;
        state.PointReached += OnPoint;
    }

    public override void Unlisten() => state!.PointReached -= OnPoint;

    void OnPoint() => state!.LevelFinished();

    public override string GetLevelInfo() => Text(state, shortDescriptionLocalizationKey);

    public override string GetLoseMessage() => Text(state, loseMessage);
}

/// <summary>Reach a point.</summary>
public class LevelReachPoint : Level
{
    public string shortDescriptionLocalizationKey = "";
    public GameState? state;

    public override bool RefreshGameInfo => true;

    public override void Listen(GameState state)
    {
        this.state = state;
        state.PointReached += OnPoint;
    }

    public override void Unlisten() => state!.PointReached -= OnPoint;

    void OnPoint() => state!.LevelFinished();

    public override string GetLevelInfo() => Text(state, shortDescriptionLocalizationKey);
}

/// <summary>Reach a score. The hub's total since the scene loaded counts; only the goal's copy starts at 0.</summary>
public class LevelScores : Level
{
    public int needScores;
    public int currentScores;
    public GameState? state;

    public override bool RefreshGameInfo => true;

    public override void Listen(GameState state)
    {
        currentScores = 0;
        this.state = state;
        state.LevelScoresChanged += OnScores;
    }

    public override void Unlisten() => state!.LevelScoresChanged -= OnScores;

    void OnScores(int newScores)
    {
        currentScores = newScores;
        LevelInfoChanged();
        if (newScores >= needScores) state!.LevelFinished();
    }

    public override string GetLevelInfo() => Text(state, "scores") + ": " + Number(currentScores) + "/" + Number(needScores);
}

/// <summary>Reach a score before the clock runs out; running out counts as a death.</summary>
public class LevelScoresTime : Level
{
    /// <summary>Seconds on the clock.</summary>
    public float time;
    public int needScores;
    public int currentScores;
    public GameState? state;

    public override bool RefreshGameInfo => true;

    public override void Listen(GameState state)
    {
        currentScores = 0;
        this.state = state;
        state.LevelScoresChanged += OnScores;
        state.StartTimer(time, false);
    }

    // The clock is not stopped: the HUD owns it.
    public override void Unlisten() => state!.LevelScoresChanged -= OnScores;

    void OnScores(int newScores)
    {
        currentScores = newScores;
        LevelInfoChanged();
        if (newScores >= needScores) state!.LevelFinished();
    }

    public override string GetLevelInfo() => Text(state, "scores") + ": " + Number(currentScores) + "/" + Number(needScores);
}

/// <summary>The tutorial's level: it never finishes by itself and shows no progress text.</summary>
public class LevelTutorial : Level
{
    public GameState? state;

    public override bool RefreshGameInfo => false;

    public override void Listen(GameState state) { }

    public override void Unlisten() { }

    public override string GetLevelInfo() => "";
}
