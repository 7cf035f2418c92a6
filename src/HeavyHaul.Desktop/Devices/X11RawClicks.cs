using System.Runtime.InteropServices;

namespace HeavyHaul.Desktop.Devices;

/// <summary>
/// Counts the mouse-button presses the X server delivers (XInput 2 raw events on the root window, on a
/// connection of its own). The window library keeps only each button's state at the end of a frame, so a
/// press and release between two frames (a touchpad tap, a synthetic click) leave no trace there; these
/// counts let the input device find such clicks. Only on X11 with XInput 2.2; elsewhere <see cref="Open"/>
/// gives null and the device keeps to the frame states.
/// </summary>
internal sealed unsafe class X11RawClicks : IDisposable
{
    private const string LibX11 = "libX11.so.6";
    private const string LibXi = "libXi.so.6";
    private const int GenericEvent = 35;
    private const int XI_RawButtonPress = 15;
    private const int XI_AllMasterDevices = 1;

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask { public int deviceid; public int mask_len; public byte* mask; }

    [StructLayout(LayoutKind.Sequential)]
    private struct XGenericEventCookie
    {
        public int type; public nuint serial; public int send_event; public IntPtr display;
        public int extension; public int evtype; public uint cookie; public IntPtr data;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIRawEventHead
    {
        public int type; public nuint serial; public int send_event; public IntPtr display;
        public int extension; public int evtype; public nuint time; public int deviceid, sourceid, detail, flags;
    }

    [DllImport(LibX11)] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport(LibX11)] private static extern int XCloseDisplay(IntPtr d);
    [DllImport(LibX11)] private static extern nuint XDefaultRootWindow(IntPtr d);
    [DllImport(LibX11)] private static extern int XQueryExtension(IntPtr d, string name, out int opcode, out int ev, out int err);
    [DllImport(LibX11)] private static extern int XPending(IntPtr d);
    [DllImport(LibX11)] private static extern int XNextEvent(IntPtr d, byte* ev);
    [DllImport(LibX11)] private static extern int XGetEventData(IntPtr d, XGenericEventCookie* cookie);
    [DllImport(LibX11)] private static extern void XFreeEventData(IntPtr d, XGenericEventCookie* cookie);
    [DllImport(LibX11)] private static extern int XFlush(IntPtr d);
    [DllImport(LibXi)] private static extern int XIQueryVersion(IntPtr d, ref int major, ref int minor);
    [DllImport(LibXi)] private static extern int XISelectEvents(IntPtr d, nuint win, XIEventMask* masks, int count);

    private IntPtr _display;
    private readonly int _opcode;

    private X11RawClicks(IntPtr display, int opcode) { _display = display; _opcode = opcode; }

    /// <summary>Connects to the X server of $DISPLAY, or null when there is none or it lacks XInput 2.2.</summary>
    public static X11RawClicks? Open()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            var d = XOpenDisplay(IntPtr.Zero);
            if (d == IntPtr.Zero) return null;
            int major = 2, minor = 2;
            if (XQueryExtension(d, "XInputExtension", out int opcode, out _, out _) == 0
                || XIQueryVersion(d, ref major, ref minor) != 0 || major < 2 || (major == 2 && minor < 2))
            {
                XCloseDisplay(d);
                return null;
            }
            byte* bits = stackalloc byte[3];
            bits[0] = bits[1] = bits[2] = 0;
            bits[XI_RawButtonPress >> 3] |= (byte)(1 << (XI_RawButtonPress & 7));
            var mask = new XIEventMask { deviceid = XI_AllMasterDevices, mask_len = 3, mask = bits };
            XISelectEvents(d, XDefaultRootWindow(d), &mask, 1);
            XFlush(d);
            return new X11RawClicks(d, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Adds the presses delivered since the last call to <paramref name="presses"/> (0 left, 1 right, 2 middle).</summary>
    public void Read(int[] presses)
    {
        if (_display == IntPtr.Zero) return;
        byte* ev = stackalloc byte[192];
        while (XPending(_display) > 0)
        {
            XNextEvent(_display, ev);
            var cookie = (XGenericEventCookie*)ev;
            if (cookie->type != GenericEvent || cookie->extension != _opcode) continue;
            if (XGetEventData(_display, cookie) == 0) continue;
            if (cookie->evtype == XI_RawButtonPress && cookie->data != IntPtr.Zero)
            {
                int button = ((XIRawEventHead*)cookie->data)->detail;
                int i = button switch { 1 => 0, 3 => 1, 2 => 2, _ => -1 }; // 4..7 are the wheel
                if (i >= 0) presses[i]++;
            }
            XFreeEventData(_display, cookie);
        }
    }

    public void Dispose()
    {
        if (_display != IntPtr.Zero) XCloseDisplay(_display);
        _display = IntPtr.Zero;
    }
}
