using System.Numerics;

namespace SevenAges.Engine.Ui;

/// <summary>
/// The mesh a graphic fills in <see cref="Graphic.OnPopulateMesh"/> and mesh modifiers then edit:
/// vertices and triangles in the rectangle's local space. Reused between rebuilds, so filling it allocates
/// only when it grows.
/// </summary>
public sealed class VertexHelper
{
    UIVertex[] verts = new UIVertex[16];
    int[] indices = new int[24];
    int vertCount, indexCount, peakVertCount_;
    internal Graphic? owner;

    public int currentVertCount => vertCount;
    /// <summary>The most vertices it has held since it was made (its owner's screen copy is sized to it).</summary>
    internal int peakVertCount => peakVertCount_;
    public int currentIndexCount => indexCount;

    public void Clear() { vertCount = 0; indexCount = 0; }

    public void AddVert(Vector3 position, Color color, Vector2 uv0) => AddVert(new UIVertex(position, color, uv0));

    public void AddVert(UIVertex v)
    {
        if (vertCount == verts.Length) Array.Resize(ref verts, verts.Length * 2);
        verts[vertCount++] = v;
        if (vertCount > peakVertCount_) peakVertCount_ = vertCount;
    }

    public void AddTriangle(int idx0, int idx1, int idx2)
    {
        if (indexCount + 3 > indices.Length) Array.Resize(ref indices, indices.Length * 2);
        indices[indexCount++] = idx0;
        indices[indexCount++] = idx1;
        indices[indexCount++] = idx2;
    }

    /// <summary>Four vertices (in order around the quad) as two triangles.</summary>
    public void AddUIVertexQuad(UIVertex[] quad)
    {
        int start = vertCount;
        for (int i = 0; i < 4; i++) AddVert(quad[i]);
        AddTriangle(start, start + 1, start + 2);
        AddTriangle(start + 2, start + 3, start);
    }

    /// <summary>An axis-aligned quad from a local rectangle and a uv rectangle.</summary>
    public void AddRect(Rect r, Color color, Rect uv)
    {
        int start = vertCount;
        AddVert(new Vector3(r.xMin, r.yMin, 0), color, new Vector2(uv.xMin, uv.yMin));
        AddVert(new Vector3(r.xMin, r.yMax, 0), color, new Vector2(uv.xMin, uv.yMax));
        AddVert(new Vector3(r.xMax, r.yMax, 0), color, new Vector2(uv.xMax, uv.yMax));
        AddVert(new Vector3(r.xMax, r.yMin, 0), color, new Vector2(uv.xMax, uv.yMin));
        AddTriangle(start, start + 1, start + 2);
        AddTriangle(start + 2, start + 3, start);
    }

    public void PopulateUIVertex(ref UIVertex vertex, int i)
    {
        if ((uint)i >= (uint)vertCount) { Log.Error("Vertex index out of range"); return; }
        vertex = verts[i];
    }

    public void SetUIVertex(UIVertex vertex, int i)
    {
        if ((uint)i >= (uint)vertCount) { Log.Error("Vertex index out of range"); return; }
        verts[i] = vertex;
    }

    /// <summary>The vertices, for modifiers that edit them in place.</summary>
    public Span<UIVertex> vertices => verts.AsSpan(0, vertCount);
    public ReadOnlySpan<int> triangles => indices.AsSpan(0, indexCount);

    /// <summary>Every triangle as three vertices in a row.</summary>
    public void GetUIVertexStream(List<UIVertex> stream)
    {
        stream.Clear();
        for (int i = 0; i < indexCount; i++) stream.Add(verts[indices[i]]);
    }

    /// <summary>Replaces the mesh with triangles given as three vertices each.</summary>
    public void AddUIVertexTriangleStream(List<UIVertex> stream)
    {
        int start = vertCount;
        for (int i = 0; i < stream.Count; i++) AddVert(stream[i]);
        for (int i = 0; i + 2 < stream.Count; i += 3) AddTriangle(start + i, start + i + 1, start + i + 2);
    }
}
