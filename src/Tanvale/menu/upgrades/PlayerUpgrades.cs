using Tanvale.Data;
using Tanvale.Engine;
using Tanvale.Game;
using Tanvale.Skills;

namespace Tanvale.Menu.Upgrades;

/// <summary>
/// Turns the player's skill points, the upgrade levels and the family's attack points into the wolf's maximum
/// health, energy, bite damage, ground speeds and the hunter's chance of extra food.
/// </summary>
public class PlayerUpgrades : Component
{
    /// <summary>Energy of a wolf with no energy points.</summary>
    public const float START_ENERGY = 90f;
    public const float ENERGY_PER_POINT = 7f;
    public const float LIFE_PER_POINT = 5f;
    public const float LIFE_PER_UPGRADE = 2f;
    public const float DAMAGE_PER_LEVEL = 0.1f;
    public const float HUNTER_PER_LEVEL = 0.2f;
    public const float SPEED_PER_RUNNER_LEVEL = 0.1f;
    public const float SPEED_PER_ENERGY_POINT = 0.2f;

    public float startLife = 20f;
    public float startAttackStrength = 1f;
    public float startHunterChanceToGetMoreFood = 0.05f;

    /// <summary>Chance of extra food per carcass picked up; read by the food controller.</summary>
    public float currentHunterChanceToGetMoreFood = 0.05f;

    public AnimalStats? animalStats;
    public AnimalBody? animal;
    public UpgradeData? upgrades;
    public SkillData? skillData;
    public Player? player;

    SkillData.CharacterSkills? _playerRecord;
    Utils.ObservableList<SkillData.CharacterSkills>? _list;
    bool _subscribed;

    protected override void FirstFrame()
    {
        player = GetComponent<Player>();
        animalStats = GetComponent<AnimalStats>();
        animal = GetComponent<AnimalBody>();
        var data = GameData.Instance;
        upgrades = data?.upgradeData;
        skillData = data?.skillData;
        Subscribe();
        CalculatePlayerStats();
    }

    protected override void OnEnabled()
    {
        // Enabled again after a disable: listen again (the first frame subscribes the first time).
        if (skillData != null) Subscribe();
    }

    protected override void OnDisabled() => Unsubscribe();

    void Subscribe()
    {
        if (_subscribed) return;
        _subscribed = true;
        UpgradeController.Upgraded += OnChanged;
        // The list object is replaced by every load: hold on to the one subscribed to.
        _list = skillData?.characters;
        if (_list != null)
        {
            _list.Added += OnChanged;
            _list.Removed += OnChanged;
        }
        _playerRecord = skillData?.GetPlayerStats();
        if (_playerRecord != null) _playerRecord.SkillPointsChanged += OnChanged;
    }

    void Unsubscribe()
    {
        if (!_subscribed) return;
        _subscribed = false;
        UpgradeController.Upgraded -= OnChanged;
        if (_list != null)
        {
            _list.Added -= OnChanged;
            _list.Removed -= OnChanged;
        }
        if (_playerRecord != null) _playerRecord.SkillPointsChanged -= OnChanged;
        _list = null;
        _playerRecord = null;
    }

    void OnChanged()
    {
        // The purchase signal outlives scenes and runs: a component whose run has ended lets go of it.
        if (IsDestroyed || Engine.IsShutDown) { Unsubscribe(); return; }
        CalculatePlayerStats();
    }

    /// <summary>The current level of an upgrade, 0 when the catalogue lacks it.</summary>
    public static int Level(UpgradeData? data, string name) => data?.GetUpgradeByName(name)?.currentUpgradeLevel ?? 0;

    /// <summary>Recomputes the player's numbers and refills health and energy.</summary>
    public void CalculatePlayerStats()
    {
        var me = skillData?.GetPlayerStats();
        if (me == null) return;
        int e = me.EnergySkillPoints, h = me.LifeSkillPoints, a = me.AttackSkillPoints;

        if (player != null)
        {
            player.SetMaxEnergy(START_ENERGY + ENERGY_PER_POINT * e);
            player.SetEnergy(player.MaxEnergy);
        }

        int sb = 0, sc = 0;
        foreach (var c in skillData!.characters)
        {
            if (c.CharType == SkillData.CharType.Baby) sb += c.AttackSkillPoints;
            else if (c.CharType == SkillData.CharType.Consort) sc += c.AttackSkillPoints;
        }
        if (player != null)
        {
            player.MaxHealth = startLife + LIFE_PER_UPGRADE * Level(upgrades, UpgradeData.LIFE) + LIFE_PER_POINT * h + sb + sc;
            player.Health = player.MaxHealth;
        }

        currentHunterChanceToGetMoreFood = startHunterChanceToGetMoreFood + HUNTER_PER_LEVEL * Level(upgrades, UpgradeData.HUNTER);

        animalStats?.GetStat(AnimalStats.AttackDamageId)?.SetValue(Damage(startAttackStrength, Level(upgrades, UpgradeData.POWER), a));

        if (animal != null) SkillUpgrade.SetGroundSpeeds(animal, Level(upgrades, UpgradeData.RUNNER), e);
    }

    /// <summary>Bite damage from a base, the power level and attack points.</summary>
    public static float Damage(float start, int powerLevel, int attackPoints) =>
        start + DAMAGE_PER_LEVEL * powerLevel + DAMAGE_PER_LEVEL * attackPoints;
}
