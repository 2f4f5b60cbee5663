/*
 * Treats the six directions and the six corners as clockwise numbers 0 to 5, so turning is
 * addition that wraps at the ends. Offset turns a direction into a step in X and Z, which the
 * grid's ring walk adds to a coordinate, and CoordDirection reads such a step back into a
 * direction. The two tables must stay inverse to each other, and the arithmetic relies on the
 * enums' numbering.
 */
using SevenAges.Engine;

namespace SevenAges.Game.Civilisation;

/// <summary>Turning, reversing and stepping along the six directions and the six corners.</summary>
public static class HexDirectionExtensions
{
    public const string notNeighborsWarning = "Getting default coord direction because you're comparing not neighbor cells";

    public static HexDirection Opposite(this HexDirection d) => (int)d < 3 ? d + 3 : d - 3;
    public static HexDirection Previous(this HexDirection d) => d == HexDirection.NE ? HexDirection.NW : d - 1;
    public static HexDirection Next(this HexDirection d) => d == HexDirection.NW ? HexDirection.NE : d + 1;
    /// <summary>
    /// Two steps back can leave the range, so the result is then shifted by six: E (1) gives -1,
    /// which becomes NW (5).
    /// </summary>
    public static HexDirection Previous2(this HexDirection d) { d -= 2; return d >= HexDirection.NE ? d : d + 6; }
    public static HexDirection Next2(this HexDirection d) { d += 2; return d <= HexDirection.NW ? d : d - 6; }

    public static HexCornerDirection Previous(this HexCornerDirection c) => c == HexCornerDirection.N ? HexCornerDirection.NW : c - 1;
    public static HexCornerDirection Next(this HexCornerDirection c) => c == HexCornerDirection.NW ? HexCornerDirection.N : c + 1;

    /// <summary>
    /// A value outside the six gives a zero step, so a walk along it stays in place.
    /// </summary>
    public static HexCoordinates Offset(this HexDirection d) => d switch
    {
        HexDirection.NE => new HexCoordinates(0, 1),
        HexDirection.E => new HexCoordinates(1, 0),
        HexDirection.SE => new HexCoordinates(1, -1),
        HexDirection.SW => new HexCoordinates(0, -1),
        HexDirection.W => new HexCoordinates(-1, 0),
        HexDirection.NW => new HexCoordinates(-1, 1),
        _ => new HexCoordinates(0, 0),
    };

    /// <summary>The direction from one cell to a neighbouring one; NE, with a warning, for cells that are not neighbours.</summary>
    public static HexDirection CoordDirection(HexCoordinates first, HexCoordinates second)
    {
        // The same cell twice gives (0, 0) and lands in the default branch too.
        switch (second.X - first.X, second.Z - first.Z)
        {
            case (-1, 0): return HexDirection.W;
            case (-1, 1): return HexDirection.NW;
            case (1, -1): return HexDirection.SE;
            case (1, 0): return HexDirection.E;
            case (0, -1): return HexDirection.SW;
            case (0, 1): return HexDirection.NE;
            default:
                Log.Warning(notNeighborsWarning);
                return HexDirection.NE;
        }
    }
}
