using SevenAges.Engine;
using SevenAges.Engine.Raylib;

namespace SevenAges.Game.Tests.Window;

/// <summary>
/// The whole game sized to the real window, in a data folder of its own, stepped at 60 frames a second.
/// Tutorials are off unless asked: a test that drives a stage directly would be held by the opening panel.
/// </summary>
sealed class WindowGame : IDisposable
{
    readonly ScopedDataDir dir;
    readonly RaylibBackend backend;
    public readonly World world;
    public readonly GameScene scene;
    public readonly InjectionBinder binder;

    public WindowGame(RaylibBackend backend, string name, bool tutorials = false)
    {
        this.backend = backend;
        dir = new ScopedDataDir(name + "-window", create: true);
        Assets.Clear();
        world = new World { screenWidth = backend.ScreenWidth, screenHeight = backend.ScreenHeight };
        try
        {
            scene = GameSceneBuilder.Build(world);
            binder = Context.Of(world)!.injectionBinder;
            if (!tutorials) Get<SettingsDataModel>().tutorialsDisabled = true;
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    public T Get<T>() where T : class => binder.GetInstance<T>()!;

    public void Steps(int n)
    {
        for (int i = 0; i < n; i++) world.Step(1f / 60f);
    }

    public void Seconds(float s) => Steps((int)(s * 60f));

    /// <summary>The next frame, drawn by the window and saved as a picture.</summary>
    public ScreenCapture Shot(string fileName) => backend.Shot(world, fileName);

    public void Dispose()
    {
        world.Dispose();
        Assets.Clear();
        dir.Dispose();
    }
}
