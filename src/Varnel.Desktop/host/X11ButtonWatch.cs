using System.Runtime.InteropServices;

namespace Varnel.Desktop.Host;

/// <summary>
/// Counts raw mouse-button presses and releases on the X display, on a connection of its own.
/// The window library only keeps the button's latest state, so a press and release delivered
/// together (a touchpad tap, a fast click) would vanish; these counts let the pump put them back.
/// Without X (or without its input extension) it stays off and counts nothing.
/// </summary>
public sealed unsafe class X11ButtonWatch : IDisposable
{
    private const int GenericEvent = 35;
    private const int RawButtonPress = 15;
    private const int RawButtonRelease = 16;
    private const int AllMasterDevices = 1;
    private const int Buttons = 3;

    private readonly int[] presses = new int[Buttons];
    private readonly int[] releases = new int[Buttons];
    private nint display;
    private int opcode;

    [StructLayout(LayoutKind.Sequential)]
    private struct EventMask
    {
        public int DeviceId;
        public int MaskLen;
        public byte* Mask;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct Cookie
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public nint Display;
        public int Extension;
        public int EvType;
        public uint CookieId;
        public void* Data;
    }

    // The head of XIRawEvent, up to the button number.
    [StructLayout(LayoutKind.Sequential)]
    private struct RawEvent
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public nint Display;
        public int Extension;
        public int EvType;
        public nuint Time;
        public int DeviceId;
        public int SourceId;
        public int Detail;
    }

    [DllImport("libX11.so.6")]
    private static extern nint XOpenDisplay(nint name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(nint display);

    [DllImport("libX11.so.6")]
    private static extern nint XDefaultRootWindow(nint display);

    [DllImport("libX11.so.6")]
    private static extern int XQueryExtension(nint display, string name, out int opcode, out int firstEvent, out int firstError);

    [DllImport("libX11.so.6")]
    private static extern int XPending(nint display);

    [DllImport("libX11.so.6")]
    private static extern int XNextEvent(nint display, void* evt);

    [DllImport("libX11.so.6")]
    private static extern int XGetEventData(nint display, Cookie* cookie);

    [DllImport("libX11.so.6")]
    private static extern void XFreeEventData(nint display, Cookie* cookie);

    [DllImport("libX11.so.6")]
    private static extern int XFlush(nint display);

    [DllImport("libXi.so.6")]
    private static extern int XIQueryVersion(nint display, ref int major, ref int minor);

    [DllImport("libXi.so.6")]
    private static extern int XISelectEvents(nint display, nint window, EventMask* masks, int count);

    public bool Active => display != 0;

    /// <summary>Connects when there is an X display with raw input events; otherwise stays off.</summary>
    public static X11ButtonWatch Open()
    {
        var watch = new X11ButtonWatch();
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return watch;
        try
        {
            watch.Connect();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            watch.display = 0;
        }
        return watch;
    }

    private void Connect()
    {
        nint d = XOpenDisplay(0);
        if (d == 0) return;
        int major = 2, minor = 2;
        if (XQueryExtension(d, "XInputExtension", out opcode, out _, out _) == 0 || XIQueryVersion(d, ref major, ref minor) != 0 || major < 2)
        {
            XCloseDisplay(d);
            return;
        }
        byte* bits = stackalloc byte[4];
        for (int i = 0; i < 4; i++) bits[i] = 0;
        bits[RawButtonPress >> 3] |= (byte)(1 << (RawButtonPress & 7));
        bits[RawButtonRelease >> 3] |= (byte)(1 << (RawButtonRelease & 7));
        var mask = new EventMask { DeviceId = AllMasterDevices, MaskLen = 4, Mask = bits };
        XISelectEvents(d, XDefaultRootWindow(d), &mask, 1);
        XFlush(d);
        display = d;
    }

    /// <summary>Reads what arrived since the last call; <see cref="Presses"/> and <see cref="Releases"/> then hold those counts.</summary>
    public void Drain()
    {
        Array.Clear(presses);
        Array.Clear(releases);
        if (display == 0) return;
        // An XEvent is 24 longs.
        byte* evt = stackalloc byte[192];
        while (XPending(display) > 0)
        {
            XNextEvent(display, evt);
            var cookie = (Cookie*)evt;
            if (cookie->Type != GenericEvent || cookie->Extension != opcode || XGetEventData(display, cookie) == 0) continue;
            try
            {
                if (cookie->EvType is RawButtonPress or RawButtonRelease)
                {
                    var raw = (RawEvent*)cookie->Data;
                    // X numbers the buttons left 1, middle 2, right 3; the game left 0, right 1, middle 2.
                    int button = raw->Detail switch { 1 => 0, 3 => 1, 2 => 2, _ => -1 };
                    if (button >= 0)
                    {
                        if (cookie->EvType == RawButtonPress) presses[button]++;
                        else releases[button]++;
                    }
                }
            }
            finally
            {
                XFreeEventData(display, cookie);
            }
        }
    }

    public int Presses(int button) => presses[button];

    public int Releases(int button) => releases[button];

    public void Dispose()
    {
        if (display == 0) return;
        XCloseDisplay(display);
        display = 0;
    }
}
