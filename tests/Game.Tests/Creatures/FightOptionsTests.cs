/*
 * Checks how CreatureWheelOptions turns two creatures and a scene number into the slots of a
 * twelve-slot wheel. Creature builds each contestant, FightCounts gives the bare split, and
 * GetFightOptions gives labelled options for the same inputs. The mating wheel is checked through
 * the creature's slice bonus. The slots of a fight or mating wheel must add up to 12.
 */
using SevenAges.Game.Creatures;

namespace SevenAges.Game.Tests.Creatures;

public class FightOptionsTests
{
    static CreatureData Creature(int power, int speed, params CreatureModifierId[] extra)
    {
        var c = new CreatureData();
        c.Reset();
        c.power = power;
        c.speed = speed;
        c.modifiers.AddRange(extra);
        return c;
    }

    // player power, speed; enemy power, speed; scene: win, lose, both, they lose, you lose, they run, you run
    [Theory]
    [InlineData(3, 5, 3, 5, 10, 2, 2, 2, 2, 1, 2, 1)]
    [InlineData(9, 11, 3, 5, 10, 5, 0, 1, 4, 1, 0, 1)]
    [InlineData(1, 0, 7, 6, 10, 0, 4, 2, 0, 1, 5, 0)]
    [InlineData(1, 0, 7, 6, 4, 0, 0, 2, 0, 5, 5, 0)]
    [InlineData(1, 5, 1, 2, 20, 2, 2, 2, 3, 1, 1, 1)]
    public void SlotCountsFollowTheGapInPowerAndSpeed(int p, int s, int ep, int es, int scene,
        int win, int lose, int both, int theyLose, int youLose, int theyRun, int youRun)
    {
        // For the same weak player, going from scene 10 to scene 4 moves four slots from lose to
        // youLose: lose falls from 4 to 0 and youLose rises from 1 to 5.
        var c = CreatureWheelOptions.FightCounts(Creature(p, s), Creature(ep, es), scene);
        Assert.Equal((win, lose, both, theyLose, youLose, theyRun, youRun), c);
        Assert.Equal(12, CreatureWheelOptions.GetFightOptions(Creature(p, s), Creature(ep, es), scene).Sum(o => o.slots));
    }

    [Fact]
    public void StubbornAndAmbushTurnRunningAwayIntoAResult()
    {
        // An even match at scene 10 has 2 win, 2 lose, 2 theyRun and 1 youRun. The player's
        // Stubborn turns its youRun slot into a win, making 3; the rival's turns both theyRun
        // slots into lose, making 4.
        var stubborn = CreatureWheelOptions.FightCounts(Creature(3, 5, CreatureModifierId.Stubborn), Creature(3, 5), 10);
        Assert.Equal((3, 0), (stubborn.win, stubborn.youRun));
        var theirs = CreatureWheelOptions.FightCounts(Creature(3, 5), Creature(3, 5, CreatureModifierId.Stubborn), 10);
        Assert.Equal((4, 0), (theirs.lose, theirs.theyRun));
        var ambush = CreatureWheelOptions.FightCounts(Creature(6, 5, CreatureModifierId.Ambush), Creature(3, 5), 10);
        Assert.Equal(0, ambush.theyRun);
        var ambushed = CreatureWheelOptions.FightCounts(Creature(3, 5), Creature(6, 5, CreatureModifierId.Ambush), 10);
        Assert.Equal(0, ambushed.youRun);
    }

    [Fact]
    public void TheFoodOutcomesCarryTheirBonuses()
    {
        var player = Creature(3, 5);
        player.theyLoseFoodBonus = 20;
        var enemy = Creature(3, 5);
        enemy.theyLoseFoodBonus = 10;
        // A creature's bonus raises what the other side loses: 50 less the player's 20 and 40 less
        // the enemy's 10 both leave 30.
        var options = CreatureWheelOptions.GetFightOptions(player, enemy, 10);
        Assert.Equal(["Win", "Lose", "Both -20 Food", "They Lose -50 Food", "You Lose -40 Food", "They Run Away", "You Run Away"],
            options.Select(o => o.descrip));
        Assert.Equal([0, 0, 20, 50, 40, 0, 0], options.Select(o => o.amt));
    }

    // slice bonus: slices of each answer, pairs
    [Theory]
    [InlineData(0, 1, 6)]
    [InlineData(1, 2, 3)]
    [InlineData(2, 3, 2)]
    [InlineData(5, 6, 1)]
    [InlineData(-1, 1, 6)]
    [InlineData(3, 3, 2)]
    public void MatingIsAnEvenChanceInLargerSlices(int bonus, int slices, int pairs)
    {
        var c = Creature(1, 5);
        c.mateSliceBonus = bonus;
        var options = CreatureWheelOptions.GetMateOptions(c);
        // Pairs times slices is 6. Four slices would not divide that evenly, so a bonus of 3 gives
        // three slices, as 2 does.
        Assert.Equal(2 * pairs, options.Count);
        Assert.All(options, o => Assert.Equal(slices, o.slots));
        Assert.Equal(12, options.Sum(o => o.slots));
        Assert.Equal(2, CreatureWheelOptions.GetForageOptions().Where(o => o.effect == SpinEffect.Win).Sum(o => o.slots));
    }
}
