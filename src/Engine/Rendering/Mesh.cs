using System.Numerics;
using System.Runtime.Intrinsics;

namespace SevenAges.Engine;

/// <summary>Triangles in local space: positions, optional per-vertex colours and texture coordinates, and indices (three a triangle).</summary>
public sealed class Mesh
{
    public string name;
    public Vector3[] vertices = Array.Empty<Vector3>();
    /// <summary>Empty or one per vertex (white when missing).</summary>
    public Color[] colors = Array.Empty<Color>();
    /// <summary>Empty or one per vertex.</summary>
    public Vector2[] uv = Array.Empty<Vector2>();
    public int[] triangles = Array.Empty<int>();

    public Mesh(string name = "Mesh") { this.name = name; }

    public int vertexCount => vertices.Length;

    public void Clear()
    {
        vertices = Array.Empty<Vector3>(); colors = Array.Empty<Color>(); uv = Array.Empty<Vector2>(); triangles = Array.Empty<int>();
    }

    public Rect bounds
    {
        get
        {
            if (vertices.Length == 0) return default;
            var min = new Vector2(float.MaxValue); var max = new Vector2(float.MinValue);
            // Asked every frame of every mesh in view: four vertices (twelve floats, three vectors) at a time, each lane of
            // the three holding x, y or z of one of them; the lanes' own minima and maxima come together at the end.
            var floats = System.Runtime.InteropServices.MemoryMarshal.Cast<Vector3, float>(vertices.AsSpan());
            int i = 0;
            if (Vector128.IsHardwareAccelerated && vertices.Length >= 8)
            {
                var lo0 = Vector128.Create(float.MaxValue); var lo1 = lo0; var lo2 = lo0;
                var hi0 = Vector128.Create(float.MinValue); var hi1 = hi0; var hi2 = hi0;
                for (; i + 4 <= vertices.Length; i += 4)
                {
                    var at = floats.Slice(i * 3, 12);
                    var a = Vector128.Create(at[..4]); var b = Vector128.Create(at.Slice(4, 4)); var c = Vector128.Create(at.Slice(8, 4));
                    lo0 = Vector128.Min(lo0, a); lo1 = Vector128.Min(lo1, b); lo2 = Vector128.Min(lo2, c);
                    hi0 = Vector128.Max(hi0, a); hi1 = Vector128.Max(hi1, b); hi2 = Vector128.Max(hi2, c);
                }
                // a = x0 y0 z0 x1, b = y1 z1 x2 y2, c = z2 x3 y3 z3
                min = Vector2.Min(Vector2.Min(new Vector2(lo0[0], lo0[1]), new Vector2(lo0[3], lo1[0])), Vector2.Min(new Vector2(lo1[2], lo1[3]), new Vector2(lo2[1], lo2[2])));
                max = Vector2.Max(Vector2.Max(new Vector2(hi0[0], hi0[1]), new Vector2(hi0[3], hi1[0])), Vector2.Max(new Vector2(hi1[2], hi1[3]), new Vector2(hi2[1], hi2[2])));
            }
            for (; i < vertices.Length; i++) { var p = new Vector2(vertices[i].X, vertices[i].Y); min = Vector2.Min(min, p); max = Vector2.Max(max, p); }
            return Rect.MinMax(min.X, min.Y, max.X, max.Y);
        }
    }
}
