/*
 * Checks that a stage 4 run in progress survives a save and a load. MidRun fills the model by
 * hand, a first rig shows that run and saves it, and a second rig on the same folder must come up
 * with the same state. The two rigs share nothing but the data folder, so what the second one
 * shows has come through the save file.
 */
using SevenAges.Engine;
using SevenAges.Game.Creatures;

namespace SevenAges.Game.Tests.Creatures;

public class StageFourSaveTests
{
    /// <summary>A run well under way: two children carried, an enemy waiting in the scene.</summary>
    internal static void MidRun(StageFourRig rig)
    {
        var m = rig.model;
        m.mapSeed = 77;
        m.sceneMoveCount = 12;
        m.totalSceneMoveCount = 12;
        m.creatureLives = 2;
        var c = new CreatureData();
        c.Reset();
        foreach (var id in new[] { CreatureModifierId.Herbivore, CreatureModifierId.DorsalSail, CreatureModifierId.SmallHorns, CreatureModifierId.MediumBody })
            c.AddMod(CreatureModifier.allModifiers[id], false);
        // This 88, like the enemy's 60 below, is a number the reloaded game must show again.
        c.food = 88;
        c.children.Add(new ChildCreatureData { age = 2 });
        c.children.Add(new ChildCreatureData { age = 1, bonusModifier = CreatureModifierId.QuickLegs });
        m.creatureData = c;
        var enemy = new CreatureData();
        enemy.Reset();
        foreach (var id in new[] { CreatureModifierId.Carnivore, CreatureModifierId.Ambush, CreatureModifierId.TailSpikes, CreatureModifierId.Cardio })
            enemy.AddMod(CreatureModifier.allModifiers[id], false);
        enemy.food = 60;
        // The scene is set by hand with its enemy in place, which is why the test can expect the
        // fight button to be shown.
        m.currentSceneData = new CreatureSceneData
        {
            groundFood = CFoodType.Grass | CFoodType.TallTrees, enemyCreatureData = enemy, rolledForEnemyCreature = true, rolledForMate = true,
        };
    }

    [Fact]
    public void AGameSavedMidRunLoadsTheSameSceneCreatureAndChildren()
    {
        // The random part of the name keeps runs from sharing a folder.
        var dir = Path.Combine(Path.GetTempPath(), "sevenages-creatures-" + Guid.NewGuid().ToString("N"));
        try
        {
            List<CreatureModifierId> mods;
            string kind;
            // MidRun goes in as the prepare step, so the model is filled before the stage is first
            // shown. The block disposes this rig before the next one opens the folder.
            using (var rig = new StageFourRig(dir, MidRun))
            {
                rig.Frames(5);
                Assert.Equal(2, rig.manager.scene!.creature.children.Count);
                Assert.True(StageFourRig.Shown(rig.manager.scene!.fightButton));
                // ToList takes a copy that outlives this rig. The background type is not set by
                // MidRun, so it too is read from the running scene.
                mods = rig.creature.modifiers.ToList();
                kind = rig.current.bg2Type;
                rig.Save();
                // Must follow Save, since it copies the save files it finds in the folder.
                rig.KeepForShots("midrun");
            }
            // Neither shown nor prepared by the test, so stage 4 can be active here only because
            // the load brought it back.
            using (var again = new StageFourRig(dir, show: false))
            {
                again.Frames(5);
                Assert.Equal(4, again.stageData.activeStage);
                Assert.Equal(12, again.model.sceneMoveCount);
                Assert.Equal(mods, again.creature.modifiers);
                Assert.Equal(88, again.creature.food);
                Assert.Equal(2, again.manager.scene!.creature.children.Count);
                Assert.Equal(kind, again.current.bg2Type);
                Assert.NotNull(again.current.enemyCreature);
                Assert.Equal(60, again.current.data.enemyCreatureData!.food);
                Assert.Empty(again.log.Of(LogLevel.Error));
            }
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }
}
