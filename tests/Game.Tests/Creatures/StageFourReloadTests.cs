/*
 * Reloads the game at many points of one long run and checks that nothing is lost, repeated or
 * paid twice. Snapshot turns the saved state into text, taken before a reload and compared after
 * it. The steps share one CreaturePlayer and must keep their order, since each starts from where
 * the last one left the run.
 */
using SevenAges.Engine;
using SevenAges.Game.Creatures;

namespace SevenAges.Game.Tests.Creatures;

public class StageFourReloadTests
{
    // Everything a reload must bring back, as one comparable text.
    static string Snapshot(StageFourRig rig)
    {
        var m = rig.model;
        var c = rig.creature;
        var s = rig.current.data;
        // Absent values get a text of their own, such as \"-\" for no enemy and \"none\" for no
        // saved adaptations, so that null and an empty list do not look alike. The dead or alive
        // mark follows the enemy's food directly.
        return string.Join(" | ",
            m.sceneMoveCount, m.mapSeed, m.creatureLives, m.procreated, m.totalChildCount,
            c.food, c.maxFood, c.power, c.speed, c.dead, string.Join(",", c.modifiers), string.Join(",", c.children.Select(k => k.age + ":" + k.bonusModifier)),
            s.groundFood, s.enemyCreatureData is { } e ? e.food + (e.dead ? "dead" : "alive") : "-", s.mateData != null, s.canUpgrade, s.usedUpgrade,
            m.savedCreatureMods == null ? "none" : string.Join(",", m.savedCreatureMods), string.Join(",", m.childrenBonusMods));
    }

    static bool Shown(ShinyButton? b) => StageFourRig.Shown(b);

    [Fact]
    public void EveryStepOfARunComesBackFromASave()
    {
        using var p = new CreaturePlayer();
        // A function rather than a variable, because each Reload replaces the rig and a stored one
        // would go on showing the old game.
        var rig = () => p.rig;

        // On the offer: the same cards come back; a skipped offer stays used.
        p.Until(() => rig().model.sceneMoveCount == 7 && rig().manager.scene!.upgradeSelectionPanel.activeSelf);
        var cards = rig().manager.UpgradeCardMods.Select(x => x.id).ToList();
        var snap = Snapshot(rig());
        p.Reload();
        Assert.Equal(snap, Snapshot(rig()));
        Assert.Equal(cards, rig().manager.UpgradeCardMods.Select(x => x.id));
        rig().Press(rig().manager.scene!.upgradeSelectionSkipButton);
        p.Reload();
        Assert.False(rig().manager.scene!.upgradeSelectionPanel.activeSelf);
        Assert.True(rig().current.data.usedUpgrade);

        // Mid-move: the reloaded game has paid for the move it was making.
        p.Until(() => Shown(rig().manager.scene!.moveButton) && rig().current.data.enemyCreatureData == null);
        // Both are read before the press, as the move takes its food at once. The total stops at
        // zero: with 3 food and a cost of 5, the reloaded creature has 0.
        int food = rig().creature.food, cost = rig().creature.FoodConsumedPerStep(rig().Get<StageRulesService>().StageFourRules);
        rig().Press(rig().manager.scene!.moveButton);
        rig().Frames(30);
        Assert.True(rig().world.moving);
        // Taken during the move, so the reload must keep the scene number already reached and
        // neither step back nor advance again.
        int scene = rig().model.sceneMoveCount;
        p.Reload();
        Assert.Equal(scene, rig().model.sceneMoveCount);
        Assert.Equal(Math.Max(0, food - cost), rig().creature.food);
        Assert.False(rig().model.movePending);
        p.Settle();

        // Mid-spin and mid-outcome of a fight.
        p.Until(() => Shown(rig().manager.scene!.fightButton));
        // Taken before the fight opens: a reload during the spin must return to this state, with
        // the fight still on offer and no result applied.
        snap = Snapshot(rig());
        rig().Press(rig().manager.scene!.fightButton);
        rig().Press(rig().manager.scene!.spinButton);
        rig().Frames(40);
        p.Reload();
        Assert.Equal(snap, Snapshot(rig()));
        Assert.False(rig().manager.scene!.spinWheelPanel.activeSelf);
        Assert.True(Shown(rig().manager.scene!.fightButton));
        rig().Press(rig().manager.scene!.fightButton);
        // The predicate picks the outcome to stop on, so the steps after it can rely on a beaten
        // enemy.
        var outcome = p.Spin(o => o.effect == SpinEffect.Win);
        Assert.Equal(SpinEffect.Win, outcome.effect);
        // Taken right after the spin. The result must already be in the model, or the reload would
        // bring the enemy back to life.
        snap = Snapshot(rig());
        Assert.Contains("dead", snap);
        p.Reload();
        Assert.Equal(snap, Snapshot(rig()));
        Assert.False(rig().manager.scene!.spinWheelPanel.activeSelf);
        Assert.False(rig().manager.Fighting);

        // A child recorded the moment the wheel says yes survives a save before it is shown.
        p.Until(() => Shown(rig().manager.scene!.mateButton));
        int children = rig().creature.children.Count;
        rig().Press(rig().manager.scene!.mateButton);
        p.Spin(o => o.effect == SpinEffect.Win);
        Assert.Equal(children + 1, rig().creature.children.Count);
        p.Reload();
        Assert.Equal(children + 1, rig().creature.children.Count);
        // The creature shown in the scene is checked as well as the saved data, since the child
        // has to be built again on loading.
        Assert.Equal(children + 1, rig().manager.scene!.creature.children.Count);

        // Released: a visit to the new stage and back keeps the release; the death passes the child's genetics.
        p.Until(() => rig().model.procreated);
        rig().Get<StageTransitionService>().TransitionTo(5, false);
        rig().Frames(3);
        rig().Get<StageTransitionService>().TransitionTo(4, false);
        rig().Frames(3);
        Assert.True(rig().model.procreated);
        p.Reload();
        Assert.True(rig().model.procreated);
        p.Until(() => rig().creature.dead, dying: true);
        rig().Frames(3);
        // By now the snapshot includes the adaptations saved at death, so the comparison after the
        // reload also shows that they are not passed on a second time.
        snap = Snapshot(rig());
        string text = rig().manager.scene!.deadGeneticsText.text;
        Assert.StartsWith("But your child passed on", text);
        p.Reload();
        rig().KeepForShots("dead");
        Assert.True(rig().manager.scene!.deadScreen.activeSelf);
        Assert.Equal(text, rig().manager.scene!.deadGeneticsText.text);
        Assert.Equal(snap, Snapshot(rig()));
        Assert.Empty(rig().log.Of(LogLevel.Error));
    }
}
