using System.Collections.Frozen;
using SevenAges.Engine;

namespace SevenAges.Game;

/// <summary>
/// One stage as the shell sees it: the only way a stage enters the game. The shell, the interface and the
/// other stages reach a stage through <see cref="GameStages.all"/>, its saved model in
/// <see cref="GameDataModel"/> and the signals the stages share. Start-up calls <see cref="AddManager"/>
/// and <see cref="RegisterAssets"/> for every stage (both must be cheap); <see cref="BuildScene"/> runs
/// once, the first time the stage is shown.
/// </summary>
public abstract class StageDescription
{
    /// <summary>1 to 7.</summary>
    public abstract int number { get; }

    /// <summary>Adds the stage's manager to its holder "N" (inactive); managers exist from start-up so they hear other stages' signals.</summary>
    public abstract IStageManager AddManager(GameObject holder);

    /// <summary>
    /// Registers the stage's templates, sprites, sounds and tutorial panels under their paths, each with
    /// <see cref="Assets.RegisterLazy"/> (or as a sound made on first use), so nothing is built before it is loaded.
    /// </summary>
    public virtual void RegisterAssets() { }

    /// <summary>
    /// Builds the stage's scene objects below <see cref="GameScene.StageObjects"/> and assigns them to its
    /// manager. Runs once, just before the stage is first shown or initialised; its views are injected then.
    /// </summary>
    public virtual void BuildScene(GameScene scene, IStageManager manager) { }

    /// <summary>A fresh saved model of the stage, as a new game has it.</summary>
    public abstract object NewModel();

    /// <summary>The stage's live saved model inside the game model.</summary>
    public abstract object Model(GameDataModel gameData);

    /// <summary>Corrections after every load and reset (lengths of fixed arrays, values a load must force).</summary>
    public virtual void AfterLoad(GameDataModel gameData) { }

    static readonly FrozenDictionary<int, (int panel, float delay)> noPanels = FrozenDictionary<int, (int panel, float delay)>.Empty;

    /// <summary>By sub-stage: the tutorial panel shown at the end of a transition to it, with its delay in real seconds.</summary>
    public virtual IReadOnlyDictionary<int, (int panel, float delay)> openingPanels => noPanels;

    /// <summary>Where the hint panel's middle sits while the stage shows, as a share of the screen's height from the bottom: clear of the stage's controls.</summary>
    public virtual float hintHeight => 0.62f;

    /// <summary>Binds the services the stage owns, at their place in the context's bindings.</summary>
    public virtual void BindServices(InjectionBinder binder) { }

    /// <summary>Subscribes the stage's own tutorial triggers (hints, panels shown on the stage's signals); returns what unsubscribes them.</summary>
    public virtual Action? AddTutorialListeners(TutorialSystem tutorials, InjectionBinder binder) => null;
}
