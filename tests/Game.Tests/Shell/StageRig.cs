using SevenAges.Engine;

namespace SevenAges.Game.Tests.Shell;

/// <summary>
/// The whole game on a headless host in its own data folder, started on <c>stage</c> as a player's
/// saved game would: the save names the stage active and unlocked, so the first frame's load builds
/// that stage's scene and runs its Init and transition. Tutorials are off unless asked.
/// </summary>
sealed class StageRig : HeadlessGame
{
    public readonly LogCapture log = new();

    /// <param name="prepare">Changes the saved model before the game loads it (the stage's own saved state).</param>
    /// <param name="beforeLoad">Sets up the built scene before the first frame loads the save.</param>
    public StageRig(int stage, bool tutorials = false, Action<GameDataModel>? prepare = null, int seed = 1234, Action<StageRig>? beforeLoad = null)
        : base("stage", null, null, seed, dir => WriteSave(dir, stage, tutorials, prepare), beforeLoad == null ? null : g => beforeLoad((StageRig)g)) { }

    static void WriteSave(string dir, int stage, bool tutorials, Action<GameDataModel>? prepare)
    {
        var saved = SaveFixtures.FreshModel();
        saved.stageData.activeStage = stage;
        for (int s = 1; s <= stage; s++) saved.stageData.stagesUnlocked[s] = true;
        saved.settings.tutorialsDisabled = !tutorials;
        prepare?.Invoke(saved);
        SaveFormat.WriteFile(Path.Combine(dir, GameSaverService.defaultSaveName), saved);
    }

    /// <summary>The manager component on the stage's holder.</summary>
    public T Manager<T>(int stage) where T : class => scene.StageManager(stage).GetComponent<T>()!;
    public StageTransitionService transitions => Get<StageTransitionService>();
    public IEnumerable<string> Errors => log.Of(LogLevel.Error);

    public override void Dispose()
    {
        base.Dispose();
        log.Dispose();
    }
}
