/*
 * Checks the shipped level file against the animals and level templates defined in code, so that
 * goals can be completed. Both tests load the levels from the assets folder; the second also
 * resolves template names into prefabs and inspects the result.
 */
using Tanvale.Content;
using Tanvale.Content.Animals;
using Tanvale.Content.Quests;
using Tanvale.Engine;
using Tanvale.Data.Levels;

namespace Tanvale.Tests;

public class LevelContentTests
{
    [Fact]
    public void EveryKillGoalForASpeciesNamesAnAnimalThatLivesInTheValley()
    {
        var levels = LevelData.Load(Path.Combine(AppContext.BaseDirectory, "assets", LevelData.FileName));
        var kinds = AnimalTemplates.WorldNames;
        var goals = Enumerable.Range(0, levels.Count).Select(i => levels[i]).OfType<LevelKill>().Where(k => k.needToKillSpecialName).ToArray();
        // Assert.All passes on an empty list, so this keeps the next check from succeeding without
        // testing a goal.
        Assert.NotEmpty(goals);
        // A goal matches when its name occurs anywhere in an animal's world name, with case
        // counting.
        Assert.All(goals, g => Assert.Contains(kinds, k => k.Contains(g.specialName, StringComparison.Ordinal)));
    }

    /// <summary>A giver must never propose a level that cannot end: every named template exists, and the goals that need placed objects have them.</summary>
    [Fact]
    public void EveryLevelsTemplatesExistAndTheGoalsThatNeedObjectsHaveThem()
    {
        var levels = LevelData.Load(Path.Combine(AppContext.BaseDirectory, "assets", LevelData.FileName));
        var log = new Log();
        var templates = LevelTemplates.Build(GameScenes.Layout);
        // The list the start-up check uses names exactly these.
        Assert.Equal(LevelTemplates.Names.Order(StringComparer.Ordinal), templates.Keys.Order(StringComparer.Ordinal));
        // Has to run before the checks below, which read the resolved levelPrefabs. A name it
        // cannot find should show up as a warning or as a shorter array.
        QuestController.ResolveTemplates(levels, templates, log);
        Assert.Empty(log.Warnings);
        Assert.All(levels.levels, l => Assert.Equal(l.levelPrefabNames.Length, l.levelPrefabs.Length));
        Assert.All(levels.levels.Where(l => l is LevelCollectCoins or LevelReachPoint or LevelRace or LevelCollectItems), l => Assert.NotEmpty(l.levelPrefabs));
        Assert.All(levels.levels.OfType<LevelKill>().Where(k => k.needToKillSpecialName), l => Assert.NotEmpty(l.levelPrefabs));
    }
}
