using SevenAges.Engine;

namespace SevenAges.Game.Galaxy;

/// <summary>Stage 7, the galaxy, as the shell sees it.</summary>
public sealed class GalaxyStage : StageDescription
{
    public override int number => 7;

    public override IStageManager AddManager(GameObject holder) => holder.AddComponent<StageSevenManager>();

    public override void RegisterAssets() => GalaxySceneBuilder.RegisterAssets();

    public override void BuildScene(GameScene scene, IStageManager manager) => GalaxySceneBuilder.Build(scene, (StageSevenManager)manager);

    public override void BindServices(InjectionBinder binder) => binder.Bind<GalaxyRouteCache>().ToSingleton();

    public override object NewModel() => new StageSevenDataModel();

    public override object Model(GameDataModel gameData) => gameData.stage7Data;

    public override void AfterLoad(GameDataModel gameData) => StageSevenLoadChecks.Mend(gameData.stage7Data);

    static readonly Dictionary<int, (int panel, float delay)> panels = new()
    {
        [0] = (700, 0.1f),
    };

    public override IReadOnlyDictionary<int, (int panel, float delay)> openingPanels => panels;

    // Below the planet card, which spans the screen in portrait, and above the route editor's buttons: the colony
    // hint asks for an upgrade from that very card.
    public override float hintHeight => 0.295f;
}
