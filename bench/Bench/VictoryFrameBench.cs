using System.Net;
using System.Net.Sockets;
using BenchmarkDotNet.Attributes;
using SevenAges.Engine;
using SevenAges.Game;

namespace SevenAges.Bench;

/// <summary>
/// One headless frame of the whole game on the victory screen with its fireworks running and the high-score
/// report still in flight to a server that never answers (target under 2 ms, nothing allocated).
/// </summary>
[MemoryDiagnoser]
public class VictoryFrameBench
{
    GameHost host = null!;
    TcpListener silent = null!;
    string dir = "";
    readonly List<TcpClient> held = new();

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToConsole = false;
        dir = Path.Combine(Path.GetTempPath(), "sevenages-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        Environment.SetEnvironmentVariable(Platform.DataDirVariable, dir);
        // A server that takes the connection and says nothing: the report stays pending.
        silent = new TcpListener(IPAddress.Loopback, 0);
        silent.Start();
        _ = Task.Run(async () => { while (true) held.Add(await silent.AcceptTcpClientAsync()); });
        Environment.SetEnvironmentVariable(NetworkSettings.ReportUrl, "http://127.0.0.1:" + ((IPEndPoint)silent.LocalEndpoint).Port);
        Environment.SetEnvironmentVariable(NetworkSettings.ReportProjectId, "0f8fad5b-d9cb-469f-a165-70867728950e");
        Http.timeout = TimeSpan.FromHours(1);
        host = HeadlessBackend.CreateHost();
        SevenAges.Engine.Random.InitState(7);
        var scene = GameSceneBuilder.Build(host.World);
        var binder = Context.Of(host.World)!.injectionBinder;
        binder.GetInstance<SettingsDataModel>()!.tutorialsDisabled = true;
        host.RunFrame();
        binder.GetInstance<VictorySignal>()!.Dispatch(true);
        host.RunFrames(60 * 15 + 5);
        var victory = scene.cameraCanvas.GetComponentInChildren<VictoryManager>(true)!;
        victory.victoryCrawlView!.continueButton!.onClick.Invoke();
        host.RunFrames(240);
        var panel = scene.cameraCanvas.GetComponentInChildren<UserReportPanel>(true)!;
        if (!panel.isSubmitting) throw new InvalidOperationException("the high-score report is not in flight");
    }

    [Benchmark]
    public void Frame() => host.RunFrame();

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        silent.Stop();
        Environment.SetEnvironmentVariable(NetworkSettings.ReportUrl, null);
        Environment.SetEnvironmentVariable(NetworkSettings.ReportProjectId, null);
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}
