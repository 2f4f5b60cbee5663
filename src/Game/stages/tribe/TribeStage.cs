using SevenAges.Engine;

namespace SevenAges.Game.Tribe;

/// <summary>Stage 5, the tribe's tower defense, as the shell sees it.</summary>
public sealed class TribeStage : StageDescription
{
    public override int number => 5;

    public override IStageManager AddManager(GameObject holder) => holder.AddComponent<StageFiveManager>();

    public override void RegisterAssets() => TribeSceneBuilder.RegisterAssets();

    public override void BuildScene(GameScene scene, IStageManager manager) => TribeSceneBuilder.Build(scene, (StageFiveManager)manager);

    public override object NewModel() => new StageFiveDataModel();

    public override object Model(GameDataModel gameData) => gameData.stage5Data;

    /// <summary>A save is outside input: bad tower records and negative counters go before anything reads them.</summary>
    public override void AfterLoad(GameDataModel gameData) => StageFiveManager.SanitiseModel(gameData.stage5Data);

    static readonly Dictionary<int, (int panel, float delay)> panels = new()
    {
        [0] = (500, 0.1f),
    };

    public override IReadOnlyDictionary<int, (int panel, float delay)> openingPanels => panels;
}
