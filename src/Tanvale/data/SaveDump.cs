/*
 * Turns a save file into indented JSON and reports success through an exit code. Run has
 * SaveFile.TryRead rebuild the records from the file's bytes, then passes them to ToJson, where
 * each record's SaveLayout table writes its members. Messages go through SaveFile.Printable to the
 * error writer, so output receives only JSON.
 */
using System.Text.Json;
using Tanvale.Engine;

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
                // TryRead adds its reason just before returning false, so a last note exists, such
                // as "the file holds a string, not a list of save records".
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
        // A successful read can still leave notes, for example on a skipped record.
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
                // A type without a layout yields an object with only the "record" property.
                SaveLayout.For(r.GetType())?.Dump(w, r);
                w.WriteEndObject();
            }
            w.WriteEndArray();
        }
        // Leaving the block above disposed the writer, which flushed its buffered JSON into the
        // stream; reading earlier could lose the end.
        return System.Text.Encoding.UTF8.GetString(ms.ToArray());
    }
}
