namespace Tanvale.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Tanvale.Engine.StartTrace.Mark("main");
        // Made while the command line is read and the engine starts; a run that needs no engine leaves it unused.
        // Started from a thread of its own: the process's first task starts the thread pool, several milliseconds.
        new Thread(Tanvale.Engine.PhysicsWorld.Prepare) { IsBackground = true, Name = "start" }.Start();
        return CommandLine.Run(args, Console.Out, Console.Error);
    }
}
