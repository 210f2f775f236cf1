using System.Diagnostics;

namespace Tanvale.Engine;

/// <summary>Hands an address to the system's browser.</summary>
public interface IUrlLauncher
{
    void Launch(Uri address);
}

/// <summary>
/// Opens web addresses in the system browser. Only absolute http and https addresses are passed on, and they go
/// to the desktop's opener as one argument of a process started without a shell, so nothing in an address can
/// become a command. A headless run opens nothing and only logs.
/// </summary>
public sealed class UrlOpener : EngineSystem
{
    IUrlLauncher? _launcher;

    /// <summary>The launcher in use: the desktop opener in a window run, none headless.</summary>
    public IUrlLauncher? Launcher
    {
        get => _launcher ??= Engine.IsHeadless ? null : new DesktopUrlLauncher(Engine.Log);
        set => _launcher = value;
    }

    /// <summary>
    /// A web address that could not be handed to a browser (none in this run, no program to open web pages, or the
    /// system refused), so the game can tell the player and show the address instead.
    /// </summary>
    public event Action<Uri>? NotOpened;

    /// <summary>Answers whether the address was handed on.</summary>
    public bool Open(string? url)
    {
        if (!TryParseWebAddress(url, out var address))
        {
            Engine.Log.Warning($"Links: not opening '{url}': only http and https addresses are opened.");
            return false;
        }
        if (Launcher is not { } launcher)
        {
            Engine.Log.Info($"Links: would open {address.AbsoluteUri} (no browser in this run).");
            return Failed(address);
        }
        try
        {
            launcher.Launch(address);
            return true;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            Engine.Log.Warning($"Links: this system has no program to open web pages ({OpenerName}); {address.AbsoluteUri} was not opened.");
            return Failed(address);
        }
        catch (Exception ex) when (ex is InvalidOperationException or IOException or PlatformNotSupportedException)
        {
            Engine.Log.Warning($"Links: the system could not open {address.AbsoluteUri}: {ex.Message}");
            return Failed(address);
        }
    }

    bool Failed(Uri address)
    {
        try { NotOpened?.Invoke(address); }
        catch (Exception ex) { Engine.Log.Exception(ex, "link notice"); }
        return false;
    }

    static string OpenerName => OperatingSystem.IsWindows() ? "rundll32" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";

    public static bool TryParseWebAddress(string? url, out Uri address)
    {
        address = null!;
        if (string.IsNullOrWhiteSpace(url)) return false;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var parsed)) return false;
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps) return false;
        if (string.IsNullOrEmpty(parsed.Host)) return false;
        address = parsed;
        return true;
    }
}

/// <summary>The desktop's own opener (xdg-open, open, or the Windows URL handler), started directly, never through a shell.</summary>
public sealed class DesktopUrlLauncher(Log log) : IUrlLauncher
{
    public void Launch(Uri address)
    {
        var start = StartInfoFor(address);
        log.Info($"Links: opening {address.AbsoluteUri} with {start.FileName}");
        using var process = Process.Start(start);
    }

    /// <summary>The process to start for <paramref name="address"/>: the opener with the address as its only argument.</summary>
    public static ProcessStartInfo StartInfoFor(Uri address)
    {
        ArgumentNullException.ThrowIfNull(address);
        string opener = OperatingSystem.IsWindows() ? "rundll32" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        var start = new ProcessStartInfo(opener)
        {
            UseShellExecute = false,
            CreateNoWindow = true,
            RedirectStandardOutput = false,
            RedirectStandardError = false,
        };
        if (OperatingSystem.IsWindows()) start.ArgumentList.Add("url.dll,FileProtocolHandler");
        start.ArgumentList.Add(address.AbsoluteUri);
        return start;
    }
}
