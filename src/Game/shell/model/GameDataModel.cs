using SevenAges.Engine;

namespace SevenAges.Game;

/// <summary>
/// Root of the save file. Made once at start-up; its model properties receive the bound model singletons,
/// so every component shares the same model objects. Loads and resets change their contents only.
/// </summary>
[Serializable]
public class GameDataModel
{
    [Inject] public StageTransitionModel stageData { get; set; } = null!;
    [Inject] public TutorialModel tutorialData { get; set; } = null!;
    [Inject] public SettingsDataModel settings { get; set; } = null!;
    [Inject] public StatsModel statsModel { get; set; } = null!;
    [Inject] public StageOneDataModel stage1Data { get; set; } = null!;
    [Inject] public StageTwoDataModel stage2Data { get; set; } = null!;
    [Inject] public StageThreeDataModel stage3Data { get; set; } = null!;
    [Inject] public StageFourDataModel stage4Data { get; set; } = null!;
    [Inject] public StageFiveDataModel stage5Data { get; set; } = null!;
    [Inject] public StageSixDataModel stage6Data { get; set; } = null!;
    [Inject] public StageSevenDataModel stage7Data { get; set; } = null!;
    [Inject] public MetaGameDataModel metagameData { get; set; } = null!;

    /// <summary>Version of the program that wrote the save.</summary>
    public string? versionNumber;
    /// <summary>UTC time of the last save, round-trip format.</summary>
    public string? savedAtUTC;
    public bool requestedReview;
}
