using System.Numerics;
using SevenAges.Engine;
using SevenAges.Engine.Ui;
using SevenAges.Game.Tribe;
using SevenAges.Game.Tests.Shell;

namespace SevenAges.Game.Tests.Tribe;

/// <summary>The whole game on a headless host in its own data folder, showing stage 5, with tutorials off unless asked.</summary>
sealed class StageFiveRig : HeadlessGame
{
    public StageFiveRig(string? dataDir = null, bool tutorials = false, bool show = true) : base("tribe", dataDir, tutorials, 4321)
    {
        if (show) Show();
    }

    /// <summary>Unlocks stage 5 and switches to it, as the stage buttons would.</summary>
    public void Show() => Show(5);

    public StageFiveManager manager => scene.StageManager(5).GetComponent<StageFiveManager>()!;
    public StageFiveDataModel model => Get<StageFiveDataModel>();
    public TowerSelection panel => manager.scene!.towerSelection;
    public TdGrid grid => manager.grid;
    public TdTile Tile(int x, int y) => grid.GetTile(new Int2(x, y))!;

    /// <summary>Presses and releases at a screen point, as a finger would.</summary>
    public void TapScreen(Vector2 p)
    {
        input.MoveTo(p.X, p.Y);
        Frame();
        input.Press();
        Frame();
        input.Release();
        Frame();
    }

    public void Tap(TdTile tile)
    {
        var p = Get<CameraService>().Cam!.WorldToScreenPoint(tile.worldPosition);
        TapScreen(new Vector2(p.X, p.Y));
    }

    /// <summary>Taps the middle of an interface element.</summary>
    public void Tap(Component c)
    {
        var corners = new Vector3[4];
        ((RectTransform)c.transform).GetWorldCorners(corners);
        var mid = (corners[0] + corners[2]) / 2f;
        TapScreen(new Vector2(mid.X, mid.Y));
    }

    public TutorialSystem tutorials => Get<TutorialSystem>();
    public int openPanel => Get<TutorialModel>().activeTutorialIdx;

    /// <summary>Runs frames until the condition holds; false when it did not within the time.</summary>
    public bool Until(Func<bool> condition, float seconds)
    {
        for (int i = 0; i < seconds * 60f; i++)
        {
            if (condition()) return true;
            Frame();
        }
        return condition();
    }

    /// <summary>Closes the open tutorial panel with its button; returns its number, or -1 when none was shown.</summary>
    public int ClosePanel()
    {
        var panel = tutorials.activeTutorial;
        if (panel == null) return -1;
        int n = openPanel;
        Tap(panel.GetComponent<TutorialView>()!.shinyOkButton!);
        return n;
    }
}
