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
    /// <summary>How often the portrait is drawn while the wolf in it moves, and while nothing changes at all.</summary>
    public const float LiveInterval = 1f / 12f, StillInterval = 1f;

    /// <summary>Draws the live portrait; it stays switched off and draws only when asked (see <see cref="Frame"/>).</summary>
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

    // The portrait: a whole scene pass and a read back, so it is drawn when what it shows may have changed, not every frame.
    (int, int, int, int, int, SkillData.Gender) _portraitDrawn;
    int _warmFrames;
    float _sinceDrawn;
    AnimationController? _wolfAnimator;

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
        // The wolf may still be taking its pose on the first frames: drawn on each of them, then as things change.
        _warmFrames = 3;
        sexChosen = false;
        SetAlpha(male, 1f);
        SetAlpha(female, 1f);
        ShowMarks(maleChosenMarks, false);
        ShowMarks(femaleChosenMarks, false);
        input.CharacterLimit = NameLimit;
        input.OnValueChanged.RemoveAllListeners();
        input.OnValueChanged.AddListener(v => playerInfo.Name = v);
        // Enter in the name field means "done", as in any form, rather than only ending the edit.
        input.OnEndEdit.RemoveAllListeners();
        input.OnEndEdit.AddListener(_ => { if (Engine.Input.WasKeyPressed(EditKey.Enter)) StartGame(); });
        male.OnClick.RemoveAllListeners();
        male.OnClick.AddListener(() => ChooseSex(SkillData.Gender.Male));
        female.OnClick.RemoveAllListeners();
        female.OnClick.AddListener(() => ChooseSex(SkillData.Gender.Female));
        startGame.OnClick.RemoveAllListeners();
        startGame.OnClick.AddListener(StartGame);
    }

    protected override void Frame()
    {
        if (cameraAvatar == null || !IsOpen) return;
        _sinceDrawn += Time.UnscaledDeltaTime;
        var look = PortraitState();
        _wolfAnimator ??= cameraAvatar.Transform.Parent?.SceneObject.GetComponent<AnimationController>();
        // Still while play is frozen, unless the wolf's animation runs in real time.
        bool moving = Time.Scale > 0f || _wolfAnimator is { UpdateMode: AnimationUpdateMode.UnscaledTime, IsActiveAndEnabled: true };
        bool due = _warmFrames > 0 || look != _portraitDrawn || _sinceDrawn >= (moving ? LiveInterval : StillInterval);
        if (!due) return;
        if (_warmFrames > 0) _warmFrames--;
        _portraitDrawn = look;
        _sinceDrawn = 0f;
        cameraAvatar.Render();
    }

    /// <summary>What the portrait depends on besides the wolf's pose: the window's size and the wolf's look.</summary>
    (int, int, int, int, int, SkillData.Gender) PortraitState()
    {
        var r = Engine.Rendering;
        var d = dataCustomization;
        int shape = 0;
        if (d?.phenotype is { } p)
            shape = HashCode.Combine(p.eyes, p.bellyFat, p.bellyThin, p.legs, p.back, p.face1, p.face2, HashCode.Combine(p.faceHair, p.tail));
        return (r.ScreenWidth, r.ScreenHeight, d?.skinCurrentIndex ?? 0, d?.magicCurrentIndex ?? 0, shape, playerInfo?.Gender ?? default);
    }

    public void ChooseSex(SkillData.Gender gender)
    {
        sexChosen = true;
        playerInfo.Gender = gender;
        SetAlpha(male, gender == SkillData.Gender.Male ? 1f : 0.5f);
        SetAlpha(female, gender == SkillData.Gender.Female ? 1f : 0.5f);
        ShowMarks(maleChosenMarks, gender == SkillData.Gender.Male);
        ShowMarks(femaleChosenMarks, gender == SkillData.Gender.Female);
        // A notice asking for the sex is answered now; what else it asked for (the name) still stands.
        if (textMessage != null && textMessage.objectToFade.ActiveSelf)
        {
            string rest = CheckMessage();
            if (rest.Length == 0) textMessage.Reset();
            else textMessage.textUI.Value = rest;
        }
    }

    static void ShowMarks(SceneObject[] marks, bool on)
    {
        foreach (var m in marks) m?.SetActive(on);
    }

    static void SetAlpha(Button b, float alpha)
    {
        if (b.Image is { } img) img.Alpha = alpha;
        // The face alone fading over its darker base hardly shows: the whole button (base, icon, label) steps back too.
        var group = b.SceneObject.GetComponent<CanvasGroup>() ?? b.SceneObject.AddComponent<CanvasGroup>();
        group.Alpha = alpha < 1f ? 0.6f : 1f;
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
        if (!IsOpen) return;
        string message = CheckMessage();
        if (message.Length > 0)
        {
            textMessage.WriteRealtime(message);
            return;
        }
        time.Resume();
        customizationMenu.SetActive(false);
        dataCustomization.firstLaunch = false;
        _warmFrames = 0;
        // A new wolf: what the game tells a newcomer once is told to this one too.
        new Settings.StoredSettings(Engine).HunterNoticeShown = false;
        GameData.Instance!.saveData.Save();
        tutorial?.Invoke();
        Completed?.Invoke();
    }
}
