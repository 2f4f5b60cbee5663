using System.Numerics;
using SevenAges.Engine;
using SevenAges.Game.Cells;
using SevenAges.Game.Tests.Shell;

namespace SevenAges.Game.Tests.Cells;

/// <summary>The whole game on a headless host in its own data folder, moved to stage 3, with a scripted player that splits what it sees.</summary>
sealed class StageThreeRig : HeadlessGame
{
    bool pressed;
    SlideBeat? sliding;

    public StageThreeRig(bool tutorials = false) : base("cells", null, tutorials, 1234) { }

    public StageThreeManager manager => scene.StageManager(3).GetComponent<StageThreeManager>()!;
    public BeatManager engine => manager.beatManager!;
    public StageThreeDataModel data => Get<StageThreeDataModel>();

    /// <summary>Unlocks stage 3 and goes there.</summary>
    public void EnterStageThree()
    {
        // Stage 1's opening panel is not ours to read.
        if (Get<TutorialModel>().activeTutorialIdx == 0) Get<TutorialSystem>().CompleteOpenTutorial();
        stageData.stagesUnlocked[3] = true;
        Get<StageTransitionService>().TransitionTo(3, false);
        Frame();
    }

    /// <summary>Marks every beat type's tutorial played, so the songs come at once.</summary>
    public StageThreeRig SkipTutorials()
    {
        foreach (var d in data.beatData.Values) d.completedTutorial = true;
        return this;
    }

    /// <summary>Presses "Start" and waits out the countdown's three seconds of game time.</summary>
    public void StartSong()
    {
        Click(engine.startCountdownButton!);
        int n = 0;
        while (engine.State != BeatManager.BeatManagerState.Playing && n++ < 600) Frame();
    }

    public List<SingleBeat> LiveSingles() =>
        engine.gameObject.GetComponentsInChildren<SingleBeat>().Where(b => !b.isClone).ToList();

    public Vector2 Screen(Vector3 world)
    {
        var p = Get<CameraService>().Cam!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Clicks an interface button where it is drawn.</summary>
    public void Click(ShinyButton button)
    {
        var centre = button.transform.position;
        input.MoveTo(centre.X, centre.Y);
        input.Press();
        Frame();
        input.Release();
        Frame();
    }

    /// <summary>One frame of play: taps a cell whose window is open, taps a row's next cell, or drags a slide's roller along.</summary>
    public void PlayFrame()
    {
        if (pressed && sliding == null) { input.Release(); pressed = false; Frame(); return; }
        if (sliding != null) { DragOn(); Frame(); return; }
        var beats = engine.transform;
        foreach (var single in beats.gameObject.GetComponentsInChildren<SingleBeat>())
        {
            if (single.isClone || !single.stillAlive || single.Timer < single.animateInTime * 0.9f) continue;
            Tap(single.transform.position);
            Frame();
            return;
        }
        foreach (var row in beats.gameObject.GetComponentsInChildren<MultiBeat>())
            foreach (var cell in row.Cells)
                if (!cell.hit && !row.isClone)
                {
                    Tap(cell.transform.position);
                    Frame();
                    return;
                }
        foreach (var slide in beats.gameObject.GetComponentsInChildren<SlideBeat>())
        {
            if (slide.Finished || slide.Blips.Count == 0 || slide.roller == null) continue;
            var s = Screen(slide.roller.transform.position);
            input.MoveTo(s.X, s.Y);
            input.Press();
            pressed = true;
            sliding = slide;
            Frame();
            return;
        }
        Frame();
    }

    void Tap(Vector3 world)
    {
        var s = Screen(world);
        input.MoveTo(s.X, s.Y);
        input.Press();
        pressed = true;
    }

    // Keeps the pointer a little ahead of the roller along its path (behind it after a reverse slide's turn).
    void DragOn()
    {
        var slide = sliding!;
        if (slide.Finished || !EngineObject.IsAlive(slide))
        {
            input.Release();
            pressed = false;
            sliding = null;
            return;
        }
        if (!slide.Dragging)
        {
            // Dropped: press on the roller again.
            var r = Screen(slide.roller!.transform.position);
            input.Release();
            Frame();
            input.MoveTo(r.X, r.Y);
            input.Press();
            return;
        }
        float t = Math.Clamp(slide.RollerSplinePos + (slide.PassedHalfReverse ? -0.03f : 0.03f), 0f, 1f);
        var s = Screen(slide.spline!.GetPoint(t));
        input.MoveTo(s.X, s.Y);
    }
}
