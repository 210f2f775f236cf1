/*
 * Pins the bytes of the save format by checking SaveFile against two other implementations: the
 * reference serializer, in both directions, and the NrbfDecoder of .NET. Fixture turns a name into
 * a list of records, the tests write or read it, and Describe flattens the records to text so that
 * two lists can be compared by value. A field that Describe leaves out can differ without a test
 * noticing. Rename rebuilds the object model under another library name, to show that the reader
 * does not depend on it.
 */
using System.Formats.Nrbf;
using Tanvale.Data;
using Tanvale.Data.Levels;
using Tanvale.Engine;
using Tanvale.Skills;
using static Tanvale.Skills.SkillData;
using static Tanvale.Tests.Data.SaveFixtures;

namespace Tanvale.Tests.Data;

public class SaveFileFormatTests
{
    /// <summary>
    /// The theories pass only the name, and Fixture builds the records inside the test. A name
    /// added here needs a case there, or the switch throws ArgumentException.
    /// </summary>
    public static TheoryData<string> Fixtures() => ["first start", "family of four", "five characters", "seven, one name shared", "empty and extreme"];

    static List<ISavable> Fixture(string name)
    {
        switch (name)
        {
            case "first start":
            {
                // The records are gathered, and Save is called on each, while the host is still
                // running; the host and then the folder are disposed as the case returns.
                using var folder = new SaveFolder();
                using var host = folder.Start(out _);
                var records = SaveData.GetISavableData();
                foreach (var r in records) r.Save();
                return records;
            }
            case "family of four":
                return Records([1, 2, 0, 0, 3], [true, false, true], [true, true, false], [0, 1, 2], 120, 7,
                    Character("Player", CharType.Player, Gender.Male, 4, 55, 2),
                    Character("Luna", CharType.Consort, Gender.Female, 3),
                    Character("Pip", CharType.Baby, Gender.Male),
                    Character("Tia", CharType.Baby, Gender.Female));
            case "five characters":
                // The casts cycle through the enum values: i = 4 gives (CharType)1 and (Gender)0,
                // with 5 as the last argument.
                return Records([0], [true], [true], [5], 1, 0,
                    [.. Enumerable.Range(0, 5).Select(i => Character("W" + i, (CharType)(i % 3), (Gender)(i % 2), i + 1))]);
            case "seven, one name shared":
            {
                // Characters 0, 2, 4 and 6 share one string object. The format stores such a
                // string once and points back to it afterwards, so this case catches a writer that
                // repeats the text or numbers its objects differently.
                string shared = "Shadow";
                return Records([9, 9, 9, 9, 9], [true, true], [false, true], [], 0, 0,
                    [.. Enumerable.Range(0, 7).Select(i => Character(i % 2 == 0 ? shared : "Ash" + i, i == 0 ? CharType.Player : CharType.Baby, Gender.Female))]);
            }
            // Covers empty arrays, both ends of int, negative amounts and a name outside ASCII.
            // Strings are stored with their length in UTF-8 bytes, which here is 15 for 9
            // characters, so a writer that counted characters would fail.
            case "empty and extreme":
                return Records([], [], [], [int.MinValue, int.MaxValue], -5, int.MaxValue,
                    Character("Ünïcødé 狼", CharType.Player, Gender.Female, int.MaxValue, -1));
            default:
                throw new ArgumentException(name);
        }
    }

    [Theory]
    [MemberData(nameof(Fixtures))]
    public void OurBytesAreTheReferenceSerializersBytesAndReadBackIntoOurClasses(string fixture)
    {
        var records = Fixture(fixture);

        byte[] ours = SaveFile.Write(records);

        // Compared as hex text, so a failure shows the differing bytes. Equal bytes are the strict
        // half; reading them back through the reference then proves that they yield the game's own
        // classes.
        Assert.Equal(Convert.ToHexString(Reference(records)), Convert.ToHexString(ours));
        var back = Assert.IsType<List<ISavable>>(ReferenceRead(ours));
        Assert.Equal(Describe(records), Describe(back));
    }

    [Theory]
    [MemberData(nameof(Fixtures))]
    public void AReferenceWrittenFileReadsBackThroughOurReader(string fixture)
    {
        var records = Fixture(fixture);

        Assert.True(SaveFile.TryRead(Reference(records), out var read, out var notes));

        // An empty list of notes matters as much as the result: the reader must have found nothing
        // to remark on in a good file.
        Assert.Empty(notes);
        Assert.Equal(Describe(records), Describe(read));
    }

    [Fact]
    public void TheStreamHasTheDocumentedShape()
    {
        var records = Fixture("family of four");
        var root = (ClassRecord)NrbfDecoder.Decode(new MemoryStream(SaveFile.Write(records)));

        Assert.Equal("System.Collections.Generic.List`1[[Tanvale.Data.ISavable, " + typeof(ISavable).Assembly.FullName + "]]", root.TypeName.FullName);
        Assert.Equal(["_items", "_size", "_version"], root.MemberNames);
        var items = (SZArrayRecord<SerializationRecord>)root.GetArrayRecord("_items")!;
        // A List that grows by adding goes from 4 slots to 8, and the format stores the whole
        // backing array. Five records therefore give a length of 8, a _size of 5 and three null
        // slots at the end.
        Assert.Equal(8, items.Length);
        Assert.Equal(5, root.GetInt32("_size"));
        // Nulls have to be allowed because of those unused slots; without the flag GetArray
        // throws.
        var slots = items.GetArray(allowNulls: true);
        Assert.Equal(["Tanvale.Data.UpgradeSaveData", "Tanvale.Data.CustomizationSaveData", "Tanvale.Data.Levels.LevelSaveData",
            "Tanvale.Data.MoneySaveData", "Tanvale.Skills.SkillSaveData"], slots.Take(5).Select(s => s!.TypeName.FullName));
        Assert.All(slots.Skip(5), Assert.Null);

        var custom = (ClassRecord)slots[1]!;
        // Member names are checked in order, since the order is part of the bytes. Reordering or
        // renaming the fields of a saved class would show up here.
        Assert.Equal(["firstLaunch", "showTutorial", "boughtMagic", "boughtSkins", "phenotype", "tuskCurrentIndex", "skinCurrentIndex"], custom.MemberNames);
        Assert.Equal("Tanvale.Menu.Customization.CustomizationData+Phenotype", custom.GetClassRecord("phenotype")!.TypeName.FullName);
        var list = ((ClassRecord)slots[4]!).GetClassRecord("characters")!;
        var chars = ((SZArrayRecord<SerializationRecord>)list.GetArrayRecord("_items")!).GetArray(allowNulls: true);
        var player = (ClassRecord)chars[0]!;
        Assert.Equal("Tanvale.Skills.SkillData+CharacterSkills", player.TypeName.FullName);
        Assert.Equal(["LevelChanged", "XpChanged", "SkillPointsChanged", "name", "skillPointsAvailable", "skillLifePoints", "skillEnergyPoints",
            "skillAttackPoints", "level", "currentXp", "charType", "gender"], player.MemberNames);
        // These members are part of the layout even though they carry no data, so they must be
        // written, as null.
        Assert.Null(player.GetRawValue("LevelChanged"));
        var gender = player.GetClassRecord("gender")!;
        Assert.Equal("Tanvale.Skills.SkillData+Gender", gender.TypeName.FullName);
        // An enum is stored as a small class with a single value__ number: 0 for the male Player
        // and 1 for Luna, the second character.
        Assert.Equal(0, gender.GetInt32("value__"));
        Assert.Equal(1, ((ClassRecord)chars[1]!).GetClassRecord("gender")!.GetInt32("value__"));
    }

    [Fact]
    public void FilesOfAnotherBuildLoadWhateverLibraryNameTheyRecord()
    {
        var records = Fixture("family of four");
        // The change is made on the object model and then serialized, because replacing text in
        // the finished bytes would break the length stored before each string.
        var model = SaveFile.ToObject(records);
        byte[] renamed = NrbfWriter.Serialize(Rename(model, "Assembly-CSharp, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null"));

        Assert.True(SaveFile.TryRead(renamed, out var read, out var notes));
        Assert.Empty(notes);
        Assert.Equal(Describe(records), Describe(read));
    }

    /// <summary>The same objects with every game library name replaced.</summary>
    static NrbfObject Rename(NrbfObject o, string library)
    {
        // The library name sits in several places: inside generic type names, as the library of an
        // object, and in the type of a member. All are replaced together so that the file agrees
        // with itself. A null library stays null, since it marks a type that records none.
        string lib = SaveFile.Library;
        var copy = new NrbfObject(o.TypeName.Replace(lib, library, StringComparison.Ordinal), o.Library == null ? null : library, o.IsValueType);
        foreach (var m in o.Members)
        {
            var type = m.Type with
            {
                ClassName = m.Type.ClassName?.Replace(lib, library, StringComparison.Ordinal),
                Library = m.Type.Library == null ? null : library,
            };
            // The value is typed as object, so this calls the overload below, which comes back
            // here for nested objects.
            copy.Add(m.Name, type, Rename(m.Value, library));
        }
        return copy;
    }

    /// <summary>
    /// Goes down into objects and class arrays, the two kinds of value that carry a library.
    /// Numbers, strings and null are passed on as they are.
    /// </summary>
    static object? Rename(object? value, string library) => value switch
    {
        NrbfObject o => Rename(o, library),
        NrbfClassArray a => new NrbfClassArray(a.ElementTypeName, a.Library == null ? null : library, a.Items.Select(i => Rename(i, library)).ToArray()),
        _ => value,
    };

    /// <summary>Every stored value of a record list as text.</summary>
    internal static string Describe(IEnumerable<ISavable> records) => string.Join("\n", records.Select(r => r switch
    {
        UpgradeSaveData u => "upgrades " + string.Join(",", u.currentUpgradeLevel),
        CustomizationSaveData c => $"custom {c.firstLaunch} {c.showTutorial} [{string.Join(",", c.boughtMagic)}] [{string.Join(",", c.boughtSkins)}] " +
            $"{c.phenotype.eyes},{c.phenotype.bellyFat},{c.phenotype.bellyThin},{c.phenotype.legs},{c.phenotype.back},{c.phenotype.face1},{c.phenotype.face2},{c.phenotype.faceHair},{c.phenotype.tail} " +
            $"{c.tuskCurrentIndex} {c.skinCurrentIndex}",
        LevelSaveData l => "levels " + string.Join(",", l.completedLevels),
        MoneySaveData m => $"money {m.gold} {m.food}",
        SkillSaveData s => "characters " + string.Join(";", s.characters.Select(Describe)),
        _ => r.GetType().Name,
    }));

    /// <summary>
    /// One character as a single line, with letters before some numbers so that a mismatch shows
    /// which value is off. The damage tests rely on this text too, to tell a changed save from an
    /// unchanged one.
    /// </summary>
    internal static string Describe(CharacterSkills c) =>
        $"{c.Name}/{c.CharType}/{c.Gender}/L{c.Level}/xp{c.CurrentXp}/sp{c.SkillPointsAvailable}/{c.LifeSkillPoints},{c.EnergySkillPoints},{c.AttackSkillPoints}";
}
