using SevenAges.Engine;

namespace SevenAges.Game;

/// <summary>
/// Root of the save file. Made once at start-up; its model properties receive the bound model singletons,
/// so every component shares the same model objects. Loads and resets change their contents only. The
/// model properties are set only as the model is made (init: the save writes public settable properties).
/// </summary>
[Serializable]
public class GameDataModel
{
    [Inject] public StageTransitionModel stageData { get; init; } = null!;
    [Inject] public TutorialModel tutorialData { get; init; } = null!;
    [Inject] public SettingsDataModel settings { get; init; } = null!;
    [Inject] public StatsModel statsModel { get; init; } = null!;
    [Inject] public StageOneDataModel stage1Data { get; init; } = null!;
    [Inject] public StageTwoDataModel stage2Data { get; init; } = null!;
    [Inject] public StageThreeDataModel stage3Data { get; init; } = null!;
    [Inject] public StageFourDataModel stage4Data { get; init; } = null!;
    [Inject] public StageFiveDataModel stage5Data { get; init; } = null!;
    [Inject] public StageSixDataModel stage6Data { get; init; } = null!;
    [Inject] public StageSevenDataModel stage7Data { get; init; } = null!;
    [Inject] public MetaGameDataModel metagameData { get; init; } = null!;

    /// <summary>Version of the program that wrote the save.</summary>
    public string? versionNumber;
    /// <summary>UTC time of the last save, round-trip format.</summary>
    public string? savedAtUTC;
    public bool requestedReview;
}
