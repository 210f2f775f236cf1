using Tanvale.Data;
using Tanvale.Engine;
using Tanvale.Family;
using Tanvale.Menu.Upgrades;

namespace Tanvale.Skills;

/// <summary>Something on a family member that wants the member's record once it is known (its look, for one).</summary>
public interface IFamilyRecordHolder
{
    SkillData.CharacterSkills? character { get; set; }
}

/// <summary>
/// Turns a consort's or baby's own skill points and the upgrade levels into its maximum health, bite damage and
/// ground speeds, and keeps them current as points are spent and upgrades bought.
/// </summary>
public class SkillUpgrade : Component
{
    public const float START_HEALTH = 30f;
    public const float START_DAMAGE = 0.5f;
    public const float DAMAGE_PER_POINT = 0.2f;

    public SkillData.CharacterSkills? skills;
    public bool setuped;

    bool _upgradedSubscribed;

    /// <summary>Binds the member to its record; a second call does nothing.</summary>
    public void Setup(SkillData.CharacterSkills skills)
    {
        ArgumentNullException.ThrowIfNull(skills);
        if (setuped) return;
        this.skills = skills;
        skills.SkillPointsChanged += OnChanged;
        SetupUpgrades();
        setuped = true;
        UpgradeController.Upgraded += OnChanged;
        _upgradedSubscribed = true;
        if (GetComponent<Tanvale.Menu.Customization.CustomizationMate>() is { } mate) mate.character = skills;
        foreach (var holder in GetComponents<IFamilyRecordHolder>()) holder.character = skills;
    }

    protected override void OnEnabled()
    {
        // Back in the world after a disable: follow the record and the shop again.
        if (!setuped || skills == null || _upgradedSubscribed) return;
        skills.SkillPointsChanged += OnChanged;
        UpgradeController.Upgraded += OnChanged;
        _upgradedSubscribed = true;
        SetupUpgrades();
    }

    protected override void OnDisabled() => Unsubscribe();

    protected override void OnDestroyed() => Unsubscribe();

    void Unsubscribe()
    {
        if (skills != null) skills.SkillPointsChanged -= OnChanged;
        if (_upgradedSubscribed) UpgradeController.Upgraded -= OnChanged;
        _upgradedSubscribed = false;
    }

    void OnChanged()
    {
        // The purchase signal outlives scenes and runs: a member whose run has ended lets go of it.
        if (IsDestroyed || Engine.IsShutDown) { Unsubscribe(); return; }
        SetupUpgrades();
    }

    /// <summary>Recomputes the member's numbers from its record and refills its health.</summary>
    public void SetupUpgrades()
    {
        if (skills == null) return;
        var upgrades = GameData.Instance?.upgradeData;
        var member = GetComponent<ConsortFamily>() ?? AddComponent<ConsortFamily>();
        float health = MaxHealthFor(skills.LifeSkillPoints, PlayerUpgrades.Level(upgrades, UpgradeData.LIFE));
        member.maxHealth = health;
        member.health = health;
        member.damage = DamageFor(skills.AttackSkillPoints, PlayerUpgrades.Level(upgrades, UpgradeData.POWER));
        if (GetComponent<AnimalBody>() is { } body)
            SetGroundSpeeds(body, PlayerUpgrades.Level(upgrades, UpgradeData.RUNNER), skills.EnergySkillPoints);
    }

    public static float MaxHealthFor(int lifePoints, int lifeLevel) =>
        START_HEALTH + PlayerUpgrades.LIFE_PER_POINT * lifePoints + PlayerUpgrades.LIFE_PER_UPGRADE * lifeLevel;

    public static float DamageFor(int attackPoints, int powerLevel) =>
        START_DAMAGE + DAMAGE_PER_POINT * attackPoints + PlayerUpgrades.DAMAGE_PER_LEVEL * powerLevel;

    /// <summary>Sets the extra speed of the "Walk", "Trot" and "Run" gaits of the ground set; other gaits keep theirs.</summary>
    public static void SetGroundSpeeds(AnimalBody body, int runnerLevel, int energyPoints)
    {
        ArgumentNullException.ThrowIfNull(body);
        var set = body.GetSpeedSet(AnimalBody.GroundSet);
        if (set == null) return;
        float extra = PlayerUpgrades.SPEED_PER_RUNNER_LEVEL * runnerLevel + PlayerUpgrades.SPEED_PER_ENERGY_POINT * energyPoints;
        foreach (var s in set.Speeds)
            if (s.Name is "Walk" or "Trot" or "Run") s.Position = extra;
    }
}
