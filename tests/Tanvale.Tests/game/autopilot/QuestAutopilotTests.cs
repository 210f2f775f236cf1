/*
 * Lets the autopilot play the real game scene and checks that it wins chosen levels from the
 * shipped list, and that it restarts after a game over. The level tests find an index in the list,
 * by type or by description, and pass it to AssertWins, which makes that level the first one
 * offered and steps the game until some level is won or the time limit passes. Each run has its
 * own save folder and a fixed seed.
 */
using Tanvale.Content;
using Tanvale.Data;
using Tanvale.Data.Levels;
using Tanvale.Engine;
using Tanvale.Game;
using Tanvale.Tests.Data;

namespace Tanvale.Tests;

/// <summary>Every kind of level in the shipped list can be won: the built-in player wins each one it is offered first.</summary>
public class QuestAutopilotTests
{
    [Theory]
    [InlineData(typeof(LevelKill), false)]
    [InlineData(typeof(LevelKill), true)]
    [InlineData(typeof(LevelCollectCoins), false)]
    [InlineData(typeof(LevelReachPoint), false)]
    [InlineData(typeof(LevelScores), false)]
    [InlineData(typeof(LevelScoresTime), false)]
    public void TheAutopilotWinsTheFirstLevelOfEachKind(Type kind, bool species)
    {
        var levels = Levels();
        // The species flag matters only for kill levels, where it separates those asking for a
        // named animal from the rest. Other kinds match on type alone.
        int index = Array.FindIndex(levels.levels, l => l.GetType() == kind && (l is not LevelKill k || k.needToKillSpecialName == species));
        // FindIndex gives -1 when nothing matches, so a level missing from the list fails here and
        // not inside the run.
        Assert.True(index >= 0);
        AssertWins(levels, index, kind.Name);
    }

    [Theory]
    [InlineData("lvlRaceMeadow")]
    [InlineData("lvlRaceRiver")]
    [InlineData("lvlBerries")]
    [InlineData("lvlHives")]
    [InlineData("lvlCartWoodshed")]
    [InlineData("lvlBalloonCairn")]
    [InlineData("lvlPlanting")]
    [InlineData("lvlEscortPup")]
    public void TheAutopilotWinsEachRaceByRunning(string description)
    {
        var levels = Levels();
        int index = Array.FindIndex(levels.levels, l => l.description == description);
        Assert.True(index >= 0);
        AssertWins(levels, index, description);
    }

    [Fact]
    public void WhenALevelClockRunsOutTheAutopilotStartsAgainFromTheGameOverWindow()
    {
        using var folder = new SaveFolder();
        using var host = new HeadlessHost(new EngineOptions { Seed = 11, DataFolder = folder.Path, Deterministic = true, IsHeadless = true });
        var e = host.Engine;
        GameRegistration.Register(e, new TanvaleGame());
        host.LoadScene(GameScenes.Game);
        var pilot = Autopilot.Attach(e);
        host.Step(60 * 20, 1f / 60f);
        var hub = GameState.instance!;
        // The clock of a timed level runs out with the wolf alive: the game is over all the same.
        hub.StartTimer(0.5f, whenTimeIsUpWin: false);
        host.Step(60 * 2, 1f / 60f);
        // Half a second of clock fits well within the two seconds stepped, so by now the game over
        // has stopped time.
        Assert.Equal(0f, e.Time.Scale);
        host.Step(60 * 10, 1f / 60f);
        // A different hub instance shows that the scene was loaded again, not merely unpaused.
        Assert.NotSame(hub, GameState.instance);
        Assert.Equal(1f, e.Time.Scale);
        Assert.Empty(e.Log.Errors);
    }

    static LevelData Levels() => LevelData.Load(Path.Combine(AppContext.BaseDirectory, "assets", LevelData.FileName));

    static void AssertWins(LevelData levels, int index, string what)
    {
        using var folder = new SaveFolder();
        using var host = new HeadlessHost(new EngineOptions { Seed = 11, DataFolder = folder.Path, Deterministic = true, IsHeadless = true });
        var e = host.Engine;
        GameRegistration.Register(e, new TanvaleGame());
        // Set before the scene loads, so that the quest flow finds it when it starts.
        e.GetSystem<QuestStart>().FirstLevel = index;
        host.LoadScene(GameScenes.Game);
        var pilot = Autopilot.Attach(e);

        // Simulated seconds: each pass of the loop steps 60 frames of 1/60 s and adds 1.
        const float Limit = 600f;
        float played = 0f;
        string? won = null, doing = null;
        QuestController? watched = null;
        while (won == null && played < Limit)
        {
            // A death reloads the scene with a new quest flow; the level is offered again, as a person would take it again.
            if (e.Find<QuestController>() is { } quests && !ReferenceEquals(quests, watched))
            {
                watched = quests;
                // Keeps only the first win. A later level won in the same second does not
                // overwrite it, so the check at the end is on the level offered first.
                quests.QuestWon += l => won ??= l.description;
                e.GetSystem<QuestStart>().FirstLevel = index;
            }
            host.Step(60, 1f / 60f);
            played += 1f;
            // Keeps the last known progress when no quest is running, for the failure message.
            doing = watched?.currentQuest?.GetLevelInfo() ?? doing;
        }
        Assert.True(won != null, $"level {index} ({what}) not won in {Limit} s; the autopilot was {pilot.Activity}, last progress '{doing}'");
        Assert.Equal(levels[index].description, won);
        Assert.Empty(e.Log.Errors);
    }
}
