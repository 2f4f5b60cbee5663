/*
 * Converts between offset column and row, cube coordinates and positions in the grid's local
 * space. FromOffsetCoordinates and LocalPosition lead from a stored cell to its place, and
 * FromPosition goes back from a point to the cell that holds it. Y is derived from x and z, so the
 * three sum to 0 in each value, and distance and rounding rely on that.
 */
using System.Numerics;

namespace SevenAges.Game.Civilisation;

/// <summary>
/// A place on the map in cube coordinates, stored as x and z (y = −x − z). Rows grow upward with z and
/// every odd row lies half a cell to the right; the grid stores cells by offset column and row.
/// </summary>
[Serializable]
public struct HexCoordinates : IEquatable<HexCoordinates>
{
    /// <summary>
    /// The other sizes follow from this one: the inner radius is 0.475 × √3 / 2, a row is 1.5 outer
    /// radii and a corner's 0.2375 is half of one. Change them together, or drawing and
    /// FromPosition will disagree.
    /// </summary>
    public const float outerRadius = 0.475f;
    public const float innerRadius = 0.41136205f;
    public const float horizontalSpacing = 0.8227241f;
    public const float rowSpacing = 0.7125f;
    /// <summary>Three outer radii: positions are read against it (see <see cref="FromPosition"/>).</summary>
    public const float readRowSpacing = 1.425f;

    public int x, z;

    public static readonly IReadOnlyDictionary<HexCornerDirection, Vector3> corners = new Dictionary<HexCornerDirection, Vector3>
    {
        [HexCornerDirection.N] = new(0f, outerRadius, 0f),
        [HexCornerDirection.NE] = new(innerRadius, 0.2375f, 0f),
        [HexCornerDirection.SE] = new(innerRadius, -0.2375f, 0f),
        [HexCornerDirection.S] = new(0f, -outerRadius, 0f),
        [HexCornerDirection.SW] = new(-innerRadius, -0.2375f, 0f),
        [HexCornerDirection.NW] = new(-innerRadius, 0.2375f, 0f),
    };

    public HexCoordinates(int x, int z) { this.x = x; this.z = z; }

    public readonly int X => x;
    public readonly int Y => -x - z;
    public readonly int Z => z;

    /// <summary>The cell's centre in the grid's local space.</summary>
    public readonly Vector3 LocalPosition => new((x + z * 0.5f) * horizontalSpacing, z * rowSpacing, 0f);

    /// <summary>
    /// Column 3 in row 5 gives x = 3 − 2 = 1. The division cuts toward zero, so the formula holds
    /// for rows from 0 up.
    /// </summary>
    public static HexCoordinates FromOffsetCoordinates(int column, int row) => new(column - row / 2, row);

    public static HexCoordinates FromPosition(Vector3 position)
    {
        float a = position.X / horizontalSpacing;
        float o = position.Y / readRowSpacing;
        // For the centre of x 1, z 2, a is 2 and o is 1, giving 1, −3 and 2.
        float fx = a - o, fy = -a - o, fz = -fx - fy;
        int iX = (int)MathF.Round(fx, MidpointRounding.ToEven);
        int iY = (int)MathF.Round(fy, MidpointRounding.ToEven);
        int iZ = (int)MathF.Round(fz, MidpointRounding.ToEven);
        if (iX + iY + iZ != 0)
        {
            // Rounding each part alone can break the sum of 0, so the part with the largest error
            // is worked out from the other two. For 0.4, −0.75, 0.35 the roundings are 0, −1, 0,
            // and x becomes 1. If y is worst nothing changes, as it is not stored.
            float dX = MathF.Abs(fx - iX), dY = MathF.Abs(fy - iY), dZ = MathF.Abs(fz - iZ);
            if (dX > dY && dX > dZ) iX = -iY - iZ;
            else if (dZ > dY) iZ = -iX - iY;
        }
        return new HexCoordinates(iX, iZ);
    }

    public readonly int DistanceTo(HexCoordinates other) =>
        (Math.Abs(X - other.X) + Math.Abs(Y - other.Y) + Math.Abs(Z - other.Z)) / 2;

    public static HexCoordinates Neighbor(HexCoordinates c, HexDirection d) => c + d.Offset();

    public static HexCoordinates operator +(HexCoordinates a, HexCoordinates b) => new(a.x + b.x, a.z + b.z);
    public static HexCoordinates operator -(HexCoordinates a, HexCoordinates b) => new(a.x - b.x, a.z - b.z);
    public static HexCoordinates operator *(HexCoordinates a, int k) => new(a.x * k, a.z * k);
    public static bool operator ==(HexCoordinates a, HexCoordinates b) => a.x == b.x && a.z == b.z;
    public static bool operator !=(HexCoordinates a, HexCoordinates b) => a.x != b.x || a.z != b.z;

    public readonly bool Equals(HexCoordinates other) => this == other;
    public override readonly bool Equals(object? obj) => obj is HexCoordinates c && this == c;
    public override readonly int GetHashCode() => unchecked(7 * x + z + 637);

    public override readonly string ToString() => "(" + X + ", " + Y + ", " + Z + ")";
    public readonly string ToStringOnSeparateLines() => X + "\n" + Y + "\n" + Z;
}
