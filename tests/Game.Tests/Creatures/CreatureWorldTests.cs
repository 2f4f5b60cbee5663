/*
 * Checks how the scenes of a stage 4 run are generated from the map seed. Fingerprint turns the
 * world into a short string, so that two worlds, or a world and a stored one, can be compared in
 * one step. The other tests look at how enemies grow along the run, and at building the last
 * scenes and clearing eaten grass from the display.
 */
using System.Text;
using SevenAges.Engine;
using SevenAges.Game.Creatures;

namespace SevenAges.Game.Tests.Creatures;

public class CreatureWorldTests
{
    // One letter per scene for its background kind, then a digit for its ground food flags.
    static string Fingerprint(CreatureSceneManager world)
    {
        var sb = new StringBuilder();
        // A scene adds exactly two characters as long as its food flags stay below 10, and the
        // length check of 132 relies on that: 66 scenes of two characters. A question mark stands
        // for an empty background name.
        foreach (var s in world.Scenes) sb.Append(s.bg2Type.Length > 0 ? s.bg2Type[0] : '?').Append((int)s.data.groundFood);
        return sb.ToString();
    }

    [Fact]
    public void TheSameSeedGivesTheSameWorldWhateverWasDrawnBefore()
    {
        using var rig = new StageFourRig();
        var prints = new List<string>();
        foreach (int seed in new[] { 0, 2147483645, 0 })
        {
            rig.model.mapSeed = seed;
            // Uses up 3 random values for seed 0 and 9 for 2147483645, which leaves remainder 6.
            // Seed 0 comes back last, when the generator is in another state, so equal prints show
            // that the world depends on the seed alone.
            for (int i = 0; i < seed % 7 + 3; i++) SevenAges.Engine.Random.value.ToString();
            rig.world.Reset();
            prints.Add(Fingerprint(rig.world));
        }
        Assert.Equal(prints[0], prints[2]);
        Assert.NotEqual(prints[0], prints[1]);
        Assert.Equal(132, prints[0].Length);
        // Pinned: a change here changes every saved run's world.
        Assert.Equal(Golden0, prints[0]);
        Assert.Equal(GoldenMax, prints[1]);
        // Upgrades belong to scenes 7, 14 and so on up to 63; scene 0 divides by 7 too and has to
        // be excluded.
        Assert.All(rig.world.Scenes.Select((s, i) => (s, i)), p => Assert.Equal(p.i > 0 && p.i % 7 == 0, p.s.data.canUpgrade));
    }

    const string Golden0 = "j4j0b2b3j0j0s6s0s0s0s7s0j0j6j1j0s6s5j1j2b0b4b2b4s3s2s0s0j2j4b0b0s5s0s0s4s3s1b5b1b4b4s2s1j0j1j4j2j0j4s1s4b0b2j2j2j0j1s0s0b2b0b0b0j2j3";
    const string GoldenMax = "j4j5b5b3s6s6s0s7j2j1j7j4s4s2b0b4b6b1j1j0j2j4j0j0b6b5s5s0b2b2s0s0j2j1b3b1j3j4b3b2j0j4s0s1b2b0s1s0b4b4s0s6j2j0j0j4b0b7b2b1j0j7s0s2b2b4";

    // scene: adaptation offers an enemy gets, without and with five saved genetics
    [Theory]
    [InlineData(0, 1, 3)]
    [InlineData(5, 3, 5)]
    [InlineData(6, 3, 5)]
    [InlineData(10, 5, 7)]
    public void EnemiesGrowWithTheSceneAndTheInheritedGenetics(int scene, int plain, int inherited)
    {
        using var rig = new StageFourRig();
        Assert.Equal(plain, rig.world.EnemyOfferCount(scene));
        // Five saved adaptations add two offers in each row, whatever the scene. The same
        // adaptation five times will do, as the entries are only counted here.
        rig.model.savedCreatureMods = [.. Enumerable.Repeat(CreatureModifierId.QuickLegs, 5)];
        Assert.Equal(inherited, rig.world.EnemyOfferCount(scene));
        var enemy = rig.world.CreateNewEnemyCreature(scene);
        Assert.InRange(enemy.food, 20, 89);
        Assert.DoesNotContain(enemy.modifiers, id => CreatureModifier.allModifiers[id].restrictFromEnemies);
        // A second enemy for the same scene must get the same adaptations, so creating one may not
        // depend on what was drawn before.
        Assert.Equal(enemy.modifiers.ToList(), rig.world.CreateNewEnemyCreature(scene).modifiers);
    }

    [Fact]
    public void TheLastScenesBuildWithinTheRunAndEatenGrassLeavesItsTuftsGone()
    {
        // Starts the run at scene 64 with a ready scene that holds only grass. Both rolls are
        // marked as done so that no enemy or mate is added to it.
        using var rig = new StageFourRig(prepare: r =>
        {
            r.model.creatureData = new CreatureData();
            r.model.creatureData.Reset();
            r.model.sceneMoveCount = 64;
            r.model.currentSceneData = new CreatureSceneData { groundFood = CFoodType.Grass, rolledForEnemyCreature = true, rolledForMate = true };
        });
        // Two-scene backgrounds would ask for scene 66 at the end; the last scene's kind holds instead.
        rig.world.CreateSceneObjects(65);
        Assert.Empty(rig.log.Of(LogLevel.Error));
        Assert.DoesNotContain(rig.log.Of(LogLevel.Warning), w => w.StartsWith("Could not generate", StringComparison.Ordinal));

        var foodLayer = rig.world.layers.First(l => l.name == "groundFood").holder!.transform;
        var grass = foodLayer.Find("64/grass")!;
        Assert.True(grass.Children.Count(c => c.gameObject.CompareTag("Eatable")) >= 2);
        // Eating removes the tufts but keeps their parent object, so the flag, the parent and its
        // children are checked separately. The node was found by scene number and food, as in
        // 64/grass.
        rig.world.RemoveGroundFood(CFoodType.Grass, null);
        Assert.Equal(CFoodType.None, rig.current.data.groundFood);
        Assert.False(grass.isDestroyed);
        Assert.Empty(grass.Children);
    }
}
