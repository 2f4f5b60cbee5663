using System.Numerics;
using SevenAges.Engine;
using SevenAges.Game.Atoms;

namespace SevenAges.Game.Tests.Atoms;

/// <summary>The whole game on a headless host in its own data folder, showing stage 1, with tutorials off unless asked.</summary>
sealed class StageOneRig : IDisposable
{
    public readonly string dataDir;
    readonly bool ownsDir;
    readonly string? oldDataDir = Environment.GetEnvironmentVariable(Platform.DataDirVariable);
    public readonly GameHost host;
    public readonly HeadlessBackend backend;
    public readonly GameScene scene;

    public StageOneRig(string? dataDir = null, bool tutorials = false)
    {
        ownsDir = dataDir == null;
        this.dataDir = dataDir ?? Path.Combine(Path.GetTempPath(), "sevenages-atoms-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(this.dataDir);
        Environment.SetEnvironmentVariable(Platform.DataDirVariable, this.dataDir);
        Assets.Clear();
        SevenAges.Engine.Random.InitState(1234);
        host = HeadlessBackend.CreateHost();
        backend = (HeadlessBackend)host.Backend;
        scene = GameSceneBuilder.Build(host.World);
        Get<SettingsDataModel>().tutorialsDisabled = !tutorials;
        Frame();
    }

    public T Get<T>() where T : class => Context.Of(host.World)!.injectionBinder.GetInstance<T>()!;
    public StageOneManager manager => scene.StageManager(1).GetComponent<StageOneManager>()!;
    public AtomShooter cannon => scene.StageObjects(1).GetComponentInChildren<AtomShooter>(true)!;
    public StageTransitionModel stageData => Get<StageTransitionModel>();
    public ScriptedInput input => backend.Input;
    public List<Atom> Atoms => manager.particleHolder!.GetComponentsInChildren<Atom>(false).ToList();

    public void Frame() => host.RunFrame();

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) host.RunFrame();
    }

    public void Seconds(float s) => Frames((int)MathF.Ceiling(s * 60f));

    /// <summary>Clears the board and stops the manager, so a test places its own atoms.</summary>
    public void EmptyBoard()
    {
        manager.enabled = false;
        manager.Cleanup();
        Frame();
    }

    /// <summary>A still atom with no drift, at a world point.</summary>
    public Atom Place(int size, Vector2 at, Vector2 velocity = default)
    {
        var template = Assets.Load<GameObject>(Atom.splitTemplatePath)!;
        var go = Get<ObjectPool>().Spawn(template, manager.particleHolder, new Vector3(at, 0f));
        go.GetComponent<RandomMovement>()!.enabled = false;
        var atom = go.GetComponent<Atom>()!;
        atom.size = size;
        atom.rb!.drag = 0f;
        atom.rb.velocity = velocity;
        return atom;
    }

    /// <summary>The screen pixel over a world point.</summary>
    public Vector2 Screen(Vector2 world)
    {
        var p = Get<CameraService>().Cam!.WorldToScreenPoint(new Vector3(world, 0f));
        return new Vector2(p.X, p.Y);
    }

    public void Dispose()
    {
        host.Dispose();
        Assets.Clear();
        Environment.SetEnvironmentVariable(Platform.DataDirVariable, oldDataDir);
        if (ownsDir) try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }
}
