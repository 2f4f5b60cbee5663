using SevenAges.Engine;
using SevenAges.Game.Tests.Flow;
using SevenAges.Game.Tests.Shell;

namespace SevenAges.Game.Tests.Meta;

/// <summary>
/// The real game scene in its own data folder, with recording stand-ins for the stage managers. The first
/// <see cref="Start"/> loads (or starts fresh) and makes the load transition, which opens panel 0 on a fresh game.
/// </summary>
sealed class MetaFixture : IDisposable
{
    readonly ScopedDataDir folder;
    public string dataDir => folder.path;
    public readonly World world;
    public readonly GameScene scene;
    public readonly LogCapture log = new();
    public readonly List<string> journal = new();
    public readonly List<int> finished = new();

    public MetaFixture(bool keepDataDir = false, string? dataDirToUse = null)
    {
        folder = new ScopedDataDir("meta", dataDirToUse, create: true, remove: !keepDataDir);
        world = new World();
        scene = GameSceneBuilder.Build(world);
        for (int s = 1; s <= 7; s++) transitions.stageManagers[s] = new RecordingManager(s, journal);
        Get<OpenTutorialFinishedSignal>().AddListener(n => finished.Add(n));
    }

    public T Get<T>() where T : class => Context.Of(world)!.injectionBinder.GetInstance<T>()!;
    public TutorialSystem tutorials => scene.gameSystems.GetComponent<TutorialSystem>()!;
    public TutorialModel model => Get<TutorialModel>();
    public TimeService time => Get<TimeService>();
    public StageTransitionService transitions => scene.gameSystems.GetComponent<StageTransitionService>()!;
    public SettingsDataModel settings => Get<SettingsDataModel>();
    public MenuView menu => scene.cameraCanvas.GetComponentInChildren<MenuView>(true)!;
    public GameSaverService saver => scene.gameSystems.GetComponent<GameSaverService>()!;
    public List<string> Journal(string prefix) => journal.Where(j => j.StartsWith(prefix, StringComparison.Ordinal)).ToList();

    public MetaFixture Start()
    {
        world.Step(1f / 60f);
        return this;
    }

    public void Step(int frames = 1, float dt = 1f / 60f)
    {
        for (int i = 0; i < frames; i++) world.Step(dt);
    }

    /// <summary>Steps until the next frame whose count is a multiple of n has run.</summary>
    public void StepToMultipleOf(int n)
    {
        do world.Step(1f / 60f); while (Time.frameCount % n != 0);
    }

    /// <summary>Presses the open panel's OK button.</summary>
    public void PressOk()
    {
        var view = tutorials.activeTutorial!.GetComponent<TutorialView>()!;
        view.shinyOkButton!.onClick.Invoke();
    }

    public IEnumerable<string> Warnings => log.Of(LogLevel.Warning);
    public IEnumerable<string> Errors => log.Of(LogLevel.Error);

    public void Dispose()
    {
        // The registry outlives the world: panels registered here must not open in other tests' games.
        for (int n = 0; n < 1000; n++) Assets.Remove(TutorialSystem.templatePath + n.ToString(System.Globalization.CultureInfo.InvariantCulture));
        world.Dispose();
        log.Dispose();
        folder.Dispose();
    }
}
