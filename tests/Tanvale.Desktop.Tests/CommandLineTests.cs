/*
 * Tests the program's start: reading options, exit codes and messages, headless runs, the log
 * console and a start without a display. The parsing tests call Parse, QuickRead or Run and
 * compare options or error text. The headless tests run whole sessions; RegisterTestScene gives
 * some of them a scene whose Counter component reports known numbers, which are then looked for in
 * the printed JSON. CommandLineTests keeps its files in a temporary folder that Dispose removes.
 */
using System.Text.Json;
using Tanvale.Desktop;
using Tanvale.Engine;

namespace Tanvale.Tests;

public sealed class CommandLineTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance per test case, so the random part of the name keeps the cases
    /// out of one another's files. Only the path is made here, not the folder.
    /// </summary>
    readonly string _dataDir = Path.Combine(Path.GetTempPath(), "tanvale-cli-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Cases that only parse never create the folder, and Directory.Delete throws on a missing
        // one.
        if (Directory.Exists(_dataDir)) Directory.Delete(_dataDir, true);
    }

    [Fact]
    public void GoodOptionsAreRead()
    {
        var o = CommandLine.Parse(["--data-dir", "/tmp/x", "--dev", "--scene", "game", "--seed", "-7", "--headless", "--frames", "30", "--autopilot"], out var problem);
        Assert.Null(problem);
        Assert.NotNull(o);
        // Compares the whole options value, so an option that was not on the line but changed
        // anyway would fail here too.
        Assert.Equal(new LaunchOptions { DataDir = "/tmp/x", Dev = true, Scene = "game", Seed = -7, Headless = true, Frames = 30, Autopilot = true }, o);

        var shot = CommandLine.Parse(["--screenshot", "out/shot.png", "--frames", "2"], out problem);
        Assert.Null(problem);
        Assert.Equal("out/shot.png", shot!.Screenshot);
        // A screenshot run needs a frame count but must not switch headless on by itself.
        Assert.False(shot.Headless);

        var quest = CommandLine.Parse(["--scene", "game", "--quest", "3"], out problem);
        Assert.Null(problem);
        Assert.Equal(3, quest!.Quest);

        var plain = CommandLine.Parse([], out problem);
        // An empty line must give exactly the defaults.
        Assert.Equal(new LaunchOptions(), plain);
    }

    /// <summary>
    /// Each row holds a command line, split at single spaces, and a fragment its error message must
    /// contain. Rows cover unknown names, malformed or out-of-range values, and options that need
    /// or exclude another one.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "--bogus")]
    [InlineData("--seed abc", "--seed needs a whole number, got 'abc'")]
    [InlineData("--frames 2.5 --headless", "--frames needs a whole number")]
    [InlineData("--headless --frames 0", "--frames must be at least 1")]
    [InlineData("--headless", "--headless needs --frames N")]
    [InlineData("--screenshot shot.png", "--screenshot needs --frames N")]
    [InlineData("--screenshot shot.bmp --frames 3", "must end in .png")]
    [InlineData("--headless --screenshot s.png --frames 3", "cannot be combined")]
    [InlineData("--scene", "--scene")]
    [InlineData("extra", "extra")]
    [InlineData("save", "'save' needs a sub-command")]
    [InlineData("save dump", "Required argument missing")]
    [InlineData("--scene game --open shop", "unknown window 'shop'; known windows: customization, family, freeprize, map, sexandname, upgrades")]
    [InlineData("--open upgrades", "--open needs --scene game")]
    [InlineData("--scene game --quest 99", "--quest 99 is not a level: the list has ")]
    [InlineData("--scene game --quest -1", "--quest -1 is not a level")]
    [InlineData("--quest 2", "--quest needs --scene game")]
    [InlineData("--scene game --quest two", "--quest needs a whole number, got 'two'")]
    public void BadOptionsExitWithCodeTwoAndOneLine(string args, string expected)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int code = CommandLine.Run(args.Split(' '), output, error);
        Assert.Equal(CommandLine.BadUsage, code);
        var lines = error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Dropping empty pieces ignores the final line break, so Single fails only if the message
        // is missing or runs over several lines.
        var line = Assert.Single(lines);
        Assert.StartsWith("tanvale: ", line, StringComparison.Ordinal);
        Assert.Contains(expected, line, StringComparison.Ordinal);
        Assert.Equal("", output.ToString());
    }

    /// <summary>
    /// Where QuickRead gives a result it must equal the full parser's, or the same line would start
    /// the game differently depending on the route taken.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("--dev --frames 1")]
    [InlineData("--headless --frames 30 --dev --data-dir /tmp/x --seed 12 --autopilot")]
    [InlineData("--scene game --quest 3 --hour 6.5 --weather rain --lang de")]
    [InlineData("--screenshot out/shot.png --frames 2 --open map --scene game")]
    public void TheUsualLineIsReadQuicklyAsTheFullParserReadsIt(string line)
    {
        // Removing empty entries turns the "" row into no arguments; a plain split would give one
        // empty argument.
        var args = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var quick = CommandLine.QuickRead(args);
        // Checked first, because two null results would pass the equality check below.
        Assert.NotNull(quick);
        Assert.Equal(CommandLine.Parse(args, out var problem), quick);
        Assert.Null(problem);
    }

    /// <summary>
    /// Null means "not handled here" and is no verdict on the line: "--seed -7" is valid for Parse,
    /// while "--bogus" is an error there.
    /// </summary>
    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    [InlineData("--version")]
    [InlineData("save dump wolf.dat")]
    [InlineData("--frames=5")]
    [InlineData("--frames abc")]
    [InlineData("--hour 25")]
    [InlineData("--seed -7")]
    [InlineData("--dev false")]
    [InlineData("--dev --dev")]
    [InlineData("--scene")]
    [InlineData("--data-dir --dev")]
    [InlineData("@options.txt")]
    [InlineData("--bogus")]
    public void AnythingElseIsLeftToTheFullParser(string line) => Assert.Null(CommandLine.QuickRead(line.Split(' ')));

    [Fact]
    public void SaveDumpPrintsTheFileOrSaysWhyNot()
    {
        Directory.CreateDirectory(_dataDir);
        var file = Path.Combine(_dataDir, "save.dat");
        var error = new StringWriter();
        // The folder exists but the file does not, so the command is well formed and must return
        // Failed, not BadUsage.
        Assert.Equal(CommandLine.Failed, CommandLine.Run(["save", "dump", file], new StringWriter(), error));
        Assert.StartsWith(file + ": ", error.ToString(), StringComparison.Ordinal);

        File.WriteAllBytes(file, Tanvale.Data.SaveFile.Write([new Tanvale.Data.MoneySaveData { gold = 77 }]));
        var output = new StringWriter();
        Assert.Equal(CommandLine.Ok, CommandLine.Run(["save", "dump", file], output, new StringWriter()));
        using var json = JsonDocument.Parse(output.ToString());
        // The dump is a JSON array with one element per saved section, so the only section written
        // is at index 0.
        Assert.Equal(77, json.RootElement[0].GetProperty("gold").GetInt32());
    }

    [Fact]
    public void UnknownSceneIsABadOption()
    {
        var error = new StringWriter();
        // Calls HeadlessRun directly because it takes a callback for registering scenes; the list
        // of known scenes in the message must then include "test".
        int code = HeadlessRun.Run(new LaunchOptions { Headless = true, Frames = 1, Scene = "nowhere", DataDir = _dataDir }, new StringWriter(), error, RegisterTestScene);
        Assert.Equal(CommandLine.BadUsage, code);
        Assert.Contains("unknown scene 'nowhere'; known scenes: ", error.ToString(), StringComparison.Ordinal);
        Assert.Contains("test", error.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void HeadlessRunPrintsOneJsonLineAndQuitsNormally()
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int code = HeadlessRun.Run(new LaunchOptions { Headless = true, Frames = 12, Scene = "test", DataDir = _dataDir }, output, error, RegisterTestScene);
        Assert.Equal(CommandLine.Ok, code);

        var line = Assert.Single(output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        using var json = JsonDocument.Parse(line);
        var root = json.RootElement;
        // Fixed keys in a fixed order, whatever the game counted (coins and quests stay 0 here).
        Assert.Equal(["frames", "update_ms_median", "update_ms_p99", "animals", "errors", "kills", "food", "coins", "quests_won"],
            root.EnumerateObject().Select(p => p.Name).ToArray());
        Assert.Equal(12, root.GetProperty("frames").GetInt32());
        Assert.True(root.GetProperty("update_ms_median").GetDouble() >= 0);
        // Timings vary by machine, so only their order is checked: the 99th percentile cannot be
        // below the median.
        Assert.True(root.GetProperty("update_ms_p99").GetDouble() >= root.GetProperty("update_ms_median").GetDouble());
        Assert.Equal(3, root.GetProperty("animals").GetInt32());
        // The error log is passed as the failure message, so an unexpected count shows what was
        // logged.
        Assert.True(1 == root.GetProperty("errors").GetInt32(), error.ToString()); // the exception thrown on the fifth frame
        // Counter adds one kill per frame before it throws, so the fifth frame counts as well and
        // 12 frames give 12.
        Assert.Equal(12, root.GetProperty("kills").GetInt32());
        Assert.Equal(2.5, root.GetProperty("food").GetDouble());

        // The run ended as a normal quit: quit hooks ran and could save into the data folder.
        Assert.Equal("12", File.ReadAllText(Path.Combine(_dataDir, "quit.txt")));
        Assert.Contains("boom", error.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void TheTitleSceneRunsHeadlessWithItsSounds()
    {
        var output = new StringWriter();
        var error = new StringWriter();
        Assert.Equal(CommandLine.Ok, CommandLine.Run(["--headless", "--frames", "5", "--data-dir", _dataDir], output, error));
        using var json = JsonDocument.Parse(output.ToString());
        // The log is shown on failure, since the count alone would not say what went wrong.
        Assert.True(json.RootElement.GetProperty("errors").GetInt32() == 0, error.ToString());
        Assert.Equal(5, json.RootElement.GetProperty("frames").GetInt32());
        Assert.DoesNotContain("Audio: no clip", error.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void TheBenchmarksDemoSceneIsNotPartOfTheGame()
    {
        var error = new StringWriter();
        // Goes through CommandLine.Run, which takes no scene callback, so the message lists just
        // the game's own scenes.
        Assert.Equal(CommandLine.BadUsage, CommandLine.Run(["--headless", "--frames", "1", "--scene", "demo", "--data-dir", _dataDir], new StringWriter(), error));
        Assert.Contains("unknown scene 'demo'; known scenes: game, menu", error.ToString(), StringComparison.Ordinal);
    }

    static void RegisterTestScene(Engine.EngineRuntime engine) =>
        engine.Scenes.Register("test", (scene, e) => e.CreateObject("counter").AddComponent<Counter>());

    /// <summary>
    /// Feeds the run summary in three ways: a callback for animals, a fixed value for food and a
    /// running count for kills.
    /// </summary>
    sealed class Counter : Component
    {
        int _frames;

        protected override void FirstFrame()
        {
            var summary = Engine.RunSummary;
            summary.Provide("animals", () => 3);
            summary.Set("food", 2.5);
        }

        protected override void Frame()
        {
            _frames++;
            Engine.RunSummary.Add("kills");
            // Thrown after both counts have gone up; the run must record one error and still reach
            // frame 12.
            if (_frames == 5) throw new InvalidOperationException("boom");
        }

        protected override void ApplicationQuitting()
        {
            // The data folder may not exist yet when the run quits, and WriteAllText does not
            // create it.
            Directory.CreateDirectory(Engine.DataFolder);
            File.WriteAllText(Path.Combine(Engine.DataFolder, "quit.txt"), _frames.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
    }
}

public class LogConsoleTests
{
    [Fact]
    public void WarningsLoggedBeforeTheConsoleIsConnectedAreStillShown()
    {
        using var host = new HeadlessHost(1);
        // Logged before ConnectLog, so it reaches the writer only if the log keeps earlier entries
        // and passes them on.
        host.Engine.Log.Warning("early trouble");
        var error = new StringWriter();
        Tanvale.Desktop.GameSession.ConnectLog(host.Engine, error, dev: false);
        host.Engine.Log.Warning("later trouble");
        var text = error.ToString();
        Assert.Contains("[warning] early trouble", text);
        Assert.Contains("[warning] later trouble", text);
    }
}

public class NoDisplayTests
{
    [Fact]
    public void WithoutADisplayTheWindowRunSaysSoAndFailsInsteadOfCrashing()
    {
        // On other systems the test returns here and passes without checking anything.
        if (!OperatingSystem.IsLinux()) return;
        // Environment variables belong to the whole process, so the old values are kept and put
        // back in the finally block.
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        var dir = Path.Combine(Path.GetTempPath(), "tanvale-nodisplay-" + Guid.NewGuid().ToString("N"));
        try
        {
            Environment.SetEnvironmentVariable("DISPLAY", null);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", null);
            var error = new StringWriter();
            int code = WindowRun.Run(new LaunchOptions { DataDir = dir }, new StringWriter(), error);
            Assert.Equal(CommandLine.Failed, code);
            Assert.Contains("no display", error.ToString(), StringComparison.Ordinal);
        }
        finally
        {
            // If the variable was unset before, the saved value is null, which removes it again.
            Environment.SetEnvironmentVariable("DISPLAY", display);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", wayland);
            // The run may not have created the folder; the resulting DirectoryNotFoundException is
            // an IOException, so clean-up cannot hide the test's own result.
            try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
