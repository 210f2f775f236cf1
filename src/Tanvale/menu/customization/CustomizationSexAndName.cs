using System.Collections;
using Tanvale.Data;
using Tanvale.Engine;
using Tanvale.Engine.UI;
using Tanvale.Game;
using Tanvale.Skills;

namespace Tanvale.Menu.Customization;

/// <summary>The first-launch window: the player picks the wolf's sex and name before play begins.</summary>
public class CustomizationSexAndName : Component
{
    public const int NameLimit = 25;
    public const string NameTooShortKey = "charNameTooShort";
    public const string AlsoSexKey = "alsoNeedToChooseSex";
    public const string ChooseSexKey = "chooseMaleFemale";

    public Camera? cameraAvatar;
    /// <summary>Starts the tutorial's start routine; left null while the game has no tutorial.</summary>
    public Action? tutorial;
    public GameTimeController time = null!;
    public SceneObject customizationMenu = null!;
    public InputField input = null!;
    public Button male = null!;
    public Button female = null!;
    /// <summary>What marks a sex as the chosen one (a ring and a check), shown only for the chosen button.</summary>
    public SceneObject[] maleChosenMarks = [];
    public SceneObject[] femaleChosenMarks = [];
    public Button startGame = null!;
    public GUITextFadeOut textMessage = null!;

    public CustomizationData dataCustomization = null!;
    public SkillData skillData = null!;
    public SkillData.CharacterSkills playerInfo = null!;
    public bool sexChosen;

    /// <summary>Raised once both checks pass and the window has closed.</summary>
    public event Action? Completed;

    public bool IsOpen => customizationMenu.ActiveSelf;

    protected override void FirstFrame()
    {
        var data = GameData.Instance!;
        dataCustomization = data.customiztionData;
        skillData = data.skillData;
        playerInfo = skillData.GetPlayerStats()!;
        if (!dataCustomization.firstLaunch) return;
        StartRoutine(ShowNextFrame());
    }

    IEnumerator ShowNextFrame()
    {
        yield return Wait.Frame;
        Show();
    }

    /// <summary>Opens the window (on the first launch this happens by itself).</summary>
    public void Show()
    {
        if (IsOpen) return;
        dataCustomization ??= GameData.Instance!.customiztionData;
        skillData ??= GameData.Instance!.skillData;
        playerInfo ??= skillData.GetPlayerStats()!;
        time.Pause();
        input.CaretBlinkRate = 0.5f;
        customizationMenu.SetActive(true);
        if (cameraAvatar != null) cameraAvatar.Enabled = true;
        sexChosen = false;
        SetAlpha(male, 1f);
        SetAlpha(female, 1f);
        ShowMarks(maleChosenMarks, false);
        ShowMarks(femaleChosenMarks, false);
        input.CharacterLimit = NameLimit;
        input.OnValueChanged.RemoveAllListeners();
        input.OnValueChanged.AddListener(v => playerInfo.Name = v);
        male.OnClick.RemoveAllListeners();
        male.OnClick.AddListener(() => ChooseSex(SkillData.Gender.Male));
        female.OnClick.RemoveAllListeners();
        female.OnClick.AddListener(() => ChooseSex(SkillData.Gender.Female));
        startGame.OnClick.RemoveAllListeners();
        startGame.OnClick.AddListener(StartGame);
    }

    public void ChooseSex(SkillData.Gender gender)
    {
        sexChosen = true;
        playerInfo.Gender = gender;
        SetAlpha(male, gender == SkillData.Gender.Male ? 1f : 0.5f);
        SetAlpha(female, gender == SkillData.Gender.Female ? 1f : 0.5f);
        ShowMarks(maleChosenMarks, gender == SkillData.Gender.Male);
        ShowMarks(femaleChosenMarks, gender == SkillData.Gender.Female);
    }

    static void ShowMarks(SceneObject[] marks, bool on)
    {
        foreach (var m in marks) m?.SetActive(on);
    }

    static void SetAlpha(Button b, float alpha)
    {
        if (b.Image is { } img) img.Alpha = alpha;
    }

    public bool ValidateSex() => sexChosen;

    public bool ValidateShortName() => (playerInfo.Name?.Length ?? 0) > 1;

    /// <summary>The text shown when the start check fails; empty when both checks pass.</summary>
    public string CheckMessage()
    {
        var loc = Engine.Localization;
        string message = "";
        if (!ValidateShortName()) message += loc.Get(NameTooShortKey);
        if (!ValidateSex()) message += loc.Get(message.Length > 0 ? AlsoSexKey : ChooseSexKey);
        return message;
    }

    public void StartGame()
    {
        string message = CheckMessage();
        if (message.Length > 0)
        {
            textMessage.WriteRealtime(message);
            return;
        }
        time.Resume();
        customizationMenu.SetActive(false);
        dataCustomization.firstLaunch = false;
        // A new wolf: what the game tells a newcomer once is told to this one too.
        new Settings.StoredSettings(Engine).HunterNoticeShown = false;
        if (cameraAvatar != null) cameraAvatar.Enabled = false;
        GameData.Instance!.saveData.Save();
        tutorial?.Invoke();
        Completed?.Invoke();
    }
}
