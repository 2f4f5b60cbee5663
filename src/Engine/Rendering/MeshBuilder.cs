using System.Numerics;

namespace SevenAges.Engine;

/// <summary>A reusable triangle list: vertices and indices (three a triangle).</summary>
public sealed class MeshBuilder
{
    DrawVertex[] vertexArray;
    int[] indexArray;
    public int vertexCount { get; private set; }
    public int indexCount { get; private set; }

    public ReadOnlySpan<DrawVertex> Vertices => vertexArray.AsSpan(0, vertexCount);
    public ReadOnlySpan<int> Indices => indexArray.AsSpan(0, indexCount);
    public int triangleCount => indexCount / 3;
    /// <summary>Writable view, e.g. to map positions through a camera.</summary>
    public Span<DrawVertex> VertexSpan => vertexArray.AsSpan(0, vertexCount);

    public MeshBuilder() : this(256, 768) { }

    /// <summary>A builder with room for this many vertices and indices before it must grow.</summary>
    public MeshBuilder(int vertices, int indices)
    {
        vertexArray = new DrawVertex[Math.Max(1, vertices)];
        indexArray = new int[Math.Max(3, indices)];
    }

    public void Clear() { vertexCount = 0; indexCount = 0; }

    // One a thread: worlds run side by side on threads of their own (tests) and draw their strokes at once.
    [ThreadStatic] static MeshBuilder? scratchOfThread;

    /// <summary>A builder for this thread to fill and hand to a draw list at once, cleared.</summary>
    internal static MeshBuilder Scratch()
    {
        var s = scratchOfThread ??= new MeshBuilder();
        s.Clear();
        return s;
    }

    public int AddVertex(Vector2 position, Color color, Vector2 uv = default)
    {
        if (vertexCount == vertexArray.Length) Array.Resize(ref vertexArray, vertexArray.Length * 2);
        vertexArray[vertexCount] = new DrawVertex(position, color, uv);
        return vertexCount++;
    }

    public void AddTriangle(int a, int b, int c)
    {
        if (indexCount + 3 > indexArray.Length) Array.Resize(ref indexArray, indexArray.Length * 2);
        indexArray[indexCount++] = a; indexArray[indexCount++] = b; indexArray[indexCount++] = c;
    }

    /// <summary>Two triangles a-b-c, a-c-d.</summary>
    public void AddQuad(int a, int b, int c, int d) { AddTriangle(a, b, c); AddTriangle(a, c, d); }

    /// <summary>Transforms the vertices added since <paramref name="firstVertex"/>.</summary>
    public void Transform(int firstVertex, in Matrix3x2 m)
    {
        for (int i = firstVertex; i < vertexCount; i++)
            vertexArray[i].position = Vector2.Transform(vertexArray[i].position, m);
    }

    /// <summary>Total area of the triangles (for tests and coverage checks).</summary>
    public float Area()
    {
        float a = 0;
        for (int i = 0; i + 2 < indexCount; i += 3)
        {
            var p = vertexArray[indexArray[i]].position; var q = vertexArray[indexArray[i + 1]].position; var r = vertexArray[indexArray[i + 2]].position;
            a += MathF.Abs((q.X - p.X) * (r.Y - p.Y) - (r.X - p.X) * (q.Y - p.Y)) * 0.5f;
        }
        return a;
    }

    /// <summary>Whether any triangle covers the point.</summary>
    public bool Covers(Vector2 pt)
    {
        for (int i = 0; i + 2 < indexCount; i += 3)
        {
            var p = vertexArray[indexArray[i]].position; var q = vertexArray[indexArray[i + 1]].position; var r = vertexArray[indexArray[i + 2]].position;
            if (MathF.Abs((q.X - p.X) * (r.Y - p.Y) - (r.X - p.X) * (q.Y - p.Y)) < 1e-12f) continue;
            float d1 = Cross(pt, p, q), d2 = Cross(pt, q, r), d3 = Cross(pt, r, p);
            bool neg = d1 < 0 || d2 < 0 || d3 < 0, pos = d1 > 0 || d2 > 0 || d3 > 0;
            if (!(neg && pos)) return true;
        }
        return false;
    }

    static float Cross(Vector2 a, Vector2 b, Vector2 c) => (a.X - c.X) * (b.Y - c.Y) - (b.X - c.X) * (a.Y - c.Y);
}
