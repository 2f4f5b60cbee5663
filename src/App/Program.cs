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
        StartLog();
        RaylibBackend backend;
        try
        {
            backend = new RaylibBackend();
        }
        catch (Exception e)
        {
            Log.Error("Seven Ages could not open its window: " + e.Message);
            return 1;
        }

        using var host = new GameHost(backend);
        // SIGTERM and SIGINT stop the loop instead of the process, so the quit handlers (saving) still run.
        using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => { c.Cancel = true; host.RequestQuit(); });
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, c => { c.Cancel = true; host.RequestQuit(); });
        try
        {
            GameSceneBuilder.Build(host.World);
            host.Run();
        }
        catch (Exception e)
        {
            Log.Exception(e, "Seven Ages stopped");
            host.Quit();
            return 1;
        }
        Log.Info("Seven Ages closed");
        return 0;
    }

    static void StartLog()
    {
        string? dir = Environment.GetEnvironmentVariable("SEVENAGES_DATA_DIR");
        if (string.IsNullOrEmpty(dir))
            dir = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "SevenAges");
        try { Log.AttachFile(Path.Combine(dir, "Player.log")); }
        catch (Exception e) { Log.Warning("Player.log could not be opened: " + e.Message); }
    }
}
