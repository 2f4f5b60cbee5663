using System.Runtime.ExceptionServices;
using System.Runtime.InteropServices;
using SevenAges.Engine;
using SevenAges.Engine.Raylib;
using SevenAges.Game;

namespace SevenAges.App;

/// <summary>Opens the window, builds the game's scene and runs it until the window closes or the process is asked to stop.</summary>
public static class Program
{
    public static int Main()
    {
        // A returning player's save is read and decoded from the start, while the log opens, the scene is built and the
        // window opens: a late game's first read pays for code and types met for the first time. The read logs nothing.
        var world = new World();
        try { EarlySaveRead.Of(world).Begin(GameSaverService.defaultSavePath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException) { }
        try { Platform.StartLog(); }
        catch (Exception e) { Log.Warning("Player.log could not be opened: " + e.Message); }

        // SIGTERM and SIGINT stop the loop instead of the process, so the quit handlers (saving) still run; they are
        // heard from here on, as the load may already have run on the worker when the window opens.
        var quit = new QuitRequests();
        using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, quit.OnSignal);
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, quit.OnSignal);

        // The scene is built on a worker while the window opens, so neither waits for the other: the
        // build touches no window or GPU state, and the frame loop starts only once both are done.
        NetworkSettings.Preload();
        var mixer = AudioMixer.For(world);
        // The worker goes on to run the first frame's logic (the load, the saved stage's scene and its set-up), so a
        // late game's set-up overlaps the window's opening as well; the host then draws that frame.
        var building = Task.Run(() =>
        {
            var scene = GameSceneBuilder.Build(world);
            // Laid out for the design size, the window's first size wherever the screen holds it; a window that comes
            // smaller (a small screen) leaves that frame undrawn and draws its next one first.
            FirstFrameAhead.Of(world).Run(world, WindowSize.designWidth, WindowSize.designHeight);
            return scene;
        });

        RaylibBackend backend;
        try
        {
            backend = new RaylibBackend(fitToScreen: true);
        }
        catch (Exception e)
        {
            Log.Error("Seven Ages could not open its window: " + e.Message);
            return 1;
        }
        // The sound device pulls from the mixer under its own lock, so it may start while the scene is built.
        mixer.UseDevice(RaylibAudioDevice.Open(mixer));

        // The host touches the world (its services, the input), so it waits for the worker to be done with it.
        Exception? failed = null;
        try { building.GetAwaiter().GetResult(); }
        catch (Exception e) { failed = e; }
        using var host = new GameHost(backend, world);
        quit.Host(host);
        int code = 0;
        try
        {
            if (failed != null) ExceptionDispatchInfo.Throw(failed);
            host.Run();
        }
        catch (Exception e)
        {
            Log.Exception(e, "Seven Ages stopped");
            host.Quit();
            code = 1;
        }
        mixer.Dispose();
        Log.Info("Seven Ages closed");
        return code;
    }

    /// <summary>A quit asked for by a signal, before the host exists or after: the host hears it either way.</summary>
    sealed class QuitRequests
    {
        readonly object gate = new();
        GameHost? host;
        bool asked;

        public void OnSignal(PosixSignalContext context)
        {
            context.Cancel = true;
            lock (gate)
            {
                asked = true;
                host?.RequestQuit();
            }
        }

        public void Host(GameHost host)
        {
            lock (gate)
            {
                this.host = host;
                if (asked) host.RequestQuit();
            }
        }
    }
}
