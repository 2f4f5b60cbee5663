using System.Numerics;
using SevenAges.Engine;
using SevenAges.Game.Civilisation;
using SevenAges.Game.Tests.Shell;

namespace SevenAges.Game.Tests.Civilisation;

/// <summary>Plays stage 6 as a player does: taps on the map and on the interface's buttons, through the real input.</summary>
sealed class StageSixPlayer
{
    public readonly StageRig rig;
    public StageSixManager manager => rig.Manager<StageSixManager>(6);
    public CityManager cities => manager.scene!.cityManager;
    public HexGrid grid => manager.scene!.grid;
    public StageSixDataModel model => rig.Get<StageSixDataModel>();
    public HexPanel panel => manager.scene!.panelManager.current;

    public StageSixPlayer(StageRig rig) => this.rig = rig;

    /// <summary>Waits until every cell has its view, so units walk and taps find cells.</summary>
    public void WaitForMap()
    {
        for (int i = 0; i < 400 && !grid.FinishedSpawningCells; i++) rig.Frame();
    }

    public Vector2 Screen(Vector3 world)
    {
        var p = rig.Get<CameraService>().Cam!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    public void Press(Vector2 screen) => rig.Press(screen);

    /// <summary>Taps the middle of a cell on the map, moving the camera over it first so it is on screen.</summary>
    public void TapCell(HexCell cell, bool centre = true)
    {
        var world = cell.display!.transform.position;
        if (centre)
        {
            var cam = rig.Get<CameraService>().Cam!;
            cam.transform.position = new Vector3(world.X, world.Y + 1.5f, cam.transform.position.Z);
            rig.Frame();
        }
        Press(Screen(world));
    }

    public void Click(ShinyButton button)
    {
        Assert.True(button.gameObject.activeInHierarchy, button.name + " is shown");
        Click((Component)button);
    }

    /// <summary>Presses a canvas element in its middle.</summary>
    public void Click(Component element) => Press(StageRig.Centre(element));

    public void Drag(Vector2 from, Vector2 to) => rig.Drag(from, to);

    /// <summary>Copies the save aside for window screenshots when SEVENAGES_SHOT_SAVES names a folder.</summary>
    public void Keep(string name)
    {
        var dir = Environment.GetEnvironmentVariable("SEVENAGES_SHOT_SAVES");
        if (string.IsNullOrEmpty(dir)) return;
        rig.Get<GameSaverService>().SaveToDisk();
        var to = Path.Combine(dir, name);
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(rig.dataDir, "*.gd")) File.Copy(f, Path.Combine(to, Path.GetFileName(f)), true);
    }
}
