using System.Runtime.InteropServices;

namespace Tanvale.Raylib.Input;

/// <summary>
/// Counts left-button presses from the X server's raw input stream. raylib keeps only the button's
/// state at each event poll, so a press and release that arrive between two polls (a touchpad tap) leave no trace
/// there; the raw stream still has both. Linux with X11 only: anywhere else, or when the extension is missing,
/// it stays off and reports nothing.
/// </summary>
sealed class X11ClickWatcher : IDisposable
{
    const int GenericEvent = 35;
    const int XI_RawButtonPress = 15;
    const int XIAllMasterDevices = 1;

    nint _display;
    readonly int _opcode;
    readonly nint _event = Marshal.AllocHGlobal(256);

    X11ClickWatcher(nint display, int opcode) { _display = display; _opcode = opcode; }

    /// <summary>A watcher on the default display, or null where raw X input is not to be had.</summary>
    public static X11ClickWatcher? TryStart(Action<string> log)
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            var display = XOpenDisplay(0);
            if (display == 0) return null;
            if (!XQueryExtension(display, "XInputExtension", out int opcode, out _, out _))
            {
                XCloseDisplay(display);
                return null;
            }
            int major = 2, minor = 0;
            if (XIQueryVersion(display, ref major, ref minor) != 0) { XCloseDisplay(display); return null; }
            var mask = new byte[4];
            mask[XI_RawButtonPress >> 3] |= (byte)(1 << (XI_RawButtonPress & 7));
            var handle = GCHandle.Alloc(mask, GCHandleType.Pinned);
            try
            {
                var em = new XIEventMask { deviceid = XIAllMasterDevices, mask_len = mask.Length, mask = handle.AddrOfPinnedObject() };
                XISelectEvents(display, XDefaultRootWindow(display), ref em, 1);
            }
            finally { handle.Free(); }
            XFlush(display);
            return new X11ClickWatcher(display, opcode);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            log("Input: raw X input is not available (" + ex.GetType().Name + "); very quick taps may be missed.");
            return null;
        }
    }

    /// <summary>Left presses since the last call.</summary>
    public int Drain()
    {
        int presses = 0;
        if (_display == 0) return 0;
        while (XPending(_display) > 0)
        {
            XNextEvent(_display, _event);
            if (Marshal.ReadInt32(_event) != GenericEvent) continue;
            if (Marshal.ReadInt32(_event, 32) != _opcode) continue;
            if (!XGetEventData(_display, _event)) continue;
            try
            {
                int type = Marshal.ReadInt32(_event, 36);
                var data = Marshal.ReadIntPtr(_event, 48);
                int button = data == 0 ? 0 : Marshal.ReadInt32(data, 56);
                if (button == 1 && type == XI_RawButtonPress) presses++;
            }
            finally { XFreeEventData(_display, _event); }
        }
        return presses;
    }

    public void Dispose()
    {
        if (_display != 0) { XCloseDisplay(_display); _display = 0; }
        Marshal.FreeHGlobal(_event);
    }

    [StructLayout(LayoutKind.Sequential)]
    struct XIEventMask { public int deviceid; public int mask_len; public nint mask; }

    [DllImport("libX11.so.6")] static extern nint XOpenDisplay(nint name);
    [DllImport("libX11.so.6")] static extern int XCloseDisplay(nint display);
    [DllImport("libX11.so.6")] static extern nint XDefaultRootWindow(nint display);
    [DllImport("libX11.so.6")] static extern int XFlush(nint display);
    [DllImport("libX11.so.6")] static extern int XPending(nint display);
    [DllImport("libX11.so.6")] static extern int XNextEvent(nint display, nint ev);
    [DllImport("libX11.so.6")] static extern bool XGetEventData(nint display, nint cookie);
    [DllImport("libX11.so.6")] static extern void XFreeEventData(nint display, nint cookie);
    [DllImport("libX11.so.6", CharSet = CharSet.Ansi)] static extern bool XQueryExtension(nint display, string name, out int opcode, out int firstEvent, out int firstError);
    [DllImport("libXi.so.6")] static extern int XIQueryVersion(nint display, ref int major, ref int minor);
    [DllImport("libXi.so.6")] static extern int XISelectEvents(nint display, nint window, ref XIEventMask masks, int count);
}
