/*
 * Pins the tuning that StageTwoRulesProps.Build returns for a sub-stage: molecule, eating order,
 * goal, snakes, atom drift and starting atoms. The tests call Build directly, without a running
 * game, and compare with literal values, so a change to the table must be made here too. Sub-stage
 * -1 is covered as well and gives the Thymine row, the same as 22.
 */
using SevenAges.Game.Atoms;
using SevenAges.Game.Molecules;

namespace SevenAges.Game.Tests.Molecules;

public class StageTwoRulesPropsTests
{
    [Theory]
    // sub-stage, name, sequence, goal, start length, speed, boost amount, boost speed, rivals, rival speed, aggressive
    [InlineData(0, "Carbon Chain", "6", 200, 3, 1.84f, 0f, 0.9f, 0, 0.9f, false)]
    [InlineData(1, "Ammonia", "1 1 1 7", 250, 0, 1.955f, 0f, 0.9f, 0, 0.9f, false)]
    [InlineData(2, "Carbon Dioxide", "8 6 8", 350, 0, 2.07f, 1f, 0.72f, 0, 0.9f, false)]
    [InlineData(3, "Hydrofluoric Acid", "1 9 1 8 1", 400, 1, 2.3f, 1.5f, 0.765f, 1, 0.8f, false)]
    [InlineData(6, "Sodium Aluminate", "13 8 11 8", 550, 1, 2.3f, 2f, 0.9f, 3, 0.9f, true)]
    [InlineData(19, "Cytosine", "6 1 6 1 6 7 1 1 7 6 8 7 1", 350, 1, 2.3f, 2f, 0.9f, 4, 0.9f, true)]
    [InlineData(21, "Adenine", "6 6 1 7 1 7 6 1 7 6 7 1 6 1 7", 350, 1, 2.3f, 2f, 0.9f, 4, 0.9f, true)]
    [InlineData(22, "Thymine", "6 8 7 1 6 8 7 1 6 1 6 1 6 1 1", 350, 1, 2.3f, 2f, 0.9f, 4, 0.9f, true)]
    [InlineData(-1, "Thymine", "6 8 7 1 6 8 7 1 6 1 6 1 6 1 1", 350, 1, 2.3f, 2f, 0.9f, 4, 0.9f, true)]
    public void EachRowNamesItsMoleculeAndTunesItsSnakes(int s, string name, string sequence, int goal, int start, float speed,
        float boost, float boostSpeed, int rivals, float rivalSpeed, bool aggressive)
    {
        var r = StageTwoRulesProps.Build(s, 0);
        Assert.Equal(name, r.moleculeName);
        Assert.Equal(sequence.Split(' ').Select(int.Parse), r.eatSequence);
        Assert.Equal(goal, r.goalAmount);
        Assert.Equal((start, speed, boost, boostSpeed), (r.snakeStartLength, r.snakeSpeed, r.boostAmount, r.boostSpeed));
        Assert.Equal((rivals, rivalSpeed, aggressive), (r.enemySnakeCount, r.enemySnakeSpeedPct, r.aggressiveSnakes));
        Assert.Equal((3.8f, (ushort)5), (r.snakeRotationSpeed, r.minAtomSaturation));
        // The second argument raises the goal by 100 for each unit: with 3, Carbon Chain goes from
        // 200 to 500.
        Assert.Equal(goal + 300, StageTwoRulesProps.Build(s, 3).goalAmount);
    }

    [Theory]
    [InlineData(0, 1.8f)]
    [InlineData(3, 2.1f)]
    [InlineData(7, 2.5f)]
    [InlineData(30, 2.5f)]
    [InlineData(-1, 1.7f)]
    public void AtomsDriftHarderInLaterSubStagesUpToACap(int s, float force)
    {
        // The values fit 1.8 + 0.1 × s with a ceiling of 2.5, reached at sub-stage 7. There is no
        // floor at 1.8, so -1 gives 1.7.
        Assert.Equal(force, StageTwoRulesProps.Build(s, 0).baseAtomMoveForce, 4);
    }

    [Fact]
    public void OnlyTheFirstTwoRowsGiveTheirPopulations()
    {
        // The array index is the element number: 50 atoms of element 6 here, and 40 each of 1 and
        // 7 in the next row, matching what those sequences eat.
        Assert.Equal(new[] { 0, 0, 0, 0, 0, 0, 50 }, StageTwoRulesProps.Build(0, 0).startingAtomCounts);
        Assert.Equal(new[] { 0, 40, 0, 0, 0, 0, 0, 40 }, StageTwoRulesProps.Build(1, 0).startingAtomCounts);
        // Rows without a population give null rather than an empty array, so callers must tell the
        // two apart.
        Assert.All(new[] { 2, 3, 6, 22, -1 }, s => Assert.Null(StageTwoRulesProps.Build(s, 0).startingAtomCounts));
    }
}
