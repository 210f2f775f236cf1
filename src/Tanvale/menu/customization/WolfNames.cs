/*
 * Loads the male and female name lists from a JSON file and checks them before handing them out.
 * Load reads both arrays through Strings, then applies the length and emptiness rules, so a caller
 * gets either a complete set or an exception. An instance made directly, without Load, starts with
 * empty lists.
 */
using System.Text.Json;
using Tanvale.Data;
using Tanvale.Skills;

namespace Tanvale.Menu.Customization;

/// <summary>Names offered for a wolf, one list per sex, read from the assets folder.</summary>
public sealed class WolfNames
{
    public const string FileName = "names.json";

    public string[] male = [];
    public string[] female = [];

    public IReadOnlyList<string> For(SkillData.Gender gender) => gender == SkillData.Gender.Female ? female : male;

    /// <summary>Reads the lists; a bad file throws <see cref="DataFileException"/> naming it.</summary>
    public static WolfNames Load(string path)
    {
        string file = Path.GetFileName(path);
        var names = new WolfNames();
        try
        {
            // A missing file also surfaces as DataFileException, because FileNotFoundException is
            // an IOException.
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            names.male = Strings(doc.RootElement, "male", file);
            names.female = Strings(doc.RootElement, "female", file);
        }
        catch (JsonException ex) { throw new DataFileException($"{file}: not valid JSON ({ex.Message})", ex); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { throw new DataFileException($"{file}: cannot be read ({ex.Message})", ex); }
        // The bounds match the naming window, which wants more than one character and caps input
        // at NameLimit: 25 characters pass, 1 or 26 throw.
        foreach (var n in names.male.Concat(names.female))
            if (n.Length < 2 || n.Length > CustomizationSexAndName.NameLimit)
                throw new DataFileException($"{Path.GetFileName(path)}: the name \"{n}\" must have 2 to {CustomizationSexAndName.NameLimit} characters");
        if (names.male.Length == 0 || names.female.Length == 0) throw new DataFileException($"{Path.GetFileName(path)}: both lists need a name");
        return names;
    }

    static string[] Strings(JsonElement root, string field, string file)
    {
        // The kind is tested first because TryGetProperty throws on anything but an object.
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty(field, out var list) || list.ValueKind != JsonValueKind.Array)
            throw new DataFileException($"{file}: the top level needs an array \"{field}\"");
        // ToArray runs the query here, while the JSON document is still open; a lazy result would
        // be read after its disposal.
        return list.EnumerateArray().Select(e => e.ValueKind == JsonValueKind.String ? e.GetString()!
            : throw new DataFileException($"{file}: \"{field}\" holds something that is not a name")).ToArray();
    }
}
