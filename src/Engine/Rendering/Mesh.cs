using System.Numerics;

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
            foreach (var v in vertices) { var p = new Vector2(v.X, v.Y); min = Vector2.Min(min, p); max = Vector2.Max(max, p); }
            return Rect.MinMax(min.X, min.Y, max.X, max.Y);
        }
    }
}
