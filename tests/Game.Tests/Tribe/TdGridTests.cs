using System.Numerics;
using SevenAges.Engine;
using SevenAges.Game.Tests.Shell;
using SevenAges.Game.Tribe;

namespace SevenAges.Game.Tests.Tribe;

/// <summary>The board's searches on a bare grid and on the stage's own layout.</summary>
public class TdGridTests : IDisposable
{
    readonly GameHost host = HeadlessBackend.CreateHost();
    readonly TdGrid grid = new();

    public TdGridTests()
    {
        host.World.MakeCurrent();
        var board = new GameObject("Board");
        grid.Create(11, 15, 0.5f, null, null, board.transform, 2);
    }

    public void Dispose() => host.Dispose();

    TdTile T(int x, int y) => grid.GetTile(new Int2(x, y))!;

    [Theory]
    [InlineData(5, 7, 679, "5,7")]
    [InlineData(0, 0, 637, "0,0")]
    [InlineData(-3, 2, 618, "-3,2")]
    [InlineData(int.MaxValue, 0, unchecked(637 + 7 * int.MaxValue), "2147483647,0")]
    public void Int2HashesAndPrints(int x, int y, int hash, string text)
    {
        var p = new Int2(x, y);
        Assert.Equal((hash, text), (p.GetHashCode(), p.ToString()));
    }

    [Fact]
    public void Int2FromAFloatVectorTruncatesTowardZero()
    {
        Assert.Equal(new Int2(0, 2), (Int2)new Vector2(-0.7f, 2.9f));
        Assert.Equal(new Int2(-1, -3), (Int2)new Vector2(-1.99f, -3.5f));
    }

    [Theory]
    // Tile centres run from -2.75 to 2.25 in x and -3.75 to 3.25 in y; tile (x, y) spans its centre ± 0.25.
    [InlineData(-2.75f, -3.75f, 0, 0)]
    [InlineData(-2.5f, -3.75f, 0, 0)]   // on the line between columns 0 and 1: the lower x
    [InlineData(-2.5f, -3.5f, 0, 0)]    // on a corner: lower x, then lower y
    [InlineData(-2.4f, -3.5f, 1, 0)]    // on the line between rows 0 and 1: the lower y
    [InlineData(2.5f, 3.5f, 10, 14)]    // the board's outer corner
    [InlineData(-3.0f, 0f, 0, 7)]       // the left edge, on the line between rows 7 and 8
    public void TryGetTileFindsTheTileUnderAPoint(float px, float py, int x, int y) =>
        Assert.Equal(new Int2(x, y), grid.TryGetTile(new Vector2(px, py))!.pos);

    [Theory]
    [InlineData(-3.01f, 0f)]
    [InlineData(2.51f, 0f)]
    [InlineData(0f, 3.51f)]
    [InlineData(0f, -4.01f)]
    public void TryGetTileOffTheBoardFindsNothing(float px, float py) => Assert.Null(grid.TryGetTile(new Vector2(px, py)));

    [Fact]
    public void GetTileOutsideTheGridIsNone()
    {
        Assert.Null(grid.GetTile(new Int2(-1, 0)));
        Assert.Null(grid.GetTile(new Int2(11, 0)));
        Assert.Null(grid.GetTile(new Int2(0, 15)));
        Assert.NotNull(grid.GetTile(new Int2(10, 14)));
    }

    [Fact]
    public void FindPathPutsTheStartFirstAndKeepsToOpenGround()
    {
        var path = grid.FindPath(T(1, 1), T(4, 1))!;
        Assert.Equal(new[] { "1,1", "2,1", "3,1", "4,1" }, path.Select(t => t.pos.ToString()));
        Assert.Empty(grid.FindPath(T(3, 3), T(3, 3))!);
    }

    [Fact]
    public void AWorkerCrossesARowOfTowersOnlyWhenGoingAroundCostsMoreThanThreeStepsPerTower()
    {
        // A wall across columns 0 to 8 of row 5; the gap is at columns 9 and 10.
        for (int x = 0; x <= 8; x++) T(x, 5).passable = false;
        // Far from the gap, around is 20 steps and across 1 + 4: the worker crosses.
        Assert.Equal(new[] { "0,4", "0,5", "0,6" }, grid.FindPath(T(0, 4), T(0, 6))!.Select(t => t.pos.ToString()));
        // Beside the gap, around is 4 steps and across 5: it goes around.
        Assert.Equal(new[] { "8,4", "9,4", "9,5", "9,6", "8,6" }, grid.FindPath(T(8, 4), T(8, 6))!.Select(t => t.pos.ToString()));
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 4)]
    public void AStepCostsOneOrFourOntoABlockedTile(bool passable, int cost)
    {
        T(2, 2).passable = passable;
        Assert.Equal(cost, grid.distanceCost(T(2, 1), T(2, 2)));
        Assert.Equal(int.MaxValue, grid.getValueOrMax(new Dictionary<TdTile, int>(), T(0, 0)));
    }

    [Fact]
    public void UpdatePathPositionsRefusesAWrongNumberOfDestinationsOrABlockedOne()
    {
        using var log = new LogCapture();
        Assert.False(grid.UpdatePathPositions(new[] { new Int2(5, 6) }, Array.Empty<Int2>(), null));
        T(5, 6).passable = false;
        Assert.False(grid.UpdatePathPositions(new[] { new Int2(5, 6), new Int2(5, 8) }, Array.Empty<Int2>(), null));
        Assert.Equal(new[] { "Number of destinations not equal to number of paths the grid was initialized with", "Destination not passable" },
            log.Of(LogLevel.Error));
    }
}
