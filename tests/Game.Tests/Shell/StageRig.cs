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

    /// <summary>A tap at a screen point through the real input: pressed one frame, released the next.</summary>
    public void Press(System.Numerics.Vector2 screen)
    {
        input.MoveTo(screen.X, screen.Y);
        input.Press();
        Frame();
        input.Release();
        Frame();
    }

    /// <summary>Presses at <paramref name="from"/>, moves to <paramref name="to"/> over a few frames, holds still and releases.</summary>
    public void Drag(System.Numerics.Vector2 from, System.Numerics.Vector2 to)
    {
        input.MoveTo(from.X, from.Y).Press();
        Frame();
        for (int i = 1; i <= 8; i++)
        {
            var at = System.Numerics.Vector2.Lerp(from, to, i / 8f);
            input.MoveTo(at.X, at.Y);
            Frame();
        }
        Frames(3);
        input.Release();
        Frame();
    }

    /// <summary>The middle of a canvas element, in screen pixels.</summary>
    public static System.Numerics.Vector2 Centre(Component element)
    {
        var corners = new System.Numerics.Vector3[4];
        ((RectTransform)element.transform).GetWorldCorners(corners);
        return new System.Numerics.Vector2(corners[0].X + corners[2].X, corners[0].Y + corners[2].Y) * 0.5f;
    }

    public override void Dispose()
    {
        base.Dispose();
        log.Dispose();
    }
}
