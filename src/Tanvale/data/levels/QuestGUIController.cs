/*
 * Connects the quest flow to its screens, with calls running both ways. QuestController asks for a
 * proposal, and the accept button calls back into its StartQuest, which fills the mission line
 * through RefreshQuestInfo. Both loss paths hide that line and call FinishQuest, while a win is
 * handed to the win menu with the quest still current. A proposal pauses the game until either
 * button resumes it; the lose window does its own pause and resume.
 */
using System.Numerics;
using Tanvale.Engine;
using Tanvale.Engine.UI;
using Tanvale.Game;

namespace Tanvale.Data.Levels;

/// <summary>The quest screens: the proposal window with the giver's portrait, the mission line, and the hand-over to the win and lose windows.</summary>
public class QuestGUIController : Component
{
    public const int AVATAR_SIZE = 256;

    public Text missionText = null!;
    public GameTimeController timeController = null!;
    public SceneObject questProposalWindow = null!;
    public Text questText = null!;
    public Button acceptButton = null!;
    public Button cancelButton = null!;
    public RawImage giverAvatar = null!;
    public QuestLoseGUIController loseGUIController = null!;
    public GameStateFinish winMenu = null!;

    protected override void FirstFrame()
    {
        missionText.SceneObject.SetActive(false);
    }

    public void ProposeToCompleteQuest(QuestController questController, Level quest, Camera avatarCamera)
    {
        ArgumentNullException.ThrowIfNull(quest);
        timeController.Pause();
        questProposalWindow.SetActive(true);
        questText.Value = Engine.Localization.Get(quest.description);
        // Each proposal renders a fresh portrait; the one before it is no longer shown.
        giverAvatar.Texture = SetupAvatar(avatarCamera);

        // The handlers capture this proposal's controller and level, so the earlier ones must go
        // first, or one press would also start a level offered before.
        acceptButton.OnClick.RemoveAllListeners();
        acceptButton.OnClick.AddListener(() =>
        {
            // Runs before the clock resumes, so the level's objects are placed while the game is
            // still paused.
            StartQuest(questController, quest);
            questProposalWindow.SetActive(false);
            timeController.Resume();
        });
        cancelButton.OnClick.RemoveAllListeners();
        cancelButton.OnClick.AddListener(() =>
        {
            questProposalWindow.SetActive(false);
            timeController.Resume();
        });
        GameState.instance?.ShowInterstitialMobileAd();
    }

    /// <summary>Renders the giver once through its camera into a 256 × 256 picture and copies it into a new texture.</summary>
    public Texture? SetupAvatar(Camera? camera)
    {
        if (camera == null) return null;
        camera.Enabled = true;
        var target = new RenderTarget(AVATAR_SIZE, AVATAR_SIZE, 24, "giver portrait");
        camera.RenderTarget = target;
        var texture = new Texture(AVATAR_SIZE, AVATAR_SIZE, "giver avatar", withPixels: true) { Smooth = true };
        camera.Render();
        target.ReadPixels(texture, new PixelRect(0, 0, AVATAR_SIZE, AVATAR_SIZE), 0, 0);
        // Detached before the release, so the camera is not left pointing at a released target;
        // the pixels have already been copied out.
        camera.RenderTarget = null;
        target.Release();
        camera.Enabled = false;
        texture.Apply();
        return texture;
    }

    public void StartQuest(QuestController questController, Level quest)
    {
        ArgumentNullException.ThrowIfNull(questController);
        questController.StartQuest(quest);
        // The text is already current here, because the controller's StartQuest refreshes it
        // before returning.
        missionText.SceneObject.SetActive(true);
    }

    public void RefreshQuestInfo(Level currentQuest)
    {
        ArgumentNullException.ThrowIfNull(currentQuest);
        missionText.Value = currentQuest.GetLevelInfo();
    }

    public void Win(QuestController questController, Level currentQuest)
    {
        missionText.SceneObject.SetActive(false);
        winMenu.Win(questController, currentQuest);
    }

    /// <summary>
    /// Accepts a null quest: FinishQuest still cleans up and brings the givers back, but raises
    /// QuestEnded only if a quest was running.
    /// </summary>
    public void Lose(QuestController questController, Level? currentQuest)
    {
        ArgumentNullException.ThrowIfNull(questController);
        missionText.SceneObject.SetActive(false);
        questController.FinishQuest();
    }

    public void LoseMessage(QuestController questController, Level currentQuest)
    {
        ArgumentNullException.ThrowIfNull(questController);
        ArgumentNullException.ThrowIfNull(currentQuest);
        // The message is taken while the level still listens to the hub, since FinishQuest
        // unlistens it. That cleanup happens at once behind the window, not when continue is
        // pressed.
        loseGUIController.Show(currentQuest.GetLoseMessage());
        missionText.SceneObject.SetActive(false);
        questController.FinishQuest();
    }
}

/// <summary>The window of a lost quest: a message and a continue button that grows in after a moment.</summary>
public class QuestLoseGUIController : Component
{
    public GameTimeController gameTime = null!;
    public SceneObject loseGUIwindow = null!;
    public Text loseText = null!;
    public Button continueButton = null!;

    protected override void FirstFrame()
    {
        // Added once and kept, as it captures no quest.
        continueButton.OnClick.AddListener(() =>
        {
            gameTime.Resume();
            loseGUIwindow.SetActive(false);
        });
    }

    public void Show(string v)
    {
        gameTime.Pause();
        loseGUIwindow.SetActive(true);
        loseText.Value = v ?? "";
        var t = continueButton.Transform;
        // Stops a tween left from an earlier showing, which would otherwise compete for the same
        // scale.
        Engine.Tweens.Kill(t);
        t.LocalScale = Vector3.Zero;
        // Runs in real time because the game was paused above; the button reaches full size about
        // 1.5 s after opening (0.5 s delay plus 1 s growth).
        Engine.Tweens.Scale(t, 1f, 1f).SetDelay(0.5f).SetRealTime();
    }
}
