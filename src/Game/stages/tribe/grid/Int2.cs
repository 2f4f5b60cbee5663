/*
 * Pairs two integers with component-wise arithmetic and value equality. The grid code uses it as
 * tile index, as neighbour step (position plus offset) and as a dictionary and set key in the
 * searches, which is why Equals, the operators and GetHashCode must agree on both components.
 */
using System.Globalization;
using System.Numerics;

namespace SevenAges.Game.Tribe;

/// <summary>A tile coordinate of the board: x is the column, y the row. Saved with every tower.</summary>
[Serializable]
public struct Int2 : IEquatable<Int2>
{
    public int x;
    public int y;

    public Int2(int x, int y) { this.x = x; this.y = y; }

    /// <summary>
    /// The named steps follow the board's layout: up adds one to y because TdGrid.Create places
    /// higher rows at higher world y.
    /// </summary>
    public static readonly Int2 right = new(1, 0);
    public static readonly Int2 left = new(-1, 0);
    public static readonly Int2 up = new(0, 1);
    public static readonly Int2 down = new(0, -1);
    public static readonly Int2 one = new(1, 1);
    public static readonly Int2 zero = new(0, 0);

    public static Int2 operator +(Int2 a, Int2 b) => new(a.x + b.x, a.y + b.y);
    public static Int2 operator -(Int2 a, Int2 b) => new(a.x - b.x, a.y - b.y);
    public static Int2 operator -(Int2 a) => new(-a.x, -a.y);
    public static Int2 operator *(Int2 a, int k) => new(a.x * k, a.y * k);
    public static Int2 operator *(int k, Int2 a) => new(a.x * k, a.y * k);
    /// <summary>
    /// Multiplies component by component and is no dot product: (2, 3) * (4, 5) gives (8, 15).
    /// </summary>
    public static Int2 operator *(Int2 a, Int2 b) => new(a.x * b.x, a.y * b.y);
    public static bool operator ==(Int2 a, Int2 b) => a.x == b.x && a.y == b.y;
    public static bool operator !=(Int2 a, Int2 b) => a.x != b.x || a.y != b.y;

    public static implicit operator Vector2(Int2 a) => new(a.x, a.y);
    /// <summary>Each component truncated toward zero.</summary>
    public static explicit operator Int2(Vector2 v) => new((int)v.X, (int)v.Y);

    public readonly bool Equals(Int2 other) => x == other.x && y == other.y;
    public override readonly bool Equals(object? obj) => obj is Int2 o && Equals(o);
    /// <summary>
    /// Works out as 637 + 7x + y, wrapping on overflow. Different tiles can collide, as (1, 0) and
    /// (0, 7) both give 644, and Equals then tells them apart.
    /// </summary>
    public override readonly int GetHashCode() => unchecked((13 * 7 + x) * 7 + y);
    public override readonly string ToString() => x.ToString(CultureInfo.InvariantCulture) + "," + y.ToString(CultureInfo.InvariantCulture);
}
