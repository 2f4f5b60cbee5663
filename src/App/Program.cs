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
        var mixer = AudioMixer.For(host.World);
        mixer.UseDevice(RaylibAudioDevice.Open(mixer));
        // SIGTERM and SIGINT stop the loop instead of the process, so the quit handlers (saving) still run.
        using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => { c.Cancel = true; host.RequestQuit(); });
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, c => { c.Cancel = true; host.RequestQuit(); });
        int code = 0;
        try
        {
            GameSceneBuilder.Build(host.World);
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
