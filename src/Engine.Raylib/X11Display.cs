using System.Runtime.InteropServices;

namespace SevenAges.Engine.Raylib;

/// <summary>
/// Checks that the X display can be opened before raylib tries: raylib crashes the process, rather than
/// failing, when its window system does not start.
/// </summary>
static class X11Display
{
    [DllImport("libX11.so.6")]
    static extern IntPtr XOpenDisplay(IntPtr name);

    [DllImport("libX11.so.6")]
    static extern int XCloseDisplay(IntPtr display);

    [DllImport("libX11.so.6")]
    static extern int XQueryExtension(IntPtr display, [MarshalAs(UnmanagedType.LPStr)] string name, out int opcode, out int firstEvent, out int firstError);

    /// <summary>
    /// Null when a window can be opened, else why not. On success the probe's connection is left open in
    /// <paramref name="probe"/> until <see cref="Release"/>: a display server resets when its last client
    /// leaves and refuses connections meanwhile, so the window must connect before the probe lets go.
    /// </summary>
    public static string? Problem(out IntPtr probe)
    {
        probe = IntPtr.Zero;
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name)) return "No display to open the window on (DISPLAY is not set)";
        try
        {
            probe = XOpenDisplay(IntPtr.Zero);
            if (probe == IntPtr.Zero) return "The display " + name + " cannot be opened";
            if (XQueryExtension(probe, "GLX", out _, out _, out _) != 0) return null;
            Release(probe);
            probe = IntPtr.Zero;
            return "The display " + name + " has no OpenGL support (GLX)";
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "The X11 library (libX11.so.6) is not installed";
        }
    }

    public static void Release(IntPtr probe)
    {
        if (probe != IntPtr.Zero) XCloseDisplay(probe);
    }

    [DllImport("libX11.so.6")]
    static extern IntPtr XInternAtom(IntPtr display, [MarshalAs(UnmanagedType.LPStr)] string name, int onlyIfExists);

    [DllImport("libX11.so.6")]
    static extern IntPtr XDefaultRootWindow(IntPtr display);

    [DllImport("libX11.so.6")]
    static extern int XGetWindowProperty(IntPtr display, IntPtr window, IntPtr property, IntPtr offset, IntPtr length, int delete,
        IntPtr type, out IntPtr actualType, out int actualFormat, out IntPtr items, out IntPtr bytesAfter, out IntPtr data);

    [DllImport("libX11.so.6")]
    static extern int XFree(IntPtr data);

    const int cardinal = 6;

    /// <summary>
    /// The current desktop's free area (the screen less its panels) as the window manager publishes it, or null
    /// where none does (no window manager, as under a bare virtual display).
    /// </summary>
    public static (int x, int y, int width, int height)? WorkArea()
    {
        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero) return null;
            try
            {
                var root = XDefaultRootWindow(display);
                long desktop = ReadCardinals(display, root, "_NET_CURRENT_DESKTOP", 1) is { Length: 1 } current ? current[0] : 0;
                var areas = ReadCardinals(display, root, "_NET_WORKAREA", 4 * 64);
                if (areas == null || areas.Length < 4) return null;
                int at = desktop >= 0 && (desktop + 1) * 4 <= areas.Length ? (int)desktop * 4 : 0;
                return ((int)areas[at], (int)areas[at + 1], (int)areas[at + 2], (int)areas[at + 3]);
            }
            finally { XCloseDisplay(display); }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return null; }
    }

    // A 32-bit format property of CARDINALs: the library hands them over as C longs.
    static long[]? ReadCardinals(IntPtr display, IntPtr window, string name, int most)
    {
        var atom = XInternAtom(display, name, 1);
        if (atom == IntPtr.Zero) return null;
        if (XGetWindowProperty(display, window, atom, IntPtr.Zero, most, 0, cardinal,
                out var type, out int format, out var items, out _, out var data) != 0 || data == IntPtr.Zero) return null;
        try
        {
            if (format != 32 || type != cardinal) return null;
            var values = new long[(int)items];
            for (int i = 0; i < values.Length; i++)
                values[i] = IntPtr.Size == 8 ? Marshal.ReadInt64(data, i * 8) : Marshal.ReadInt32(data, i * 4);
            return values;
        }
        finally { XFree(data); }
    }
}
