/*
 * Checks ScreenshotWriter.Save against a real file system in temporary folders. Each row of the
 * theory first puts one obstacle in the way, then saves the same picture with the same time. The
 * outcome has to be either a new file under a free name or a stated problem with one warning in
 * the log. The closing checks look at what was there before, which must be unchanged, and for
 * leftover temporary files.
 */
using Tanvale.Engine;
using Tanvale.Game;
using Tanvale.Tests.Data;

namespace Tanvale.Tests;

public class ScreenshotWriterTests
{
    /// <summary>
    /// A fixed time makes the file names predictable and forces saves to compete for the same one.
    /// </summary>
    static readonly DateTime When = new(2026, 5, 1, 18, 30, 5);
    static readonly byte[] Picture = [0x89, (byte)'P', (byte)'N', (byte)'G', 1, 2, 3, 4, 5, 6, 7, 8];
    /// <summary>
    /// The name spells out When to the second, and a save that finds it taken continues with _2.
    /// </summary>
    const string First = "tanvale_2026-05-01_18-30-05.png";

    /// <summary>
    /// A null savedAs means that the save has to fail.
    /// </summary>
    [Theory]
    [InlineData("missing folder", First)]
    [InlineData("name taken", "tanvale_2026-05-01_18-30-05_2.png")]
    [InlineData("link at the name", "tanvale_2026-05-01_18-30-05_2.png")]
    [InlineData("dead link at the name", "tanvale_2026-05-01_18-30-05_2.png")]
    [InlineData("folder is a file", null)]
    [InlineData("read-only folder", null)]
    [InlineData("disk full", null)]
    public void APictureGetsAFreshNameOrAClearProblemAndNothingIsOverwritten(string setup, string? savedAs)
    {
        // Links and Unix permissions are needed below. On Windows the rows return early and count
        // as passed, not as skipped.
        if (OperatingSystem.IsWindows()) return;
        using var data = new SaveFolder();
        using var outside = new SaveFolder();
        var folder = ScreenshotWriter.FolderIn(data.Path);
        // Lies outside the screenshot folder as the target of a link, so a write that followed the
        // link would change its text.
        var victim = Path.Combine(outside.Path, "victim.txt");
        File.WriteAllText(victim, "keep me");
        Action<string>? checkpoint = null;
        // The missing folder row has no case: nothing is created, and Save has to make the folder
        // itself.
        switch (setup)
        {
            case "name taken":
                Directory.CreateDirectory(folder);
                File.WriteAllText(Path.Combine(folder, First), "an older picture");
                break;
            case "link at the name":
                Directory.CreateDirectory(folder);
                File.CreateSymbolicLink(Path.Combine(folder, First), victim);
                break;
            case "dead link at the name":
                Directory.CreateDirectory(folder);
                // The target does not exist, but the link still occupies the name, so the picture
                // has to move on to _2.
                File.CreateSymbolicLink(Path.Combine(folder, First), Path.Combine(outside.Path, "nothing-here"));
                break;
            case "folder is a file":
                File.WriteAllText(folder, "not a folder");
                break;
            case "read-only folder":
                Directory.CreateDirectory(folder);
                // Without write permission the folder can be read but takes no new files.
                File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserExecute);
                // Permissions do not stop root; the refusal it would get is played instead.
                if (Environment.UserName == "root") checkpoint = _ => throw new UnauthorizedAccessException($"Access to the path '{folder}' is denied.");
                break;
            case "disk full":
                // Throws only at the step named "half written", when a partial file can exist, so
                // the search for temporary files below tests the cleanup.
                checkpoint = step => { if (step == "half written") throw new IOException("No space left on device"); };
                break;
        }
        var log = new Log();

        var outcome = ScreenshotWriter.Save(folder, When, Picture, log, checkpoint);

        // Restored before the first assertion, so that the folder can be listed and deleted even
        // when a check fails.
        if (setup == "read-only folder") File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        Assert.Equal(savedAs != null, outcome.Saved);
        if (savedAs != null)
        {
            Assert.Equal(savedAs, outcome.FileName);
            Assert.Equal(Picture, File.ReadAllBytes(outcome.Path!));
            Assert.Contains(log.Entries, e => e.Level == LogLevel.Info && e.Message.Contains(savedAs, StringComparison.Ordinal));
        }
        else
        {
            Assert.False(string.IsNullOrWhiteSpace(outcome.Problem));
            var warning = Assert.Single(log.Warnings);
            Assert.Contains("Photo not saved", warning.Message, StringComparison.Ordinal);
        }
        // Nothing replaced, nothing written through a link, no temporary file left behind.
        Assert.Equal("keep me", File.ReadAllText(victim));
        if (setup == "name taken") Assert.Equal("an older picture", File.ReadAllText(Path.Combine(folder, First)));
        // A link target that is still set shows that the link was not replaced by an ordinary
        // file.
        if (setup.Contains("link", StringComparison.Ordinal)) Assert.NotNull(new FileInfo(Path.Combine(folder, First)).LinkTarget);
        // A failed save may leave no folder at all, hence the check that it exists before listing
        // it.
        if (setup == "folder is a file") Assert.Equal("not a folder", File.ReadAllText(folder));
        else if (Directory.Exists(folder)) Assert.DoesNotContain(Directory.GetFiles(folder), f => f.EndsWith(UniqueFile.TempSuffix, StringComparison.Ordinal));
    }

    [Fact]
    public void PicturesInTheSameSecondCountUp()
    {
        using var data = new SaveFolder();
        var folder = ScreenshotWriter.FolderIn(data.Path);
        // ToArray runs the three saves one after another, so each finds the files of those before
        // it. They pass neither log nor checkpoint, which are optional.
        var names = Enumerable.Range(0, 3).Select(_ => ScreenshotWriter.Save(folder, When, Picture).FileName).ToArray();
        Assert.Equal([First, "tanvale_2026-05-01_18-30-05_2.png", "tanvale_2026-05-01_18-30-05_3.png"], names);
    }
}
