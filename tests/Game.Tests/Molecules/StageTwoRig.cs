using System.Numerics;
using SevenAges.Engine;
using SevenAges.Game.Shared;
using SevenAges.Game.Molecules;
using SevenAges.Game.Tests.Shell;

namespace SevenAges.Game.Tests.Molecules;

/// <summary>The whole game on a headless host in its own data folder; <see cref="Enter"/> opens stage 2 at a sub-stage. Tutorials off unless asked.</summary>
sealed class StageTwoRig : HeadlessGame
{
    // Made before the base boots the game, so the boot's own lines are kept too.
    readonly LogCapture capture = new();
    public IEnumerable<string> log => capture.lines.Select(l => l.level + ": " + l.message);

    public StageTwoRig(string? dataDir = null, bool tutorials = false, uint seed = 4321) : base("molecules", dataDir, tutorials, unchecked((int)seed)) { }

    public StageTwoManager manager => scene.StageManager(2).GetComponent<StageTwoManager>()!;
    public Snake snake => manager.scene!.snake;
    public StageTwoDataModel data => Get<StageTwoDataModel>();
    public StageTwoRulesProps rules => Get<StageRulesService>().StageTwoRules;

    /// <summary>Unlocks stage 2 and moves there at <paramref name="subStage"/>, as a finished transition would.</summary>
    public void Enter(int subStage, uint victories = 0)
    {
        Get<MetaGameDataModel>().victoryCount = victories;
        stageData.stagesUnlocked[2] = true;
        stageData.stageProgression[2] = subStage;
        Get<StageTransitionService>().TransitionTo(2, false);
        Frame();
    }

    /// <summary>A free atom of this element at a world point, still and without drift.</summary>
    public AtomRenderer Place(int size, Vector2 at)
    {
        var template = Assets.Load<GameObject>(StageTwoManager.atomTemplatePath)!;
        var go = EngineObject.Instantiate(template, new Vector3(at, 0f), 0f, manager.scene!.atomHolder);
        go.GetComponent<RandomMovement>()!.enabled = false;
        var renderer = go.GetComponentInChildren<AtomRenderer>(true)!;
        renderer.size = size;
        manager.freeAtoms.Add(renderer);
        return renderer;
    }

    /// <summary>Holds the snake still: no speed, no steering, the manager's frame on.</summary>
    public void Freeze(Snake s)
    {
        s.speed = 0f;
        s.rotationSpeed = 0f;
    }

    public int FreeCount(int size) => manager.freeAtoms.Count(a => a.size == size);

    public override void Dispose()
    {
        base.Dispose();
        capture.Dispose();
    }
}
