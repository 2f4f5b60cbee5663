/*
 * Checks that the outline HexPerimeter draws round a filled hexagon of cells visits each outer
 * corner once, and that an empty list gives null and a warning.
 */
using System.Numerics;
using SevenAges.Engine;
using SevenAges.Game.Civilisation;
using SevenAges.Game.Tests.Shell;

namespace SevenAges.Game.Tests.Civilisation;

public class HexPerimeterTests : CivWorld
{
    [Theory]
    [InlineData(0, 6)]
    [InlineData(1, 18)]
    [InlineData(2, 30)]
    [InlineData(3, 42)]
    public void AnAreaOfRadiusROutlinesWithItsOuterCornersOnly(int radius, int corners)
    {
        var grid = CivMaps.NewGrid(20, 20);
        var centre = grid.GetCell(10, 10);
        var area = grid.GetNeighborsInRange(centre, radius, true);

        var loop = HexPerimeter.FindPerimeterLoop(area)!;
        var points = HexPerimeter.GetLinePositions(loop);

        // A filled hexagon of radius r has 12 * r + 6 outer corners: radius 0 is a single cell
        // with 6, radius 2 gives 24 + 6 = 30.
        Assert.Equal(corners, points.Count);
        // No point comes twice, so the list does not repeat its first point to close the loop.
        Assert.Equal(corners, points.Distinct().Count());
        // Every point is a corner of the region's outer ring, at the outline's distance from the centre or less.
        float reach = (radius + 1) * HexCoordinates.horizontalSpacing + 0.01f;
        Assert.All(points, p => Assert.InRange(Vector3.Distance(p, centre.localPosition), radius * HexCoordinates.innerRadius, reach));
    }

    [Fact]
    public void NoCellsGiveNoLoopAndAWarning()
    {
        using var log = new LogCapture();
        Assert.Null(HexPerimeter.FindPerimeterLoop(new List<HexCell>()));
        Assert.Contains(HexPerimeter.noCellsWarning, log.Of(LogLevel.Warning));
    }
}
