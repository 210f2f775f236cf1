using System.Runtime.InteropServices;

namespace Tanvale.Raylib;

/// <summary>
/// Answers the X server's error reports for the whole process. Xlib's own answer prints the report and ends the
/// process at once (status 1, nothing saved), which is what a window destroyed from outside (not asked to close,
/// as a window manager's close button does) led to: the next drawing into it fails. Here a request on a window or
/// drawable that is gone marks the window lost, and the window host quits as a close would; anything else is
/// logged once and play goes on. Linux with X11 only; elsewhere it stays off.
/// </summary>
static unsafe class X11Errors
{
    const byte BadWindow = 3, BadDrawable = 9;

    static readonly object Gate = new();
    static readonly List<(Level Level, string Line)> Pending = new();

    enum Level { Debug, Info, Warning }
    static readonly HashSet<(byte, byte)> Seen = new();
    static int _lost, _pending;
    static bool _installed, _told;

    /// <summary>A request failed because the window (or what draws into it) no longer exists.</summary>
    public static bool WindowLost => Volatile.Read(ref _lost) != 0;

    /// <summary>Takes over Xlib's error reports; false where there is no X11 (or it is already done).</summary>
    public static bool Install()
    {
        if (_installed) return true;
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return false;
        // The windowing library has loaded it already; this finds the same copy.
        if (!NativeLibrary.TryLoad("libX11.so.6", out var lib) || !NativeLibrary.TryGetExport(lib, "XSetErrorHandler", out var set)) return false;
        var setHandler = (delegate* unmanaged<delegate* unmanaged<nint, nint, int>, nint>)set;
        setHandler(&OnError);
        _installed = true;
        return true;
    }

    [UnmanagedCallersOnly]
    static int OnError(nint display, nint report)
    {
        try
        {
            // XErrorEvent on 64 bits: type, display, resource id, serial, then the three codes.
            Note(Marshal.ReadByte(report, 32), Marshal.ReadByte(report, 33), Marshal.ReadByte(report, 34), (ulong)Marshal.ReadInt64(report, 16));
        }
        catch (Exception)
        {
            // Nothing may leave an unmanaged callback; a report that cannot be read is dropped.
        }
        return 0;
    }

    /// <summary>Records one error report: a gone window or drawable marks the window lost, other kinds are kept for the log once.</summary>
    internal static void Note(byte errorCode, byte request, byte minor, ulong resource)
    {
        if (errorCode is BadWindow or BadDrawable) Volatile.Write(ref _lost, 1);
        lock (Gate)
        {
            if (WindowLost && errorCode is not (BadWindow or BadDrawable)) return; // the aftermath of a lost window
            if (!Seen.Add((errorCode, request))) return;
            bool gone = errorCode is BadWindow or BadDrawable;
            string detail = $"X error {errorCode} on request {request}.{minor}, resource 0x{resource:x}";
            if (gone && !_told)
            {
                _told = true;
                Pending.Add((Level.Info, "Window: the window was closed; saving and quitting."));
            }
            Pending.Add(gone ? (Level.Debug, "Window: " + detail + " (the window is gone).") : (Level.Warning, "Window: " + detail + " ignored."));
            Volatile.Write(ref _pending, 1);
        }
    }

    /// <summary>Hands what was recorded since the last call to the log: the lost window as information, its details for debugging, anything else as a warning.</summary>
    public static void Drain(Action<string> debug, Action<string> info, Action<string> warning)
    {
        if (Volatile.Read(ref _pending) == 0) return;
        (Level Level, string Line)[] lines;
        lock (Gate)
        {
            lines = Pending.ToArray();
            Pending.Clear();
            Volatile.Write(ref _pending, 0);
        }
        foreach (var (level, line) in lines)
            (level switch { Level.Info => info, Level.Warning => warning, _ => debug })(line);
    }

    /// <summary>Forgets what was recorded (tests, or a new window in the same process).</summary>
    internal static void Reset()
    {
        lock (Gate)
        {
            Pending.Clear();
            Seen.Clear();
            Volatile.Write(ref _pending, 0);
            Volatile.Write(ref _lost, 0);
            _told = false;
        }
    }
}
