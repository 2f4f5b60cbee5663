using System.Globalization;
using System.Numerics;
using SevenAges.Engine;

namespace SevenAges.Game.Tests.Services;

/// <summary>The game's scene on a headless host with scripted input, and the injected services.</summary>
sealed class GameRig : IDisposable
{
    public readonly GameHost host;
    public readonly HeadlessBackend backend;
    public readonly GameScene scene;
    public readonly List<string> events = new();
    // The game saves and loads: each rig gets a data folder of its own.
    readonly ScopedDataDir dataDir = new("services");

    public GameRig()
    {
        Assets.Clear();
        host = HeadlessBackend.CreateHost();
        backend = (HeadlessBackend)host.Backend;
        scene = GameSceneBuilder.Build(host.World);
        // These tests drive the services directly; the opening tutorial panel would pause the game and hold the input.
        Context.Of(host.World)!.injectionBinder.GetInstance<SettingsDataModel>()!.tutorialsDisabled = true;
        var binder = Context.Of(host.World)!.injectionBinder;
        binder.GetInstance<ClickSignal>()!.AddListener(p => events.Add("click " + P(p) + At));
        binder.GetInstance<DragStartedSignal>()!.AddListener(p => events.Add("start " + P(p) + At));
        binder.GetInstance<DragEndedSignal>()!.AddListener((p, still) => events.Add("end " + P(p) + (still ? " held" : "") + At));
    }

    public World world => host.World;
    public ScriptedInput input => backend.Input;
    public T Get<T>() where T : class => Context.Of(host.World)!.injectionBinder.GetInstance<T>()!;

    string At => "@" + Time.frameCount.ToString(CultureInfo.InvariantCulture);
    static string P(Vector2 p) => p.X.ToString(CultureInfo.InvariantCulture) + "," + p.Y.ToString(CultureInfo.InvariantCulture);

    public void Frame() => host.RunFrame();

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) host.RunFrame();
    }

    public void Dispose()
    {
        // No write of this game may land in the folder once it is removed.
        scene.gameSystems.GetComponent<GameSaverService>()?.fileWriter.Wait();
        host.Dispose();
        Assets.Clear();
        dataDir.Dispose();
    }
}
