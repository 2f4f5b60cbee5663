using System.Runtime.InteropServices;

namespace SevenAges.Engine.Raylib;

/// <summary>
/// Mouse button presses as the X server saw them. raylib keeps only each button's state at the end of a
/// frame, so a press and release that land in the same frame (a touchpad tap, a scripted click) vanish;
/// the server's raw button events, read on a connection of our own, still show the press.
/// Lifecycle: opened with the window, drained once a frame, closed with it. Absent (no-op) without XInput 2.
/// </summary>
sealed unsafe class X11ButtonPresses : IDisposable
{
    const int GenericEvent = 35, XI_RawButtonPress = 15, XIAllMasterDevices = 1;

    [StructLayout(LayoutKind.Sequential)]
    struct XIEventMask { public int deviceid; public int mask_len; public byte* mask; }

    [StructLayout(LayoutKind.Sequential)]
    struct XGenericEventCookie
    {
        public int type; public nuint serial; public int send_event; public IntPtr display;
        public int extension; public int evtype; public uint cookie; public void* data;
    }

    [StructLayout(LayoutKind.Sequential)]
    struct XIRawEvent
    {
        public int type; public nuint serial; public int send_event; public IntPtr display;
        public int extension; public int evtype; public nuint time; public int deviceid, sourceid, detail, flags;
    }

    const string X11 = "libX11.so.6", Xi = "libXi.so.6";
    [DllImport(X11)] static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport(X11)] static extern int XCloseDisplay(IntPtr display);
    [DllImport(X11)] static extern IntPtr XDefaultRootWindow(IntPtr display);
    [DllImport(X11)] static extern int XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);
    [DllImport(X11)] static extern int XPending(IntPtr display);
    [DllImport(X11)] static extern int XNextEvent(IntPtr display, void* eventReturn);
    [DllImport(X11)] static extern int XGetEventData(IntPtr display, XGenericEventCookie* cookie);
    [DllImport(X11)] static extern void XFreeEventData(IntPtr display, XGenericEventCookie* cookie);
    [DllImport(X11)] static extern int XFlush(IntPtr display);
    [DllImport(X11)]
    static extern int XQueryPointer(IntPtr display, IntPtr window, out IntPtr root, out IntPtr child,
        out int rootX, out int rootY, out int windowX, out int windowY, out uint mask);
    [DllImport(Xi)] static extern int XIQueryVersion(IntPtr display, ref int major, ref int minor);
    [DllImport(Xi)] static extern int XISelectEvents(IntPtr display, IntPtr window, XIEventMask* masks, int count);

    IntPtr display;
    int opcode;

    X11ButtonPresses(IntPtr display, int opcode) { this.display = display; this.opcode = opcode; }

    /// <summary>Listens on its own connection, or gives null where X or XInput 2 is missing.</summary>
    public static X11ButtonPresses? TryOpen()
    {
        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero) return null;
            int major = 2, minor = 0;
            if (XQueryExtension(display, "XInputExtension", out int opcode, out _, out _) == 0
                || XIQueryVersion(display, ref major, ref minor) != 0)
            {
                XCloseDisplay(display);
                return null;
            }
            byte* bits = stackalloc byte[2];
            bits[0] = 0; bits[1] = 0;
            bits[XI_RawButtonPress >> 3] |= (byte)(1 << (XI_RawButtonPress & 7));
            var mask = new XIEventMask { deviceid = XIAllMasterDevices, mask_len = 2, mask = bits };
            XISelectEvents(display, XDefaultRootWindow(display), &mask, 1);
            XFlush(display);
            return new X11ButtonPresses(display, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Sets pressed[b] for every left (0), right (1) or middle (2) press since the last call.</summary>
    public void Drain(Span<bool> pressed)
    {
        if (display == IntPtr.Zero) return;
        // Room for any X event (the event union is 24 longs).
        byte* ev = stackalloc byte[192];
        while (XPending(display) > 0)
        {
            XNextEvent(display, ev);
            var cookie = (XGenericEventCookie*)ev;
            if (cookie->type != GenericEvent || cookie->extension != opcode || XGetEventData(display, cookie) == 0) continue;
            if (cookie->evtype == XI_RawButtonPress)
            {
                int index = ((XIRawEvent*)cookie->data)->detail switch { 1 => 0, 3 => 1, 2 => 2, _ => -1 };
                if (index >= 0 && index < pressed.Length) pressed[index] = true;
            }
            XFreeEventData(display, cookie);
        }
    }

    /// <summary>
    /// Whether the pointer is now inside the given screen rectangle (the window's drawing area): a press on
    /// the window's title bar or border is not a press in the game.
    /// </summary>
    public bool PointerInside(int x, int y, int width, int height)
    {
        if (display == IntPtr.Zero) return false;
        if (XQueryPointer(display, XDefaultRootWindow(display), out _, out _, out int px, out int py, out _, out _, out _) == 0) return false;
        return px >= x && py >= y && px < x + width && py < y + height;
    }

    public void Dispose()
    {
        if (display == IntPtr.Zero) return;
        XCloseDisplay(display);
        display = IntPtr.Zero;
    }
}
