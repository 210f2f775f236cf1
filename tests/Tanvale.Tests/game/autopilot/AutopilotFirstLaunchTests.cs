/*
 * Attaches the autopilot while the first-launch window is open and gives it ten simulated seconds
 * to close it, then checks that the name is listed for the chosen gender and that time runs at
 * normal speed.
 */
using Tanvale.Game;
using Tanvale.Menu.Customization;
using Tanvale.Tests.Meta;

namespace Tanvale.Tests;

public class AutopilotFirstLaunchTests
{
    [Fact]
    public void The_autopilot_answers_the_first_launch_window_with_a_sex_and_a_listed_name()
    {
        using var f = new MetaFixture();
        var window = f.Meta.SexAndName;
        Assert.True(window.IsOpen);
        Autopilot.Attach(f.Engine);
        Assert.True(f.Host.RunUntil(() => !window.IsOpen, 10f));
        var names = WolfNames.Load(Path.Combine(f.Engine.AssetsFolder, WolfNames.FileName));
        var player = window.playerInfo;
        Assert.Contains(player.Name, names.For(player.Gender));
        Assert.False(f.Data.customiztionData.firstLaunch);
        Assert.Equal(1f, f.Engine.Time.Scale);
    }
}
