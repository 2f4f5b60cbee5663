/*
 * Plugs stage 6 into the shell by passing each request on to the stage's manager, scene builder,
 * data model or load check.
 */
using SevenAges.Engine;

namespace SevenAges.Game.Civilisation;

/// <summary>Stage 6, the hex civilisation, as the shell sees it.</summary>
public sealed class CivilisationStage : StageDescription
{
    public override int number => 6;

    public override IStageManager AddManager(GameObject holder) => holder.AddComponent<StageSixManager>();

    public override void RegisterAssets() => CivilisationSceneBuilder.RegisterAssets();

    /// <summary>
    /// The cast needs the manager that AddManager created; another kind of IStageManager would
    /// throw.
    /// </summary>
    public override void BuildScene(GameScene scene, IStageManager manager) => CivilisationSceneBuilder.Build(scene, (StageSixManager)manager);

    public override object NewModel() => new StageSixDataModel();

    public override object Model(GameDataModel gameData) => gameData.stage6Data;

    public override void AfterLoad(GameDataModel gameData)
    {
        // Game data without a stage 6 model has nothing to check.
        if (gameData.stage6Data != null) StageSixLoadCheck.Apply(gameData.stage6Data);
    }

    /// <summary>
    /// Key 0 opens panel 600, which CivilisationTutorialPanels registers.
    /// </summary>
    static readonly Dictionary<int, (int panel, float delay)> panels = new()
    {
        [0] = (600, 0.1f),
    };

    public override IReadOnlyDictionary<int, (int panel, float delay)> openingPanels => panels;
}
