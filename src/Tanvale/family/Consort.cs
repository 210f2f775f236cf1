using Tanvale.Data;
using Tanvale.Engine;
using Tanvale.Game;
using Tanvale.Skills;

namespace Tanvale.Family;

/// <summary>
/// The consort candidate: while the player has no consort it wanders near the player, and walking up to it offers
/// the make-family button. When the family is founded it turns itself into the family consort.
/// </summary>
public class Consort : Component
{
    /// <summary>The glow over the candidate.</summary>
    public SceneObject? fx;
    public FamilyController? family;

    // The player's solid colliders inside the meeting volume: the button goes when the last one leaves.
    readonly HashSet<Collider> _playerInside = new();

    protected override void FirstFrame()
    {
        var skills = GameData.Instance?.skillData;
        if (skills != null && !skills.HasNoCosort)
        {
            // The saved consort, placed by the family spawner from this same template.
            MakeFamilyConsort(skills.GetCharsOfType(SkillData.CharType.Consort)[0]);
            return;
        }
        fx?.SetActive(true);
        family = Engine.Find<FamilyController>();
    }

    protected override void OnEnabled() => _playerInside.Clear();

    protected override void OnDisabled()
    {
        // Taken back by the spawner while the player stood beside it: the button must not stay behind.
        if (_playerInside.Count > 0 && family != null) family.ActivateButtonMakeFamily(false, null);
        _playerInside.Clear();
    }

    static bool IsPlayerBody(Collider other) => !other.IsTrigger && other.GetComponentInParent<Player>() != null;

    protected override void TriggerEntered(Collider other)
    {
        if (family == null || !IsPlayerBody(other)) return;
        if (_playerInside.Add(other) && _playerInside.Count == 1) family.ActivateButtonMakeFamily(true, this);
    }

    protected override void TriggerLeft(Collider other)
    {
        if (family == null || !_playerInside.Remove(other) || _playerInside.Count > 0) return;
        family.ActivateButtonMakeFamily(false, null);
    }

    /// <summary>Turns this candidate into the family consort with the record <paramref name="stats"/>.</summary>
    public void MakeFamilyConsort(SkillData.CharacterSkills stats)
    {
        ArgumentNullException.ThrowIfNull(stats);
        var member = GetComponent<ConsortFamily>() ?? AddComponent<ConsortFamily>();
        member.Enabled = true;
        var upgrade = GetComponent<SkillUpgrade>() ?? AddComponent<SkillUpgrade>();
        upgrade.Setup(stats);
        if (GetComponent<Bot>() is { } bot)
        {
            if (bot.spawner is LevelDependentSpawner spawner) spawner.RemoveFromSpawner(bot);
            // The wandering behaviour goes with it; the kit's body and AI take over.
            bot.DestroySelf();
        }
        if (_playerInside.Count > 0 && family != null) family.ActivateButtonMakeFamily(false, null);
        _playerInside.Clear();
        if (fx != null) Engine.Destroy(fx);
        DestroySelf();
    }
}
