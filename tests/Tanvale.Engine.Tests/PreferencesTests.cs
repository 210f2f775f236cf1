/*
 * Checks that preferences outlive the engine that set them: values go in through a headless host
 * over a temporary folder, the host is disposed, and a second host or a bare Preferences object
 * reads the file back. Other cases first put a damaged file, a folder or a pipe where the
 * preferences belong, or make the data folder impossible to create, then count the warnings while
 * values go on working in memory. The order of the using blocks matters, since disposing a host
 * stores what is still pending and must come before the next one opens.
 */
namespace Tanvale.Engine.Tests;

public sealed class PreferencesTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each case has its own
    /// randomly named folder and sees no files of another.
    /// </summary>
    readonly string _folder = Path.Combine(Path.GetTempPath(), "tanvale-prefs-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A case that returns before making the folder leaves nothing to delete, so a missing
        // folder is accepted here.
        try { Directory.Delete(_folder, true); } catch (DirectoryNotFoundException) { }
    }

    /// <summary>A named pipe with no writer: opening it for reading the usual way waits forever.</summary>
    internal static void MakeFifo(string path)
    {
        // Waits for the tool to end, so the pipe exists when the caller opens its host, and a
        // failed call stops the test here.
        using var p = System.Diagnostics.Process.Start("mkfifo", path)!;
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    /// <summary>
    /// Each call works like a restart of the game over the same folder. The caller has to dispose
    /// the host before opening the next.
    /// </summary>
    HeadlessHost Open() => new(new EngineOptions { DataFolder = _folder });
    string PrefsFile => Path.Combine(_folder, "prefs.json");

    [Fact]
    public void ValuesSurviveAReopen()
    {
        using (var host = Open())
        {
            var p = host.Engine.Preferences;
            p.SetInt("indQual", 3);
            p.SetFloat("volume", 0.25f);
            // Quotes and letters outside ASCII put the file's escaping and encoding to the test.
            p.SetString("sndState", "Off \"quoted\" ünïcode");
            p.SetString("gone", "x");
            p.DeleteKey("gone");
        }

        using (var host = Open())
        {
            var p = host.Engine.Preferences;
            Assert.Equal(3, p.GetInt("indQual"));
            Assert.Equal(0.25f, p.GetFloat("volume"));
            Assert.Equal("Off \"quoted\" ünïcode", p.GetString("sndState"));
            Assert.False(p.HasKey("gone"));
            Assert.Equal("On", p.GetString("missing", "On"));
            Assert.Empty(host.Engine.Log.Warnings);
            // Cleared while this host is open, so the next one shows that removals reach the disk
            // as well.
            p.DeleteAll();
        }

        using (var host = Open()) Assert.False(host.Engine.Preferences.HasKey("indQual"));
        Assert.Empty(Directory.GetFiles(_folder, "*.tmp"));
    }

    /// <summary>
    /// A deterministic run has a change on disk by the end of its frame; otherwise the frame hands the write to a
    /// worker, and a change made while that write runs goes in a later one, never lost and never overlapping.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AChangeIsWrittenByTheFrameThatMadeIt(bool deterministic)
    {
        using var host = new HeadlessHost(new EngineOptions { DataFolder = _folder, Deterministic = deterministic });
        var p = host.Engine.Preferences;
        Assert.Equal(!deterministic, p.WritesInBackground);
        p.SetInt("freePrize", 42);
        host.Step();
        if (!deterministic) p.WaitForWrite();
        // A separate object reads the file itself, so the value cannot come from the host's
        // memory.
        Assert.Equal(42, new Preferences(PrefsFile, new Log()).GetInt("freePrize"));

        // Changes on successive frames can meet a write that is still running. The last value set
        // is 100 + 19 = 119.
        for (int i = 0; i < 20; i++)
        {
            p.SetInt("freePrize", 100 + i);
            host.Step();
        }
        // The last change may wait for the write before it; a few frames more see it out.
        for (int i = 0; i < 3; i++)
        {
            p.WaitForWrite();
            host.Step();
        }
        p.WaitForWrite();
        Assert.Equal(119, new Preferences(PrefsFile, new Log()).GetInt("freePrize"));
        Assert.Empty(Directory.GetFiles(_folder, "*.tmp"));
        Assert.Empty(host.Engine.Log.Warnings);
    }

    /// <summary>Quitting while a frame's write is still running waits for it, then stores the change made after it.</summary>
    [Fact]
    public void AQuitDuringABackgroundWriteKeepsTheLastChange()
    {
        // The value 7 goes out with the step; 8 has no step after it, so only disposing the host
        // can store it.
        using (var host = Open())
        {
            host.Engine.Preferences.SetInt("indQual", 7);
            host.Step();
            host.Engine.Preferences.SetInt("indQual", 8);
        }
        using (var host = Open()) Assert.Equal(8, host.Engine.Preferences.GetInt("indQual"));
        Assert.Empty(Directory.GetFiles(_folder, "*.tmp"));
    }

    /// <summary>
    /// The flag tells whether the file holds up as a whole. Cut-off text, an empty file, a root
    /// that is not an object or a repeated name loses everything, even a valid "good" entry as in
    /// the last row. A single entry of the wrong shape loses only itself.
    /// </summary>
    [Theory]
    [InlineData("{ \"indQual\": { \"int\": 2 ", false)]
    [InlineData("", false)]
    [InlineData("[1, 2, 3]", false)]
    [InlineData("\u0001\u0002garbage\u00ff", false)]
    [InlineData("{ \"good\": { \"int\": 4 }, \"indQual\": { \"int\": \"high\" } }", true)]
    [InlineData("{ \"good\": { \"int\": 4 }, \"indQual\": 7 }", true)]
    [InlineData("{ \"good\": { \"int\": 4 }, \"indQual\": { \"int\": 2.5 } }", true)]
    [InlineData("{ \"good\": { \"int\": 4 }, \"indQual\": { \"colour\": 1 } }", true)]
    [InlineData("{ \"indQual\": { \"int\": 1 }, \"indQual\": { \"int\": 2 } }", false)]
    [InlineData("{ \"good\": { \"int\": 4 }, \"indQual\": { \"int\": 1, \"int\": 2 } }", false)]
    public void ADamagedFileIsLoggedAndGivesDefaults(string content, bool goodEntryKept)
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllText(PrefsFile, content);

        using (var host = Open())
        {
            var p = host.Engine.Preferences;
            Assert.Equal(1, p.GetInt("indQual", 1));
            // No fallback is given, so a lost entry reads as 0 and a kept one as 4.
            Assert.Equal(goodEntryKept ? 4 : 0, p.GetInt("good"));
            if (goodEntryKept) Assert.NotEmpty(host.Engine.Log.Warnings);
            else Assert.Contains(".damaged", Assert.Single(host.Engine.Log.Warnings).Message);
            p.SetInt("indQual", 5);
        }
        // The rejected text has to survive unchanged, although SetInt has since caused a new file
        // to be written in its place.
        if (!goodEntryKept) Assert.Equal(content, File.ReadAllText(PrefsFile + ".damaged"));

        // The next write replaces the damaged file with a sound one.
        using (var host = Open())
        {
            Assert.Equal(5, host.Engine.Preferences.GetInt("indQual"));
            Assert.Empty(host.Engine.Log.Warnings);
        }
    }

    [Theory]
    [InlineData("folder")]
    [InlineData("fifo")]
    public void AFileTheSystemWillNotReadIsWarnedOnceAndNeverOverwritten(string kind)
    {
        // The mkfifo tool belongs to Unix systems, so this case ends early on Windows.
        if (kind == "fifo" && OperatingSystem.IsWindows()) return;
        Directory.CreateDirectory(_folder);
        if (kind == "folder") Directory.CreateDirectory(PrefsFile);
        else MakeFifo(PrefsFile);

        using (var host = Open())
        {
            // The value must stay readable in memory, while neither the step nor the disposal may
            // replace what occupies the path.
            host.Engine.Preferences.SetInt("indQual", 2);
            host.Step();
            Assert.Equal(2, host.Engine.Preferences.GetInt("indQual"));
            var warning = Assert.Single(host.Engine.Log.Warnings);
            Assert.Contains(PrefsFile, warning.Message);
            Assert.Empty(host.Engine.Log.Errors);
        }
        // Directory.Exists is true for the folder case and false for a pipe, so one line covers
        // both kinds.
        Assert.Equal(kind == "folder", Directory.Exists(PrefsFile));
        Assert.False(File.Exists(PrefsFile + ".damaged"));
    }

    [Fact]
    public void AFolderThatCannotBeWrittenIsReportedOnceAndPlayGoesOn()
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllText(Path.Combine(_folder, "blocker"), "");
        // The data folder would have to be made below a file: every write fails.
        using var host = new HeadlessHost(new EngineOptions { DataFolder = Path.Combine(_folder, "blocker", "data") });
        // Three changes on three frames give the write several chances to fail, yet one warning is
        // allowed in all.
        for (int i = 0; i < 3; i++)
        {
            host.Engine.Preferences.SetInt("indQual", i);
            host.Step();
        }
        host.Engine.Preferences.WaitForWrite(); // a write the last frame handed to a worker reports here
        host.Step();
        Assert.Equal(2, host.Engine.Preferences.GetInt("indQual"));
        Assert.Single(host.Engine.Log.Warnings);
        Assert.Empty(host.Engine.Log.Errors);
    }

    [Fact]
    public void ADamagedFileThatCannotBeSetAsideStillGivesOneWarningAndDefaults()
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllText(PrefsFile, "{ broken");
        // A folder already occupying the .damaged path keeps the broken file from being stored
        // under that name.
        Directory.CreateDirectory(PrefsFile + ".damaged");

        using var host = Open();
        Assert.Equal(1, host.Engine.Preferences.GetInt("indQual", 1));
        Assert.Contains("could not be kept aside", Assert.Single(host.Engine.Log.Warnings).Message);
    }
}
