using System.Globalization;
using System.Numerics;
using Tanvale.Data;
using Tanvale.Engine;
using Tanvale.Engine.UI;
using Tanvale.Game;
using Tanvale.Skills;
using CharacterSkills = Tanvale.Skills.SkillData.CharacterSkills;

namespace Tanvale.Family;

/// <summary>The family window: one row per character record, opened from the HUD; play is frozen while it is open.</summary>
public class FamilyInfoController : Component
{
    public const string MUST_BE_LVL3 = "familyMustBeAtLvl3";
    public const string MUST_BE_LVL6 = "familyMustBeAtLvl6";
    public const string CANT_HAVE_MORE = "familyCantHaveMoreChildren";
    public const string CANT_HAVE_NOW = "familyCantHaveChildrenNow";

    public RectTransform? rectFamily;
    public GUITextFadeOut? textMessage;
    public FamilyController? familyController;
    public Template? familyElementPrefab;
    public SceneObject? familyGameobject;
    public Transform? container;
    public Button? openButton;
    public Button? closeButton;
    public GameTimeController? time;
    /// <summary>Pictures of the members, taken as the window opens.</summary>
    public FamilyPortraits? portraits;
    /// <summary>The food count shown in the window (feeding spends it).</summary>
    public Text? foodText;
    /// <summary>What the family can do next: find a mate, reach level 3 or 6 for a cub.</summary>
    public Text? hintText;
    /// <summary>Distance between the tops of two rows, and the window's parts above and below them: the window fits its rows.</summary>
    public float rowSpacing = 190f;
    public float headerHeight;
    public float footerHeight;

    public static SaveData? saveData;
    public SkillData? data;
    public List<SceneObject> familyElements = new();

    MoneyData? _money;

    public bool IsOpen => familyGameobject != null && familyGameobject.ActiveSelf;

    protected override void FirstFrame()
    {
        openButton?.OnClick.AddListener(Open);
        closeButton?.OnClick.AddListener(Close);
        data = GameData.Instance?.skillData;
        saveData = GameData.Instance?.saveData;
        familyElements = new List<SceneObject>();
        _money = GameData.Instance?.moneyData;
        if (_money != null) _money.FoodChanged += ShowFood;
        ShowFood();
    }

    protected override void OnDestroyed()
    {
        if (_money != null) _money.FoodChanged -= ShowFood;
    }

    void ShowFood()
    {
        if (foodText != null) foodText.Value = (_money?.Food ?? 0).ToString(CultureInfo.InvariantCulture);
    }

    public void Open()
    {
        if (familyGameobject == null) return;
        data ??= GameData.Instance?.skillData;
        familyGameobject.SetActive(true);
        if (data != null) portraits?.Refresh(data.characters);
        FillContainerWithData();
        time?.Pause();
        textMessage?.Reset();
        if (rectFamily != null)
        {
            rectFamily.Transform.LocalScale = Vector3.Zero;
            Engine.Tweens.Scale(rectFamily.Transform, 1f, 0.5f).SetEase(Ease.OutBack).SetRealTime(true);
        }
    }

    public void Close()
    {
        if (familyGameobject == null || !familyGameobject.ActiveSelf) return;
        familyGameobject.SetActive(false);
        time?.Resume();
    }

    public void Refresh() => FillContainerWithData();

    /// <summary>Rebuilds the rows, one per character record in list order; nothing while the window is closed.</summary>
    public void FillContainerWithData()
    {
        if (familyGameobject == null || !familyGameobject.ActiveInHierarchy || container == null || familyElementPrefab == null) return;
        foreach (var row in familyElements)
        {
            row.GetComponent<FamilyElement>()?.Detach();
            Engine.Destroy(row);
        }
        familyElements.Clear();
        data ??= GameData.Instance?.skillData;
        if (data == null) return;
        // A member that joined while the window was open (a new cub) gets its picture now.
        if (portraits != null)
            foreach (var record in data.characters)
                if (portraits.PortraitOf(record) == null) portraits.Take(record);
        int i = 0;
        foreach (var record in data.characters.ToArray())
        {
            var row = Engine.Instantiate(familyElementPrefab, Vector3.Zero, Quaternion.Identity, container);
            if (row.GetComponent<RectTransform>() is { } rt) rt.AnchoredPosition = new Vector2(0f, -rowSpacing * i);
            familyElements.Add(row);
            row.GetComponent<FamilyElement>()?.Setup(this, record);
            i++;
        }
        ShowHint();
        if (rectFamily != null && headerHeight > 0f)
            rectFamily.SizeDelta = new Vector2(rectFamily.SizeDelta.X, headerHeight + rowSpacing * Math.Max(1, i) + footerHeight);
        ShowFood();
    }

    void ShowHint()
    {
        if (hintText == null || data == null) return;
        int babies = data.GetCharsOfType(SkillData.CharType.Baby).Count;
        int level = data.GetPlayerStats()?.Level ?? 1;
        string key = data.HasNoCosort ? "familyHintFindMate"
            : babies == 0 && level < 3 ? "familyHintLevel3"
            : babies == 1 && level < 6 ? "familyHintLevel6"
            : babies < FamilyController.MAX_BABIES ? "familyHintCub"
            : "familyHintFeed";
        hintText.Value = Engine.Localization.Get(key);
    }

    /// <summary>Makes a baby without the row's checks (the row checks first).</summary>
    public void MakeBaby() => familyController?.MakeBaby();

    /// <summary>The notice for a baby that is not allowed yet.</summary>
    public void ErrorMakingBaby(int childCount, int playerLvl)
    {
        var loc = Engine.Localization;
        string player = data?.GetPlayerStats()?.Name ?? "";
        string text;
        if (childCount == 0 && playerLvl <= 2) text = player + " " + loc.Get(MUST_BE_LVL3);
        else if (childCount == 1 && playerLvl <= 5) text = player + " " + loc.Get(MUST_BE_LVL6);
        else text = loc.Get(childCount >= 3 ? CANT_HAVE_MORE : CANT_HAVE_NOW);
        textMessage?.WriteRealtime(text);
    }

    public void ErrorChangingName(CharacterSkills character, string s, string errMessage) => textMessage?.WriteRealtime(errMessage);

    public void Save() => saveData?.Save();
}
