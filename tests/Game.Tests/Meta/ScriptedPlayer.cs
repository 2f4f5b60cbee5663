using SevenAges.Engine;
using SevenAges.Game.Tests.Shell;

namespace SevenAges.Game.Tests.Meta;

/// <summary>
/// The whole game on a headless host over a data folder that outlives it, played through the pointer and the
/// keyboard: <see cref="Quit"/> ends a session as closing the window does and a new player launches the same
/// folder again. The host hands every screenshot request a stand-in frame.
/// </summary>
sealed class ScriptedPlayer : IDisposable
{
    public readonly GameHost host;
    public readonly HeadlessBackend backend;
    public readonly GameScene scene;
    public readonly LogCapture log = new();
    readonly ScopedDataDir folder;
    bool quit;

    public ScriptedPlayer(string dataDir, Texture2D? frame = null)
    {
        folder = new ScopedDataDir(path: dataDir);
        Assets.Clear();
        host = HeadlessBackend.CreateHost();
        SevenAges.Engine.Random.InitState(99);
        backend = (HeadlessBackend)host.Backend;
        backend.captureFrame = () => frame;
        scene = GameSceneBuilder.Build(host.World);
        Frame();
    }

    public T Get<T>() where T : class => Context.Of(host.World)!.injectionBinder.GetInstance<T>()!;
    public ScriptedInput input => backend.Input;
    public IEnumerable<string> Errors => log.Of(LogLevel.Error);

    public void Frame() => host.RunFrame();

    public void Seconds(float s)
    {
        for (int i = 0, n = (int)MathF.Ceiling(s * 60f); i < n; i++) Frame();
    }

    /// <summary>Presses and releases the pointer on the middle of what is drawn there.</summary>
    public void Click(Component target)
    {
        Assert.True(target.gameObject.activeInHierarchy, target.name + " is not on screen");
        var rect = ((RectTransform)target.transform).worldRect;
        input.MoveTo(rect.center.X, rect.center.Y);
        input.Press();
        Frame();
        input.Release();
        Frame();
    }

    public void Type(string text)
    {
        input.Type(text);
        Frame();
    }

    /// <summary>Plays frames until the condition holds (a server on another thread may be answering).</summary>
    public void WaitFor(Func<bool> done, string what) =>
        Assert.True(Patience.Until(done, Patience.Short, Frame), "waited in vain for " + what);

    /// <summary>Closes the game as the window's close button does: the quit handlers save.</summary>
    public void Quit()
    {
        host.Quit();
        quit = true;
    }

    public void Dispose()
    {
        if (!quit) host.Quit();
        host.Dispose();
        Assets.Clear();
        log.Dispose();
        folder.Dispose();
    }
}
