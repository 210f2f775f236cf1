using System.Numerics;
using Tanvale.Content;
using Tanvale.Engine;
using Tanvale.Game;

namespace Tanvale.Tests;

public class AutopilotWaterTests
{
    const float Water = 1.5f;

    /// <summary>
    /// A plateau 6 m high cut by a water channel 6 m wide with sheer sides, closed at its south end; at its north
    /// end a basin whose far side rises as a slope a wolf can climb. Everywhere else the banks are cliffs.
    /// </summary>
    static float Height(float x, float z)
    {
        if (MathF.Abs(x) <= 3f && z >= -45f && z <= 40f) return -1f;
        if (MathF.Abs(x) <= 25f && z > 40f && z <= 44f) return -1f;
        if (MathF.Abs(x) <= 25f && z > 44f && z <= 58f) return Mathf.Lerp(-1f, 6f, (z - 44f) / 14f);
        return 6f;
    }

    [Fact]
    public void ItSwimsOutOfADeadEndChannelByTheOnlyBankItCanClimb()
    {
        using var host = new HeadlessHost(7);
        var e = host.Engine;
        const int n = 141;
        var h = new float[n * n];
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
                h[z * n + x] = Height(-70 + x, -70 + z);
        var terrain = TerrainData.FromHeights(h, n, 1f, new Vector2(-70, -70), Water);
        var ground = e.CreateObject("Ground");
        ground.Layer = Layers.Ground;
        ground.AddComponent<Terrain>().Data = terrain;
        ground.AddComponent<TerrainCollider>();
        e.Navigation.Build(terrain);
        var hub = e.CreateObject("Hub").AddComponent<GameState>();
        // At the closed end, in the water, facing the wall.
        var wolf = PlayerBuilder.Build(e, new Vector3(0, Water, -42f), yaw: 180f);
        wolf.AttachTo(hub);
        host.Step();
        var pilot = Autopilot.Attach(e);

        bool Ashore() => !wolf.Body.IsSwimming && terrain.HeightAt(wolf.Player.Transform.Position.X, wolf.Player.Transform.Position.Z) > Water + 0.5f;
        Assert.True(host.RunUntil(() => wolf.Body.IsSwimming, 5f));
        Assert.True(host.RunUntil(Ashore, 90f), $"still in the water at {wolf.Player.Transform.Position}, {pilot.Activity}");
        Assert.True(wolf.Player.Transform.Position.Z > 40f, "it left by the slope at the open end");
    }
}
