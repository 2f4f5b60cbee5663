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

    /// <summary>Null when a window can be opened, else why not.</summary>
    public static string? Problem()
    {
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name)) return "No display to open the window on (DISPLAY is not set)";
        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero) return "The display " + name + " cannot be opened";
            XCloseDisplay(display);
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "The X11 library (libX11.so.6) is not installed";
        }
    }
}
