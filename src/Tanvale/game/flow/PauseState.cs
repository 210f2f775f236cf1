using Tanvale.Data.Levels;
using Tanvale.Engine;
using Tanvale.Engine.UI;

namespace Tanvale.Game;

/// <summary>The pause button and the pause window with its resume and menu buttons.</summary>
public class PauseState : Component
{
    public Button openPauseMenuButton = null!;
    public Button menuButton = null!;
    public Button continueButton = null!;
    public Button continueButton2 = null!;
    public SceneLoader sceneLoader = null!;
    public SceneObject gamePauseScreen = null!;
    public GameTimeController timeController = null!;

    protected override void Wake()
    {
        gamePauseScreen.SetActive(false);
        openPauseMenuButton.OnClick.AddListener(() =>
        {
            gamePauseScreen.SetActive(true);
            timeController.Pause();
        });
        continueButton.OnClick.AddListener(ContinueButton);
        continueButton2.OnClick.AddListener(ContinueButton);
        // Time stays frozen on the way out; the menu scene restarts the clock.
        menuButton.OnClick.AddListener(() => sceneLoader.Load("menu"));
    }

    public void ContinueButton()
    {
        gamePauseScreen.SetActive(false);
        timeController.Resume();
    }
}
