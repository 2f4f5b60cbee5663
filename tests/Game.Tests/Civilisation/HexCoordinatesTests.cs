/*
 * Checks the arithmetic behind hex coordinates: offset rows, positions, distances, directions and
 * text. Most of it works on plain values with no grid or world, so cells outside any map are valid
 * input as well. Several tests go there and back, from a cell to its position or to a neighbour
 * and back again, which ties the conversions to each other instead of to fixed numbers.
 */
using System.Numerics;
using SevenAges.Engine;
using SevenAges.Game.Civilisation;
using SevenAges.Game.Tests.Shell;

namespace SevenAges.Game.Tests.Civilisation;

public class HexCoordinatesTests
{
    /// <summary>
    /// x is the column less half the row. Column 7 in row 8 gives 7 - 4 = 3; column 4 in row -3
    /// gives 4 + 1 = 5, since -3 / 2 is -1.
    /// </summary>
    [Theory]
    [InlineData(4, 3, 3, 3)]
    [InlineData(4, -3, 5, -3)] // the division truncates toward zero
    [InlineData(0, 0, 0, 0)]
    [InlineData(7, 8, 3, 8)]
    public void OffsetCoordinatesShiftEveryOtherRow(int column, int row, int x, int z) =>
        Assert.Equal(new HexCoordinates(x, z), HexCoordinates.FromOffsetCoordinates(column, row));

    [Fact]
    public void EveryCellCentreReadsBackAsItsCellAndJustAcrossAnEdgeAsTheNeighbour()
    {
        for (int row = 0; row < 60; row++)
        {
            for (int column = 0; column < 60; column++)
            {
                var c = HexCoordinates.FromOffsetCoordinates(column, row);
                var centre = c.LocalPosition;
                Assert.Equal(c, HexCoordinates.FromPosition(centre));
                // Just across the edge toward each neighbour, halfway between the two centres and a hair on.
                for (var d = HexDirection.NE; d <= HexDirection.NW; d++)
                {
                    // Neighbours of the border cells lie outside the 60 by 60 block and may have
                    // negative rows, and they must read back just as well.
                    var n = HexCoordinates.Neighbor(c, d);
                    var across = centre + (n.LocalPosition - centre) * 0.52f;
                    Assert.Equal(n, HexCoordinates.FromPosition(across));
                }
            }
        }
    }

    /// <summary>
    /// Distance is the largest change among the three cube coordinates, where y is -x - z. From (0,
    /// 0) to (2, -3) the changes are 2, 1 and -3, so 3 steps.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 2, -3, 3)]
    [InlineData(5, 5, 5, 5, 0)]
    [InlineData(0, 0, -4, 4, 4)]
    public void DistanceCountsSteps(int x1, int z1, int x2, int z2, int steps)
    {
        Assert.Equal(steps, new HexCoordinates(x1, z1).DistanceTo(new HexCoordinates(x2, z2)));
        Assert.Equal(steps, new HexCoordinates(x2, z2).DistanceTo(new HexCoordinates(x1, z1)));
    }

    /// <summary>
    /// The order runs NE, E, SE, SW, W, NW and then wraps, so two steps on from NW pass NE and end
    /// at E.
    /// </summary>
    [Theory]
    [InlineData(HexDirection.SW, "Opposite", HexDirection.NE)]
    [InlineData(HexDirection.NE, "Opposite", HexDirection.SW)]
    [InlineData(HexDirection.NW, "Next2", HexDirection.E)]
    [InlineData(HexDirection.E, "Previous2", HexDirection.NW)]
    [InlineData(HexDirection.NE, "Previous", HexDirection.NW)]
    [InlineData(HexDirection.NW, "Next", HexDirection.NE)]
    [InlineData(HexDirection.SE, "Next2", HexDirection.W)]
    public void DirectionsTurnAndWrap(HexDirection d, string turn, HexDirection expected)
    {
        var result = turn switch
        {
            "Opposite" => d.Opposite(),
            "Next2" => d.Next2(),
            "Previous2" => d.Previous2(),
            "Previous" => d.Previous(),
            _ => d.Next(),
        };
        Assert.Equal(expected, result);
    }

    [Fact]
    public void CornersWrapAndEveryDirectionLeadsBack()
    {
        Assert.Equal(HexCornerDirection.NW, HexCornerDirection.N.Previous());
        Assert.Equal(HexCornerDirection.N, HexCornerDirection.NW.Next());
        var c = new HexCoordinates(3, 7);
        for (var d = HexDirection.NE; d <= HexDirection.NW; d++)
        {
            var n = HexCoordinates.Neighbor(c, d);
            Assert.Equal(d, HexDirectionExtensions.CoordDirection(c, n));
            Assert.Equal(c, HexCoordinates.Neighbor(n, d.Opposite()));
        }
        // A value outside the six directions has no offset, so the cell itself comes back.
        Assert.Equal(c, HexCoordinates.Neighbor(c, (HexDirection)9));
    }

    [Fact]
    public void TheDirectionBetweenCellsThatAreNotNeighboursIsNorthEastWithAWarning()
    {
        using var log = new LogCapture();
        // These cells are two steps apart, so no direction fits; the call returns a default and
        // logs instead of throwing.
        Assert.Equal(HexDirection.NE, HexDirectionExtensions.CoordDirection(new HexCoordinates(0, 0), new HexCoordinates(2, 0)));
        Assert.Contains("Getting default coord direction because you're comparing not neighbor cells", log.Of(LogLevel.Warning));
    }

    [Fact]
    public void TextsHashAndOperatorsFollowTheCubeCoordinates()
    {
        var c = new HexCoordinates(3, 2);
        Assert.Equal("(3, -5, 2)", c.ToString());
        Assert.Equal("3\n-5\n2", c.ToStringOnSeparateLines());
        // The hash is 7x + z + 637, here 21 + 2 + 637 = 660.
        Assert.Equal(7 * 3 + 2 + 637, c.GetHashCode());
        Assert.Equal(new HexCoordinates(4, 1), c + new HexCoordinates(1, -1));
        Assert.Equal(new HexCoordinates(6, 4), c * 2);
        Assert.True(c != new HexCoordinates(3, 3));
        // An object of another type is unequal, even a string that matches the coordinate's own
        // text.
        Assert.False(c.Equals("(3, -5, 2)"));
        Assert.Equal(new Vector3(0.41136205f, 0.2375f, 0f), HexCoordinates.corners[HexCornerDirection.NE]);
        Assert.Equal("Clouds: 0.5, Moisture: 1, Temp: -0.25", new HexClimateData { clouds = 0.5f, moisture = 1f, temperature = -0.25f }.ToString());
    }
}
