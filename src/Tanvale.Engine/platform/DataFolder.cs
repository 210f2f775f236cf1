using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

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

/// <summary>
/// A path that names something other than a regular file (a folder, a FIFO, a device, a socket). Reading it
/// could block or never end, so it is refused without reading.
/// </summary>
public sealed class NotARegularFileException(string path, string kind)
    : IOException($"{path} is {kind}, not a regular file")
{
    public string Kind { get; } = kind;
}

/// <summary>Reads files the game keeps in its data folder without ever blocking on what stands at the path.</summary>
public static class SafeFile
{
    /// <summary>
    /// True when <paramref name="ex"/> says the file could not be read because of the operating system
    /// (permissions, not a regular file, an I/O error) rather than because of its content or its absence.
    /// </summary>
    public static bool IsAccessProblem(Exception ex) =>
        ex is UnauthorizedAccessException || (ex is IOException && ex is not FileNotFoundException and not DirectoryNotFoundException);

    public static bool IsMissing(Exception ex) => ex is FileNotFoundException or DirectoryNotFoundException;

    /// <summary>
    /// Opens a regular file for reading. A FIFO or device at the path is opened without blocking and refused
    /// with <see cref="NotARegularFileException"/>; missing files throw <see cref="FileNotFoundException"/>;
    /// permissions <see cref="UnauthorizedAccessException"/>.
    /// </summary>
    public static FileStream OpenRead(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (Posix.Supported) return Posix.OpenRegular(path);
        if (Directory.Exists(path)) throw new NotARegularFileException(path, "a folder");
        return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
    }

    /// <summary>The whole file, refusing one longer than <paramref name="maxBytes"/> without reading it (<see cref="FileTooLongException"/>).</summary>
    public static byte[] ReadAll(string path, long maxBytes)
    {
        using var fs = OpenRead(path);
        long length = fs.Length;
        if (length > maxBytes) throw new FileTooLongException(path, length, maxBytes);
        var bytes = new byte[length];
        fs.ReadExactly(bytes);
        return bytes;
    }
}

/// <summary>A file longer than its reader accepts; a fault of its content, not of access.</summary>
public sealed class FileTooLongException(string path, long length, long max)
    : Exception($"{Path.GetFileName(path)} is {length} bytes long, more than the {max} bytes it may have");

/// <summary>
/// Writes files so that a crash mid-write never leaves a half-written file in place: the bytes go to a fresh
/// temporary file beside the target (whatever stood at that name, a link included, is removed first and the
/// file is created exclusively, so no link is ever followed), are flushed to disk, and the temporary file is
/// renamed over the target, which replaces a link at the target instead of writing through it.
/// </summary>
public static class AtomicFile
{
    public const string TempSuffix = ".tmp";

    /// <summary>
    /// Replaces <paramref name="path"/> with <paramref name="bytes"/>. <paramref name="checkpoint"/> is told each
    /// step ("half written", "written", "replaced") so tests can stop the write at its worst moments.
    /// </summary>
    public static void Write(string path, ReadOnlySpan<byte> bytes, Action<string>? checkpoint = null)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full)!;
        Directory.CreateDirectory(dir);
        var tmp = full + TempSuffix;
        WriteFresh(tmp, bytes, checkpoint);
        checkpoint?.Invoke("written");
        File.Move(tmp, full, overwrite: true);
        Posix.SyncFolder(dir);
        checkpoint?.Invoke("replaced");
    }

    public static void WriteText(string path, string text) => Write(path, System.Text.Encoding.UTF8.GetBytes(text));

    static void WriteFresh(string path, ReadOnlySpan<byte> bytes, Action<string>? checkpoint)
    {
        // Removing a link removes the link, not its target; a folder at the name makes the write fail.
        if (File.Exists(path) || IsLink(path)) File.Delete(path);
        using var fs = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.Read);
        int half = bytes.Length / 2;
        fs.Write(bytes[..half]);
        if (checkpoint != null) { fs.Flush(); checkpoint("half written"); }
        fs.Write(bytes[half..]);
        fs.Flush(flushToDisk: true);
    }

    static bool IsLink(string path)
    {
        try { return new FileInfo(path).LinkTarget != null; }
        catch (IOException) { return false; }
    }
}

/// <summary>The few POSIX calls .NET does not offer: opening without blocking, the file's type, syncing a folder.</summary>
static partial class Posix
{
    static readonly int ModeOffset = ModeOffsetFor();

    public static bool Supported => ModeOffset >= 0;

    static int ModeOffsetFor()
    {
        // Where st_mode sits in struct stat; these layouts are fixed by each platform's ABI.
        if (OperatingSystem.IsLinux())
            return RuntimeInformation.ProcessArchitecture switch
            {
                Architecture.X64 => 24,
                Architecture.Arm64 or Architecture.RiscV64 or Architecture.LoongArch64 => 16,
                _ => -1,
            };
        if (OperatingSystem.IsMacOS()) return 4;
        return -1;
    }

    static int NonBlock => OperatingSystem.IsMacOS() ? 0x4 : 0x800;
    static int CloseOnExec => OperatingSystem.IsMacOS() ? 0x1000000 : 0x80000;
    const int ENOENT = 2, EACCES = 13, EPERM = 1, ENOTDIR = 20;

    public static FileStream OpenRegular(string path)
    {
        int fd = Open(path, NonBlock | CloseOnExec);
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            string reason = Marshal.GetPInvokeErrorMessage(errno);
            throw errno switch
            {
                ENOENT or ENOTDIR => new FileNotFoundException($"{path} does not exist", path),
                EACCES or EPERM => new UnauthorizedAccessException($"{path}: {reason}"),
                _ => new IOException($"{path}: {reason}"),
            };
        }
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        try
        {
            string? kind = Kind(fd);
            if (kind != null) throw new NotARegularFileException(path, kind);
            return new FileStream(handle, FileAccess.Read);
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    /// <summary>Null for a regular file, else what it is.</summary>
    static string? Kind(int fd)
    {
        var buffer = new byte[256];
        int rc;
        try { rc = FStat(fd, buffer); }
        catch (EntryPointNotFoundException) { return null; } // an old C library: the open itself did not block
        if (rc != 0) throw new IOException("cannot examine the file: " + Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError()));
        int mode = OperatingSystem.IsMacOS() ? BitConverter.ToUInt16(buffer, ModeOffset) : BitConverter.ToInt32(buffer, ModeOffset);
        return (mode & 0xF000) switch
        {
            0x8000 => null,
            0x4000 => "a folder",
            0x1000 => "a FIFO (named pipe)",
            0x2000 => "a character device",
            0x6000 => "a block device",
            0xC000 => "a socket",
            _ => "not a regular file",
        };
    }

    /// <summary>Makes a rename in the folder durable; best effort.</summary>
    public static void SyncFolder(string dir)
    {
        if (!Supported) return;
        int fd = Open(dir, CloseOnExec);
        if (fd < 0) return;
        using var handle = new SafeFileHandle(fd, ownsHandle: true);
        _ = FSync(fd);
    }

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fstat", SetLastError = true)]
    private static partial int FStat(int fd, [Out] byte[] buffer);

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static partial int FSync(int fd);

}
