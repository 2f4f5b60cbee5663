namespace SevenAges.Game.Creatures;

/// <summary>Stage 4 as the shell sees it. A placeholder until the stage is built: the stage replaces the
/// manager, adds its assets and scene, and keeps its number, model and opening panels.</summary>
public sealed class CreaturesStage : StageDescription
{
    public override int number => 4;

    public override IStageManager AddManager(SevenAges.Engine.GameObject holder) => holder.AddComponent<PlaceholderStageManager>();

    public override object NewModel() => new StageFourDataModel();

    public override object Model(GameDataModel gameData) => gameData.stage4Data;

    static readonly Dictionary<int, (int panel, float delay)> panels = new()
    {
        [0] = (400, 0.1f),
    };

    public override IReadOnlyDictionary<int, (int panel, float delay)> openingPanels => panels;
}
