using System.Buffers;
using Tanvale.Data.Levels;
using Tanvale.Engine;
using Tanvale.Skills;

namespace Tanvale.Data;

/// <summary>
/// Writes all progress to "/wolf.dat" in the data folder and reads it back when it wakes.
/// A file is only ever replaced once its successor is on disk: a save first refreshes "wolf.dat.bak" from a
/// current file that reads back as a save, then writes the new file beside the old one and renames it over.
/// Loading tries "wolf.dat", then "wolf.dat.bak", whichever is missing; a damaged file is kept as
/// "wolf.dat.damaged". A file the system will not let us read (permissions, a FIFO, a folder) is left alone
/// and saving stays off for the run, so nothing that might still hold progress is overwritten.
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

    /// <summary>Why progress is not saved in this run (a save file that could not be opened); null while saving works.</summary>
    public string? SavingOff { get; private set; }

    /// <summary>Told each step of writing and restoring files; tests stop the process's disk work there.</summary>
    internal Action<string>? Checkpoint { get; set; }

    bool _writeFailureReported;
    // Every save encodes into this one buffer.
    readonly ArrayBufferWriter<byte> _encoded = new(8192);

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

    /// <summary>Writes the whole progress. Failures are logged once; the previous files stay in place.</summary>
    public void Save()
    {
        if (!AssetsReady()) return;
        if (SavingOff != null) return; // said once when the file could not be opened
        var records = GetISavableData();
        foreach (var r in records) r.Save();
        _encoded.ResetWrittenCount();
        SaveFile.Write(records, _encoded);
        string path = FilePath;
        Log.Debug("<b>File saved at: </b>" + Engine.DataFolder + savePath);
        try
        {
            WriteFiles(path, _encoded.WrittenSpan, Checkpoint);
            _writeFailureReported = false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            if (_writeFailureReported) return;
            _writeFailureReported = true;
            Log.Warning($"Progress cannot be saved in {Engine.DataFolder} ({SaveFile.Printable(ex.Message)}); play goes on without saving.");
        }
    }

    /// <summary>
    /// The disk steps of a save: the backup is refreshed from the current file if that reads back as a save, and is
    /// complete on disk before the file it copies is replaced by <paramref name="bytes"/>; both writes are atomic.
    /// </summary>
    internal static void WriteFiles(string path, ReadOnlySpan<byte> bytes, Action<string>? checkpoint)
    {
        if (CurrentSave(path) is { } current)
            AtomicFile.Write(path + BackupSuffix, current, checkpoint == null ? null : step => checkpoint("backup " + step));
        AtomicFile.Write(path, bytes, checkpoint == null ? null : step => checkpoint("save " + step));
    }

    /// <summary>The bytes of the file at <paramref name="path"/> when it is there, may be read and reads as a save; else null.</summary>
    static byte[]? CurrentSave(string path)
    {
        byte[] bytes;
        try
        {
            bytes = ReadBounded(path);
        }
        catch (Exception ex) when (SafeFile.IsMissing(ex) || SafeFile.IsAccessProblem(ex) || ex is FileTooLongException)
        {
            return null;
        }
        return SaveFile.IsSave(bytes) ? bytes : null;
    }

    /// <summary>Reads the save file (or its backup) into the assets; no file at all starts a new game.</summary>
    public void Load()
    {
        if (!AssetsReady()) return;
        string path = FilePath, backup = path + BackupSuffix;
        var main = Read(path, out var records, out var notes, out byte[] mainBytes, out string reason);
        if (main == ReadStatus.Ok)
        {
            Log.Debug("<b>Load File:</b> " + Engine.DataFolder + savePath);
            Apply(records, notes);
            LastLoad = SaveLoadOutcome.Loaded;
            return;
        }
        if (main == ReadStatus.Inaccessible) TurnSavingOff(reason);
        else if (main == ReadStatus.Damaged) Log.Warning(reason);

        var second = Read(backup, out records, out notes, out byte[] backupBytes, out string backupReason);
        if (main == ReadStatus.Missing && second == ReadStatus.Missing)
        {
            LoadDefault();
            LastLoad = SaveLoadOutcome.NewGame;
            return;
        }
        if (second == ReadStatus.Ok)
        {
            Log.Debug("<b>Load File:</b> " + backup);
            Apply(records, notes);
            Log.Warning(main == ReadStatus.Missing ? $"{path} is missing; loaded the backup save {backup}." : $"Loaded the backup save {backup}.");
            if (main != ReadStatus.Inaccessible) Restore(path, main == ReadStatus.Damaged ? mainBytes : null, backupBytes);
            LastLoad = main == ReadStatus.Inaccessible ? SaveLoadOutcome.Unreadable : SaveLoadOutcome.LoadedBackup;
            return;
        }
        if (second == ReadStatus.Inaccessible) TurnSavingOff(backupReason);
        else if (second == ReadStatus.Damaged) Log.Warning("The backup save is unreadable too: " + backupReason);
        if (main == ReadStatus.Damaged && SavingOff == null) KeepAside(path);
        LoadDefault();
        LastLoad = SavingOff != null ? SaveLoadOutcome.Unreadable : SaveLoadOutcome.Damaged;
    }

    void TurnSavingOff(string reason)
    {
        SavingOff ??= reason;
        Log.Warning($"{reason}. The file is left as it is and progress will not be saved in this run.");
    }

    /// <summary>Puts the backup's bytes back as the save file; the damaged file's bytes are kept aside first.</summary>
    void Restore(string path, byte[]? damaged, byte[] backupBytes)
    {
        try
        {
            if (damaged != null)
            {
                AtomicFile.Write(path + DamagedSuffix, damaged, step => Checkpoint?.Invoke("set aside " + step));
                Log.Warning($"The unreadable save is kept as {path + DamagedSuffix}.");
            }
            AtomicFile.Write(path, backupBytes, step => Checkpoint?.Invoke("restore " + step));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not restore {path} from the backup: {SaveFile.Printable(ex.Message)}");
        }
    }

    enum ReadStatus { Ok, Missing, Damaged, Inaccessible }

    /// <summary>Reads one file as a save; the reason says why it could not be used.</summary>
    static ReadStatus Read(string file, out List<ISavable> records, out List<string> notes, out byte[] bytes, out string reason)
    {
        records = [];
        notes = [];
        bytes = [];
        reason = "";
        try
        {
            bytes = ReadBounded(file);
        }
        catch (Exception ex) when (SafeFile.IsMissing(ex))
        {
            return ReadStatus.Missing;
        }
        catch (FileTooLongException ex)
        {
            reason = $"{file}: {ex.Message}";
            return ReadStatus.Damaged;
        }
        catch (Exception ex) when (SafeFile.IsAccessProblem(ex))
        {
            reason = SaveFile.Printable($"{file} cannot be opened ({ex.Message})");
            return ReadStatus.Inaccessible;
        }
        try
        {
            if (SaveFile.TryRead(bytes, out records, out notes)) return ReadStatus.Ok;
            reason = SaveFile.Printable($"{file}: {notes[^1]}");
        }
        catch (NrbfFormatException ex)
        {
            reason = SaveFile.Printable($"{file}: {ex.Message}");
        }
        return ReadStatus.Damaged;
    }

    void Apply(List<ISavable> records, List<string> notes)
    {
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
        foreach (var note in notes) Log.Info("Save file adapted: " + SaveFile.Printable(note));
    }

    /// <summary>Reads a regular file without blocking, refusing one larger than the reader accepts without reading it.</summary>
    internal static byte[] ReadBounded(string file) => SafeFile.ReadAll(file, NrbfReadLimits.Default.MaxBytes);

    void KeepAside(string path)
    {
        try
        {
            // A rename replaces whatever stands at the new name (a link included) without writing through it.
            File.Move(path, path + DamagedSuffix, overwrite: true);
            Log.Warning($"The unreadable save is kept as {path + DamagedSuffix}.");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not move the unreadable save {path} aside: {SaveFile.Printable(ex.Message)}");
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
        foreach (var f in new[] { path, path + BackupSuffix, path + DamagedSuffix, path + AtomicFile.TempSuffix, path + BackupSuffix + AtomicFile.TempSuffix, path + DamagedSuffix + AtomicFile.TempSuffix })
        {
            try { if (File.Exists(f)) File.Delete(f); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { Log.Error($"Could not delete {f}: {ex.Message}"); }
        }
        SavingOff = null;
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
    /// <summary>A save file could not be opened (permissions, not a regular file); it is left alone and saving is off.</summary>
    Unreadable,
}
