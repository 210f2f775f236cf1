using Tanvale.Engine;
using Tanvale.Menu.Customization;
using Tanvale.Skills;

namespace Tanvale.Tests;

/// <summary>Answers the first-launch window of a new game and skips the tutorial it starts, so a scenario can go on playing.</summary>
static class FirstLaunchWindow
{
    public static void Answer(HeadlessHost host, string name = "Fenris")
    {
        host.Step(2);
        var window = host.Engine.Find<CustomizationSexAndName>();
        if (window is not { IsOpen: true }) return;
        window.input.Text = name;
        window.ChooseSex(SkillData.Gender.Male);
        window.StartGame();
        host.Engine.Find<Tanvale.Game.Tutorial>()?.Skip();
    }
}
