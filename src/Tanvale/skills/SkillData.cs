using Tanvale.Utils;

namespace Tanvale.Skills;

/// <summary>All character records (player, consort, babies) and the level table.</summary>
public class SkillData
{
    public enum Skill { Life = 0, Energy = 1, Attack = 2 }
    public enum CharType { Player = 0, Consort = 1, Baby = 2 }
    public enum Gender { Male = 0, Female = 1 }

    public const int MAX_LEVEL_DETERMINED_IN_TABLE = 20;

    /// <summary>
    /// Requirement per level beyond the table: level L (L ≥ 20) needs (L − 19) × this. It is above the
    /// last table entry (6900) so the requirement keeps growing.
    /// </summary>
    public const int XP_BASE_BEYOND_TABLE = 7500;

    /// <summary>XP needed to leave level i (index 0 is never used: levels start at 1).</summary>
    public static readonly int[] LevelXpTable =
        [50, 100, 150, 225, 290, 390, 500, 640, 780, 1000, 1200, 1600, 1900, 2300, 2700, 3200, 3800, 4500, 5500, 6900];

    /// <summary>Every record. The save system replaces the list object at each load, so subscribe after it.</summary>
    public ObservableList<CharacterSkills> characters = new();

    /// <summary>The first record of type <see cref="CharType.Player"/>, or null.</summary>
    public CharacterSkills? GetPlayerStats() => characters.Find(c => c.CharType == CharType.Player);

    public List<CharacterSkills> GetCharsOfType(CharType type) => characters.FindAll(c => c.CharType == type);

    public bool HasNoCosort => !characters.Exists(c => c.CharType == CharType.Consort);

    /// <summary>The XP needed to leave the given level.</summary>
    public static int XpNeededToLeave(int level)
    {
        if (level < MAX_LEVEL_DETERMINED_IN_TABLE) return LevelXpTable[Math.Max(level, 1)];
        long need = (long)(level - (MAX_LEVEL_DETERMINED_IN_TABLE - 1)) * XP_BASE_BEYOND_TABLE;
        return need > int.MaxValue ? int.MaxValue : (int)need;
    }

    /// <summary>The progression record of one character.</summary>
    [Serializable]
    public class CharacterSkills
    {
        // Field order is the save file's member order.
        public event Action<int>? LevelChanged;
        public event Action? XpChanged;
        public event Action? SkillPointsChanged;
        string name;
        int skillPointsAvailable;
        int skillLifePoints;
        int skillEnergyPoints;
        int skillAttackPoints;
        int level;
        int currentXp;
        CharType charType;
        Gender gender;

        public CharacterSkills(string name, CharType type, Gender gender)
        {
            this.name = name;
            charType = type;
            this.gender = gender;
            level = 1;
        }

        /// <summary>A copy of the data without subscribers.</summary>
        public CharacterSkills(CharacterSkills other)
        {
            ArgumentNullException.ThrowIfNull(other);
            name = other.name;
            skillPointsAvailable = other.skillPointsAvailable;
            skillLifePoints = other.skillLifePoints;
            skillEnergyPoints = other.skillEnergyPoints;
            skillAttackPoints = other.skillAttackPoints;
            level = other.level;
            currentXp = other.currentXp;
            charType = other.charType;
            gender = other.gender;
        }

        public CharacterSkills(string name, int skillAvailable, int skillLife, int skillAttack, int skillEnergy, int level, int currentXp, CharType charType, Gender gender)
        {
            this.name = name;
            skillPointsAvailable = skillAvailable;
            skillLifePoints = skillLife;
            skillAttackPoints = skillAttack;
            skillEnergyPoints = skillEnergy;
            this.level = level;
            this.currentXp = currentXp;
            this.charType = charType;
            this.gender = gender;
        }

        public string Name { get => name; set => name = value; }
        // The setters are the save file reader's; play changes these through AddXp and AddSkillPoint.
        public int SkillPointsAvailable { get => skillPointsAvailable; internal set => skillPointsAvailable = value; }
        public int LifeSkillPoints { get => skillLifePoints; internal set => skillLifePoints = value; }
        public int EnergySkillPoints { get => skillEnergyPoints; internal set => skillEnergyPoints = value; }
        public int AttackSkillPoints { get => skillAttackPoints; internal set => skillAttackPoints = value; }
        public int Level { get => level; internal set => level = value; }
        public int CurrentXp { get => currentXp; internal set => currentXp = value; }
        public CharType CharType { get => charType; internal set => charType = value; }
        public Gender Gender { get => gender; set => gender = value; }

        /// <summary>The XP needed to leave the current level.</summary>
        public int NeedXpForLevelUp => XpNeededToLeave(level);

        /// <summary>Credits XP; at most one level is gained per call, the rest carries over.</summary>
        public void AddXp(int xp)
        {
            if (xp <= 0) return;
            currentXp = currentXp > int.MaxValue - xp ? int.MaxValue : currentXp + xp;
            int need = NeedXpForLevelUp;
            if (currentXp >= need)
            {
                currentXp -= need;
                level++;
                skillPointsAvailable++;
                LevelChanged?.Invoke(level);
            }
            XpChanged?.Invoke();
        }

        /// <summary>Spends one available point on a skill.</summary>
        public void AddSkillPoint(Skill skill)
        {
            if (skillPointsAvailable <= 0) return;
            switch (skill)
            {
                case Skill.Attack: skillAttackPoints++; break;
                case Skill.Energy: skillEnergyPoints++; break;
                case Skill.Life: skillLifePoints++; break;
                default: return;
            }
            skillPointsAvailable--;
            SkillPointsChanged?.Invoke();
        }

        public override string ToString() => $"{name} ({charType}, level {level}, {currentXp} XP)";
    }
}
