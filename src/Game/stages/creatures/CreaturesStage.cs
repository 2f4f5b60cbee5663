namespace SevenAges.Game.Creatures;

/// <summary>Stage 4, the creature's walk, as the shell sees it.</summary>
public sealed class CreaturesStage : StageDescription
{
    public override int number => 4;

    public override IStageManager AddManager(SevenAges.Engine.GameObject holder) => holder.AddComponent<StageFourManager>();

    public override void RegisterAssets() => CreaturesSceneBuilder.RegisterAssets();

    public override void BuildScene(GameScene scene, IStageManager manager) => CreaturesSceneBuilder.Build(scene, (StageFourManager)manager);

    public override object NewModel() => new StageFourDataModel();

    public override object Model(GameDataModel gameData) => gameData.stage4Data;

    public override void AfterLoad(GameDataModel gameData) =>
        StageFourSaveRepair.Repair(gameData.stage4Data, StageFourRulesProps.Build(0, gameData.metagameData?.victoryCount ?? 0));

    static readonly Dictionary<int, (int panel, float delay)> panels = new()
    {
        [0] = (400, 0.1f),
    };

    public override IReadOnlyDictionary<int, (int panel, float delay)> openingPanels => panels;

    // Over the food bar and the stats, above the spin wheel and the panels: a hint hides readouts for a moment,
    // never the slice the pointer lands on or a button.
    public override float hintHeight => 0.845f;
}
