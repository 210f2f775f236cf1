/*
 * Runs the menu scene for forty simulated seconds and checks that its wolf roams with the main
 * camera close by, while the gameplay objects stay absent. A first host writes a save with known
 * money and food. A second host on the same folder then loads the menu over that save, and the
 * file is compared byte for byte once it has quit.
 */
using Tanvale.Content;
using Tanvale.Data;
using Tanvale.Engine;
using Tanvale.Game;
using Tanvale.Tests.Data;

namespace Tanvale.Tests;

public class TitleWolfTests
{
    [Fact]
    public void TheTitlesWolfRoamsWithItsCameraAndLeavesTheSaveAsItWas()
    {
        using var folder = new SaveFolder();
        using (var setup = folder.Start(out var data))
        {
            data.moneyData.Money = 40;
            data.moneyData.Food = 3;
            data.saveData.Save();
        }
        var before = File.ReadAllBytes(folder.File());

        var host = new HeadlessHost(new EngineOptions { Seed = 3, DataFolder = folder.Path, Deterministic = true });
        GameRegistration.Register(host.Engine, new TanvaleGame());
        host.LoadScene(GameScenes.Menu);
        var e = host.Engine;
        var wolf = e.Find<TitleWolf>()!;
        var start = wolf.Transform.Position;
        // Sums flat distance between one-second samples, so a wolf that circles back to its start
        // still counts as roaming. The 20 m bound over 40 s asks for an average of 0.5 m/s.
        var path = 0f;
        var last = start;
        for (int s = 0; s < 40; s++)
        {
            host.RunFor(1f);
            path += Vec3.FlatDistance(last, wolf.Transform.Position);
            last = wolf.Transform.Position;
        }

        Assert.True(path > 20f, $"the wolf roamed only {path:0.0} m");
        Assert.Same(e.MainCamera!.Transform, e.Find<ThirdPersonCamera>()!.Transform);
        Assert.True(Vec3.FlatDistance(e.MainCamera.Transform.Position, wolf.Transform.Position) < 12f);
        // A wolf of the title only: no player, no hub, no HUD.
        Assert.Null(e.Find<Player>());
        Assert.Null(e.Find<GameState>(includeInactive: true));
        Assert.Null(e.Find<HUDController>(includeInactive: true));
        var money = e.Find<GameData>(includeInactive: true)!.moneyData;
        Assert.Equal((40, 3), (money.Money, money.Food));
        Assert.Empty(e.Log.Errors);

        host.Quit();
        host.Dispose();
        // Quitting saves as it always did: the same file, byte for byte.
        Assert.Equal(before, File.ReadAllBytes(folder.File()));
    }
}
