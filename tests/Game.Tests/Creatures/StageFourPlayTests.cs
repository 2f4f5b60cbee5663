/*
 * Plays one creature's life from start to finish and on into the next generation.
 * CreaturePlayer.Until keeps taking turns until a condition holds, so the test names milestones
 * instead of single presses: the first offer, a child, its release, death. The checks build on
 * each other in that order, since the released child is what carries the adaptations over to the
 * next run.
 */
using SevenAges.Engine;
using SevenAges.Game.Creatures;

namespace SevenAges.Game.Tests.Creatures;

public class StageFourPlayTests
{
    [Fact]
    public void AWholeLifeFromTheFirstStepToTheNextGeneration()
    {
        using var p = new CreaturePlayer();
        var m = p.rig.model;

        // Walk and eat to the first offer, and take it.
        p.Until(() => m.sceneMoveCount == 7 && p.rig.manager.scene!.upgradeSelectionPanel.activeSelf);
        Assert.InRange(p.rig.manager.UpgradeCards.Count, 1, 3);
        int before = p.rig.creature.modifiers.Count;
        p.Turn();
        Assert.True(p.rig.current.data.usedUpgrade);
        Assert.False(p.rig.manager.scene!.upgradeSelectionPanel.activeSelf);
        // A new adaptation can replace owned ones, so the number need not grow; a net loss of one,
        // say from 5 to 4, is accepted.
        Assert.True(p.rig.creature.modifiers.Count >= before - 1);

        // Mate from scene 9 until a child is born, then carry it until it is grown and let go.
        p.Until(() => p.rig.creature.children.Count > 0 || m.procreated);
        Assert.True(m.sceneMoveCount >= 9);
        int lives = m.creatureLives;
        p.Until(() => m.procreated);
        Assert.Equal(lives + 1, m.creatureLives);
        Assert.Equal(1, m.totalChildCount);
        Assert.True(p.rig.stageData.stagesUnlocked[5]);
        Assert.Contains("Unlocking stage: 5", p.rig.log.Of(LogLevel.Info));
        Assert.True(p.fights + p.matings > 0);

        // Die, and go on with the adaptations passed on.
        var owned = p.rig.creature.modifiers.Where(id => id is not (CreatureModifierId.Omnivore or CreatureModifierId.SmallBody)).ToList();
        p.Until(() => p.rig.creature.dead, dying: true);
        p.rig.Frames(5);
        Assert.True(p.rig.manager.scene!.deadScreen.activeSelf);
        Assert.StartsWith("But your child passed on some of your genetics: ", p.rig.manager.scene!.deadGeneticsText.text);
        // The list was taken before the death, so this shows that what the creature owned while
        // alive reached the save. Omnivore and SmallBody are left out of it and not required here.
        Assert.All(owned, id => Assert.Contains(id, m.savedCreatureMods!));
        int seed = m.mapSeed;
        p.rig.Press(p.rig.manager.scene!.deadContinueButton);
        Assert.False(p.rig.creature.dead);
        Assert.Equal(0, m.sceneMoveCount);
        Assert.NotEqual(seed, m.mapSeed);
        Assert.Equal(1, m.runsCompleted);
        Assert.Equal(p.rig.creature.maxFood, p.rig.creature.food);
        // A saved adaptation may have given way to its replacement in the new creature, so either
        // one counts as passed on.
        Assert.All(m.savedCreatureMods!, id => Assert.True(p.rig.creature.Owns(id) || p.rig.creature.HasReplacementOf(id)));
        Assert.False(m.procreated);
        Assert.Empty(p.rig.log.Of(LogLevel.Error));
    }
}
