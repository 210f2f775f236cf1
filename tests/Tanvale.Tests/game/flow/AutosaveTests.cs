/*
 * Tests that Autosave writes the save file after an interval of unfrozen play, and also when the
 * window loses focus. Both tests use a temporary SaveFolder and compare the component's save count
 * with the file on disk.
 */
using Tanvale.Game;
using Tanvale.Tests.Data;

namespace Tanvale.Tests;

public class AutosaveTests
{
    [Fact]
    public void SavesEveryIntervalOfPlayAndNotWhileFrozen()
    {
        using var folder = new SaveFolder();
        using var host = folder.Start(out var data);
        var autosave = host.Engine.CreateObject("autosave").AddComponent<Autosave>();
        host.Step();
        data.moneyData.Money = 77;

        // Stops one second short of the interval, so no save is due yet.
        host.RunFor(Autosave.DefaultInterval - 1f);
        Assert.Equal(0, autosave.SaveCount);
        Assert.False(File.Exists(folder.File()));

        host.Engine.Time.Scale = 0f;
        // Thirty frozen seconds would exceed the missing second if they counted. The 1.5 s of play
        // afterwards are what completes the interval.
        host.RunFor(30f);
        Assert.Equal(0, autosave.SaveCount);

        host.Engine.Time.Scale = 1f;
        host.RunFor(1.5f);
        Assert.Equal(1, autosave.SaveCount);
        Assert.True(File.Exists(folder.File()));
    }

    [Fact]
    public void LosingTheFocusSavesOnceAndRegainingItDoesNot()
    {
        using var folder = new SaveFolder();
        using var host = folder.Start(out _);
        var autosave = host.Engine.CreateObject("autosave").AddComponent<Autosave>();
        host.RunFor(5f);

        host.Engine.SetFocus(false);
        // A repeated loss of focus is no new change, so it must not save a second time.
        host.Engine.SetFocus(false);
        host.Engine.SetFocus(true);
        Assert.Equal(1, autosave.SaveCount);
        Assert.True(File.Exists(folder.File()));
    }
}
