using Tanvale.Content;
using Tanvale.Engine;

namespace Tanvale.Tests;

/// <summary>Long runs of the whole game with the built-in player: they only test anything while it keeps playing.</summary>
public class AutopilotSoakTests
{
    const int Minutes = 14, Window = 10;

    /// <summary>Seeds on which it once stopped playing for good after four minutes (12345 at sixty frames a second, 3 at thirty).</summary>
    [Theory]
    [InlineData(3)]
    [InlineData(12345)]
    public void KillsAndCoinsRiseInEveryTenMinutesOfPlay(int seed)
    {
        var folder = Path.Combine(Path.GetTempPath(), "tanvale-soak-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var host = new HeadlessHost(new TanvaleGame(), new EngineOptions { Seed = seed, DataFolder = folder, Deterministic = true });
            var e = host.Engine;
            e.Scenes.Load(GameScenes.Game);
            TanvaleGame.StartAutopilot(e);
            // Kills and coins at the end of each minute of play (the first entry is the start).
            var kills = new List<double> { 0 };
            var coins = new List<double> { 0 };
            for (int m = 1; m <= Minutes; m++)
            {
                host.Step(60 * 30, 1f / 30f);
                kills.Add(e.RunSummary.Get("kills"));
                coins.Add(e.RunSummary.Get("coins"));
            }
            Assert.Empty(e.Log.Errors);
            for (int from = 0; from + Window <= Minutes; from++)
            {
                Assert.True(kills[from + Window] > kills[from], $"no kill from minute {from} to {from + Window}: {string.Join(",", kills)}");
                Assert.True(coins[from + Window] > coins[from], $"no coin from minute {from} to {from + Window}: {string.Join(",", coins)}");
            }
        }
        finally
        {
            try { Directory.Delete(folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
