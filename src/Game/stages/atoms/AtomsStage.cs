/*
 * Ties stage 1's parts to the shell: the manager component, the scene and assets from
 * AtomsSceneBuilder, the saved model, the opening panels and a one-time hint. AddManager has to
 * run before BuildScene, which casts the manager it is given back to StageOneManager.
 */
using System.Collections.Frozen;
using SevenAges.Engine;

namespace SevenAges.Game.Atoms;

/// <summary>Stage 1, the fusion of atoms, as the shell sees it.</summary>
public sealed class AtomsStage : StageDescription
{
    public override int number => 1;

    public override IStageManager AddManager(GameObject holder) => holder.AddComponent<StageOneManager>();

    public override void RegisterAssets() => AtomsSceneBuilder.RegisterAssets();

    public override void BuildScene(GameScene scene, IStageManager manager) => AtomsSceneBuilder.Build(scene, (StageOneManager)manager);

    public override object NewModel() => new StageOneDataModel();

    public override object Model(GameDataModel gameData) => gameData.stage1Data;

    /// <summary>
    /// The panel numbers must match those AtomsTutorialPanels registers, 0 and 101.
    /// </summary>
    static readonly FrozenDictionary<int, (int panel, float delay)> panels = new Dictionary<int, (int panel, float delay)>
    {
        [0] = (0, 0f),
        [1] = (101, 0f),
    }.ToFrozenDictionary();

    public override IReadOnlyDictionary<int, (int panel, float delay)> openingPanels => panels;

    public const int switchingHintSubStage = 5;

    public override Action? AddTutorialListeners(TutorialSystem tutorials, InjectionBinder binder)
    {
        var unlocked = binder.GetInstance<SubStageUnlockedSignal>();
        if (unlocked == null) return null;
        // Held in a local so that the returned action removes the same delegate that was added;
        // the caller must run that action to stop listening.
        Action<StageUnlockedData> onUnlocked = data =>
        {
            if (data.stage == 1 && data.subStage == switchingHintSubStage)
                tutorials.ShowPopoutTutorial("1-switching", "You can switch between stages at any time!");
        };
        unlocked.AddListener(onUnlocked);
        return () => unlocked.RemoveListener(onUnlocked);
    }
}
