/*
 * Fills one row of the family window from a character record and turns the row's clicks and edits
 * into changes to that record. The controller instantiates a row per record and calls Setup, which
 * writes the widgets and attaches the handlers. Spending a skill point, feeding, making a baby or
 * gaining a level does not patch the row: it asks the controller to fill the window again, which
 * detaches and destroys the existing rows and builds new ones. A name edit is the exception,
 * changing the record and label in place. The row listens to its record's LevelChanged from Setup
 * until Detach, which must run before the row goes.
 */
using System.Globalization;
using Tanvale.Data;
using Tanvale.Engine;
using Tanvale.Engine.UI;
using Tanvale.Skills;
using CharacterSkills = Tanvale.Skills.SkillData.CharacterSkills;

namespace Tanvale.Family;

/// <summary>
/// One row of the family window for one character record: name (editable), picture, sex, level and XP, skill points
/// with their three add buttons, feeding, and on the consort's row the make-baby button.
/// </summary>
public class FamilyElement : Component
{
    public const string NAME_TOO_SHORT = "charNameTooShort";
    public const string IDENTICAL_NAME = "charIdenticalName";
    public const int FEED_XP = 10;

    public InputField? nameInput;
    public RawImage? avatar;
    public SceneObject? maleSign;
    public SceneObject? femaleSign;
    public Text? nameText;
    public Text? availableSkillPtsText;
    public Text? attackSkillPtsText;
    public Text? energySkillPtsText;
    public Text? lifeSkillPtsText;
    public Text? currentLevelText;
    public Text? xpToGetNextLvlText;
    public Button? makeBabyBtn;
    public Button? feedBtn;
    public Button? addAttackSkillBtn;
    public Button? addEnergySkillBtn;
    public Button? addLifeSkillBtn;
    public Texture? cosortAvatar;
    public Texture? babyAvatar;
    /// <summary>The XP bar's fill and the line under the name saying who this is (you, consort, cub).</summary>
    public Image? xpFill;
    public Text? roleText;

    /// <summary>
    /// Null until Setup assigns it, which is why the handlers below check it before acting.
    /// </summary>
    public CharacterSkills? character;
    public FamilyInfoController? controller;

    /// <summary>
    /// True while Resetup is attached to the record's LevelChanged; it stops a second Setup from
    /// subscribing twice and makes a repeated Detach harmless.
    /// </summary>
    bool _levelSubscribed;

    static string Num(int v) => v.ToString(CultureInfo.InvariantCulture);

    public void Setup(FamilyInfoController controller, CharacterSkills character)
    {
        ArgumentNullException.ThrowIfNull(controller);
        ArgumentNullException.ThrowIfNull(character);
        this.controller = controller;
        this.character = character;
        var loc = Engine.Localization;

        if (nameInput != null)
        {
            nameInput.SetTextWithoutNotify(character.Name);
            // Old listeners go first, here and on the buttons, so running Setup again cannot make
            // one action fire twice.
            nameInput.OnEndEdit.RemoveAllListeners();
            nameInput.OnEndEdit.AddListener(OnNameEdited);
        }
        if (nameText != null) nameText.Value = character.Name;
        if (roleText != null) roleText.Value = loc.Get(RoleKey(character.CharType));

        if (avatar != null)
        {
            // The wolf's own picture is the customisation's avatar when there is one; the family's are taken from their rigs.
            var own = character.CharType == SkillData.CharType.Player ? Engine.Find<Tanvale.Menu.Customization.PlayerCustomization>()?.playerTexture : null;
            // Falls through in order: the customisation's texture (player only), the portrait
            // taken from the rig, then a fixed picture, which is cosortAvatar for every type but
            // Baby.
            avatar.Texture = own ?? controller.portraits?.PortraitOf(character)
                ?? (character.CharType == SkillData.CharType.Baby ? babyAvatar : cosortAvatar);
        }

        maleSign?.SetActive(character.Gender == SkillData.Gender.Male);
        femaleSign?.SetActive(character.Gender == SkillData.Gender.Female);

        SetText(availableSkillPtsText, Num(character.SkillPointsAvailable));
        SetText(attackSkillPtsText, Num(character.AttackSkillPoints));
        SetText(energySkillPtsText, Num(character.EnergySkillPoints));
        SetText(lifeSkillPtsText, Num(character.LifeSkillPoints));
        bool points = character.SkillPointsAvailable > 0;
        SkillButton(addEnergySkillBtn, points, SkillData.Skill.Energy);
        SkillButton(addLifeSkillBtn, points, SkillData.Skill.Life);
        SkillButton(addAttackSkillBtn, points, SkillData.Skill.Attack);

        SetText(currentLevelText, Num(character.Level));
        int need = character.NeedXpForLevelUp;
        SetText(xpToGetNextLvlText, Num(character.CurrentXp) + "/" + Num(need));
        // The cast avoids integer division: 30 of 120 XP fills 0.25, where whole numbers would
        // give 0. XP beyond the need stays at a full bar, and a need of zero or less shows an
        // empty one instead of dividing by it.
        if (xpFill != null) xpFill.FillAmount = need > 0 ? Math.Clamp(character.CurrentXp / (float)need, 0f, 1f) : 0f;
        if (feedBtn != null)
        {
            feedBtn.SceneObject.SetActive(character.CharType != SkillData.CharType.Player);
            // Read only when the row is set up, so Feed checks the food again at the press.
            feedBtn.Interactable = (GameData.Instance?.moneyData.Food ?? 0) > 0;
            feedBtn.OnClick.RemoveAllListeners();
            feedBtn.OnClick.AddListener(Feed);
        }

        SetupMakeBaby();

        if (!_levelSubscribed)
        {
            character.LevelChanged += Resetup;
            _levelSubscribed = true;
        }
    }

    static string RoleKey(SkillData.CharType type) => type switch
    {
        SkillData.CharType.Consort => "familyRoleConsort",
        SkillData.CharType.Baby => "familyRoleBaby",
        _ => "familyRolePlayer",
    };

    static void SetText(Text? t, string v) { if (t != null) t.Value = v; }

    /// <summary>
    /// With no points to spend the button is left without a listener as well as not interactable.
    /// </summary>
    void SkillButton(Button? button, bool points, SkillData.Skill skill)
    {
        if (button == null) return;
        button.Interactable = points;
        button.OnClick.RemoveAllListeners();
        if (!points) return;
        button.OnClick.AddListener(() =>
        {
            character?.AddSkillPoint(skill);
            // This destroys the row whose click is running, so nothing after it should rely on the
            // row's widgets; the save comes last, once the record has changed.
            controller?.FillContainerWithData();
            controller?.Save();
        });
    }

    /// <summary>One food for 10 XP.</summary>
    public void Feed()
    {
        var money = GameData.Instance?.moneyData;
        if (character == null || money == null || money.Food <= 0) return;
        money.Food -= 1;
        // If this raises LevelChanged, Resetup already refills the window from inside the call;
        // the fill below then also covers XP gained without a level-up.
        character.AddXp(FEED_XP);
        controller?.FillContainerWithData();
        controller?.Save();
    }

    void SetupMakeBaby()
    {
        if (makeBabyBtn == null || character == null) return;
        makeBabyBtn.OnClick.RemoveAllListeners();
        var skills = controller?.data;
        if (character.CharType != SkillData.CharType.Consort || skills == null)
        {
            makeBabyBtn.SceneObject.SetActive(false);
            return;
        }
        int n = skills.GetCharsOfType(SkillData.CharType.Baby).Count;
        // Without a player record the level counts as 1, too low for any baby.
        int level = skills.GetPlayerStats()?.Level ?? 1;
        makeBabyBtn.SceneObject.SetActive(n < 3);
        bool allowed = BabyAllowed(n, level);
        // Still pressable while not allowed: the press says what is missing.
        makeBabyBtn.LooksUnavailable = !allowed;
        // The handler keeps the count and level read here. With one baby at level 5, allowed is
        // false and the press reports that level 6 is needed; with two babies the button still
        // shows, but the press gives the general refusal.
        makeBabyBtn.OnClick.AddListener(() =>
        {
            if (allowed)
            {
                controller?.familyController?.MakeBaby();
                controller?.FillContainerWithData();
            }
            else controller?.ErrorMakingBaby(n, level);
        });
    }

    /// <summary>A first baby from player level 3, a second from level 6, never a third.</summary>
    public static bool BabyAllowed(int babies, int playerLevel) =>
        (babies == 0 && playerLevel >= 3) || (babies == 1 && playerLevel >= 6);

    /// <summary>A level-up of the record: the rows are drawn again.</summary>
    public void Resetup(int level)
    {
        // The new level is not used, since the refill reads everything from the records.
        if (IsDestroyed || !IsActiveAndEnabled) return;
        controller?.FillContainerWithData();
    }

    /// <summary>
    /// Also covers a row disabled without the controller's refill, so the record does not keep
    /// calling it.
    /// </summary>
    protected override void OnDisabled() => Detach();

    /// <summary>Drops the level subscription (the row is about to go).</summary>
    public void Detach()
    {
        if (_levelSubscribed && character != null) character.LevelChanged -= Resetup;
        _levelSubscribed = false;
    }

    void OnNameEdited(string s)
    {
        if (character == null) return;
        s ??= "";
        string error = "";
        var loc = Engine.Localization;
        // Both checks run, so a one-letter name that another record already has yields both
        // messages joined together.
        if (!ValidateNameLength(s)) error += loc.Get(NAME_TOO_SHORT);
        if (!ValidateIdenticalNames(s)) error += loc.Get(IDENTICAL_NAME);
        if (error.Length == 0)
        {
            character.Name = s;
            if (nameText != null) nameText.Value = s;
            return;
        }
        // Puts the record's unchanged name back in the field, without notifying so that the
        // correction is not handled as another edit.
        nameInput?.SetTextWithoutNotify(character.Name);
        controller?.ErrorChangingName(character, s, error);
    }

    /// <summary>True when no other record has exactly this name.</summary>
    public bool ValidateIdenticalNames(string s)
    {
        var all = controller?.data?.characters;
        if (all == null) return true;
        var same = all.FindAll(c => string.Equals(c.Name, s, StringComparison.Ordinal));
        // A single match is accepted if it is this very record, so confirming an unchanged name
        // passes. The comparison is case-sensitive: "Ash" and "ash" count as different names.
        return same.Count == 0 || (same.Count == 1 && ReferenceEquals(same[0], character));
    }

    /// <summary>True when the name has more than one character.</summary>
    public bool ValidateNameLength(string s) => s != null && s.Length > 1;
}
