using System.Numerics;
using SevenAges.Engine;
using SevenAges.Engine.Raylib;
using SevenAges.Game.Tests.Window;
using SevenAges.Game.Atoms;

namespace SevenAges.Game.Tests.Atoms;

/// <summary>Stage 1 in the real window: the first tutorial panel over a fresh game, then the board mid-game.</summary>
[Collection(WindowCollection.Name)]
[Trait("Category", "Window")]
public sealed class StageOneWindowTests
{
    public const string PanelShot = "sevenages-stage1-panel.png", BoardShot = "sevenages-stage1-board.png";
    readonly RaylibBackend backend;

    public StageOneWindowTests(RaylibWindowFixture fixture) => backend = fixture.Backend;

    [Fact]
    public void AFreshStartShowsTheFirstPanelThenTheBoardWithAtomsOfSeveralSizes()
    {
        // The first panel must show, so tutorials stay on.
        using var g = new WindowGame(backend, "atoms", tutorials: true);
        var scene = g.scene;
        g.Steps(30);
        var binder = g.binder;
        var tutorials = binder.GetInstance<TutorialSystem>()!;
        Assert.Equal(0, binder.GetInstance<TutorialModel>()!.activeTutorialIdx);
        Assert.True(scene.StageObjects(1).activeSelf);
        g.Shot(PanelShot);

        tutorials.CompleteOpenTutorial();
        var manager = scene.StageManager(1).GetComponent<StageOneManager>()!;
        g.Steps(90);
        Assert.Equal(15, manager.atomSet.Count);
        // Fuse some of them by hand into heavier ones, as a player would have.
        var pool = binder.GetInstance<ObjectPool>()!;
        var template = Assets.Load<GameObject>(Atom.splitTemplatePath)!;
        int[] sizes = [2, 2, 2, 2, 2, 2];
        for (int i = 0; i < sizes.Length; i++)
            pool.Spawn(template, manager.scene!.particleHolder, new Vector3(-1.8f + i * 0.7f, 1.5f - (i % 2) * 0.8f, 0f)).GetComponent<Atom>()!.size = sizes[i];
        g.Steps(20);
        Assert.Equal("6/10", manager.scene!.goalText.text);
        var shot = g.Shot(BoardShot);
        // The cannon's golden core sits where the scene put it.
        var cam = binder.GetInstance<CameraService>()!.Cam!;
        var core = cam.WorldToScreenPoint(AtomsSceneBuilder.cannonPosition);
        var px = shot.GetPixel((int)core.X, (int)core.Y);
        Assert.True(px.r > 0.8f && px.g > 0.6f && px.b < 0.6f, "cannon core: " + px);
    }
}
