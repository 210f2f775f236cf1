using Tanvale.Engine;
using Tanvale.Skills;

namespace Tanvale.Menu.Customization;

/// <summary>Marks a consort or baby of the player's family and holds its record.</summary>
public class CustomizationMate : Component
{
    public SkillData.CharacterSkills? character;

    public void Setup(SkillData.CharacterSkills record) => character = record ?? throw new ArgumentNullException(nameof(record));
}
