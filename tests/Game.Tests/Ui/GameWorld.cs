using SevenAges.Engine;

namespace SevenAges.Game.Tests.Ui;

/// <summary>The game's scene in a temporary data folder, stepped with scripted input; widgets made later are injected.</summary>
sealed class GameWorld : IDisposable
{
    readonly ScopedDataDir dir = new("widgets");
    public readonly World world;
    public readonly GameScene scene;
    public readonly ScriptedInput input = new();
    readonly InputSnapshot snapshot = new();
    public readonly Shell.LogCapture log = new();

    public GameWorld()
    {
        Assets.Clear();
        world = new World();
        scene = GameSceneBuilder.Build(world);
        // These tests drive the services directly; the opening tutorial panel would pause the game and hold the input.
        Context.Of(world)!.injectionBinder.GetInstance<SettingsDataModel>()!.tutorialsDisabled = true;
    }

    public T Get<T>() where T : class => Context.Of(world)!.injectionBinder.GetInstance<T>()!;

    public void Step(float dt = 1f / 60f)
    {
        input.WriteTo(snapshot);
        world.input.Apply(snapshot);
        world.Step(dt);
    }

    public void Steps(int n)
    {
        for (int i = 0; i < n; i++) Step();
    }

    public void Dispose()
    {
        world.Dispose();
        log.Dispose();
        Assets.Clear();
        dir.Dispose();
    }
}
