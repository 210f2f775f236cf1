namespace Tanvale.Engine;

/// <summary>
/// Writes a new file under a name nobody uses yet, never replacing anything: the bytes go to a temporary file
/// created exclusively in the folder (so a link planted at its name is never followed), are flushed to disk, and the
/// file is then given the first free name of "stem.ext", "stem_2.ext", "stem_3.ext"... by a rename that refuses a
/// name already taken, by a file, a folder or a link alike. Whatever goes wrong, no temporary file is left behind.
/// </summary>
public static class UniqueFile
{
    public const string TempSuffix = ".tmp";
    /// <summary>Names tried before giving up.</summary>
    public const int MaxNames = 1000;

    /// <summary>
    /// Writes <paramref name="bytes"/> into <paramref name="folder"/> (made when missing) and answers the path.
    /// Throws <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> when it cannot. <paramref name="checkpoint"/>
    /// is told each step ("half written", "written") so tests can stop the write there.
    /// </summary>
    public static string Write(string folder, string stem, string extension, ReadOnlySpan<byte> bytes, Action<string>? checkpoint = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        ArgumentException.ThrowIfNullOrEmpty(stem);
        if (stem.IndexOfAny(['/', '\\']) >= 0 || stem is "." or "..") throw new ArgumentException($"'{stem}' is not a file name.", nameof(stem));
        var dir = Path.GetFullPath(folder);
        if (File.Exists(dir)) throw new IOException($"{dir} is a file, not a folder");
        Directory.CreateDirectory(dir);
        var tmp = Path.Combine(dir, "." + stem + "." + Guid.NewGuid().ToString("N")[..8] + extension + TempSuffix);
        try
        {
            using (var fs = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                int half = bytes.Length / 2;
                fs.Write(bytes[..half]);
                if (checkpoint != null) { fs.Flush(); checkpoint("half written"); }
                fs.Write(bytes[half..]);
                fs.Flush(flushToDisk: true);
            }
            checkpoint?.Invoke("written");
            for (int n = 1; n <= MaxNames; n++)
            {
                var target = Path.Combine(dir, n == 1 ? stem + extension : $"{stem}_{n}{extension}");
                if (Taken(target)) continue;
                try
                {
                    File.Move(tmp, target, overwrite: false);
                }
                // Someone took the name between the look and the move: the next one.
                catch (IOException) when (Taken(target)) { continue; }
                Posix.SyncFolder(dir);
                return target;
            }
            throw new IOException($"no free name for {stem}{extension} in {dir} after {MaxNames} tries");
        }
        finally
        {
            try { if (File.Exists(tmp)) File.Delete(tmp); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        }
    }

    /// <summary>A file, a folder or a link (even one to nothing) stands at the path.</summary>
    static bool Taken(string path)
    {
        if (File.Exists(path) || Directory.Exists(path)) return true;
        try { return new FileInfo(path).LinkTarget != null; }
        catch (IOException) { return true; }
        catch (UnauthorizedAccessException) { return true; }
    }
}
