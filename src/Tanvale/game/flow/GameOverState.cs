using Tanvale.Data.Levels;
using Tanvale.Engine;
using Tanvale.Engine.UI;

namespace Tanvale.Game;

/// <summary>The window that follows the player's death: freezes play, offers the menu or a restart.</summary>
public class GameOverState : Component
{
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
        gameOverScreen.SetActive(true);
        active = true;
    }
}
