using Tanvale.Data.Levels;
using Tanvale.Engine;
using Tanvale.Engine.UI;

namespace Tanvale.Game;

/// <summary>
/// The window that follows the player's death, or a level's clock running out: freezes play, offers the menu or a
/// restart. It says which of the two it was, so a wolf in full health is not told it died.
/// </summary>
public class GameOverState : Component
{
    public const string TITLE_KEY = "gameOver", HINT_KEY = "gameOverHint";
    public const string TIME_UP_TITLE_KEY = "timeUpTitle", TIME_UP_HINT_KEY = "timeUpHint";
    public const string DEATH_ICON = "skull", TIME_UP_ICON = "clock";

    public LocalizedText? title;
    public LocalizedText? hint;
    public Image? icon;
    public GameState game = null!;
    public Button menuButton = null!;
    public Button restartButton = null!;
    public SceneLoader sceneLoader = null!;
    public SceneObject gameOverScreen = null!;
    public GameTimeController gameTime = null!;
    public bool active;

    protected override void Wake()
    {
        active = false;
        gameOverScreen.SetActive(false);
        menuButton.OnClick.AddListener(() =>
        {
            gameTime.Resume();
            sceneLoader.Load("menu");
        });
        restartButton.OnClick.AddListener(() =>
        {
            gameTime.Resume();
            sceneLoader.Load("game");
        });
    }

    protected override void OnEnabled() => game.Dead += Game_Lose;
    protected override void OnDisabled() => game.Dead -= Game_Lose;

    public void Game_Lose()
    {
        gameTime.Pause();
        Activate();
        game.ShowInterstitialMobileAd();
    }

    public void Activate()
    {
        if (active) return;
        bool clock = game != null && game.TimeRanOut;
        if (title != null) title.Key = clock ? TIME_UP_TITLE_KEY : TITLE_KEY;
        if (hint != null) hint.Key = clock ? TIME_UP_HINT_KEY : HINT_KEY;
        if (icon != null) icon.Sprite = Sprite.Icon(clock ? TIME_UP_ICON : DEATH_ICON);
        gameOverScreen.SetActive(true);
        active = true;
    }
}
