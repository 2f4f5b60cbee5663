using SevenAges.Engine;
using SevenAges.Game.Creatures;
using SevenAges.Game.Tests.Shell;

namespace SevenAges.Game.Tests.Creatures;

/// <summary>The whole game on a headless host in its own data folder, showing stage 4, with tutorials off.</summary>
sealed class StageFourRig : IDisposable
{
    public readonly string dataDir;
    readonly bool ownsDir;
    readonly string? oldDataDir = Environment.GetEnvironmentVariable(Platform.DataDirVariable);
    public readonly GameHost host;
    public readonly GameScene scene;
    public readonly LogCapture log = new();

    /// <param name="prepare">Changes the stage-4 model before the stage is first shown (a loaded game, say).</param>
    public StageFourRig(string? dataDir = null, Action<StageFourRig>? prepare = null, bool show = true)
    {
        ownsDir = dataDir == null;
        this.dataDir = dataDir ?? Path.Combine(Path.GetTempPath(), "sevenages-creatures-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(this.dataDir);
        Environment.SetEnvironmentVariable(Platform.DataDirVariable, this.dataDir);
        Assets.Clear();
        SevenAges.Engine.Random.InitState(4321);
        host = HeadlessBackend.CreateHost();
        scene = GameSceneBuilder.Build(host.World);
        Get<SettingsDataModel>().tutorialsDisabled = true;
        Frame();
        prepare?.Invoke(this);
        if (show) Show();
    }

    public void Show()
    {
        stageData.stagesUnlocked[4] = true;
        Get<StageTransitionService>().TransitionTo(4, false);
        Frame();
    }

    public T Get<T>() where T : class => Context.Of(host.World)!.injectionBinder.GetInstance<T>()!;
    public StageFourManager manager => scene.StageManager(4).GetComponent<StageFourManager>()!;
    public StageFourDataModel model => Get<StageFourDataModel>();
    public CreatureData creature => model.creatureData!;
    public CreatureSceneManager world => manager.sceneManager!;
    public CreatureScene current => world.currentScene!;
    public StageTransitionModel stageData => Get<StageTransitionModel>();

    public void Frame() => host.RunFrame();

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) host.RunFrame();
    }

    public void Seconds(float s) => Frames((int)MathF.Ceiling(s * 60f));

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
        Press(manager.spinButton);
        Seconds(2.1f);
        Press(manager.spinButton);
        for (int i = 0; i < 600 && manager.spinWheel!.Busy; i++) Frame();
    }

    public void WaitIdle(float maxSeconds = 20f)
    {
        for (int i = 0; i < maxSeconds * 60 && (world.moving || manager.PendingSteps > 0 || manager.spinWheel!.Busy); i++) Frame();
    }

    /// <summary>Saves the game as the shell does, to the rig's data folder.</summary>
    public void Save() => Get<GameSaverService>().Save();

    /// <summary>Copies the save aside for window screenshots when SEVENAGES_SHOT_SAVES names a folder.</summary>
    public void KeepForShots(string name)
    {
        var dir = Environment.GetEnvironmentVariable("SEVENAGES_SHOT_SAVES");
        if (string.IsNullOrEmpty(dir)) return;
        var to = Path.Combine(dir, name);
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(dataDir, "*.gd")) File.Copy(f, Path.Combine(to, Path.GetFileName(f)), true);
    }

    public void Dispose()
    {
        log.Dispose();
        host.Dispose();
        Assets.Clear();
        Environment.SetEnvironmentVariable(Platform.DataDirVariable, oldDataDir);
        if (ownsDir) try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }
}
