namespace SevenAges.Game.Cells;

/// <summary>Stage 3 as the shell sees it. A placeholder until the stage is built: the stage replaces the
/// manager, adds its assets and scene, and keeps its number, model and opening panels.</summary>
public sealed class CellsStage : StageDescription
{
    public override int number => 3;

    public override IStageManager AddManager(SevenAges.Engine.GameObject holder) => holder.AddComponent<PlaceholderStageManager>();

    public override object NewModel() => new StageThreeDataModel();

    public override object Model(GameDataModel gameData) => gameData.stage3Data;

    static readonly Dictionary<int, (int panel, float delay)> panels = new()
    {
        [0] = (300, 0.1f),
        [3] = (302, 0.1f),
    };

    public override IReadOnlyDictionary<int, (int panel, float delay)> openingPanels => panels;
}
