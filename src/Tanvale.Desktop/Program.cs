namespace Tanvale.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Tanvale.Engine.StartTrace.Mark("main");
        // Made while the command line is read and the engine starts; a run that needs no engine leaves it unused.
        Tanvale.Engine.PhysicsWorld.Prepare();
        return CommandLine.Run(args, Console.Out, Console.Error);
    }
}
