using System.Runtime.InteropServices;
using Tanvale.Engine;

namespace Tanvale.Desktop;

/// <summary>
/// Turns SIGTERM, SIGINT and SIGHUP (a logout, Ctrl+C, a closed terminal) into a normal quit: the run ends after
/// the current frame, the quit hooks run and the game saves. A second signal while quitting ends the process
/// the default way, so a stuck quit can still be stopped.
/// </summary>
sealed class QuitSignals : IDisposable
{
    readonly List<PosixSignalRegistration> _registrations = new();
    readonly EngineRuntime _engine;
    volatile int _received;

    QuitSignals(EngineRuntime engine)
    {
        _engine = engine;
        if (OperatingSystem.IsWindows() || OperatingSystem.IsBrowser()) return;
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
            _registrations.Add(PosixSignalRegistration.Create(signal, Handle));
    }

    public static QuitSignals Listen(EngineRuntime engine) => new(engine ?? throw new ArgumentNullException(nameof(engine)));

    void Handle(PosixSignalContext context)
    {
        if (_received != 0) return; // the second one: let it end the process
        _received = Number(context.Signal);
        context.Cancel = true;
        _engine.Quit();
    }

    /// <summary>The process's exit status: the run's own, or 128 plus the signal's number when a signal ended it.</summary>
    public int ExitCode(int code) => _received != 0 && code == CommandLine.Ok ? 128 + _received : code;

    static int Number(PosixSignal signal) => signal switch
    {
        PosixSignal.SIGHUP => 1,
        PosixSignal.SIGINT => 2,
        _ => 15,
    };

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
        _registrations.Clear();
    }
}
