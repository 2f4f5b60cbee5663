namespace SevenAges.Game.Tribe;

/// <summary>Stage 5 as the shell sees it. A placeholder until the stage is built: the stage replaces the
/// manager, adds its assets and scene, and keeps its number, model and opening panels.</summary>
public sealed class TribeStage : StageDescription
{
    public override int number => 5;

    public override IStageManager AddManager(SevenAges.Engine.GameObject holder) => holder.AddComponent<PlaceholderStageManager>();

    public override object NewModel() => new StageFiveDataModel();

    public override object Model(GameDataModel gameData) => gameData.stage5Data;

    static readonly Dictionary<int, (int panel, float delay)> panels = new()
    {
        [0] = (500, 0.1f),
    };

    public override IReadOnlyDictionary<int, (int panel, float delay)> openingPanels => panels;
}
