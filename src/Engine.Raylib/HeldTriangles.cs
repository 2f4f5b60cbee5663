using System.Runtime.InteropServices;

namespace SevenAges.Engine.Raylib;

/// <summary>
/// A frame's triangles gathered instead of drawn: the batch's runs in order (each one texture's vertices and
/// indices, as the batch would have handed them over), and marks where each draw command ended. Grows to the
/// largest frame it has held and is then reused, so a steady frame allocates nothing.
/// </summary>
sealed class HeldTriangles
{
    public struct Run
    {
        public uint texture;
        public int vertexStart, vertexCount, indexStart, indexCount;
    }

    /// <summary>Where a command's triangles ended: every triangle before it uses only vertices before it.</summary>
    public struct Mark
    {
        public int vertices, indices;
    }

    // Made at half a batch's size: a scene that grows frame by frame (stage 4's world sliding on) then fits long
    // before it would allocate in play.
    public GpuBatch.Vertex[] vertices = new GpuBatch.Vertex[GpuBatch.MaxVertices / 2];
    public ushort[] indices = new ushort[GpuBatch.MaxIndices / 2];
    public Run[] runs = new Run[64];
    public Mark[] marks = new Mark[2048];
    public int vertexCount, indexCount, runCount, markCount;

    public void Clear() => vertexCount = indexCount = runCount = markCount = 0;

    /// <summary>One batch's worth: its indices count from its first vertex, as the batch's do.</summary>
    public void Append(uint texture, ReadOnlySpan<GpuBatch.Vertex> v, ReadOnlySpan<ushort> ix)
    {
        Grow(ref vertices, vertexCount + v.Length);
        Grow(ref indices, indexCount + ix.Length);
        Grow(ref runs, runCount + 1);
        v.CopyTo(vertices.AsSpan(vertexCount));
        ix.CopyTo(indices.AsSpan(indexCount));
        runs[runCount++] = new Run { texture = texture, vertexStart = vertexCount, vertexCount = v.Length, indexStart = indexCount, indexCount = ix.Length };
        vertexCount += v.Length;
        indexCount += ix.Length;
    }

    /// <summary>A command ended with this many of its vertices and indices still in the batch.</summary>
    public void MarkEnd(int pendingVertices, int pendingIndices)
    {
        var m = new Mark { vertices = vertexCount + pendingVertices, indices = indexCount + pendingIndices };
        if (markCount > 0 && marks[markCount - 1].indices == m.indices && marks[markCount - 1].vertices == m.vertices) return;
        Grow(ref marks, markCount + 1);
        marks[markCount++] = m;
    }

    /// <summary>The first <paramref name="cut"/> of <paramref name="from"/>'s triangles, with their runs and the one mark that ends them.</summary>
    public void CopyPrefix(HeldTriangles from, Mark cut)
    {
        Clear();
        Grow(ref vertices, cut.vertices);
        Grow(ref indices, cut.indices);
        from.vertices.AsSpan(0, cut.vertices).CopyTo(vertices);
        from.indices.AsSpan(0, cut.indices).CopyTo(indices);
        vertexCount = cut.vertices;
        indexCount = cut.indices;
        for (int r = 0; r < from.runCount && from.runs[r].indexStart < cut.indices; r++)
        {
            Grow(ref runs, runCount + 1);
            var run = from.runs[r];
            run.vertexCount = Math.Min(run.vertexCount, cut.vertices - run.vertexStart);
            run.indexCount = Math.Min(run.indexCount, cut.indices - run.indexStart);
            runs[runCount++] = run;
        }
        Grow(ref marks, 1);
        marks[0] = cut;
        markCount = 1;
    }

    /// <summary>
    /// The longest run of <paramref name="a"/>'s triangles, ending at one of its marks, that <paramref name="b"/>
    /// starts with exactly: the same vertex bytes, the same indices, in runs of the same textures starting at the same
    /// places. Drawn, that much of either paints the same pixels. Nothing shared: a mark of 0, 0.
    /// </summary>
    public static Mark SharedPrefix(HeldTriangles a, HeldTriangles b)
    {
        var av = MemoryMarshal.AsBytes(a.vertices.AsSpan(0, a.vertexCount));
        var bv = MemoryMarshal.AsBytes(b.vertices.AsSpan(0, b.vertexCount));
        int sameVertices = av.CommonPrefixLength(bv) / System.Runtime.CompilerServices.Unsafe.SizeOf<GpuBatch.Vertex>();
        var ai = MemoryMarshal.AsBytes(a.indices.AsSpan(0, a.indexCount));
        var bi = MemoryMarshal.AsBytes(b.indices.AsSpan(0, b.indexCount));
        int sameIndices = ai.CommonPrefixLength(bi) / sizeof(ushort);
        // Runs must start alike and sample alike for as far as the cut reaches.
        int limit = sameIndices;
        for (int r = 0; r < a.runCount || r < b.runCount; r++)
        {
            bool inA = r < a.runCount, inB = r < b.runCount;
            int startA = inA ? a.runs[r].indexStart : int.MaxValue, startB = inB ? b.runs[r].indexStart : int.MaxValue;
            if (Math.Min(startA, startB) >= limit) break;
            if (!inA || !inB || startA != startB || a.runs[r].texture != b.runs[r].texture || a.runs[r].vertexStart != b.runs[r].vertexStart)
            {
                limit = Math.Min(startA, startB);
                break;
            }
        }
        for (int k = a.markCount - 1; k >= 0; k--)
        {
            var m = a.marks[k];
            if (m.indices <= limit && m.vertices <= sameVertices) return m;
        }
        return default;
    }

    static void Grow<T>(ref T[] array, int need)
    {
        if (need <= array.Length) return;
        Array.Resize(ref array, Math.Max(need, array.Length * 2));
    }
}
