using Tanvale.Data.Levels;
using Tanvale.Engine;
using Tanvale.Skills;

namespace Tanvale.Data;

/// <summary>
/// Writes all progress to "/wolf.dat" in the data folder and reads it back when it wakes.
/// A save never overwrites the file in place: it writes a temporary file beside it, flushes it to
/// disk, keeps the previous good file as "wolf.dat.bak" and renames the new one over "wolf.dat".
/// An unreadable file is kept aside as "wolf.dat.damaged" and the backup is tried before defaults.
/// </summary>
public class SaveData : Component
{
    public const string savePath = "/wolf.dat";
    public const string BackupSuffix = ".bak";
    public const string DamagedSuffix = ".damaged";

    /// <summary>The full path of the save file: the data folder followed directly by <see cref="savePath"/>.</summary>
    public string FilePath => Engine.DataFolder + savePath;

    /// <summary>What the last <see cref="Load"/> did (for diagnostics and tests).</summary>
    public SaveLoadOutcome LastLoad { get; private set; }

    // Where notes about files that had to be adapted go while a load runs.
    [ThreadStatic] static List<string>? _notes;

    protected override void Wake() => Load();

    protected override void ApplicationQuitting() => Save();

    /// <summary>Five new, empty records, always in this order.</summary>
    public static List<ISavable> GetISavableData()
    {
        // Appended one by one (not a collection expression): the file records the list's capacity (8) and change count (5).
        var list = new List<ISavable>();
        list.Add(new UpgradeSaveData());
        list.Add(new CustomizationSaveData());
        list.Add(new LevelSaveData());
        list.Add(new MoneySaveData());
        list.Add(new SkillSaveData());
        return list;
    }

    bool AssetsReady()
    {
        var g = GameData.Instance;
        if (g != null && g.upgradeData != null && g.customiztionData != null && g.moneyData != null && g.levelData != null && g.skillData != null)
            return true;
        Log.Error("SaveData: the game data is not set up (GameData missing or a catalogue failed to load); progress is neither loaded nor saved.");
        return false;
    }

    /// <summary>Writes the whole progress. Failures are logged; the previous file stays in place.</summary>
    public void Save()
    {
        if (!AssetsReady()) return;
        var records = GetISavableData();
        foreach (var r in records) r.Save();
        byte[] bytes = SaveFile.Write(records);
        string path = FilePath;
        Log.Debug("<b>File saved at: </b>" + Engine.DataFolder + savePath);
        try
        {
            // Only a file that reads back as a save may replace the backup.
            string? backup = File.Exists(path) && IsReadableSave(path) ? path + BackupSuffix : null;
            AtomicFile.Write(path, bytes, backup);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not write the save file {path}: {ex.Message}");
        }
    }

    static bool IsReadableSave(string path)
    {
        try
        {
            return SaveFile.TryRead(ReadBounded(path), out _, out _);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NrbfFormatException)
        {
            return false;
        }
    }

    /// <summary>Reads the save file into the assets; a missing file starts a new game.</summary>
    public void Load()
    {
        if (!AssetsReady()) return;
        string path = FilePath;
        if (!File.Exists(path))
        {
            LoadDefault();
            LastLoad = SaveLoadOutcome.NewGame;
            return;
        }
        Log.Debug("<b>Load File:</b> " + Engine.DataFolder + savePath);
        if (TryLoadFrom(path, out string reason))
        {
            LastLoad = SaveLoadOutcome.Loaded;
            return;
        }
        Log.Warning(reason);
        KeepAside(path);
        string backup = path + BackupSuffix;
        if (File.Exists(backup))
        {
            if (TryLoadFrom(backup, out string backupReason))
            {
                Log.Warning($"Loaded the backup save {backup}.");
                try { AtomicFile.Write(path, File.ReadAllBytes(backup)); }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { Log.Error($"Could not restore {path} from the backup: {ex.Message}"); }
                LastLoad = SaveLoadOutcome.LoadedBackup;
                return;
            }
            Log.Warning("The backup save is unreadable too: " + backupReason);
        }
        LoadDefault();
        LastLoad = SaveLoadOutcome.Damaged;
    }

    bool TryLoadFrom(string file, out string reason)
    {
        List<ISavable> records;
        List<string> notes;
        try
        {
            if (!SaveFile.TryRead(ReadBounded(file), out records, out notes))
            {
                reason = $"{file}: {notes[^1]}";
                return false;
            }
        }
        catch (NrbfFormatException ex)
        {
            reason = $"{file}: {ex.Message}";
            return false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            reason = $"{file}: cannot be read ({ex.Message})";
            return false;
        }
        _notes = notes;
        try
        {
            var seen = new HashSet<Type>();
            foreach (var r in records)
            {
                r.Load();
                seen.Add(r.GetType());
            }
            // A record the file lacks leaves its asset as a new game has it.
            foreach (var r in GetISavableData())
            {
                if (seen.Contains(r.GetType())) continue;
                notes.Add($"no {r.GetType().Name} record; its part starts as in a new game");
                r.LoadDefault();
            }
        }
        finally { _notes = null; }
        foreach (var note in notes) Log.Info("Save file adapted: " + note);
        reason = "";
        return true;
    }

    /// <summary>Reads a file, refusing one larger than the reader accepts without reading it all.</summary>
    internal static byte[] ReadBounded(string file)
    {
        using var fs = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read);
        long max = NrbfReadLimits.Default.MaxBytes;
        if (fs.Length > max) throw new NrbfFormatException($"The file is {fs.Length} bytes long, more than the {max} bytes a save may have.");
        var bytes = new byte[fs.Length];
        fs.ReadExactly(bytes);
        return bytes;
    }

    void KeepAside(string path)
    {
        try
        {
            File.Move(path, path + DamagedSuffix, overwrite: true);
            Log.Warning($"The unreadable save is kept as {path + DamagedSuffix}.");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not move the unreadable save {path} aside: {ex.Message}");
        }
    }

    /// <summary>Puts every asset into the state of a new game.</summary>
    public void LoadDefault()
    {
        if (!AssetsReady()) return;
        foreach (var r in GetISavableData()) r.LoadDefault();
    }

    /// <summary>Deletes the save file (with its backup and set-aside copies) and every stored preference, then starts a new game.</summary>
    public void ClearData()
    {
        string path = FilePath;
        foreach (var f in new[] { path, path + BackupSuffix, path + DamagedSuffix, path + ".tmp" })
        {
            try { if (File.Exists(f)) File.Delete(f); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { Log.Error($"Could not delete {f}: {ex.Message}"); }
        }
        Engine.Preferences.DeleteAll();
        Engine.Preferences.Save();
        if (!Engine.IsShutDown) LoadDefault();
    }

    internal static void NoteAdapted(string note) => _notes?.Add(note);

    internal static void NoteLengthMismatch(string what, int stored, int current)
    {
        if (stored < current) NoteAdapted($"{stored} {what} stored, {current} now; the {current - stored} new ones start as in a new game");
        else if (stored > current) NoteAdapted($"{stored} {what} stored, {current} now; the {stored - current} extra ignored");
    }
}

/// <summary>What a load found.</summary>
public enum SaveLoadOutcome
{
    NotLoaded,
    /// <summary>No file: a new game.</summary>
    NewGame,
    Loaded,
    /// <summary>The file was unreadable; the backup was loaded.</summary>
    LoadedBackup,
    /// <summary>The file (and any backup) was unreadable; a new game.</summary>
    Damaged,
}
