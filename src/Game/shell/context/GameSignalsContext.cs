using SevenAges.Engine;
using SevenAges.Engine.Ui;

namespace SevenAges.Game;

/// <summary>
/// The game's injection context. Built by <see cref="GameSignalsRoot"/> inside its Awake; binds the
/// models, signals and services in a fixed order that later code relies on.
/// </summary>
public sealed class GameSignalsContext : BindingContextBase
{
    public GameSignalsContext(ContextView view) : base(view) { }

    protected override void AddCoreComponents()
    {
        base.AddCoreComponents();
        // The game defines no commands; the signal-driven binder is bound all the same.
        commandBinder = new SignalCommandBinder();
        injectionBinder.Bind<CommandBinder>().ToValue(commandBinder).MarkInjected();
    }

    public override Context Start()
    {
        float start = Time.realtimeSinceStartup;
        base.Start();
        DebugExtensions.DebugWithTime("Game Signals Start", start);
        return this;
    }

    protected override void MapBindings()
    {
        // 1. Start time for the log line at the end.
        float start = Time.realtimeSinceStartup;
        var types = Conventions.TypesOf(typeof(GameSignalsContext).Assembly);

        // 2. Models and signals marked [Singleton], one instance each.
        BindSingletons(types, typeof(SingletonAttribute), false);

        // 3. The one game model, holding the model singletons just bound.
        var gameData = new GameDataModel();
        injectionBinder.Inject(gameData);
        injectionBinder.Bind<GameDataModel>().ToValue(gameData).MarkInjected();

        // 4. Palettes.
        injectionBinder.Bind<PaletteService>().ToSingleton();

        // 5. Naming conventions (bind nothing: no mediators or commands).
        BindViews(types);
        BindSignals(types);

        // 6. The scene's service objects: "GameSystems", "Camera Canvas" and "AudioSystem".
        var scene = ((GameSignalsRoot)contextView).scene
            ?? throw new InjectionException("GameSignalsRoot was activated without its scene");
        var gameSystems = scene.gameSystems;
        var cameraCanvas = scene.cameraCanvas;
        var audioSystem = scene.audioSystem;
        var input = SceneComponent<InputService>(gameSystems);
        var gameSaver = SceneComponent<GameSaverService>(gameSystems);
        var stageTransition = SceneComponent<StageTransitionService>(gameSystems);
        var objectPool = SceneComponent<ObjectPool>(gameSystems);
        var cameraService = SceneComponent<CameraService>(gameSystems);
        var canvas = SceneComponent<Canvas>(cameraCanvas);
        var audio = SceneComponent<AudioService>(audioSystem);

        // 7. Services, in this order.
        injectionBinder.Bind<ResourceLoaderService>().ToSingleton();
        BindSceneInstance(audio);
        BindSceneInstance(input);
        injectionBinder.Bind<SpawnService>().ToSingleton();
        injectionBinder.Bind<StringChanger>().ToSingleton();
        BindSceneInstance(stageTransition);
        injectionBinder.Bind<StageRulesService>().To<StageRules>().ToSingleton();
        BindSceneInstance(cameraService);
        BindSceneInstance(gameSaver);
        injectionBinder.Bind<TimeService>().ToSingleton();
        BindSceneInstance(objectPool);
        BindSceneInstance(canvas);

        // 8. Widgets on "GameSystems" that act as services.
        BindSceneInstance(SceneComponent<FloatingText>(gameSystems));
        BindSceneInstance(SceneComponent<TutorialSystem>(gameSystems));

        // 9. Services a stage binds for itself (the galaxy's route cache).
        foreach (var stage in GameStages.all) stage.BindServices(injectionBinder);

        // 10. Tween pool for 400 simultaneous tweens.
        Tween.Init(400);

        // 11.
        DebugExtensions.DebugWithTime("Bindings mapped", start);
    }

    /// <summary>A service component on one of the shell's objects; start-up does not continue without it.</summary>
    static T SceneComponent<T>(GameObject holder) where T : class =>
        holder.GetComponent<T>() ?? throw new InjectionException("Missing " + typeof(T).Name + " on \"" + holder.name + "\"");

    /// <summary>Binds a scene instance; it is injected on its first injection into another object.</summary>
    void BindSceneInstance<T>(T instance) where T : class => injectionBinder.Bind<T>().ToValue(instance);

}
