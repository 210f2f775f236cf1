using System.Text.Json;
using Tanvale.Data.Levels;
using Tanvale.Engine;
using Tanvale.Skills;

namespace Tanvale.Data;

/// <summary>Prints a save file's records as indented JSON (the command line's "save dump FILE").</summary>
public static class SaveDump
{
    /// <summary>0 with the records on <paramref name="output"/>; 1 with the reason on <paramref name="error"/> when the file is missing or damaged.</summary>
    public static int Run(string file, TextWriter output, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(file);
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);
        List<ISavable> records;
        List<string> notes;
        try
        {
            if (!SaveFile.TryRead(SaveData.ReadBounded(file), out records, out notes))
            {
                error.WriteLine(SaveFile.Printable($"{file}: {notes[^1]}"));
                return 1;
            }
        }
        catch (NrbfFormatException ex)
        {
            error.WriteLine(SaveFile.Printable($"{file}: damaged: {ex.Message}"));
            return 1;
        }
        catch (FileTooLongException ex)
        {
            error.WriteLine(SaveFile.Printable($"{file}: damaged: {ex.Message}"));
            return 1;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            error.WriteLine(SaveFile.Printable($"{file}: cannot be read: {ex.Message}"));
            return 1;
        }
        foreach (var note in notes) error.WriteLine(SaveFile.Printable($"{file}: note: {note}"));
        output.WriteLine(ToJson(records));
        return 0;
    }

    public static string ToJson(IEnumerable<ISavable> records)
    {
        ArgumentNullException.ThrowIfNull(records);
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartArray();
            foreach (var r in records)
            {
                w.WriteStartObject();
                w.WriteString("record", r.GetType().FullName);
                switch (r)
                {
                    case UpgradeSaveData u:
                        Ints(w, "currentUpgradeLevel", u.currentUpgradeLevel);
                        break;
                    case CustomizationSaveData c:
                        w.WriteBoolean("firstLaunch", c.firstLaunch);
                        w.WriteBoolean("showTutorial", c.showTutorial);
                        Bools(w, "boughtMagic", c.boughtMagic);
                        Bools(w, "boughtSkins", c.boughtSkins);
                        w.WriteStartObject("phenotype");
                        var p = c.phenotype;
                        w.WriteNumber("eyes", p.eyes);
                        w.WriteNumber("bellyFat", p.bellyFat);
                        w.WriteNumber("bellyThin", p.bellyThin);
                        w.WriteNumber("legs", p.legs);
                        w.WriteNumber("back", p.back);
                        w.WriteNumber("face1", p.face1);
                        w.WriteNumber("face2", p.face2);
                        w.WriteNumber("faceHair", p.faceHair);
                        w.WriteNumber("tail", p.tail);
                        w.WriteEndObject();
                        w.WriteNumber("tuskCurrentIndex", c.tuskCurrentIndex);
                        w.WriteNumber("skinCurrentIndex", c.skinCurrentIndex);
                        break;
                    case LevelSaveData l:
                        Ints(w, "completedLevels", l.completedLevels);
                        break;
                    case MoneySaveData m:
                        w.WriteNumber("gold", m.gold);
                        w.WriteNumber("food", m.food);
                        break;
                    case SkillSaveData s:
                        w.WriteStartArray("characters");
                        foreach (var ch in s.characters)
                        {
                            w.WriteStartObject();
                            w.WriteString("name", ch.Name);
                            w.WriteNumber("skillPointsAvailable", ch.SkillPointsAvailable);
                            w.WriteNumber("skillLifePoints", ch.LifeSkillPoints);
                            w.WriteNumber("skillEnergyPoints", ch.EnergySkillPoints);
                            w.WriteNumber("skillAttackPoints", ch.AttackSkillPoints);
                            w.WriteNumber("level", ch.Level);
                            w.WriteNumber("currentXp", ch.CurrentXp);
                            w.WriteString("charType", Enum.IsDefined(ch.CharType) ? ch.CharType.ToString() : ((int)ch.CharType).ToString(System.Globalization.CultureInfo.InvariantCulture));
                            w.WriteString("gender", Enum.IsDefined(ch.Gender) ? ch.Gender.ToString() : ((int)ch.Gender).ToString(System.Globalization.CultureInfo.InvariantCulture));
                            w.WriteEndObject();
                        }
                        w.WriteEndArray();
                        break;
                }
                w.WriteEndObject();
            }
            w.WriteEndArray();
        }
        return System.Text.Encoding.UTF8.GetString(ms.ToArray());
    }

    static void Ints(Utf8JsonWriter w, string name, int[] values)
    {
        w.WriteStartArray(name);
        foreach (var v in values) w.WriteNumberValue(v);
        w.WriteEndArray();
    }

    static void Bools(Utf8JsonWriter w, string name, bool[] values)
    {
        w.WriteStartArray(name);
        foreach (var v in values) w.WriteBooleanValue(v);
        w.WriteEndArray();
    }
}
