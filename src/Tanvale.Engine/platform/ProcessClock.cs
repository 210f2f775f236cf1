using System.Diagnostics;

namespace Tanvale.Engine;

/// <summary>Time since the operating system started this process, for start-up timings.</summary>
public static class ProcessClock
{
    /// <summary>The log line a host writes once its first frame is done.</summary>
    public static string FirstFrameNote() =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture, $"First frame {SinceStartMs():0} ms after the process started.");

    /// <summary>Milliseconds since the process started (the system's start time has about 10 ms resolution); NaN where it is not known.</summary>
    public static double SinceStartMs()
    {
        try
        {
            using var self = Process.GetCurrentProcess();
            return (DateTime.Now - self.StartTime).TotalMilliseconds;
        }
        catch (Exception ex) when (ex is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
        {
            return double.NaN;
        }
    }
}
