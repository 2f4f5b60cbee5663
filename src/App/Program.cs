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
        try { Platform.StartLog(); }
        catch (Exception e) { Log.Warning("Player.log could not be opened: " + e.Message); }

        // The scene is built on a worker while the window opens, so neither waits for the other: the
        // build touches no window or GPU state, and the frame loop starts only once both are done.
        var world = new World();
        NetworkSettings.Preload();
        // A returning player's save is decoded while the scene is built and the window opens.
        try { EarlySaveRead.Of(world).Begin(GameSaverService.defaultSavePath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException) { }
        var mixer = AudioMixer.For(world);
        var building = Task.Run(() => GameSceneBuilder.Build(world));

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

        using var host = new GameHost(backend, world);
        mixer.UseDevice(RaylibAudioDevice.Open(mixer));
        // SIGTERM and SIGINT stop the loop instead of the process, so the quit handlers (saving) still run.
        using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => { c.Cancel = true; host.RequestQuit(); });
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, c => { c.Cancel = true; host.RequestQuit(); });
        int code = 0;
        try
        {
            building.GetAwaiter().GetResult();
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
}
