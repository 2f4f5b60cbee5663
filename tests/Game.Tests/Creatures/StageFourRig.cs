using SevenAges.Engine;
using SevenAges.Game.Creatures;
using SevenAges.Game.Tests.Shell;

namespace SevenAges.Game.Tests.Creatures;

/// <summary>The whole game on a headless host in its own data folder, showing stage 4, with tutorials off.</summary>
sealed class StageFourRig : HeadlessGame
{
    public readonly LogCapture log = new();

    /// <param name="prepare">Changes the stage-4 model before the stage is first shown (a loaded game, say).</param>
    public StageFourRig(string? dataDir = null, Action<StageFourRig>? prepare = null, bool show = true) : base("creatures", dataDir, false, 4321)
    {
        prepare?.Invoke(this);
        if (show) Show();
    }

    public void Show() => Show(4);

    public StageFourManager manager => scene.StageManager(4).GetComponent<StageFourManager>()!;
    public StageFourDataModel model => Get<StageFourDataModel>();
    public CreatureData creature => model.creatureData!;
    public CreatureSceneManager world => manager.scene!.sceneManager;
    public CreatureScene current => world.currentScene!;

    public static bool Shown(ShinyButton? b) => b != null && b.gameObject.activeInHierarchy;

    /// <summary>Presses a button as the player would: only when it is shown and can be pressed.</summary>
    public void Press(ShinyButton? b)
    {
        Assert.True(Shown(b), (b?.name ?? "button") + " is not shown");
        Assert.True(b!.interactable, b.name + " cannot be pressed");
        b.onClick.Invoke();
        Frame();
    }

    /// <summary>Spins the wheel, stops it once it may be stopped, and waits for the outcome's close.</summary>
    public void SpinAndStop()
    {
        Press(manager.scene!.spinButton);
        Seconds(2.1f);
        Press(manager.scene!.spinButton);
        for (int i = 0; i < 600 && manager.scene!.spinWheel.Busy; i++) Frame();
    }

    public void WaitIdle(float maxSeconds = 20f)
    {
        for (int i = 0; i < maxSeconds * 60 && (world.moving || manager.PendingSteps > 0 || manager.scene!.spinWheel.Busy); i++) Frame();
    }

    /// <summary>Saves the game as the shell does, to the rig's data folder.</summary>
    public void Save() => Get<GameSaverService>().SaveToDisk();

    /// <summary>Copies the save aside for window screenshots when SEVENAGES_SHOT_SAVES names a folder.</summary>
    public void KeepForShots(string name)
    {
        var dir = Environment.GetEnvironmentVariable("SEVENAGES_SHOT_SAVES");
        if (string.IsNullOrEmpty(dir)) return;
        var to = Path.Combine(dir, name);
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(dataDir, "*.gd")) File.Copy(f, Path.Combine(to, Path.GetFileName(f)), true);
    }

    public override void Dispose()
    {
        log.Dispose();
        base.Dispose();
    }
}
