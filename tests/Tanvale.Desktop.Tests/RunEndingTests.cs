/*
 * Runs the headless game to its end and checks what is left behind: exit code, JSON summary and
 * save file. One test calls HeadlessRun.Run in this process with a scene that quits by itself. The
 * others start Tanvale.Desktop.dll as a child process, because a signal or a refused start has to
 * be judged by a real process's exit code. They begin reading the child's output before waiting
 * for it, then look for wolf.dat in _dataDir. xUnit builds a new instance for each case, so no
 * case sees another's save.
 */
using System.Diagnostics;
using System.Text.Json;
using Tanvale.Desktop;
using Tanvale.Engine;

namespace Tanvale.Tests;

/// <summary>How runs end: by the game's own quit however long they were asked to run, and by a signal from outside.</summary>
public sealed class RunEndingTests : IDisposable
{
    readonly string _dataDir = Path.Combine(Path.GetTempPath(), "tanvale-end-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dataDir)) Directory.Delete(_dataDir, true);
    }

    [Fact]
    public void TheLargestFrameCountRunsUntilTheGameQuits()
    {
        var output = new StringWriter();
        // With int.MaxValue as the limit, only the scene's own Quit can end this run in reasonable
        // time. A limit computed by adding to the count would overflow to a negative number. The
        // callback registers "quitter" so that the Scene option has something to find.
        int code = HeadlessRun.Run(new LaunchOptions { Headless = true, Frames = int.MaxValue, Scene = "quitter", DataDir = _dataDir }, output, new StringWriter(),
            e => e.Scenes.Register("quitter", (scene, engine) => engine.CreateObject("q").AddComponent<QuitAfter30>()));

        Assert.Equal(CommandLine.Ok, code);
        using var json = JsonDocument.Parse(output.ToString());
        Assert.Equal(30, json.RootElement.GetProperty("frames").GetInt32());
    }

    sealed class QuitAfter30 : Component
    {
        int _frames;
        /// <summary>
        /// The pre-increment makes the 30th call the one that quits, and the summary must then
        /// report 30, so the quitting frame counts too. Testing with == asks for the quit once,
        /// even if another frame follows.
        /// </summary>
        protected override void Frame() { if (++_frames == 30) Engine.Quit(); }
    }

    /// <summary>
    /// The expected codes follow the shell convention of 128 plus the signal number: TERM is 15,
    /// giving 143, and INT is 2, giving 130.
    /// </summary>
    [Theory]
    [InlineData("TERM", 143)]
    [InlineData("INT", 130)]
    public async Task ASignalEndsTheGameAsANormalQuitThatSaves(string signal, int expectedCode)
    {
        if (OperatingSystem.IsWindows()) return;
        // A job started in the background of a script inherits SIGINT ignored, and so does the game: as it should.
        if (signal == "INT" && InterruptIgnored()) return;
        string game = Path.Combine(AppContext.BaseDirectory, "Tanvale.Desktop.dll");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        // A hundred million frames keep the game running until the signal arrives, so a normal end
        // by frame count cannot be mistaken for one caused by the signal.
        foreach (var a in new[] { game, "--headless", "--frames", "100000000", "--scene", "game", "--data-dir", _dataDir }) start.ArgumentList.Add(a);
        using var game1 = Process.Start(start)!;
        // Reading starts before any wait, since a child that fills an unread pipe blocks and would
        // never exit.
        var stdout = game1.StandardOutput.ReadToEndAsync();
        // Playing once the world is built.
        var ready = new TaskCompletionSource();
        var log = new List<string>();
        // The handler runs on another thread, hence the lock around the list. Null data marks the
        // end of the stream. TrySetResult tolerates a second matching line, where SetResult would
        // throw.
        game1.ErrorDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            lock (log) log.Add(e.Data);
            if (e.Data.Contains("Navigation mesh", StringComparison.Ordinal)) ready.TrySetResult();
        };
        game1.BeginErrorReadLine();
        try
        {
            await ready.Task.WaitAsync(TimeSpan.FromSeconds(60));
            // No save may exist yet; otherwise the file checked at the end would not prove that
            // the quit wrote it.
            Assert.False(File.Exists(Path.Combine(_dataDir, "wolf.dat")));
            using (var kill = Process.Start("kill", $"-{signal} {game1.Id}")!) await kill.WaitForExitAsync();
            await game1.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(60));
        }
        finally
        {
            // After a timeout or a failed assertion the child would play on and keep using the
            // folder that Dispose deletes.
            if (!game1.HasExited) game1.Kill();
        }

        Assert.Equal(expectedCode, game1.ExitCode);
        using var summary = JsonDocument.Parse(await stdout); // printed only when the run ends normally
        Assert.Equal(0, summary.RootElement.GetProperty("errors").GetInt32());
        // A result of 0 from SaveDump asks more than that the file exists: it has to be readable
        // as a save. The child's log becomes the failure message.
        Assert.True(Tanvale.Data.SaveDump.Run(Path.Combine(_dataDir, "wolf.dat"), TextWriter.Null, TextWriter.Null) == 0, string.Join("\n", log));
    }

    static bool InterruptIgnored()
    {
        const string status = "/proc/self/status";
        // Systems without /proc cannot be asked, so the signal counts as not ignored and the test
        // goes ahead.
        if (!File.Exists(status)) return false;
        var line = File.ReadLines(status).FirstOrDefault(l => l.StartsWith("SigIgn:", StringComparison.Ordinal));
        // SigIgn is a hexadecimal mask in which bit n-1 stands for signal n, so SIGINT (2) is bit
        // 1. A mask ending in 6 has bits 1 and 2 set, and 6 & 2 is not zero: ignored. A mask of
        // 1000 gives 0: not ignored.
        return line != null && (Convert.ToUInt64(line["SigIgn:".Length..].Trim(), 16) & (1UL << 1)) != 0;
    }

    [Fact]
    public async Task BrokenGameDataStopsTheStartWithOneLineBeforeAnythingIsSaved()
    {
        // A copy of the installed game whose level list asks for no kills at all.
        string copy = Path.Combine(Path.GetTempPath(), "tanvale-broken-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The whole output folder is copied because the child loads its assemblies and assets
            // from beside its own dll. BaseDirectory ends with a separator, so the replacement has
            // to supply one as well.
            foreach (var dir in Directory.GetDirectories(AppContext.BaseDirectory, "*", SearchOption.AllDirectories))
                Directory.CreateDirectory(dir.Replace(AppContext.BaseDirectory, copy + "/", StringComparison.Ordinal));
            foreach (var file in Directory.GetFiles(AppContext.BaseDirectory, "*", SearchOption.AllDirectories))
            {
                string to = file.Replace(AppContext.BaseDirectory, copy + "/", StringComparison.Ordinal);
                Directory.CreateDirectory(Path.GetDirectoryName(to)!);
                File.Copy(file, to);
            }
            string levels = Path.Combine(copy, "assets", "levels.json");
            // The match is on exact text, spacing included. If levels.json were reformatted,
            // nothing would be replaced, the game would start normally and the exit code check
            // would fail.
            File.WriteAllText(levels, File.ReadAllText(levels).Replace("\"needKills\": 5", "\"needKills\": 0", StringComparison.Ordinal));

            var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[] { Path.Combine(copy, "Tanvale.Desktop.dll"), "--headless", "--frames", "300", "--scene", "game", "--data-dir", _dataDir }) start.ArgumentList.Add(a);
            using var game = Process.Start(start)!;
            var stdout = game.StandardOutput.ReadToEndAsync();
            var stderr = game.StandardError.ReadToEndAsync();
            await game.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(60));

            Assert.Equal(CommandLine.Failed, game.ExitCode);
            // Info lines are dropped first; Assert.Single then demands that exactly one line of
            // complaint remains.
            var lines = (await stderr).Split('\n', StringSplitOptions.RemoveEmptyEntries).Where(l => !l.StartsWith("[info]", StringComparison.Ordinal)).ToArray();
            Assert.Equal("tanvale: the game's data is damaged: levels.json: entry 0 (LevelKill): \"needKills\" must be at least 1, got 0", Assert.Single(lines));
            Assert.Equal("", await stdout);
            Assert.False(File.Exists(Path.Combine(_dataDir, "wolf.dat")));
        }
        finally
        {
            if (Directory.Exists(copy)) Directory.Delete(copy, true);
        }
    }
}
