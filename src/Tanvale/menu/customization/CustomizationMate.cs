using Tanvale.Engine;
using Tanvale.Skills;

namespace Tanvale.Menu.Customization;

/// <summary>Marks a consort or baby of the player's family and holds its record.</summary>
public class CustomizationMate : Component, IFamilyRecordHolder
{
    /// <summary>Set by the member's <see cref="SkillUpgrade"/> when it is set up, or by <see cref="Setup"/>.</summary>
    public SkillData.CharacterSkills? character { get; set; }

    public void Setup(SkillData.CharacterSkills record) => character = record ?? throw new ArgumentNullException(nameof(record));
}
