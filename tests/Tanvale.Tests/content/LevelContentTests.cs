using Tanvale.Content.Animals;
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
        Assert.NotEmpty(goals);
        Assert.All(goals, g => Assert.Contains(kinds, k => k.Contains(g.specialName, StringComparison.Ordinal)));
    }
}
