using System.Runtime.InteropServices;

namespace Tanvale.Raylib;

/// <summary>
/// Maps the system's OpenGL libraries on a worker thread while the game starts. Opening the window loads them
/// anyway; Mesa's driver (one file for every device, software rendering included) drags in LLVM, tens of
/// milliseconds of mapping and relocation on the window's thread. Loaded here first, the window finds them ready.
/// </summary>
public static class GlDriverPreload
{
    static int _started;

    /// <summary>Starts the loading once; does nothing where the libraries are not Mesa's on Linux.</summary>
    public static void Start()
    {
        if (!OperatingSystem.IsLinux() || Interlocked.Exchange(ref _started, 1) != 0) return;
        // NVIDIA's own driver does not use Mesa's, which would then only cost memory.
        if (File.Exists("/dev/nvidiactl")) return;
        var driver = MesaDriver();
        if (driver == null) return;
        var thread = new Thread(() =>
        {
            NativeLibrary.TryLoad("libGL.so.1", out _);
            NativeLibrary.TryLoad(driver, out _);
        })
        { IsBackground = true, Name = "GL driver preload", Priority = ThreadPriority.BelowNormal };
        thread.Start();
    }

    static string? MesaDriver()
    {
        var folders = new List<string>();
        if (Environment.GetEnvironmentVariable("LIBGL_DRIVERS_PATH") is { Length: > 0 } configured)
            folders.AddRange(configured.Split(':', StringSplitOptions.RemoveEmptyEntries));
        folders.AddRange(["/usr/lib/x86_64-linux-gnu/dri", "/usr/lib/aarch64-linux-gnu/dri", "/usr/lib64/dri", "/usr/lib/dri"]);
        foreach (var folder in folders)
        {
            var path = Path.Combine(folder, "swrast_dri.so");
            if (File.Exists(path)) return path;
        }
        return null;
    }
}
