namespace Tanvale.Engine;

/// <summary>Where the save file and preferences live.</summary>
public static class DataFolder
{
    /// <summary>The override if given, else $XDG_DATA_HOME/<paramref name="folderName"/>, else ~/.local/share/<paramref name="folderName"/>.</summary>
    public static string Resolve(string? overrideFolder, string folderName)
    {
        if (!string.IsNullOrWhiteSpace(overrideFolder)) return Path.GetFullPath(overrideFolder);
        if (string.IsNullOrWhiteSpace(folderName) || folderName.IndexOfAny(['/', '\\']) >= 0 || folderName is "." or "..")
            throw new ArgumentException($"'{folderName}' is not a folder name.", nameof(folderName));
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, folderName);
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home)) home = Path.GetTempPath();
        return Path.Combine(home, ".local", "share", folderName);
    }
}

/// <summary>Writes files so that a crash mid-write never leaves a half-written file in place.</summary>
public static class AtomicFile
{
    /// <summary>Writes to a temporary file in the same folder, flushes it to disk, then renames it over the target.</summary>
    public static void Write(string path, ReadOnlySpan<byte> bytes, string? backupPath = null)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(dir);
        var tmp = path + ".tmp";
        using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            fs.Write(bytes);
            fs.Flush(flushToDisk: true);
        }
        if (backupPath != null && File.Exists(path)) File.Copy(path, backupPath, overwrite: true);
        File.Move(tmp, path, overwrite: true);
    }

    public static void WriteText(string path, string text) => Write(path, System.Text.Encoding.UTF8.GetBytes(text));
}
