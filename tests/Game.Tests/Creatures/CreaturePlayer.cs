/*
 * Drives whole runs of stage 4 for other tests by pressing the buttons that are shown. Until
 * repeats Turn until a condition holds; Turn picks one action from the current scene, hands wheels
 * over to Spin, and waits for the game to settle. Reload swaps the rig for a new one on the same
 * save folder, so a long run can be interrupted at any turn. The counters record what was played,
 * for tests to check afterwards.
 */
using SevenAges.Engine;
using SevenAges.Game.Creatures;

namespace SevenAges.Game.Tests.Creatures;

/// <summary>
/// Plays stage 4 through its buttons only. It times "Stop" to land the wheel where it wants: the slow-down from
/// the top speed always covers the same arc, which it measures on a spare wheel of the real kind.
/// </summary>
sealed class CreaturePlayer : IDisposable
{
    /// <summary>
    /// Reload replaces this object, so callers should read it again after a reload and not keep the
    /// old rig; the m property goes through it for the same reason.
    /// </summary>
    public StageFourRig rig;
    readonly string dir;
    public int fights, matings, forages, moves, reloads;

    public CreaturePlayer(Action<StageFourRig>? prepare = null)
    {
        // A new folder name for each player keeps runs from reading one another's saves, while
        // both rigs of a reload share it.
        dir = Path.Combine(Path.GetTempPath(), "sevenages-creatures-" + Guid.NewGuid().ToString("N"));
        rig = new StageFourRig(dir, prepare);
    }

    StageFourManager m => rig.manager;

    /// <summary>Saves, quits and starts the game again from the save.</summary>
    public void Reload()
    {
        // The save must come before Dispose, and the new rig gets no prepare callback, so whatever
        // it shows was loaded from the folder.
        rig.Save();
        rig.Dispose();
        rig = new StageFourRig(dir, show: false);
        rig.Frame();
        reloads++;
    }

    float SlowDownArc(float speed, float dt)
    {
        // The spare wheel sits on an inactive object and is moved by the Step calls below. It
        // takes the same time step as the real wheel, so that both slow down over the same arc.
        var go = new GameObject("Scratch wheel");
        go.SetActive(false);
        var w = go.AddComponent<SpinWheel>();
        w.speed = speed;
        w.Spin();
        for (int i = 0; i < 120; i++) w.Step(dt);
        float from = go.transform.localAngle;
        w.Stop();
        for (int i = 0; i < 600 && w.Busy; i++) w.Step(dt);
        float arc = go.transform.localAngle - from;
        EngineObject.DestroyImmediate(go);
        return arc;
    }

    /// <summary>Spins the wheel that is up and stops it on an option <paramref name="want"/> accepts (any, if none is there).</summary>
    public SpinWheelOption Spin(Func<SpinWheelOption, bool> want)
    {
        var wheel = m.scene!.spinWheel;
        SpinWheelOption? result = null;
        void Heard(SpinWheelOption o) => result = o;
        // Listening starts before the wheel is pressed so the result cannot be missed, and the
        // finally block stops it even when a press or frame throws.
        rig.Get<SpinWheelFinishedSignal>().AddListener(Heard);
        try
        {
            rig.Press(m.scene!.spinButton);
            // The wheel needs this time to reach the speed for which the arc is measured.
            rig.Seconds(2.05f);
            bool any = !wheel.options.Any(want);
            float arc = SlowDownArc(wheel.speed, Time.smoothDeltaTime);
            for (int i = 0; i < 2000; i++)
            {
                // Adds the arc to the current angle to foretell where the wheel would rest if
                // stopped now. Only 12 to 27 degrees into a slice counts, since a small error near
                // an edge would land on the neighbour. If no moment fits in 2000 frames, the wheel
                // is stopped anyway.
                float z = SpinWheel.WrapAngle(wheel.transform.localAngle + arc);
                float inSlot = z % SpinWheel.sliceAngle;
                if (inSlot is > 12f and < 27f && (any || want(SpinWheel.Winner(z, wheel.options)!.Value))) break;
                rig.Frame();
            }
            rig.Press(m.scene!.spinButton);
            for (int i = 0; i < 600 && result == null; i++) rig.Frame();
        }
        finally { rig.Get<SpinWheelFinishedSignal>().RemoveListener(Heard); }
        Assert.NotNull(result);
        return result!.Value;
    }

    public void Settle() => rig.WaitIdle();

    /// <summary>One choice as a careful player makes it; <paramref name="dying"/> plays to lose.</summary>
    public void Turn(bool dying = false)
    {
        // The first case that applies is played, so the order sets the priorities. Food counts as
        // low enough to eat only when more than 5 below the maximum: 94 of 100 eats, 95 moves on.
        var data = rig.creature;
        if (data.dead) return;
        if (m.scene!.upgradeSelectionPanel.activeSelf)
        {
            // Takes the first card that is neither Carnivore nor LeanMetabolism and skips the
            // choice if there is none.
            var i = m.UpgradeCardMods.ToList().FindIndex(x => x.id is not (CreatureModifierId.Carnivore or CreatureModifierId.LeanMetabolism));
            rig.Press(i >= 0 ? m.UpgradeCards[i] : m.scene!.upgradeSelectionSkipButton);
            return;
        }
        // A fight is chosen when losing is the aim, when there is no way to move on, in scenes up
        // to 4, or with power 3 and more; otherwise a weak creature looks for something else to
        // do.
        if (StageFourRig.Shown(m.scene!.fightButton) && (dying || !StageFourRig.Shown(m.scene!.moveButton) || rig.model.sceneMoveCount <= 4 || data.power >= 3))
        {
            rig.Press(m.scene!.fightButton);
            fights++;
            Spin(o => dying ? o.effect is SpinEffect.Lose or SpinEffect.YouLoseFood : o.effect == SpinEffect.Win);
        }
        else if (StageFourRig.Shown(m.scene!.mateButton) && !dying)
        {
            rig.Press(m.scene!.mateButton);
            matings++;
            Spin(o => o.effect == SpinEffect.Win);
        }
        else if (StageFourRig.Shown(m.scene!.eatButton) && !dying && data.food < data.maxFood - 5) rig.Press(m.scene!.eatButton);
        else if (StageFourRig.Shown(m.scene!.moveButton))
        {
            rig.Press(m.scene!.moveButton);
            moves++;
        }
        else if (StageFourRig.Shown(m.scene!.forageButton))
        {
            rig.Press(m.scene!.forageButton);
            forages++;
            Spin(o => dying ? o.effect == SpinEffect.Lose : o.effect == SpinEffect.Win);
        }
        else if (StageFourRig.Shown(m.scene!.mateButton)) rig.Press(m.scene!.mateButton);
        Settle();
    }

    public void Until(Func<bool> done, int maxTurns = 300, bool dying = false)
    {
        // The condition is tested before each turn, so none is played if it already holds. Turn
        // does nothing for a dead creature, so an unexpected death uses up the turns and fails the
        // assertion.
        for (int t = 0; t < maxTurns && !done(); t++) Turn(dying);
        Assert.True(done(), "the player did not get there in " + maxTurns + " turns (scene " + rig.model.sceneMoveCount + ")");
    }

    public void Dispose()
    {
        rig.Dispose();
        // The rig is disposed of first so that it lets go of its files. A folder that still cannot
        // be deleted is left behind and does not fail the test.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}
