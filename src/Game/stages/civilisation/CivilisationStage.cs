namespace SevenAges.Game.Civilisation;

/// <summary>Stage 6 as the shell sees it. A placeholder until the stage is built: the stage replaces the
/// manager, adds its assets and scene, and keeps its number, model and opening panels.</summary>
public sealed class CivilisationStage : StageDescription
{
    public override int number => 6;

    public override IStageManager AddManager(SevenAges.Engine.GameObject holder) => holder.AddComponent<PlaceholderStageManager>();

    public override object NewModel() => new StageSixDataModel();

    public override object Model(GameDataModel gameData) => gameData.stage6Data;

    public override void AfterLoad(GameDataModel gameData)
    {
        if (gameData.stage6Data != null) StageSixLoadCheck.Apply(gameData.stage6Data);
    }

    static readonly Dictionary<int, (int panel, float delay)> panels = new()
    {
        [0] = (600, 0.1f),
    };

    public override IReadOnlyDictionary<int, (int panel, float delay)> openingPanels => panels;
}
