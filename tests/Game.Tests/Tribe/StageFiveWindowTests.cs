/*
 * Plays stage 5 in a real window and checks it by reading pixels from two screenshots. The single
 * test enters the stage, builds four towers, starts a wave and takes the first picture with a
 * build tile chosen, then opens a tower's panel for the second. The backend belongs to the shared
 * window fixture. Frames are stepped after each change, so that the picture taken next shows it.
 */
using System.Numerics;
using SevenAges.Engine;
using SevenAges.Engine.Raylib;
using SevenAges.Game.Tests.Window;
using SevenAges.Game.Tribe;

namespace SevenAges.Game.Tests.Tribe;

/// <summary>Stage 5 in the real window: the camp mid-wave with its path preview, then the open tower panel.</summary>
[Collection(WindowCollection.Name)]
[Trait("Category", "Window")]
public sealed class StageFiveWindowTests
{
    public const string WaveShot = "sevenages-stage5-wave.png", PanelShot = "sevenages-stage5-panel.png";
    readonly RaylibBackend backend;

    public StageFiveWindowTests(RaylibWindowFixture fixture) => backend = fixture.Backend;

    [Fact]
    public void TheCampDrawsItsBoardRaidersAndTowerPanel()
    {
        using var g = new WindowGame(backend, "tribe");
        var scene = g.scene;
        var binder = g.binder;
        g.Steps(5);
        binder.GetInstance<StageTransitionModel>()!.stagesUnlocked[5] = true;
        binder.GetInstance<StageTransitionService>()!.TransitionTo(5, false);
        var manager = scene.StageManager(5).GetComponent<StageFiveManager>()!;
        var model = binder.GetInstance<StageFiveDataModel>()!;
        foreach (var (x, y, t) in new[] { (4, 4, TdTowerType.Cheap), (4, 9, TdTowerType.Fast), (6, 9, TdTowerType.Slowing), (6, 4, TdTowerType.AOE) })
        {
            // Refilled before each tower, so the prices cannot add up over the four builds.
            model.money = model.wood = model.ore = 500;
            Assert.True(manager.BuildTower(new SavedTower { towerPosition = new Int2(x, y), towerType = t }, false, false));
        }
        model.lastCompletedWave = 4;
        manager.lastStartedWave = 4;
        manager.StartSpawning();
        g.Steps(360);
        manager.TryPlaceTower(manager.grid.GetTile(new Int2(10, 14))!);
        g.Steps(10);
        Assert.NotEmpty(manager.creeps);
        var shot = g.Shot(WaveShot);

        // The pools are blue and the hut straw-coloured where the board put them.
        var cam = binder.GetInstance<CameraService>()!.Cam!;
        // Reads a tile slightly off its centre, going from board to world to screen. It captures
        // the first picture, so it says nothing about the later panel shot.
        Color At(int x, int y)
        {
            var p = cam.WorldToScreenPoint(manager.grid.GetTile(new Int2(x, y))!.worldPosition + new Vector3(0.12f, 0.12f, 0f));
            return shot.GetPixel((int)p.X, (int)p.Y);
        }
        var water = At(4, 8);
        // Blue must also lead red by more than 0.2; a white or pale grey pixel has enough blue but
        // fails here.
        Assert.True(water.b > 0.5f && water.b > water.r + 0.2f, "water: " + water);
        var hut = At(5, 7);
        Assert.True(hut.r > 0.6f && hut.g > 0.45f && hut.b < 0.5f, "hut: " + hut);

        manager.TryPlaceTower(manager.grid.GetTile(new Int2(4, 4))!);
        g.Steps(5);
        Assert.True(manager.scene!.towerSelection.isOpen);
        var panel = g.Shot(PanelShot);
        // Just inside the panel's top edge, between the description card and the stats: the panel's dark wood.
        var corners = new Vector3[4];
        ((RectTransform)manager.scene!.towerSelection.hidePanel!.transform).GetWorldCorners(corners);
        // Opposite corners 0 and 2 average to the panel's middle in X, and 12 pixels are taken off
        // the top edge. The corners serve as pixels directly, with no camera between.
        var face = panel.GetPixel((int)((corners[0].X + corners[2].X) / 2f), (int)corners[2].Y - 12);
        Assert.True(face.r > face.g && face.g > face.b && face.r < 0.45f, "panel: " + face);
    }
}
