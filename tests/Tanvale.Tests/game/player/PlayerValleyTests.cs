/*
 * Plays the real game scene through scripted input to check that running costs energy, that rest
 * restores it, and that the fox follows without floating or sinking. The game is registered and
 * the input source added before the scene loads, then the first launch window is answered so that
 * play can begin. Measurements are gathered frame by frame during the run and judged afterwards.
 */
using System.Numerics;
using Tanvale.Content;
using Tanvale.Engine;
using Tanvale.Game;

namespace Tanvale.Tests;

/// <summary>The wolf and its fox in the real valley, driven by scripted controls.</summary>
public class PlayerValleyTests
{
    [Fact]
    public void RunningALoopOverTheMeadowDrainsEnergyWhichComesBackAndTheFoxKeepsUpOnItsFeet()
    {
        using var host = new HeadlessHost(5);
        var e = host.Engine;
        GameRegistration.Register(e, new TanvaleGame());
        var input = e.Input.AddSource(new ScriptedInput());
        host.LoadScene(GameScenes.Game);
        FirstLaunchWindow.Answer(host);
        var player = GameState.instance!.player!;
        var fox = e.Find<Character>()!;
        var terrain = e.Physics.Terrain!;
        // Gives the scene a second to settle, so the start of the scene does not count towards the
        // measurements.
        host.RunFor(1f);

        input.SetAxis("Vertical", 1f);
        input.Press("Run");
        float lowest = player.Energy;
        int airborne = 0, frames = 0;
        float deepest = 0f;
        // Four legs of 150 frames make 600 in all; even legs go straight and odd ones steer at
        // 0.6, which bends the path.
        for (int leg = 0; leg < 4; leg++)
        {
            input.SetAxis("Horizontal", leg % 2 == 0 ? 0f : 0.6f);
            for (int i = 0; i < 150; i++)
            {
                host.Step();
                frames++;
                lowest = MathF.Min(lowest, player.Energy);
                if (!fox.grounded) airborne++;
                var p = fox.Transform.Position;
                // Positive when the fox is below the terrain at its own spot. Starting from 0
                // means that height above ground is ignored here; the airborne count covers that
                // side.
                deepest = MathF.Max(deepest, terrain.HeightAt(p.X, p.Z) - p.Y);
            }
        }
        Assert.True(lowest < player.MaxEnergy - 20f, $"energy only fell to {lowest}");
        // With 600 frames the limit is 150, so short hops over bumps are allowed but long floating
        // is not.
        Assert.True(airborne < frames / 4, $"fox off the ground {airborne} of {frames} frames");
        Assert.True(deepest < 0.3f, $"fox sank {deepest} m into the ground");

        input.SetAxis("Vertical", 0f);
        input.SetAxis("Horizontal", 0f);
        input.Release("Run");
        host.RunFor(4f);
        Assert.True(Vec3.FlatDistance(fox.Transform.Position, player.Transform.Position) < 5f);
        float rested = player.Energy;
        Assert.True(rested > lowest + 20f, $"energy {rested} after resting from {lowest}");
        // Checked last, so it covers loading, running and resting alike.
        Assert.Empty(e.Log.Errors);
    }
}
