using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Tanvale.Bench;

/// <summary>
/// Process start → the title's first frame, as a player starts the game: the desktop program run as a new process
/// (Release build of this checkout), in the window on a first start (fresh data folder) and on a returning one
/// (the same folder again), and headless. Each run gives two figures: the program's own "First frame N ms after
/// the process started." line (<c>--dev</c>) and the wall clock from just before the process is started to the
/// moment that line arrives. With <c>--against DIR</c> another checkout's build runs interleaved with this one, round
/// by round, and each row shows its ratio to that one. The window runs need a display: run it inside xvfb-run.
/// </summary>
public sealed partial class StartBench : IBenchmark
{
    public string Name => "start";
    public string Description => "process start → first title frame, window first/returning start and headless [rounds] [--against DIR]";

    [GeneratedRegex(@"First frame (\d+) ms")]
    private static partial Regex FirstFrame();

    public int Run(string[] args)
    {
        int rounds = 5;
        string? against = null;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--against" && i + 1 < args.Length) against = args[++i];
            else if (int.TryParse(args[i], out var r) && r > 0) rounds = r;
        }
        var self = ProgramOf(RepositoryRoot());
        if (self == null) { Console.Error.WriteLine("start: build the desktop program first (dotnet build -c Release)."); return 1; }
        var trees = new List<(string Name, string Program)>();
        if (against != null)
        {
            if (ProgramOf(against) is not { } other) { Console.Error.WriteLine($"start: no Release build of the desktop program under '{against}'."); return 1; }
            trees.Add(("against", other));
        }
        trees.Add(("this", self));
        bool window = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        if (!window) Console.Error.WriteLine("start: no DISPLAY; only the headless runs (run inside xvfb-run for the window).");

        var samples = new Dictionary<(string Case, string Tree), List<(double Inner, double Wall)>>();
        var cases = new List<string>();
        void Add(string c, string tree, (double, double)? s)
        {
            if (s == null) return;
            if (!cases.Contains(c)) cases.Add(c);
            if (!samples.TryGetValue((c, tree), out var list)) samples[(c, tree)] = list = new();
            list.Add(s.Value);
        }
        string scratch = Path.Combine(Path.GetTempPath(), "tanvale-startbench-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        try
        {
            for (int round = 0; round < rounds; round++)
                foreach (var (name, program) in trees)
                {
                    string data = Path.Combine(scratch, name);
                    if (Directory.Exists(data)) Directory.Delete(data, true);
                    if (window)
                    {
                        string[] run = ["--dev", "--frames", "2", "--screenshot", Path.Combine(scratch, name + ".png"), "--data-dir", data];
                        Add("window, first start", name, Once(program, run));
                        Add("window, returning", name, Once(program, run));
                    }
                    Add("headless", name, Once(program, ["--headless", "--frames", "1", "--dev", "--data-dir", Path.Combine(scratch, name + "-headless")]));
                }
        }
        finally
        {
            if (Directory.Exists(scratch)) Directory.Delete(scratch, true);
        }

        var c = CultureInfo.InvariantCulture;
        Console.WriteLine($"Process start → first frame, medians of {rounds} rounds (ms; own figure / wall clock from exec)");
        Console.WriteLine($"{"case",-20}  {"build",-8}  {"own",6}  {"wall",6}  {"range (own)",13}  {"ratio",6}");
        foreach (var cs in cases)
        {
            double? reference = null;
            foreach (var (name, _) in trees)
            {
                if (!samples.TryGetValue((cs, name), out var list)) continue;
                double inner = Measure.Median(list.Select(s => s.Inner).ToArray()), wall = Measure.Median(list.Select(s => s.Wall).ToArray());
                reference ??= inner;
                string range = $"{list.Min(s => s.Inner).ToString("0", c)}-{list.Max(s => s.Inner).ToString("0", c)}";
                Console.WriteLine($"{cs,-20}  {name,-8}  {inner.ToString("0", c),6}  {wall.ToString("0", c),6}  {range,13}  {(inner / reference.Value).ToString("0.00", c),6}");
            }
        }
        return 0;
    }

    /// <summary>One run: the program's own figure and the wall clock to its line; null (after a note) when the line never came.</summary>
    static (double Inner, double Wall)? Once(string program, string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        start.ArgumentList.Add(program);
        foreach (var a in args) start.ArgumentList.Add(a);
        double? inner = null, wall = null;
        long began = Stopwatch.GetTimestamp();
        using var process = Process.Start(start)!;
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data == null || inner != null) return;
            var m = FirstFrame().Match(e.Data);
            if (!m.Success) return;
            wall = Stopwatch.GetElapsedTime(began).TotalMilliseconds;
            inner = double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
        };
        process.OutputDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        process.BeginOutputReadLine();
        if (!process.WaitForExit(60_000)) { process.Kill(true); Console.Error.WriteLine("start: a run did not end within a minute."); return null; }
        process.WaitForExit(); // the last lines of the redirected streams
        if (inner == null) { Console.Error.WriteLine($"start: no first-frame line from {string.Join(' ', args)} (exit {process.ExitCode})."); return null; }
        return (inner.Value, wall!.Value);
    }

    static string? ProgramOf(string root)
    {
        var path = Path.Combine(root, "src", "Tanvale.Desktop", "bin", "Release", "net10.0", "Tanvale.Desktop.dll");
        return File.Exists(path) ? Path.GetFullPath(path) : null;
    }

    static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Tanvale.sln"))) return dir.FullName;
        return Directory.GetCurrentDirectory();
    }
}
