/*
 * Plugs stage 3 into the shell by handing its assets, scene, manager and saved model to the
 * classes that do the work. BuildScene casts the manager it gets, so that must be the
 * StageThreeManager made by AddManager. AfterLoad has the loaded model repair itself.
 */
using SevenAges.Engine;

namespace SevenAges.Game.Cells;

/// <summary>Stage 3 as the shell sees it: the cell rhythm stage.</summary>
public sealed class CellsStage : StageDescription
{
    public override int number => 3;

    public override IStageManager AddManager(GameObject holder) => holder.AddComponent<StageThreeManager>();

    public override void RegisterAssets() => CellsSceneBuilder.RegisterAssets();

    public override void BuildScene(GameScene scene, IStageManager manager) => CellsSceneBuilder.Build(scene, (StageThreeManager)manager);

    public override object NewModel() => new StageThreeDataModel();

    public override object Model(GameDataModel gameData) => gameData.stage3Data;

    public override void AfterLoad(GameDataModel gameData) => gameData.stage3Data.Repair();

    static readonly Dictionary<int, (int panel, float delay)> panels = new()
    {
        [0] = (300, 0.1f),
        [3] = (302, 0.1f),
    };

    public override IReadOnlyDictionary<int, (int panel, float delay)> openingPanels => panels;

    /// <summary>Panel 301 follows the first beat tutorial played through (stage 3 still at sub-stage 0).</summary>
    public override Action? AddTutorialListeners(TutorialSystem tutorials, InjectionBinder binder)
    {
        var signal = binder.GetInstance<BeatTutorialFinishedSignal>();
        if (signal == null) return null;
        // Held in a variable so the returned action removes the very delegate that was added; the
        // caller has to run that action to stop listening. With no signal bound there is nothing
        // to undo and the result is null.
        Action<BeatTutorialData> listener = data =>
        {
            if (data != null && data.subStage == 0) tutorials.ShowTutorial(301, 0f, false);
        };
        signal.AddListener(listener);
        return () => signal.RemoveListener(listener);
    }
}
