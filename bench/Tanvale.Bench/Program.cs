namespace Tanvale.Bench;

/// <summary>
/// Runs one benchmark by name: <c>dotnet run -c Release --project bench/Tanvale.Bench -- &lt;name&gt; [args]</c>.
/// Each benchmark is a class of its own file, registered here with one line.
/// </summary>
public static class Program
{
    static readonly IBenchmark[] Benchmarks =
    [
        new CoreBenchmark(),
        new PhysicsBench(),
        new AgentBench(),
        new RenderBench(),
        new AnimalsBench(),
        new LoadBench(),
        new AllocBench(),
        new ViewsBench(),
        new FramesBench(),
        new SaveBench(),
        new StartBench(),
    ];

    public static int Main(string[] args)
    {
        if (args.Length == 0 || args[0] is "-h" or "--help" or "list")
        {
            PrintList();
            return args.Length == 0 ? 2 : 0;
        }
        var bench = Array.Find(Benchmarks, b => string.Equals(b.Name, args[0], StringComparison.OrdinalIgnoreCase));
        if (bench == null)
        {
            Console.Error.WriteLine($"Unknown benchmark '{args[0]}'.");
            PrintList();
            return 2;
        }
#if DEBUG
        Console.Error.WriteLine("Warning: a Debug build; run with -c Release for meaningful numbers.");
#endif
        return bench.Run(args[1..]);
    }

    static void PrintList()
    {
        Console.WriteLine("usage: dotnet run -c Release --project bench/Tanvale.Bench -- <name> [args]");
        Console.WriteLine("benchmarks:");
        foreach (var b in Benchmarks) Console.WriteLine($"  {b.Name,-16} {b.Description}");
    }
}

/// <summary>A benchmark the dispatcher can run.</summary>
public interface IBenchmark
{
    string Name { get; }
    string Description { get; }
    /// <summary>Runs and prints the results; answers the process exit code.</summary>
    int Run(string[] args);
}
