using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Tanvale.Engine;

namespace Tanvale.Raylib;

/// <summary>
/// Sends raylib's own messages into the engine log instead of standard output, which must carry
/// only the run summary. raylib takes one process-wide callback, hence the static target.
/// </summary>
static unsafe class RaylibLog
{
    static Log? _target;
    // raylib may speak from two threads at once while the window and the sound device open.
    static readonly object Gate = new();

    public static void Connect(Log log)
    {
        _target = log;
        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Info);
        Raylib_cs.Raylib.SetTraceLogCallback(&OnMessage);
    }

    public static void Disconnect() => _target = null;

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void OnMessage(int level, sbyte* text, sbyte* args)
    {
        var log = _target;
        if (log == null) return;
        string message;
        try { message = Logging.GetLogMessage((nint)text, (nint)args); }
        catch (Exception) { message = new string(text); }
        try
        {
            // raylib's info lines (GL, textures loaded) are start-up chatter: debug level for us.
            // Glyphs a little taller than the requested size are normal for accented capitals.
            bool chatter = message.StartsWith("FONT: Character", StringComparison.Ordinal);
            var ours = chatter ? LogLevel.Debug : (TraceLogLevel)level switch
            {
                TraceLogLevel.Error or TraceLogLevel.Fatal => LogLevel.Error,
                TraceLogLevel.Warning => LogLevel.Warning,
                _ => LogLevel.Debug,
            };
            lock (Gate) log.Write(ours, "raylib: " + message);
        }
        catch (Exception) { } // never let an exception cross into native code
    }
}
