using System.Numerics;
using SevenAges.Engine;
using SevenAges.Game.Atoms;
using SevenAges.Game.Shared;
using SevenAges.Game.Tests.Shell;

namespace SevenAges.Game.Tests.Atoms;

/// <summary>The whole game on a headless host in its own data folder, showing stage 1, with tutorials off unless asked.</summary>
sealed class StageOneRig : HeadlessGame
{
    public StageOneRig(string? dataDir = null, bool tutorials = false, Action<HeadlessGame>? beforeFirstFrame = null)
        : base("atoms", dataDir, tutorials, 1234, beforeFirstFrame: beforeFirstFrame) { }

    public StageOneManager manager => scene.StageManager(1).GetComponent<StageOneManager>()!;
    public AtomShooter cannon => scene.StageObjects(1).GetComponentInChildren<AtomShooter>(true)!;
    public List<Atom> Atoms => manager.scene!.particleHolder.GetComponentsInChildren<Atom>(false).ToList();

    /// <summary>Clears the board and stops the manager, so a test places its own atoms.</summary>
    public void EmptyBoard()
    {
        manager.enabled = false;
        manager.Cleanup();
        Frame();
    }

    /// <summary>A still atom with no drift, at a world point.</summary>
    public Atom Place(int size, Vector2 at, Vector2 velocity = default)
    {
        var template = Assets.Load<GameObject>(Atom.splitTemplatePath)!;
        var go = Get<ObjectPool>().Spawn(template, manager.scene!.particleHolder, new Vector3(at, 0f));
        go.GetComponent<RandomMovement>()!.enabled = false;
        var atom = go.GetComponent<Atom>()!;
        atom.size = size;
        atom.rb!.drag = 0f;
        atom.rb.velocity = velocity;
        return atom;
    }

    /// <summary>The screen pixel over a world point.</summary>
    public Vector2 Screen(Vector2 world)
    {
        var p = Get<CameraService>().Cam!.WorldToScreenPoint(new Vector3(world, 0f));
        return new Vector2(p.X, p.Y);
    }
}
