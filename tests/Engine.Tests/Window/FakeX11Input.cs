using System.Runtime.InteropServices;

namespace SevenAges.Engine.Tests.Window;

/// <summary>Presses buttons on the X server like a device would, through the XTEST extension.</summary>
static class FakeX11Input
{
    [DllImport("libX11.so.6")] static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport("libX11.so.6")] static extern int XCloseDisplay(IntPtr display);
    [DllImport("libX11.so.6")] static extern int XSync(IntPtr display, int discard);
    [DllImport("libX11.so.6")] static extern ulong XStringToKeysym(string name);
    [DllImport("libX11.so.6")] static extern byte XKeysymToKeycode(IntPtr display, ulong keysym);
    [DllImport("libXtst.so.6")] static extern int XTestFakeButtonEvent(IntPtr display, uint button, int isPress, ulong delay);
    [DllImport("libXtst.so.6")] static extern int XTestFakeKeyEvent(IntPtr display, uint keycode, int isPress, ulong delay);
    [DllImport("libXtst.so.6")] static extern int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, ulong delay);

    /// <summary>Moves the pointer to a point of the screen (not of the window).</summary>
    public static void MoveTo(int x, int y) => Send(d => XTestFakeMotionEvent(d, -1, x, y, 0));

    /// <summary>Presses and releases X button 1 (left) or 3 (right) at once, as a touchpad tap does.</summary>
    public static void Click(uint button) => Send(d =>
    {
        XTestFakeButtonEvent(d, button, 1, 0);
        XTestFakeButtonEvent(d, button, 0, 0);
    });

    /// <summary>Presses and releases a key (an X key name such as "a" or "BackSpace") at once.</summary>
    public static void Tap(string keyName) => Send(d =>
    {
        uint code = XKeysymToKeycode(d, XStringToKeysym(keyName));
        Assert.NotEqual(0u, code);
        XTestFakeKeyEvent(d, code, 1, 0);
        XTestFakeKeyEvent(d, code, 0, 0);
    });

    static void Send(Action<IntPtr> events)
    {
        var display = XOpenDisplay(IntPtr.Zero);
        Assert.NotEqual(IntPtr.Zero, display);
        try
        {
            events(display);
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
