using System.Numerics;
using SevenAges.Engine;

namespace SevenAges.Game.Civilisation;

/// <summary>Turns a set of cells (a city's area) into the closed outline of hexagon corners around it.</summary>
public static class HexPerimeter
{
    public const string noCellsWarning = "Trying to find perim around 0 cells";
    public const string unknownBendWarning = "Unknown bend type ";
    const int maxSteps = 500;

    /// <summary>The number of corners a bend emits.</summary>
    public enum HexBendType
    {
        Inner = 1,
        Straight = 2,
        Outer = 3,
        Acute = 4,
        Uturn = 5,
    }

    public static readonly IReadOnlyDictionary<HexDirection, HexCornerDirection> startingCornerMap = new Dictionary<HexDirection, HexCornerDirection>
    {
        [HexDirection.NE] = HexCornerDirection.SE,
        [HexDirection.E] = HexCornerDirection.S,
        [HexDirection.SE] = HexCornerDirection.SW,
        [HexDirection.SW] = HexCornerDirection.NW,
        [HexDirection.W] = HexCornerDirection.N,
        [HexDirection.NW] = HexCornerDirection.NE,
    };

    static HexDirection[] directionPriority(HexDirection heading) =>
        [heading.Previous(), heading, heading.Next(), heading.Next2(), heading.Opposite()];

    /// <summary>The border cells in order around the set, walking with the set on the right; none for an empty set.</summary>
    public static List<HexCell>? FindPerimeterLoop(List<HexCell> cells)
    {
        if (cells.Count == 0)
        {
            Log.Warning(noCellsWarning);
            return null;
        }
        var set = new HashSet<HexCell>(cells);
        var start = cells[0];
        foreach (var c in cells)
            if (c.coordinates.Z > start.coordinates.Z || (c.coordinates.Z == start.coordinates.Z && c.coordinates.X > start.coordinates.X)) start = c;
        var loop = new List<HexCell>();
        var current = start;
        var heading = HexDirection.SE;
        for (int step = 0; step < maxSteps; step++)
        {
            foreach (var d in directionPriority(heading))
            {
                var n = current.GetNeighbor(d);
                if (n == null || !set.Contains(n)) continue;
                loop.Add(current);
                current = n;
                heading = d;
                break;
            }
            if (current == start) break;
        }
        // A lone cell has no neighbour to walk to: it is its own loop.
        if (loop.Count == 0) loop.Add(start);
        return loop;
    }

    public static HexBendType GetBendType(HexDirection prev, HexDirection next)
    {
        int p = (int)prev, n = (int)next;
        int Mod(int v) => ((v % 6) + 6) % 6;
        if (p == Mod(n + 3)) return HexBendType.Straight;
        if (p == n) return HexBendType.Uturn;
        if (n == Mod(p + 2)) return HexBendType.Inner;
        if (n == Mod(p - 2)) return HexBendType.Outer;
        if (n == Mod(p - 1)) return HexBendType.Acute;
        Log.Warning(unknownBendWarning + prev + " " + next);
        return HexBendType.Straight;
    }

    /// <summary>The outline's points: at each loop cell the corners its bend passes, clockwise from the side it came from.</summary>
    public static List<Vector3> GetLinePositions(List<HexCell> loop)
    {
        var points = new List<Vector3>();
        if (loop.Count == 1)
        {
            // One cell: its own six corners.
            for (var c = HexCornerDirection.N; c <= HexCornerDirection.NW; c++) AddDir(points, loop[0], c);
            return points;
        }
        for (int i = 0; i < loop.Count; i++)
        {
            var cell = loop[i];
            var previous = loop[i == 0 ? loop.Count - 1 : i - 1];
            var next = loop[i == loop.Count - 1 ? 0 : i + 1];
            var prev = HexDirectionExtensions.CoordDirection(cell.coordinates, previous.coordinates);
            var nextDir = HexDirectionExtensions.CoordDirection(cell.coordinates, next.coordinates);
            var corner = startingCornerMap[prev];
            int count = (int)GetBendType(prev, nextDir);
            for (int k = 0; k < count; k++)
            {
                AddDir(points, cell, corner);
                corner = corner.Next();
            }
        }
        return points;
    }

    static void AddDir(List<Vector3> points, HexCell cell, HexCornerDirection corner) =>
        points.Add(cell.localPosition + HexCoordinates.corners[corner]);
}
