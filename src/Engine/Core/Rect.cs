/*
 * Holds a rectangle as origin plus size and derives the far edges, centre and corners from those
 * four floats on each read, so only the fields can go out of step with a caller's intent.
 * TransformBounds goes through MinMax to turn edges back into origin and size, and both equality
 * operators go through the typed Equals.
 */
using System.Numerics;

namespace SevenAges.Engine;

/// <summary>An axis-aligned rectangle, origin at its bottom-left corner (y up).</summary>
public struct Rect : IEquatable<Rect>
{
    public float x, y, width, height;

    public Rect(float x, float y, float width, float height) { this.x = x; this.y = y; this.width = width; this.height = height; }

    /// <summary>
    /// The edges are not sorted: xmin 5 with xmax 2 gives width -3, and Contains is then false for
    /// every point.
    /// </summary>
    public static Rect MinMax(float xmin, float ymin, float xmax, float ymax) => new(xmin, ymin, xmax - xmin, ymax - ymin);

    public readonly float xMin => x;
    public readonly float yMin => y;
    public readonly float xMax => x + width;
    public readonly float yMax => y + height;
    public readonly Vector2 min => new(x, y);
    public readonly Vector2 max => new(x + width, y + height);
    public readonly Vector2 center => new(x + width * 0.5f, y + height * 0.5f);
    public readonly Vector2 size => new(width, height);
    public Vector2 position { readonly get => new(x, y); set { x = value.X; y = value.Y; } }

    /// <summary>The axis-aligned bounds of this rectangle's four corners taken through the matrix.</summary>
    public readonly Rect TransformBounds(in Matrix3x2 m)
    {
        var a = Vector2.Transform(new Vector2(xMin, yMin), m);
        var b = Vector2.Transform(new Vector2(xMax, yMin), m);
        var c = Vector2.Transform(new Vector2(xMax, yMax), m);
        var d = Vector2.Transform(new Vector2(xMin, yMax), m);
        // A rotation or flip can make any corner the extreme one, so all four are compared: 2 by 1
        // at the origin, turned 90 degrees counter-clockwise, gives x -1, y 0, width 1, height 2.
        var lo = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var hi = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return MinMax(lo.X, lo.Y, hi.X, hi.Y);
    }

    /// <summary>
    /// Left and bottom edges count as inside, right and top do not, so a point on the shared edge
    /// of two adjacent rectangles hits one.
    /// </summary>
    public readonly bool Contains(Vector2 p) => p.X >= x && p.X < x + width && p.Y >= y && p.Y < y + height;
    /// <summary>
    /// Strict comparisons: rectangles that merely touch do not overlap.
    /// </summary>
    public readonly bool Overlaps(Rect o) => o.xMax > xMin && o.xMin < xMax && o.yMax > yMin && o.yMin < yMax;

    /// <summary>
    /// Exact float comparison without tolerance; a NaN field makes a rectangle unequal even to
    /// itself.
    /// </summary>
    public readonly bool Equals(Rect o) => x == o.x && y == o.y && width == o.width && height == o.height;
    public override readonly bool Equals(object? obj) => obj is Rect r && Equals(r);
    public override readonly int GetHashCode() => HashCode.Combine(x, y, width, height);
    public static bool operator ==(Rect a, Rect b) => a.Equals(b);
    public static bool operator !=(Rect a, Rect b) => !a.Equals(b);
    public override readonly string ToString() => FormattableString.Invariant($"(x:{x}, y:{y}, width:{width}, height:{height})");
}
