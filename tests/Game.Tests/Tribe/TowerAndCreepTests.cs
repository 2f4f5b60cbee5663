/*
 * Checks how towers choose targets, do damage and set sell values, and which numbers units take
 * from their kind and wave. Each test makes its own rig, builds through the manager and puts units
 * on chosen spots with the helpers below, then asks the tower or manager directly. Targets are
 * asked for without stepping the rig, so units stand exactly where they were put; only the
 * zero-health and piercing tests let time pass.
 */
using System.Numerics;
using SevenAges.Engine;
using SevenAges.Game.Tribe;

namespace SevenAges.Game.Tests.Tribe;

/// <summary>Towers aim, fire and sell; units carry their kind's numbers.</summary>
public class TowerAndCreepTests
{
    /// <summary>
    /// Fills every resource first so that the price cannot refuse the build. A refusal for another
    /// reason fails here, not later as a missing tower.
    /// </summary>
    static TowerView Build(StageFiveRig rig, int x, int y, TdTowerType type)
    {
        rig.model.money = rig.model.wood = rig.model.ore = 1000;
        Assert.True(rig.manager.BuildTower(new SavedTower { towerPosition = new Int2(x, y), towerType = type }, false, false));
        return rig.Tile(x, y).tower!;
    }

    /// <summary>
    /// SpawnCreep starts the unit at (0, 0), so both its tile in the path follower and its position
    /// are moved; with only one set, the two would disagree. The path number picks the route whose
    /// steps count for it.
    /// </summary>
    static TdCreep Walker(StageFiveRig rig, int x, int y, int path, TdCreepType kind = TdCreepType.Normal)
    {
        var c = rig.manager.SpawnCreep(kind, new Int2(0, 0), path, 1, null)!;
        c.gridPathFollower!.SetTilePos(new Int2(x, y));
        c.transform.position = rig.Tile(x, y).worldPosition;
        return c;
    }

    /// <summary>
    /// Only a position is set, with no tile, since a flyer is scored by its distance to the hut and
    /// not by steps.
    /// </summary>
    static TdCreep Flyer(StageFiveRig rig, Vector3 at)
    {
        var c = rig.manager.SpawnCreep(TdCreepType.Flying, new Int2(0, 0), 0, 6, null)!;
        c.transform.position = at;
        return c;
    }

    /// <summary>
    /// Drops Z, to compare with the flat point FindTarget returns.
    /// </summary>
    static Vector2 P(TdCreep c) => new(c.transform.position.X, c.transform.position.Y);

    [Fact]
    public void ATowerAimsAtTheWalkerWithTheFewestStepsToGo()
    {
        using var rig = new StageFiveRig();
        var tower = Build(rig, 3, 4, TdTowerType.Cheap);
        var far = Walker(rig, 2, 5, 0);    // 4 steps to go
        var near = Walker(rig, 3, 5, 0);   // 3 steps
        var tie = Walker(rig, 4, 4, 1);    // path 1 counts its own steps: farther
        // FindTarget gives a point and not a unit, so the winner is known by where it stands; the
        // three are on different tiles.
        Assert.Equal(P(near), tower.FindTarget());
        _ = far; _ = tie;
    }

    [Theory]
    [InlineData(TdTowerType.Fast, true)]   // hits flyers: the flyer 1.2 from the hut beats a walker 3 steps away
    [InlineData(TdTowerType.Cheap, false)] // land only: the walker
    public void AFlyerScoresByItsDistanceToTheHut(TdTowerType type, bool flyerChosen)
    {
        using var rig = new StageFiveRig();
        var tower = Build(rig, 4, 10, type);
        var walker = Walker(rig, 5, 11, 1);
        Assert.Equal(3, rig.Tile(5, 11).pathDist[1]);
        var flyer = Flyer(rig, rig.manager.hqTile.worldPosition + new Vector3(0f, 1.2f, 0f));
        Assert.Equal(flyerChosen ? P(flyer) : P(walker), tower.FindTarget());
    }

    [Fact]
    public void ASlowingTowerPassesOverImmuneAndAlreadySlowedUnits()
    {
        using var rig = new StageFiveRig();
        var tower = Build(rig, 3, 4, TdTowerType.Slowing);
        var immune = Walker(rig, 4, 5, 0, TdCreepType.Immune);
        var slowed = Walker(rig, 3, 5, 0);
        var plain = Walker(rig, 2, 5, 0);
        // Unslowed, this unit at (3, 5) would win with 3 steps to go against 4 for the plain one
        // at (2, 5).
        slowed.Freeze();
        Assert.Equal(P(plain), tower.FindTarget());
        _ = immune;
    }

    [Fact]
    public void AnAreaTowerIgnoresALoneFlyerButItsPulseHurtsFlyersInRange()
    {
        using var rig = new StageFiveRig();
        var tower = Build(rig, 3, 4, TdTowerType.AOE);
        var flyer = Flyer(rig, tower.transform.position + new Vector3(0.3f, 0f, 0f));
        Assert.Null(tower.FindTarget());
        var walker = Walker(rig, 3, 5, 0);
        var target = tower.FindTarget();
        Assert.Equal(P(walker), target);
        int fh = flyer.health, wh = walker.health;
        // Health is read straight after this call with no frame between, so the pulse must do its
        // damage inside Shoot.
        tower.Shoot(target!.Value);
        int dmg = tower.stats!.damage![0];
        Assert.Equal((fh - dmg, wh - dmg), (flyer.health, walker.health));
    }

    [Theory]
    [InlineData(25, false, 25)]
    [InlineData(25, true, 18)]   // 17.5 rounds to even: 18
    [InlineData(15, true, 10)]   // 10.5 rounds to even: 10
    [InlineData(0, true, 0)]
    public void SellValuesDropTo70PercentOnceAWaveStartedRoundedHalfToEven(int value, bool used, int expected)
    {
        using var rig = new StageFiveRig();
        var tower = Build(rig, 3, 4, TdTowerType.Cheap);
        tower.data.hasBeenUsed = used;
        Assert.Equal(expected, tower.SellVal(value));
    }

    [Fact]
    public void StartingAWaveLowersTheSellValueOfEveryTowerButNotItsPeople()
    {
        using var rig = new StageFiveRig();
        var tower = Build(rig, 3, 4, TdTowerType.Piercing);
        int money = tower.MoneySellValue;
        Assert.Equal(tower.stats!.moneyCost![0], money);
        rig.manager.StartSpawning();
        Assert.Equal((int)MathF.Round(money * 0.7f, MidpointRounding.ToEven), tower.MoneySellValue);
        // People are given back in full, even after the wave has cut the money value to 70
        // percent.
        Assert.Equal(tower.AccumulatedPopCost(), tower.PopulationSellValue);
    }

    /// <summary>
    /// Waves 7 and 56 both give Normal, which fits a cycle of seven boss waves. Totals are shared
    /// by four spawn points: one unit each at wave 7, two each at 49. In the Group case 21 / 10 is
    /// whole-number division, so 4 × (2 + 2) = 16.
    /// </summary>
    [Theory]
    [InlineData(7, TdCreepType.Normal, 4)]
    [InlineData(14, TdCreepType.Fast, 4)]
    [InlineData(21, TdCreepType.Group, 16)]   // 4 × (21 / 10 + 2)
    [InlineData(49, TdCreepType.Boss, 8)]
    [InlineData(56, TdCreepType.Normal, 8)]
    public void EverySeventhWaveIsABossWaveOfTheCycleKind(int wave, TdCreepType kind, int total)
    {
        using var rig = new StageFiveRig();
        Assert.Equal(kind, rig.manager.GetWaveCreepType(wave));
        Assert.Equal(total, rig.manager.GetTotalToSpawn(wave));
    }

    [Fact]
    public void ABossIsDrawnLargerWithItsKindsBossNumbers()
    {
        using var rig = new StageFiveRig();
        var boss = rig.manager.SpawnCreep(TdCreepType.Boss, new Int2(0, 0), 0, 7, null)!;
        var normal = rig.manager.CreepStats(TdCreepType.Normal)!;
        // The growth uses the wave number itself, 7, and is rounded before it is added. The boss
        // multiplier then works on this rounded sum and is rounded again, so the order of the
        // steps can change the result.
        int hp = normal.hp + (int)MathF.Round(normal.hpPerWave * 7, MidpointRounding.ToEven);
        // The unit stays a Boss by type but takes its numbers from Normal, the kind whose turn
        // wave 7 is.
        Assert.Equal((TdCreepType.Boss, TdCreepType.Normal), (boss.type, boss.statsType));
        Assert.Equal((int)MathF.Round(normal.bossHpMultiplier * hp, MidpointRounding.ToEven), boss.maxHealth);
        Assert.Equal(normal.bossMoney, boss.money);
        Assert.Equal(1.3f, boss.transform.localScale.X, 4);
        var plain = rig.manager.SpawnCreep(TdCreepType.Normal, new Int2(0, 0), 0, 7, null)!;
        Assert.Equal((hp, 1f), (plain.maxHealth, plain.transform.localScale.X));
    }

    [Fact]
    public void AUnitAtExactlyZeroHealthDiesOnItsNextFrameKilledNotArrived()
    {
        using var rig = new StageFiveRig();
        var unit = Walker(rig, 2, 5, 0);
        int money = rig.model.money;
        // Written directly, past any damage call, so the unit's own frame has to notice the zero.
        unit.health = 0;
        rig.Frame();
        Assert.DoesNotContain(unit, rig.manager.creeps);
        Assert.Equal(money + unit.money, rig.model.money);
        // A population still at its starting 10 tells a kill from an arrival, which would cost
        // people.
        Assert.Equal(10, rig.model.population);
    }

    [Fact]
    public void APiercingShotHurtsEveryUnitItCrossesOnce()
    {
        using var rig = new StageFiveRig();
        var tower = Build(rig, 2, 4, TdTowerType.Piercing);
        var a = Walker(rig, 2, 5, 0);
        var b = Walker(rig, 2, 6, 0);
        // With the followers off, both units hold their tiles while the shot flies.
        foreach (var c in new[] { a, b }) c.gridPathFollower!.enabled = false;
        int ha = a.health, hb = b.health;
        // No frame runs before Shoot to turn the tower, so it is turned by hand. The aim is at the
        // farther unit, which makes the shot cross the nearer one first.
        tower.rotationParent!.angle = tower.PointTowards(P(b));
        tower.Shoot(P(b));
        rig.Seconds(1f);
        int dmg = tower.stats!.damage![0];
        Assert.Equal((ha - dmg, hb - dmg), (a.health, b.health));
    }
}
