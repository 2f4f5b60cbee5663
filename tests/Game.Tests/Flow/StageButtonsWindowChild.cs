using System.Globalization;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using SevenAges.Engine;
using SevenAges.Engine.Raylib;
using RL = Raylib_cs.Raylib;

namespace SevenAges.Game.Tests.Flow;

/// <summary>
/// The child process of the window test: the test assembly started with SEVENAGES_FLOW_WINDOW set to a data
/// folder opens the real window on the game there, clicks stage buttons through the X server, closes the
/// window and prints what it saw, one "key value" a line. A process of its own, since a process gets one window.
/// </summary>
static class StageButtonsWindowChild
{
    public const string DirVariable = "SEVENAGES_FLOW_WINDOW";

    [DllImport("libX11.so.6")] static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport("libX11.so.6")] static extern int XCloseDisplay(IntPtr display);
    [DllImport("libX11.so.6")] static extern int XSync(IntPtr display, int discard);
    [DllImport("libXtst.so.6")] static extern int XTestFakeButtonEvent(IntPtr display, uint button, int isPress, ulong delay);
    [DllImport("libX11.so.6")] static extern ulong XInternAtom(IntPtr display, string name, int onlyIfExists);
    [DllImport("libX11.so.6")] static extern int XSendEvent(IntPtr display, ulong window, int propagate, long mask, ref ClientMessage e);

    /// <summary>XClientMessageEvent inside the 192 bytes of an XEvent (64-bit layout).</summary>
    [StructLayout(LayoutKind.Explicit, Size = 192)]
    struct ClientMessage
    {
        [FieldOffset(0)] public int type;
        [FieldOffset(16)] public int sendEvent;
        [FieldOffset(24)] public IntPtr display;
        [FieldOffset(32)] public ulong window;
        [FieldOffset(40)] public ulong messageType;
        [FieldOffset(48)] public int format;
        [FieldOffset(56)] public long data0;
    }

#pragma warning disable CA2255 // the hook must run before the test host's empty entry point
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void RunWhenAsked()
    {
        string? dir = Environment.GetEnvironmentVariable(DirVariable);
        if (string.IsNullOrEmpty(dir)) return;
        Log.WriteToConsole = false;
        Environment.SetEnvironmentVariable(Platform.DataDirVariable, dir);
        int code = 0;
        try { Run(); }
        catch (Exception e) { Console.Out.WriteLine("failed " + e.ToString().Replace('\n', ' ')); code = 1; }
        Console.Out.Flush();
        Environment.Exit(code);
    }

    static void Run()
    {
        using var host = new GameHost(RaylibWindowFixture.Open());
        var scene = GameSceneBuilder.Build(host.World);
        var buttons = scene.cameraCanvas.GetComponentInChildren<StageButtons>(true)!;
        var stageData = scene.gameSystems.GetComponent<GameSaverService>()!.gameData.stageData;
        host.RunFrames(200); // the pop-in ends 2.4 s after the load

        int shown = buttons.stageButtons.Values.Count(b => b.button.gameObject.activeInHierarchy && b.button.transform.localScale.X > 0.99f);
        Console.Out.WriteLine("shown " + shown.ToString(CultureInfo.InvariantCulture));
        Click(host, buttons, 3);
        Console.Out.WriteLine("after3 " + stageData.activeStage.ToString(CultureInfo.InvariantCulture));
        Click(host, buttons, 5);
        Console.Out.WriteLine("after5 " + stageData.activeStage.ToString(CultureInfo.InvariantCulture));
        Click(host, buttons, 1);
        Console.Out.WriteLine("after1 " + stageData.activeStage.ToString(CultureInfo.InvariantCulture));
        Click(host, buttons, 2);
        Console.Out.WriteLine("after2 " + stageData.activeStage.ToString(CultureInfo.InvariantCulture));

        var transitions = scene.gameSystems.GetComponent<StageTransitionService>()!;
        var beams = scene.cameraCanvas.GetComponentInChildren<StageRevealBeams>(true)!;
        transitions.UnlockNextStage(4);
        // Well inside the beams' 2 s and the banner's 5 s even when slow frames are clamped to 0.1 s.
        host.RunFrames(10);
        Console.Out.WriteLine("unlocked " + (beams.display!.activeInHierarchy && transitions.stageUnlockedText!.visible ? "shown" : "hidden")
            + " " + buttons.stageButtons[4].button.color);
        // SEVENAGES_FLOW_SHOT keeps a picture of the unlock for looking at.
        if (Environment.GetEnvironmentVariable("SEVENAGES_FLOW_SHOT") is { Length: > 0 } shot && host.Backend is RaylibBackend raylib)
        {
            raylib.CaptureNextFrame();
            host.RunFrame();
            raylib.LastCapture?.SavePng(shot);
        }
        // Ask the window to close, as its close button does, and run until the host sees it.
        Close();
        Patience.Until(() => host.QuitRequested, Patience.Short, host.RunFrame, pauseMilliseconds: 0);
        Console.Out.WriteLine("closeRequested " + host.Backend.CloseRequested);
        host.Quit();
        Console.Out.WriteLine("closed");
    }

    // The window's X id, found by its title (the tool the screenshots use finds it the same way).
    static ulong FindWindow()
    {
        var find = new System.Diagnostics.ProcessStartInfo("xdotool") { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[] { "search", "--name", RaylibBackend.Title }) find.ArgumentList.Add(a);
        using var p = System.Diagnostics.Process.Start(find)!;
        string first = p.StandardOutput.ReadLine() ?? "";
        p.WaitForExit();
        return ulong.Parse(first.Trim(), CultureInfo.InvariantCulture);
    }

    static void Close()
    {
        ulong window = FindWindow();
        var display = XOpenDisplay(IntPtr.Zero);
        var e = new ClientMessage
        {
            type = 33, // ClientMessage
            sendEvent = 1,
            display = display,
            window = window,
            messageType = XInternAtom(display, "WM_PROTOCOLS", 0),
            format = 32,
            data0 = (long)XInternAtom(display, "WM_DELETE_WINDOW", 0),
        };
        XSendEvent(display, window, 0, 0, ref e);
        XSync(display, 0);
        XCloseDisplay(display);
        Thread.Sleep(50);
    }

    static void Click(GameHost host, StageButtons buttons, int stage)
    {
        var centre = buttons.stageButtons[stage].button.transform.position;
        RL.SetMousePosition((int)centre.X, host.Backend.ScreenHeight - (int)centre.Y);
        host.RunFrames(3);
        var display = XOpenDisplay(IntPtr.Zero);
        XTestFakeButtonEvent(display, 1, 1, 0);
        XSync(display, 0);
        Thread.Sleep(50);
        host.RunFrames(3);
        XTestFakeButtonEvent(display, 1, 0, 0);
        XSync(display, 0);
        XCloseDisplay(display);
        Thread.Sleep(50);
        host.RunFrames(5);
    }
}
