using Tanvale.Data.Levels;
using Tanvale.Engine;
using Tanvale.Menu.Customization;
using Tanvale.Skills;
using CharacterSkills = Tanvale.Skills.SkillData.CharacterSkills;

namespace Tanvale.Data;

/// <summary>
/// The layout of the save file: a list of save records as one binary object stream. Writing maps the
/// records onto the stream's objects; reading maps objects back onto our own record types by class
/// name only (any library name is accepted, so files of other builds load). Nothing named by a file
/// is ever created: unknown classes are skipped.
/// </summary>
public static class SaveFile
{
    const string ListType = "System.Collections.Generic.List`1";
    const string ActionOfInt = "System.Action`1[[System.Int32, mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089]]";
    const string Action = "System.Action";

    static readonly string SavableName = typeof(ISavable).FullName!;
    static readonly string UpgradeName = typeof(UpgradeSaveData).FullName!;
    static readonly string CustomizationName = typeof(CustomizationSaveData).FullName!;
    static readonly string LevelName = typeof(LevelSaveData).FullName!;
    static readonly string MoneyName = typeof(MoneySaveData).FullName!;
    static readonly string SkillName = typeof(SkillSaveData).FullName!;
    static readonly string PhenotypeName = typeof(CustomizationData.Phenotype).FullName!;
    static readonly string CharacterName = typeof(CharacterSkills).FullName!;
    static readonly string CharTypeName = typeof(SkillData.CharType).FullName!;
    static readonly string GenderName = typeof(SkillData.Gender).FullName!;

    /// <summary>The library recorded for the game's classes: the game assembly's full name.</summary>
    public static string Library { get; } = typeof(ISavable).Assembly.FullName!;

    // ---------- writing ----------

    /// <summary>The stream bytes of a record list (lists are written with their capacity; they are built by appending, so their change count is their length).</summary>
    public static byte[] Write(List<ISavable> records)
    {
        ArgumentNullException.ThrowIfNull(records);
        return NrbfWriter.Serialize(ToObject(records));
    }

    public static NrbfObject ToObject(List<ISavable> records)
    {
        ArgumentNullException.ThrowIfNull(records);
        return ListObject(SavableName, records.Capacity, records.ConvertAll(RecordObject));
    }

    static NrbfObject ListObject(string elementType, int capacity, List<NrbfObject> items)
    {
        var slots = new object?[Math.Max(capacity, items.Count)];
        for (int i = 0; i < items.Count; i++) slots[i] = items[i];
        return new NrbfObject($"{ListType}[[{elementType}, {Library}]]", null)
            .Add("_items", NrbfMemberType.Class(elementType + "[]", Library), new NrbfClassArray(elementType, Library, slots))
            .Add("_size", NrbfMemberType.Of(NrbfPrimitiveType.Int32), items.Count)
            .Add("_version", NrbfMemberType.Of(NrbfPrimitiveType.Int32), items.Count);
    }

    static NrbfMemberType Int => NrbfMemberType.Of(NrbfPrimitiveType.Int32);
    static NrbfMemberType Bool => NrbfMemberType.Of(NrbfPrimitiveType.Boolean);
    static NrbfMemberType ClassOf(string name) => NrbfMemberType.Class(name, Library);

    static NrbfObject RecordObject(ISavable record) => record switch
    {
        UpgradeSaveData u => new NrbfObject(UpgradeName, Library)
            .Add("currentUpgradeLevel", NrbfMemberType.ArrayOf(NrbfPrimitiveType.Int32), u.currentUpgradeLevel),
        CustomizationSaveData c => new NrbfObject(CustomizationName, Library)
            .Add("firstLaunch", Bool, c.firstLaunch)
            .Add("showTutorial", Bool, c.showTutorial)
            .Add("boughtMagic", NrbfMemberType.ArrayOf(NrbfPrimitiveType.Boolean), c.boughtMagic)
            .Add("boughtSkins", NrbfMemberType.ArrayOf(NrbfPrimitiveType.Boolean), c.boughtSkins)
            .Add("phenotype", ClassOf(PhenotypeName), c.phenotype == null ? null : PhenotypeObject(c.phenotype))
            .Add("tuskCurrentIndex", Int, c.tuskCurrentIndex)
            .Add("skinCurrentIndex", Int, c.skinCurrentIndex),
        LevelSaveData l => new NrbfObject(LevelName, Library)
            .Add("completedLevels", NrbfMemberType.ArrayOf(NrbfPrimitiveType.Int32), l.completedLevels),
        MoneySaveData m => new NrbfObject(MoneyName, Library)
            .Add("gold", Int, m.gold)
            .Add("food", Int, m.food),
        SkillSaveData s => new NrbfObject(SkillName, Library)
            .Add("characters", NrbfMemberType.SystemClass($"{ListType}[[{CharacterName}, {Library}]]"),
                s.characters == null ? null : ListObject(CharacterName, s.characters.Capacity, s.characters.ConvertAll(CharacterObject))),
        _ => throw new ArgumentException($"{record.GetType().Name} is not a save record.", nameof(record)),
    };

    static NrbfObject PhenotypeObject(CustomizationData.Phenotype p) => new NrbfObject(PhenotypeName, Library)
        .Add("eyes", Int, p.eyes)
        .Add("bellyFat", Int, p.bellyFat)
        .Add("bellyThin", Int, p.bellyThin)
        .Add("legs", Int, p.legs)
        .Add("back", Int, p.back)
        .Add("face1", Int, p.face1)
        .Add("face2", Int, p.face2)
        .Add("faceHair", Int, p.faceHair)
        .Add("tail", Int, p.tail);

    static NrbfObject CharacterObject(CharacterSkills c) => new NrbfObject(CharacterName, Library)
        // The callbacks are never written: the records written are fresh copies without subscribers.
        .Add("LevelChanged", NrbfMemberType.SystemClass(ActionOfInt), null)
        .Add("XpChanged", NrbfMemberType.SystemClass(Action), null)
        .Add("SkillPointsChanged", NrbfMemberType.SystemClass(Action), null)
        .Add("name", NrbfMemberType.String, c.Name)
        .Add("skillPointsAvailable", Int, c.SkillPointsAvailable)
        .Add("skillLifePoints", Int, c.LifeSkillPoints)
        .Add("skillEnergyPoints", Int, c.EnergySkillPoints)
        .Add("skillAttackPoints", Int, c.AttackSkillPoints)
        .Add("level", Int, c.Level)
        .Add("currentXp", Int, c.CurrentXp)
        .Add("charType", ClassOf(CharTypeName), EnumObject(CharTypeName, (int)c.CharType))
        .Add("gender", ClassOf(GenderName), EnumObject(GenderName, (int)c.Gender));

    static NrbfObject EnumObject(string typeName, int value) =>
        new NrbfObject(typeName, Library, isValueType: true).Add("value__", Int, value);

    /// <summary>
    /// Text taken from a file, safe for a console or log line: control characters (a newline would start a fake
    /// log line) and invisible line separators are written as \uXXXX.
    /// </summary>
    public static string Printable(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (!text.Any(NeedsEscape)) return text;
        var sb = new System.Text.StringBuilder(text.Length + 16);
        foreach (char ch in text)
            if (NeedsEscape(ch)) sb.Append(System.Globalization.CultureInfo.InvariantCulture, $"\\u{(int)ch:X4}");
            else sb.Append(ch);
        return sb.ToString();
    }

    static bool NeedsEscape(char c) => char.IsControl(c) || c is '\u2028' or '\u2029' or '\u202E' or '\u202D';

    // ---------- reading ----------

    /// <summary>
    /// Reads a save file. False (with the reason as the last note) when the stream is not a list of
    /// save records; true with the records found and notes on everything that had to be adapted.
    /// Throws <see cref="NrbfFormatException"/> when the bytes are not a readable stream.
    /// </summary>
    public static bool TryRead(ReadOnlySpan<byte> bytes, out List<ISavable> records, out List<string> notes)
    {
        records = new List<ISavable>();
        notes = new List<string>();
        var root = NrbfReader.Read(bytes);
        if (root is not NrbfObject list || !IsListOf(list, SavableName))
        {
            notes.Add($"the file holds {Describe(root)}, not a list of save records");
            return false;
        }
        foreach (var item in ListItems(list, "save records", notes))
        {
            if (item is not NrbfObject o) { notes.Add($"skipped a record of kind {Describe(item)}"); continue; }
            string name = NrbfReader.PlainName(o.TypeName);
            ISavable? record =
                name == UpgradeName ? ReadUpgrades(o, notes) :
                name == CustomizationName ? ReadCustomization(o, notes) :
                name == LevelName ? ReadLevels(o, notes) :
                name == MoneyName ? ReadMoney(o, notes) :
                name == SkillName ? ReadSkills(o, notes) :
                null;
            if (record == null) notes.Add($"skipped a record of unknown class '{o.TypeName}'");
            else records.Add(record);
        }
        return true;
    }

    static string Describe(object? value) => value switch
    {
        null => "nothing",
        NrbfObject o => $"an object of class '{o.TypeName}'",
        NrbfClassArray a => $"an array of '{a.ElementTypeName}'",
        string => "a string",
        Array a => $"an array of {a.GetType().GetElementType()!.Name}",
        _ => $"a {value.GetType().Name} value",
    };

    static bool IsListOf(NrbfObject o, string elementType)
    {
        string name = NrbfReader.PlainName(o.TypeName);
        return name == $"{ListType}[[{elementType}]]";
    }

    static IEnumerable<object?> ListItems(NrbfObject list, string what, List<string> notes)
    {
        if (!list.TryGet("_items", out var itemsValue) || itemsValue is not NrbfClassArray items)
        {
            notes.Add($"the list of {what} has no items");
            return [];
        }
        int size = list.TryGet("_size", out var s) && s is int n ? n : items.Length;
        if (size < 0 || size > items.Length)
        {
            notes.Add($"the list of {what} claims {size} entries but has room for {items.Length}; {Math.Clamp(size, 0, items.Length)} read");
            size = Math.Clamp(size, 0, items.Length);
        }
        return items.Items.Take(size);
    }

    static T Member<T>(NrbfObject o, string member, T fallback, List<string> notes)
    {
        if (o.TryGet(member, out var v) && v is T t) return t;
        notes.Add($"{ShortName(o)}.{member} is {(o.Has(member) ? "of another type" : "missing")}; it starts as in a new game");
        return fallback;
    }

    static string ShortName(NrbfObject o)
    {
        string name = NrbfReader.PlainName(o.TypeName);
        int dot = name.LastIndexOf('.');
        return dot >= 0 ? name[(dot + 1)..] : name;
    }

    static UpgradeSaveData ReadUpgrades(NrbfObject o, List<string> notes) =>
        new() { currentUpgradeLevel = Member(o, "currentUpgradeLevel", Array.Empty<int>(), notes) };

    static CustomizationSaveData ReadCustomization(NrbfObject o, List<string> notes)
    {
        var r = new CustomizationSaveData
        {
            firstLaunch = Member(o, "firstLaunch", true, notes),
            showTutorial = Member(o, "showTutorial", true, notes),
            boughtMagic = Member(o, "boughtMagic", Array.Empty<bool>(), notes),
            boughtSkins = Member(o, "boughtSkins", Array.Empty<bool>(), notes),
            tuskCurrentIndex = Member(o, "tuskCurrentIndex", 0, notes),
            skinCurrentIndex = Member(o, "skinCurrentIndex", 0, notes),
            phenotype = CustomizationSaveData.DefaultPhenotype(),
        };
        var p = Member<NrbfObject?>(o, "phenotype", null, notes);
        if (p != null && NrbfReader.PlainName(p.TypeName) == PhenotypeName)
        {
            var d = r.phenotype;
            r.phenotype = new CustomizationData.Phenotype
            {
                eyes = Member(p, "eyes", d.eyes, notes),
                bellyFat = Member(p, "bellyFat", d.bellyFat, notes),
                bellyThin = Member(p, "bellyThin", d.bellyThin, notes),
                legs = Member(p, "legs", d.legs, notes),
                back = Member(p, "back", d.back, notes),
                face1 = Member(p, "face1", d.face1, notes),
                face2 = Member(p, "face2", d.face2, notes),
                faceHair = Member(p, "faceHair", d.faceHair, notes),
                tail = Member(p, "tail", d.tail, notes),
            };
        }
        else if (p != null) notes.Add($"the body shape is of class '{p.TypeName}'; the default shape is used");
        return r;
    }

    static LevelSaveData ReadLevels(NrbfObject o, List<string> notes) =>
        new() { completedLevels = Member(o, "completedLevels", Array.Empty<int>(), notes) };

    static MoneySaveData ReadMoney(NrbfObject o, List<string> notes) =>
        new() { gold = Member(o, "gold", 0, notes), food = Member(o, "food", 0, notes) };

    static SkillSaveData ReadSkills(NrbfObject o, List<string> notes)
    {
        var result = new SkillSaveData();
        var list = Member<NrbfObject?>(o, "characters", null, notes);
        if (list != null && !IsListOf(list, CharacterName))
        {
            notes.Add($"the character list is of class '{list.TypeName}'; it is ignored");
            list = null;
        }
        if (list != null)
        {
            foreach (var item in ListItems(list, "characters", notes))
            {
                if (item is NrbfObject c && NrbfReader.PlainName(c.TypeName) == CharacterName) result.characters.Add(ReadCharacter(c, notes));
                else notes.Add($"skipped a character entry holding {Describe(item)}");
            }
        }
        // Every Part that reads the player's record expects one.
        if (!result.characters.Exists(c => c.CharType == SkillData.CharType.Player))
        {
            notes.Add("no player record; a new player record is put first");
            result.characters.Insert(0, SkillSaveData.DefaultPlayer());
        }
        return result;
    }

    static CharacterSkills ReadCharacter(NrbfObject c, List<string> notes)
    {
        string? name = c.TryGet("name", out var n) ? n as string : null;
        if (name == null) { notes.Add("a character without a name is named \"\""); name = ""; }
        return new CharacterSkills(
            name,
            Member(c, "skillPointsAvailable", 0, notes),
            Member(c, "skillLifePoints", 0, notes),
            Member(c, "skillAttackPoints", 0, notes),
            Member(c, "skillEnergyPoints", 0, notes),
            Member(c, "level", 1, notes),
            Member(c, "currentXp", 0, notes),
            (SkillData.CharType)EnumValue(c, "charType", CharTypeName, notes),
            (SkillData.Gender)EnumValue(c, "gender", GenderName, notes));
    }

    static int EnumValue(NrbfObject c, string member, string enumType, List<string> notes)
    {
        if (c.TryGet(member, out var v))
        {
            if (v is int i) return i;
            if (v is NrbfObject e && NrbfReader.PlainName(e.TypeName) == enumType && e.TryGet("value__", out var raw) && raw is int value) return value;
        }
        notes.Add($"CharacterSkills.{member} is {(c.Has(member) ? "of another type" : "missing")}; it starts as in a new game");
        return 0;
    }
}
