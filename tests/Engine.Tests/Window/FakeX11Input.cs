using System.Runtime.InteropServices;

namespace SevenAges.Engine.Tests.Window;

/// <summary>Presses buttons on the X server like a device would, through the XTEST extension.</summary>
static class FakeX11Input
{
    [DllImport("libX11.so.6")] static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport("libX11.so.6")] static extern int XCloseDisplay(IntPtr display);
    [DllImport("libX11.so.6")] static extern int XSync(IntPtr display, int discard);
    [DllImport("libXtst.so.6")] static extern int XTestFakeButtonEvent(IntPtr display, uint button, int isPress, ulong delay);

    /// <summary>Presses and releases X button 1 (left) or 3 (right) at once, as a touchpad tap does.</summary>
    public static void Click(uint button)
    {
        var display = XOpenDisplay(IntPtr.Zero);
        Assert.NotEqual(IntPtr.Zero, display);
        try
        {
            XTestFakeButtonEvent(display, button, 1, 0);
            XTestFakeButtonEvent(display, button, 0, 0);
            XSync(display, 0);
        }
        finally
        {
            XCloseDisplay(display);
        }
        // Let the window's connection and ours receive what the server sent.
        Thread.Sleep(100);
    }
}
