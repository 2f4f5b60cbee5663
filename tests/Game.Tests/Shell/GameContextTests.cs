/*
 * Builds the real game scene in a fresh world and checks its injection context: start-up logging,
 * shared models, a signal left unbound, and the objects the scene must hold. Boot makes the world
 * and scene for each test, which then disposes the world itself. Consumer and WantsStart are probe
 * views; adding one to an object under the scene triggers its injection, so the tests read the
 * result right after AddComponent.
 */
using System.Text.RegularExpressions;
using SevenAges.Engine;

namespace SevenAges.Game.Tests.Shell;

public class GameContextTests
{
    /// <summary>
    /// Asks for models, a service and signals together, so one instance shows whether each kind
    /// resolves.
    /// </summary>
    public class Consumer : InjectedView
    {
        [Inject] public GameDataModel gameData = null!;
        [Inject] public StageTransitionModel stageData = null!;
        [Inject] public StageSevenDataModel stage7 = null!;
        [Inject] public TimeService time = null!;
        [Inject] public QuitSignal quit = null!;
        [Inject] public ClickSignal click = null!;
        public bool subscribedWithSignal;

        protected override void Awake()
        {
            // Must come first: the injected fields are relied on from here, and the next lines use
            // the click signal.
            base.Awake();
            // Records whether the signal had already arrived during Awake, which a check made
            // after AddComponent could not tell.
            subscribedWithSignal = click != null;
            click?.AddListener(OnClick);
        }

        void OnClick(System.Numerics.Vector2 p) { }
    }

    /// <summary>
    /// The nullable type does not make the injection optional: a missing binding still throws.
    /// </summary>
    public class WantsStart : InjectedView
    {
        [Inject] public StartSignal? start;
    }

    /// <summary>
    /// The caller owns the returned world and has to dispose it.
    /// </summary>
    static (World world, GameScene scene) Boot()
    {
        var world = new World();
        return (world, GameSceneBuilder.Build(world));
    }

    [Fact]
    public void StartUpLogsTheTwoTimingLines()
    {
        // Capture starts before Boot because both lines are written while the scene is being
        // built.
        using var log = new LogCapture();
        var (world, _) = Boot();
        using var _w = world;
        var info = log.Of(LogLevel.Info).ToList();
        var timing = new Regex(@"^(Bindings mapped|Game Signals Start) - f0 @\d+\.\d{3}s Δ\d+\.\d{3}s$");
        int mapped = info.FindIndex(l => l.StartsWith("Bindings mapped"));
        int started = info.FindIndex(l => l.StartsWith("Game Signals Start"));
        // FindIndex gives -1 for a missing line, so the two comparisons together prove that both
        // exist and are in order.
        Assert.True(mapped >= 0 && started > mapped, string.Join("\n", info));
        Assert.Matches(timing, info[mapped]);
        Assert.Matches(timing, info[started]);
        // The predicate accepts everything, so a single logged error fails the test.
        Assert.DoesNotContain(log.Of(LogLevel.Error), e => true);
    }

    [Fact]
    public void EveryInjectionSharesTheSameGameModelAndModels()
    {
        var (world, scene) = Boot();
        using var _w = world;
        // The probes sit in different branches of the scene, so equal references show one context
        // serving both.
        var a = GameObject.NewChild("A", scene.gameSystems.transform).AddComponent<Consumer>();
        var b = GameObject.NewChild("B", scene.stages.transform).AddComponent<Consumer>();

        Assert.Same(a.gameData, b.gameData);
        // A model injected directly must be the very object reached through the game model; a
        // second copy would let the two drift apart.
        Assert.Same(a.stageData, a.gameData.stageData);
        Assert.Same(a.stage7, b.gameData.stage7Data);
        Assert.Same(a.time, b.time);
        Assert.True(a.subscribedWithSignal);
        Assert.NotNull(a.quit);
        var g = a.gameData;
        Assert.All(new object[] { g.stageData, g.tutorialData, g.settings, g.statsModel, g.stage1Data, g.stage2Data, g.stage3Data,
            g.stage4Data, g.stage5Data, g.stage6Data, g.stage7Data, g.metagameData }, Assert.NotNull);
        var stats = scene.gameSystems.GetComponent<StatsSystem>()!;
        Assert.Same(g.statsModel, stats.statsModel);
    }

    [Fact]
    public void StartSignalIsNeverBound()
    {
        var (world, scene) = Boot();
        using var _w = world;
        // Injection runs inside AddComponent, so the exception surfaces from that call.
        var e = Assert.Throws<InjectionException>(() => GameObject.NewChild("S", scene.root.transform).AddComponent<WantsStart>());
        Assert.Equal("No binding for StartSignal injected into WantsStart.start", e.Message);
    }

    [Fact]
    public void SceneHasTheShellObjectsAndSevenStageManagers()
    {
        var (world, scene) = Boot();
        using var _w = world;
        foreach (var name in new[] { "GameSystems", "Camera Canvas", "AudioSystem" })
            Assert.NotNull(world.Find(name));
        Assert.NotNull(scene.root.GetComponent<GameSignalsRoot>()!.context);
        // Stage managers are found by child name, "1" to "7", so renaming those objects breaks
        // this lookup.
        var managers = Enumerable.Range(1, 7).Select(i => scene.stageManagers.transform.Find(i.ToString())!.GetComponent<IStageManager>()).ToList();
        Assert.All(managers, Assert.NotNull);
        Assert.All(managers, m => Assert.IsAssignableFrom<InjectedView>(m));
        Assert.True(((InjectedView)managers[0]!).registeredWithContext); // inactive, yet injected
    }
}
