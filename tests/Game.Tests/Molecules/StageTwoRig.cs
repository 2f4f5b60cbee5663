using System.Numerics;
using SevenAges.Engine;
using SevenAges.Game.Atoms;
using SevenAges.Game.Molecules;

namespace SevenAges.Game.Tests.Molecules;

/// <summary>The whole game on a headless host in its own data folder; <see cref="Enter"/> opens stage 2 at a sub-stage. Tutorials off unless asked.</summary>
sealed class StageTwoRig : IDisposable
{
    public readonly string dataDir;
    readonly bool ownsDir;
    readonly string? oldDataDir = Environment.GetEnvironmentVariable(Platform.DataDirVariable);
    public readonly GameHost host;
    public readonly HeadlessBackend backend;
    public readonly GameScene scene;
    public readonly List<string> log = new();
    readonly Action<LogLevel, string> listener;

    public StageTwoRig(string? dataDir = null, bool tutorials = false, uint seed = 4321)
    {
        ownsDir = dataDir == null;
        this.dataDir = dataDir ?? Path.Combine(Path.GetTempPath(), "sevenages-molecules-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(this.dataDir);
        Environment.SetEnvironmentVariable(Platform.DataDirVariable, this.dataDir);
        listener = (level, msg) => { lock (log) log.Add(level + ": " + msg); };
        Log.AddListener(listener);
        Assets.Clear();
        SevenAges.Engine.Random.InitState(unchecked((int)seed));
        host = HeadlessBackend.CreateHost();
        backend = (HeadlessBackend)host.Backend;
        scene = GameSceneBuilder.Build(host.World);
        Get<SettingsDataModel>().tutorialsDisabled = !tutorials;
        Frame();
    }

    public T Get<T>() where T : class => Context.Of(host.World)!.injectionBinder.GetInstance<T>()!;
    public StageTwoManager manager => scene.StageManager(2).GetComponent<StageTwoManager>()!;
    public Snake snake => manager.snake!;
    public StageTransitionModel stageData => Get<StageTransitionModel>();
    public StageTwoDataModel data => Get<StageTwoDataModel>();
    public StageTwoRulesProps rules => Get<StageRulesService>().StageTwoRules;
    public ScriptedInput input => backend.Input;

    /// <summary>Unlocks stage 2 and moves there at <paramref name="subStage"/>, as a finished transition would.</summary>
    public void Enter(int subStage, uint victories = 0)
    {
        Get<MetaGameDataModel>().victoryCount = victories;
        stageData.stagesUnlocked[2] = true;
        stageData.stageProgression[2] = subStage;
        Get<StageTransitionService>().TransitionTo(2, false);
        Frame();
    }

    public void Frame() => host.RunFrame();

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) host.RunFrame();
    }

    public void Seconds(float s) => Frames((int)MathF.Ceiling(s * 60f));

    /// <summary>A free atom of this element at a world point, still and without drift.</summary>
    public AtomRenderer Place(int size, Vector2 at)
    {
        var template = Assets.Load<GameObject>(StageTwoManager.atomTemplatePath)!;
        var go = EngineObject.Instantiate(template, new Vector3(at, 0f), 0f, manager.atomHolder);
        go.GetComponent<RandomMovement>()!.enabled = false;
        var renderer = go.GetComponentInChildren<AtomRenderer>(true)!;
        renderer.size = size;
        manager.freeAtoms.Add(renderer);
        return renderer;
    }

    /// <summary>Holds the snake still: no speed, no steering, the manager's frame on.</summary>
    public void Freeze(Snake s)
    {
        s.speed = 0f;
        s.rotationSpeed = 0f;
    }

    public int FreeCount(int size) => manager.freeAtoms.Count(a => a.size == size);

    public void Dispose()
    {
        host.Dispose();
        Log.RemoveListener(listener);
        Assets.Clear();
        Environment.SetEnvironmentVariable(Platform.DataDirVariable, oldDataDir);
        if (ownsDir) try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }
}
