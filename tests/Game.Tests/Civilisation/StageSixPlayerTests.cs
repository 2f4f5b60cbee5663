using System.Numerics;
using SevenAges.Engine;
using SevenAges.Game.Civilisation;
using SevenAges.Game.Tests.Shell;

namespace SevenAges.Game.Tests.Civilisation;

/// <summary>A scripted player opens stage 6 from its button, reads the first panels, drags and zooms the map and comes back.</summary>
public class StageSixPlayerTests
{
    sealed class Player(StageRig rig)
    {
        /// <summary>The panel on screen (a panel asked for with a delay is not shown yet), or -1.</summary>
        public int openPanel => rig.Get<TutorialSystem>().activeTutorial != null ? rig.Get<TutorialModel>().activeTutorialIdx : -1;

        public void TapScreen(Vector2 p)
        {
            rig.input.MoveTo(p.X, p.Y);
            rig.Frame();
            rig.input.Press();
            rig.Frame();
            rig.input.Release();
            rig.Frame();
        }

        /// <summary>Taps the middle of an interface element.</summary>
        public void Tap(Component c)
        {
            var corners = new Vector3[4];
            ((RectTransform)c.transform).GetWorldCorners(corners);
            var mid = (corners[0] + corners[2]) / 2f;
            TapScreen(new Vector2(mid.X, mid.Y));
        }

        public bool Until(Func<bool> condition, float seconds)
        {
            for (int i = 0; i < seconds * 60f; i++)
            {
                if (condition()) return true;
                rig.Frame();
            }
            return condition();
        }

        /// <summary>Closes the open tutorial panel with its button; returns its number.</summary>
        public int ClosePanel()
        {
            int n = openPanel;
            Tap(rig.Get<TutorialSystem>().activeTutorial!.GetComponent<TutorialView>()!.shinyOkButton!);
            return n;
        }

        public void PressStage(int stage)
        {
            var buttons = rig.scene.root.GetComponentInChildren<StageButtons>()!;
            Assert.True(Until(() => buttons.stageButtons[stage].button.transform.localScale.X >= 0.999f, 5f), "the stage buttons never showed");
            var b = buttons.stageButtons[stage].button;
            Tap(b);
            Assert.True(Until(() => rig.Get<StageTransitionModel>().activeStage == stage, 10f), "stage " + stage + " never came");
        }

        /// <summary>Presses at <paramref name="from"/>, moves to <paramref name="to"/> over <paramref name="steps"/> frames and releases.</summary>
        public void Drag(Vector2 from, Vector2 to, int steps)
        {
            rig.input.MoveTo(from.X, from.Y).Press();
            rig.Frame();
            for (int i = 1; i <= steps; i++)
            {
                var p = Vector2.Lerp(from, to, i / (float)steps);
                rig.input.MoveTo(p.X, p.Y);
                rig.Frame();
            }
            rig.Frames(3); // held still: no coasting after the release
            rig.input.Release();
            rig.Frame();
        }
    }

    [Fact]
    public void AFreshStageSixFromItsButtonFillsRingByRingOpensItsPanelsPansZoomsGrowsAndComesBackTheSame()
    {
        using var rig = new StageRig(5, tutorials: true, prepare: m => m.stageData.stagesUnlocked[6] = true);
        var player = new Player(rig);
        // Earlier stages' opening panels come first.
        var closed = new List<int>();
        player.Until(() =>
        {
            if (rig.Get<TutorialSystem>().activeTutorial != null) closed.Add(player.ClosePanel());
            return false;
        }, 5f);
        Assert.Contains(500, closed);
        Assert.Equal(-1, player.openPanel);
        player.PressStage(6);

        var manager = rig.Manager<StageSixManager>(6);
        var grid = manager.scene!.grid;
        var city = Assert.Single(manager.cityList);
        var home = grid.GetCell(city.data.coordinates)!;

        // The views fill in as a disc that widens a ring a frame from the cell under the explored area's centre.
        var first = grid.GetCells().Where(c => c.display != null).ToList();
        Assert.NotEmpty(first);
        var centre = first.MinBy(c => c.coordinates.DistanceTo(home.coordinates))!;
        Assert.True(centre.coordinates.DistanceTo(home.coordinates) <= 1, "spawning started away from the city");
        for (int frame = 0; !grid.FinishedSpawningCells; frame++)
        {
            Assert.True(frame < 200, "the views never finished");
            int maxShown = 0, minMissing = int.MaxValue;
            foreach (var c in grid.GetCells())
            {
                int d = c.coordinates.DistanceTo(centre.coordinates);
                if (c.display != null) maxShown = Math.Max(maxShown, d);
                else minMissing = Math.Min(minMissing, d);
            }
            Assert.True(maxShown < minMissing, $"frame {frame}: a view at {maxShown} before one at {minMissing}");
            rig.Frame();
        }

        // The opening panel, closed by its button; the next one two seconds later.
        Assert.True(player.Until(() => player.openPanel == 600, 5f), "panel 600 never opened");
        Assert.Equal(600, player.ClosePanel());
        Assert.True(player.Until(() => player.openPanel == 601, 1.8f) == false, "panel 601 came early");
        Assert.True(player.Until(() => player.openPanel == 601, 0.5f), "panel 601 never opened");
        Assert.Equal(601, player.ClosePanel());
        Assert.True(player.Until(() => rig.Get<TutorialSystem>().activeTutorial == null && Time.timeScale == 1f, 2f));

        // A long drag to the left pans right until the bounds stop it; a long drag down does the same at the top.
        var cam = rig.Get<CameraService>().Cam!;
        var panner = manager.scene!.camPanner;
        var bounds = panner.bounds;
        var mid = new Vector2(270, 480);
        var start = cam.transform.position;
        player.Drag(mid, mid + new Vector2(-40, 0), 4);
        float perPixel = cam.orthographicSize * 2f / 960f;
        Assert.Equal(start.X + 40 * perPixel, cam.transform.position.X, 2);
        Assert.Equal(start.Y, cam.transform.position.Y, 3);
        for (int i = 0; i < 6; i++) player.Drag(mid + new Vector2(200, 300), mid + new Vector2(-200, -300), 8);
        Assert.Equal(bounds.max.X, cam.transform.position.X, 4);
        Assert.Equal(bounds.max.Y, cam.transform.position.Y, 4);
        for (int i = 0; i < 6; i++) player.Drag(mid + new Vector2(-200, -300), mid + new Vector2(200, 300), 8);
        Assert.Equal(bounds.min.X, cam.transform.position.X, 4);
        Assert.Equal(bounds.min.Y, cam.transform.position.Y, 4);

        // The wheel zooms within 3 and the map's own widest view.
        rig.input.MoveTo(mid.X, mid.Y).Scroll(50);
        rig.Frame();
        Assert.Equal(3f, cam.orthographicSize);
        rig.input.Scroll(-50);
        rig.Frame();
        Assert.Equal(panner.maxZoomSize, cam.orthographicSize);
        Assert.InRange(panner.maxZoomSize, 5f, 20f);

        // Left alone, the city grows.
        int population = city.data.population;
        float progress = city.data.popProgress;
        rig.Seconds(10f);
        Assert.True(city.data.population > population || city.data.popProgress > progress, "the city did not grow");

        // Leaving for stage 5 and coming back shows the same map, views and city.
        var cells = grid.cells;
        var views = grid.GetCells().Select(c => c.display).ToList();
        int lines = grid.riverAndRoads.Count;
        player.PressStage(5);
        Assert.False(grid.gameObject.activeInHierarchy);
        player.PressStage(6);
        Assert.True(grid.gameObject.activeInHierarchy);
        Assert.Same(cells, grid.cells);
        Assert.Equal(views, grid.GetCells().Select(c => c.display));
        Assert.Same(city, Assert.Single(manager.cityList));
        Assert.Equal(lines, grid.riverAndRoads.Count);
        var cityAt = city.transform.position;
        Assert.Equal((cityAt.X, cityAt.Y), (cam.transform.position.X, cam.transform.position.Y));
        Assert.Empty(rig.Errors);
    }
}
