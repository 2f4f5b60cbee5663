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
}
