using System.Globalization;
using Tanvale.Engine;

namespace Tanvale.Game;

/// <summary>
/// Keeps photo-mode pictures in the "screenshots" folder of the data folder, named by the date and time they were
/// taken ("tanvale_2026-05-01_18-30-05.png", then "_2", "_3"... for more in the same second), never replacing a
/// file (<see cref="UniqueFile"/>). A picture that cannot be kept is one log line and an answer, never a crash.
/// </summary>
public static class ScreenshotWriter
{
    public const string FolderName = "screenshots";
    public const string Extension = ".png";

    /// <summary>Where a picture went, or why it could not be kept.</summary>
    public sealed record Outcome(string? Path, string? Problem)
    {
        public bool Saved => Path != null;
        public string FileName => Path is { } p ? System.IO.Path.GetFileName(p) : "";
    }

    public static string FolderIn(string dataFolder) => Path.Combine(dataFolder, FolderName);

    public static string StemFor(DateTime when) => "tanvale_" + when.ToString("yyyy-MM-dd_HH-mm-ss", CultureInfo.InvariantCulture);

    /// <summary>Writes the picture into <paramref name="folder"/>; logs the outcome through <paramref name="log"/>.</summary>
    public static Outcome Save(string folder, DateTime when, ReadOnlySpan<byte> png, Log? log = null, Action<string>? checkpoint = null)
    {
        try
        {
            var path = UniqueFile.Write(folder, StemFor(when), Extension, png, checkpoint);
            log?.Info($"Photo saved: {path}");
            return new Outcome(path, null);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or System.Security.SecurityException or NotSupportedException or ArgumentException)
        {
            var problem = Printable(ex.Message);
            log?.Warning($"Photo not saved in {folder}: {problem}");
            return new Outcome(null, problem);
        }
    }

    /// <summary>One line, whatever the system put into its message.</summary>
    static string Printable(string message)
    {
        var chars = message.Select(c => char.IsControl(c) ? ' ' : c).ToArray();
        var line = new string(chars).Trim();
        return line.Length > 200 ? line[..200] + "…" : line;
    }
}
