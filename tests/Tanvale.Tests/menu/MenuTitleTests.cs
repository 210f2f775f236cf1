/*
 * Drives the title screen through its buttons and the Submit and Cancel inputs and checks what
 * follows: loading the game, opening and closing the settings, quitting. The Title fixture
 * registers the real menu next to an empty game scene, freezes time and then loads the menu, so
 * the tests start as if play had just been left.
 */
using Tanvale.Content.UI;
using Tanvale.Engine;

namespace Tanvale.Tests;

public class MenuTitleTests
{
    sealed class Title : IDisposable
    {
        public readonly HeadlessHost Host = new(2);
        public MenuSceneUI.Result UI = null!;
        public int GameBuilds;

        public Title()
        {
            Host.Engine.Scenes.Register("menu", (_, eng) => UI = MenuSceneUI.Build(eng));
            // The game scene builds nothing and only counts, which is enough to tell that it was
            // loaded exactly once.
            Host.Engine.Scenes.Register("game", (_, _) => GameBuilds++);
            // Play left the game frozen (pause window → menu).
            Host.Engine.Time.Scale = 0f;
            Host.LoadScene("menu");
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void TheTitleRunsAtNormalSpeedEvenWhenTheGameLeftTimeFrozen()
    {
        using var t = new Title();
        Assert.Equal(1f, t.Host.Engine.Time.Scale);
    }

    [Fact]
    public void PlayShowsTheLoadingBarAndLoadsTheGame()
    {
        using var t = new Title();
        t.UI.Menu.playButton.OnClick.Invoke();
        Assert.True(t.UI.Loader.loading.ActiveSelf);
        // The load is not immediate, so the test runs on until the scene changes, with a limit of
        // 2.
        Assert.True(t.Host.RunUntil(() => t.Host.Engine.Scenes.Current.Name == "game", 2f));
        Assert.Equal(1, t.GameBuilds);
    }

    [Fact]
    public void SettingsOpenAndCloseAndThePanelDrawsAboveTheRestOfTheTitle()
    {
        using var t = new Title();
        var panel = t.UI.Menu.settingsObject;
        Assert.False(panel.ActiveSelf);
        t.UI.Menu.settings.OnClick.Invoke();
        Assert.True(panel.ActiveSelf);
        t.UI.Menu.closeSettings.OnClick.Invoke();
        Assert.False(panel.ActiveSelf);

        t.Host.Step(3);
        var layer = panel.Transform.Parent!;
        // Later siblings are drawn on top. Index 2 is also the last one, so the panel's layer
        // covers the rest.
        Assert.Equal(2, layer.SiblingIndex);
        Assert.Equal(layer.Parent!.ChildCount - 1, layer.SiblingIndex);
    }

    [Fact]
    public void EnterPlaysAndEscapeClosesTheSettingsPanel()
    {
        using var t = new Title();
        var input = t.Host.Engine.Input.AddSource(new ScriptedInput());
        t.UI.Menu.settings.OnClick.Invoke();
        // The panel covers Play: Enter closes the panel instead of starting the game.
        input.Tap("Submit");
        t.Host.Step(2);
        Assert.False(t.UI.Menu.settingsObject.ActiveSelf);
        // No load may be pending, or the same Enter would have started the game as well.
        Assert.Null(t.Host.Engine.Scenes.PendingLoad);
        t.UI.Menu.settings.OnClick.Invoke();
        input.Tap("Cancel");
        t.Host.Step(2);
        Assert.False(t.UI.Menu.settingsObject.ActiveSelf);
        // With the panel closed, the same button now plays.
        input.Tap("Submit");
        t.Host.Step(2);
        Assert.True(t.UI.Loader.loading.ActiveSelf);
    }

    [Fact]
    public void QuitAsksTheHostToEndTheRun()
    {
        using var t = new Title();
        t.UI.QuitButton.OnClick.Invoke();
        Assert.True(t.Host.Engine.QuitRequested);
    }
}
