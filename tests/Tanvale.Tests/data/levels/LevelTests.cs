/*
 * Checks how the level goals react to game events and how the level list is read from JSON. The
 * constructor builds one engine with a GameState and a small English text table, and Start
 * attaches the test's counter to a level and connects the level to that GameState. Tests then
 * raise events such as GotCoin, or change Scores, and compare wins, text refreshes and the level's
 * text. Levels started in one test share the GameState, so an earlier one keeps reacting until
 * Unlisten is called. The list tests at the end go through LevelData.Load and need no events.
 */
using Tanvale.Data;
using Tanvale.Data.Levels;
using Tanvale.Engine;
using Tanvale.Game;

namespace Tanvale.Tests.Levels;

public class LevelTests : IDisposable
{
    readonly HeadlessHost _host = new(1);
    readonly GameState _hub;
    /// <summary>
    /// Wins are counted on the hub and refreshes on the levels, so with several levels started both
    /// numbers are sums over them.
    /// </summary>
    int _wins, _info;

    /// <summary>
    /// Records each start with its length, so a test can compare how many clocks ran and for how
    /// long; stops are not recorded.
    /// </summary>
    sealed class Clock : ILevelTimer
    {
        public readonly List<float> Started = new();
        public void StartTimer(float time) => Started.Add(time);
        public void StopTimer() { }
    }

    public LevelTests()
    {
        // The levels look their words up by key, and the expected strings below are built from
        // this table, not from the shipped texts.
        _host.Engine.Localization.AddTable("en", new Dictionary<string, string>
        {
            ["coins"] = "Coins", ["killed"] = "killed", ["scores"] = "Score", ["hareName"] = "Hares",
            ["mushroomName"] = "Mushrooms", ["reachOak"] = "Reach the old oak", ["raceLose"] = "The fox won",
        });
        _hub = _host.Engine.CreateObject("GameState").AddComponent<GameState>();
        _hub.Win += () => _wins++;
    }

    public void Dispose() => _host.Dispose();

    T Start<T>(T level) where T : Level
    {
        // Subscribed before Listen, so a refresh raised while connecting would be counted too. The
        // zero counts in the tests show that connecting raises none.
        level.InfoChanged += () => _info++;
        level.Listen(_hub);
        return level;
    }

    [Fact]
    public void CoinsCountUpAndFinishAtTheTargetAndAgainAfterIt()
    {
        // currentCoins starts at 9 on purpose: the text 0/3 right after Start shows that listening
        // resets the count.
        var level = Start(new LevelCollectCoins { needCoins = 3, currentCoins = 9 });
        Assert.Equal("Coins: 0/3", level.GetLevelInfo());
        _hub.GotCoin();
        _hub.GotCoin();
        Assert.Equal((0, 2, "Coins: 2/3"), (_wins, _info, level.GetLevelInfo()));
        _hub.GotCoin();
        // The third coin wins at 3/3 and this fourth one wins again at 4/3, because the goal is
        // compared on each coin and does not switch itself off.
        _hub.GotCoin();
        Assert.Equal(2, _wins);
        level.Unlisten();
        _hub.GotCoin();
        // The fifth coin came after Unlisten, so the count stays at 4 and there is no third win.
        Assert.Equal((2, 4), (_wins, level.currentCoins));
    }

    [Fact]
    public void ItemsOfOtherNamesAreIgnoredEntirely()
    {
        var level = Start(new LevelCollectItems { itemName = "Mushroom", needItems = 2, itemLocalizationName = "mushroomName" });
        _hub.GotItem("Bone");
        // Differs from the goal in case alone, which is enough to be ignored: the comparison is
        // case-sensitive.
        _hub.GotItem("mushroom");
        Assert.Equal((0, 0, 0), (level.currentItems, _info, _wins));
        _hub.GotItem("Mushroom");
        _hub.GotItem("Mushroom");
        Assert.Equal((2, 1, "Mushrooms: 2/2"), (_info, _wins, level.GetLevelInfo()));
    }

    [Theory]
    [InlineData("Hare", true)]
    [InlineData("Hare(Clone)", true)]
    [InlineData("BigHare 2", true)]
    [InlineData("hare", false)]
    [InlineData("Deer", false)]
    public void AKillCountsWhenTheNameContainsTheFragmentButAlwaysRefreshesTheText(string killed, bool counts)
    {
        var level = Start(new LevelKill { needKills = 1, needToKillSpecialName = true, specialName = "Hare", specialNameLocalizationName = "hareName" });
        // Unlike the item goal, which stays silent for a foreign name, the kill goal raises
        // InfoChanged once even when "Deer" leaves the count at 0.
        _hub.AddBotKilled(killed);
        Assert.Equal((counts ? 1 : 0, 1, counts ? 1 : 0), (level.kills, _info, _wins));
        Assert.Equal($"Hares. killed: {(counts ? 1 : 0)}/1", level.GetLevelInfo());
    }

    [Fact]
    public void AKillGoalWithoutASpecialNameCountsEveryKill()
    {
        // needToKillSpecialName is left unset, so the fragment in specialName has no effect and
        // both kills count.
        var level = Start(new LevelKill { needKills = 2, specialName = "Hare" });
        _hub.AddBotKilled("Deer");
        _hub.AddBotKilled("Boar");
        Assert.Equal((2, 1), (level.kills, _wins));
    }

    [Fact]
    public void PointsFinishRaceAndReachPointAtOnceWithoutText()
    {
        var reach = Start(new LevelReachPoint { shortDescriptionLocalizationKey = "reachOak" });
        _hub.PlayerReachedPoint();
        Assert.Equal((1, 0, "Reach the old oak", ""), (_wins, _info, reach.GetLevelInfo(), reach.GetLoseMessage()));
        // Both goals finish on the same event. Without this call the reach goal would win again
        // below and the total would be 3, not 2.
        reach.Unlisten();
        var race = Start(new LevelRace { loseMessage = "raceLose" });
        _hub.PlayerReachedPoint();
        Assert.Equal((2, "The fox won"), (_wins, race.GetLoseMessage()));
    }

    [Fact]
    public void AScoresGoalAcceptedAboveItsTargetFinishesAtTheNextScoreChange()
    {
        // Set before the level listens, so 500 is already past the target of 300, yet the text
        // starts at 0 and no win is raised.
        _hub.Scores = 500;
        var level = Start(new LevelScores { needScores = 300 });
        Assert.Equal(("Score: 0/300", 0), (level.GetLevelInfo(), _wins));
        // The goal takes the whole score, not the increase of 15, so the text jumps from 0/300 to
        // 515/300.
        _hub.Scores = 515;
        Assert.Equal(("Score: 515/300", 1, 1), (level.GetLevelInfo(), _wins, _info));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-2)]
    public void ATargetOfZeroOrLessIsNotMetAtListenButAtTheFirstEvent(int target)
    {
        Start(new LevelCollectCoins { needCoins = target });
        Start(new LevelScores { needScores = target });
        Assert.Equal(0, _wins);
        // Both goals are connected but the coin event finishes the coin goal alone: a count of 1
        // is at or above 0 and -2, while the score goal is still waiting for a score change.
        _hub.GotCoin();
        Assert.Equal(1, _wins);
    }

    [Fact]
    public void ATimedScoresGoalStartsALosingClock()
    {
        var clock = new Clock();
        // The hub needs its timer before the level listens, because listening is what starts the
        // clock.
        _hub.hud = clock;
        bool dead = false;
        _hub.Dead += () => dead = true;
        var level = Start(new LevelScoresTime { time = 45f, needScores = 100 });
        Assert.Equal([45f], clock.Started);
        _hub.Scores = 100;
        Assert.Equal(1, _wins);
        // The clock still runs out after the goal was met: Dead is raised, and the win count stays
        // at 1.
        _hub.TimeIsUp();
        Assert.True(dead);
        Assert.Equal(1, _wins);
        Assert.Equal("Score: 100/100", level.GetLevelInfo());
    }

    [Fact]
    public void TheTutorialLevelNeverFinishesAndShowsNothing()
    {
        var level = Start(new LevelTutorial());
        _hub.GotCoin();
        _hub.PlayerReachedPoint();
        _hub.Scores = 10_000;
        Assert.Equal((0, "", false), (_wins, level.GetLevelInfo(), level.RefreshGameInfo));
        // The tutorial level does not keep the hub, so the Unlisten below has nothing to
        // disconnect and must not throw.
        Assert.Null(level.state);
        level.Unlisten();
    }

    // ---------- the level list ----------

    [Fact]
    public void TheShippedLevelListLoadsAndCoversEveryPlayableGoal()
    {
        var data = LevelData.Load(Path.Combine(AppContext.BaseDirectory, "assets", LevelData.FileName));
        Assert.True(data.Count >= 12);
        // Kinds are compared in order of type name, so a new one has to be inserted
        // alphabetically. LevelTutorial is absent from the shipped list.
        Assert.Equal(
            new[] { typeof(LevelCollectCoins), typeof(LevelCollectItems), typeof(LevelKill), typeof(LevelRace), typeof(LevelReachPoint), typeof(LevelScores), typeof(LevelScoresTime) },
            data.levels.Select(l => l.GetType()).Distinct().OrderBy(t => t.Name));
        Assert.All(data.levels, l => Assert.False(string.IsNullOrEmpty(l.description)));
        // The indexer hands out the stored level itself, not a copy.
        Assert.Same(data.levels[3], data[3]);
    }

    [Theory]
    [InlineData("""{ "levels": [ { "kind": "LevelTutorial", "description": "t" } ] }""", null)]
    [InlineData("""{ "levels": [ { "kind": "LevelScores", "description": "a", "needScores": 5 }, { "kind": "LevelKill", "description": "b" } ] }""",
        "levels.json: entry 1 (LevelKill): missing field \"needKills\"")]
    [InlineData("""{ "levels": [ { "kind": "LevelFly", "description": "a" } ] }""", "levels.json: entry 0 (LevelFly): unknown kind \"LevelFly\"")]
    [InlineData("""{ "levels": [ { "kind": "LevelCollectCoins", "description": "a", "needCoins": "ten" } ] }""",
        "levels.json: entry 0 (LevelCollectCoins): \"needCoins\" must be a whole number")]
    [InlineData("""{ "levels": [ { "kind": "LevelScores", "description": "a", "needScores": 5, "needScore": 6 } ] }""",
        "levels.json: entry 0 (LevelScores): unknown field \"needScore\"")]
    [InlineData("""{ "levels": [ { "kind": "LevelScoresTime", "description": "a", "needScores": 5, "time": 60, "reward": -1 } ] }""",
        "levels.json: entry 0 (LevelScoresTime): \"reward\" must be at least 0, got -1")]
    [InlineData("""{ "levels": [ """, "levels.json: not valid JSON")]
    [InlineData("""{ "level": [] }""", "levels.json: unknown top-level field \"level\"")]
    public void ABadLevelListNamesTheFileAndTheEntry(string json, string? error)
    {
        string dir = Path.Combine(Path.GetTempPath(), "tanvale-levels-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            string path = Path.Combine(dir, LevelData.FileName);
            File.WriteAllText(path, json);
            // A null error marks the row that must load: a tutorial entry needs no target number.
            if (error == null)
            {
                Assert.IsType<LevelTutorial>(Assert.Single(LevelData.Load(path).levels));
                return;
            }
            var ex = Assert.Throws<DataFileException>(() => LevelData.Load(path));
            // Comparing the start leaves room for further detail after the expected text.
            Assert.StartsWith(error, ex.Message, StringComparison.Ordinal);
        }
        finally { Directory.Delete(dir, true); }
    }
}
