namespace SevenAges.Game.Molecules;

/// <summary>Stage 2 as the shell sees it. A placeholder until the stage is built: the stage replaces the
/// manager, adds its assets and scene, and keeps its number, model and opening panels.</summary>
public sealed class MoleculesStage : StageDescription
{
    public override int number => 2;

    public override IStageManager AddManager(SevenAges.Engine.GameObject holder) => holder.AddComponent<PlaceholderStageManager>();

    public override object NewModel() => new StageTwoDataModel();

    public override object Model(GameDataModel gameData) => gameData.stage2Data;

    /// <summary>Elements 1 to 6 are always plentiful, whatever the save says.</summary>
    public const int alwaysSaturatedUpTo = 6;

    public override void AfterLoad(GameDataModel gameData)
    {
        var model = gameData.stage2Data;
        int length = new StageTwoDataModel().atomSaturation.Length;
        if (model.atomSaturation == null) model.atomSaturation = new ushort[length];
        else if (model.atomSaturation.Length < length)
        {
            var a = model.atomSaturation;
            Array.Resize(ref a, length);
            model.atomSaturation = a;
        }
        var saturation = model.atomSaturation;
        for (int i = 1; i <= alwaysSaturatedUpTo && i < saturation.Length; i++) saturation[i] = 100;
    }

    static readonly Dictionary<int, (int panel, float delay)> panels = new()
    {
        [0] = (200, 0.1f),
        [1] = (201, 0f),
    };

    public override IReadOnlyDictionary<int, (int panel, float delay)> openingPanels => panels;
}
