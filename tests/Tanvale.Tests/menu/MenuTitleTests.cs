using Tanvale.Content.UI;
using Tanvale.Engine;

namespace Tanvale.Tests;

public class MenuTitleTests
{
    sealed class Title : IDisposable
    {
        public readonly HeadlessHost Host = new(2);
        public MenuSceneUi.Result Ui = null!;
        public int GameBuilds;

        public Title()
        {
            Host.Engine.Scenes.Register("menu", (_, eng) => Ui = MenuSceneUi.Build(eng));
            Host.Engine.Scenes.Register("game", (_, _) => GameBuilds++);
            // Play left the game frozen (pause window → menu).
            Host.Engine.Time.Scale = 0f;
            Host.LoadScene("menu");
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void The_title_runs_at_normal_speed_even_when_the_game_left_time_frozen()
    {
        using var t = new Title();
        Assert.Equal(1f, t.Host.Engine.Time.Scale);
    }

    [Fact]
    public void Play_shows_the_loading_bar_and_loads_the_game()
    {
        using var t = new Title();
        t.Ui.Menu.playButton.OnClick.Invoke();
        Assert.True(t.Ui.Loader.loading.ActiveSelf);
        Assert.True(t.Host.RunUntil(() => t.Host.Engine.Scenes.Current.Name == "game", 2f));
        Assert.Equal(1, t.GameBuilds);
    }

    [Fact]
    public void Settings_open_and_close_and_the_panel_draws_above_the_rest_of_the_title()
    {
        using var t = new Title();
        var panel = t.Ui.Menu.settingsObject;
        Assert.False(panel.ActiveSelf);
        t.Ui.Menu.settings.OnClick.Invoke();
        Assert.True(panel.ActiveSelf);
        t.Ui.Menu.closeSettings.OnClick.Invoke();
        Assert.False(panel.ActiveSelf);

        t.Host.Step(3);
        var layer = panel.Transform.Parent!;
        Assert.Equal(2, layer.SiblingIndex);
        Assert.Equal(layer.Parent!.ChildCount - 1, layer.SiblingIndex);
    }

    [Fact]
    public void Enter_plays_and_escape_closes_the_settings_panel()
    {
        using var t = new Title();
        var input = t.Host.Engine.Input.AddSource(new ScriptedInput());
        t.Ui.Menu.settings.OnClick.Invoke();
        // The panel covers Play: Enter closes the panel instead of starting the game.
        input.Tap("Submit");
        t.Host.Step(2);
        Assert.False(t.Ui.Menu.settingsObject.ActiveSelf);
        Assert.Null(t.Host.Engine.Scenes.PendingLoad);
        t.Ui.Menu.settings.OnClick.Invoke();
        input.Tap("Cancel");
        t.Host.Step(2);
        Assert.False(t.Ui.Menu.settingsObject.ActiveSelf);
        input.Tap("Submit");
        t.Host.Step(2);
        Assert.True(t.Ui.Loader.loading.ActiveSelf);
    }

    [Fact]
    public void Quit_asks_the_host_to_end_the_run()
    {
        using var t = new Title();
        t.Ui.QuitButton.OnClick.Invoke();
        Assert.True(t.Host.Engine.QuitRequested);
    }
}
