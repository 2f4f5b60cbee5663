/*
 * Stores a box as centre and size and works out its half-size and corners on each read, so they
 * follow any change to the two fields.
 */
using System.Numerics;

namespace SevenAges.Game;

/// <summary>An axis-aligned box given by its centre and size.</summary>
public struct Bounds : IEquatable<Bounds>
{
    public Vector3 center;
    public Vector3 size;

    public Bounds(Vector3 center, Vector3 size) { this.center = center; this.size = size; }

    /// <summary>
    /// With centre 1 and size 4 on an axis, min is -1 and max is 3; a negative size would swap
    /// them.
    /// </summary>
    public readonly Vector3 extents => size * 0.5f;
    public readonly Vector3 min => center - extents;
    public readonly Vector3 max => center + extents;

    /// <summary>
    /// Exact float comparison, with no tolerance.
    /// </summary>
    public readonly bool Equals(Bounds o) => center == o.center && size == o.size;
    public override readonly bool Equals(object? obj) => obj is Bounds b && Equals(b);
    public override readonly int GetHashCode() => HashCode.Combine(center, size);
    public static bool operator ==(Bounds a, Bounds b) => a.Equals(b);
    public static bool operator !=(Bounds a, Bounds b) => !a.Equals(b);
}
