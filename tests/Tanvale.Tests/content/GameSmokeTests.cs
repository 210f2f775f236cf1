/*
 * Checks that the game type reports its expected name.
 */
namespace Tanvale.Tests;

public class GameSmokeTests
{
    [Fact]
    public void GameAssemblyLoads() => Assert.Equal("Tanvale", TanvaleGame.Name);
}
