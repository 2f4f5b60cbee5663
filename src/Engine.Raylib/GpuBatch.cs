using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace SevenAges.Engine.Raylib;

/// <summary>
/// The painter's triangles, gathered in plain arrays and handed to the GPU a whole buffer at a time: one upload
/// and one draw call per texture run, instead of a native call per vertex. Made on the first frame (it needs the
/// window's GL context) and freed with the painter. Drawn with raylib's default shader, in raylib's pixels.
/// </summary>
sealed unsafe class GpuBatch : IDisposable
{
    [StructLayout(LayoutKind.Sequential)]
    public struct Vertex
    {
        public float x, y, u, v;
        public uint rgba;
    }

    // Indices are 16-bit; a few buffers in turn spare the driver from waiting on the one it is still drawing from.
    public const int MaxVertices = 32768;
    public const int MaxIndices = MaxVertices * 3;
    const int Buffers = 4;
    const int GlFloat = 0x1406, GlUnsignedByte = 0x1401;

    public readonly Vertex[] vertices = new Vertex[MaxVertices];
    public readonly ushort[] indices = new ushort[MaxIndices];
    public int vertexCount, indexCount;

    readonly uint[] vaos = new uint[Buffers], vbos = new uint[Buffers], ebos = new uint[Buffers];
    int next;
    bool ready;
    uint shader, texture;
    int mvpLoc, colourLoc, samplerLoc;
    Matrix4x4 mvp;

    /// <summary>Draws made since the last <see cref="BeginFrame"/> (for tests and figures).</summary>
    public int drawCalls { get; private set; }

    /// <summary>Triangles handed to the driver since the last <see cref="BeginFrame"/> (for tests and figures).</summary>
    public int triangles { get; private set; }

    public void BeginFrame()
    {
        if (!ready) Create();
        vertexCount = indexCount = 0;
        texture = 0;
        hold = null;
        drawCalls = triangles = 0;
        // What raylib's own batch would use this frame: the window's pixels, top-left origin.
        mvp = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
    }

    void Create()
    {
        ready = true;
        shader = Rlgl.GetShaderIdDefault();
        int* locs = Rlgl.GetShaderLocsDefault();
        mvpLoc = locs[(int)ShaderLocationIndex.MatrixMvp];
        colourLoc = locs[(int)ShaderLocationIndex.ColorDiffuse];
        samplerLoc = locs[(int)ShaderLocationIndex.MapAlbedo];
        uint position = (uint)locs[(int)ShaderLocationIndex.VertexPosition];
        uint uv = (uint)locs[(int)ShaderLocationIndex.VertexTexcoord01];
        uint colour = (uint)locs[(int)ShaderLocationIndex.VertexColor];
        int stride = sizeof(Vertex);
        for (int i = 0; i < Buffers; i++)
        {
            vaos[i] = Rlgl.LoadVertexArray();
            Rlgl.EnableVertexArray(vaos[i]);
            vbos[i] = Rlgl.LoadVertexBuffer(null, MaxVertices * stride, true);
            Rlgl.SetVertexAttribute(position, 2, GlFloat, false, stride, 0);
            Rlgl.EnableVertexAttribute(position);
            Rlgl.SetVertexAttribute(uv, 2, GlFloat, false, stride, 8);
            Rlgl.EnableVertexAttribute(uv);
            Rlgl.SetVertexAttribute(colour, 4, GlUnsignedByte, true, stride, 16);
            Rlgl.EnableVertexAttribute(colour);
            ebos[i] = Rlgl.LoadVertexBufferElement(null, MaxIndices * sizeof(ushort), true);
            Rlgl.DisableVertexArray();
        }
    }

    /// <summary>The GL texture the gathered triangles sample.</summary>
    public uint Texture => texture;

    /// <summary>Following triangles sample this GL texture; a change draws what came before.</summary>
    public void SetTexture(uint id)
    {
        if (id == texture) return;
        if (indexCount > 0) Flush();
        texture = id;
    }

    /// <summary>Room for this many more vertices and indices (drawing what is gathered when full); returns the first new vertex's number.</summary>
    public int Reserve(int vertexNeed, int indexNeed)
    {
        if (vertexCount + vertexNeed > MaxVertices || indexCount + indexNeed > MaxIndices) Flush();
        return vertexCount;
    }

    /// <summary>A quad of the four vertices starting at <paramref name="first"/> (two triangles).</summary>
    public void Quad(int first)
    {
        var ix = indices;
        int n = indexCount;
        ix[n] = (ushort)first; ix[n + 1] = (ushort)(first + 1); ix[n + 2] = (ushort)(first + 2);
        ix[n + 3] = (ushort)first; ix[n + 4] = (ushort)(first + 2); ix[n + 5] = (ushort)(first + 3);
        indexCount = n + 6;
    }

    /// <summary>While set, what is gathered goes here at each flush instead of to the driver.</summary>
    public HeldTriangles? hold;

    /// <summary>Draws everything gathered, in order, with the current texture (or holds it, while held).</summary>
    public void Flush()
    {
        if (indexCount == 0) { vertexCount = 0; return; }
        if (hold != null) hold.Append(texture, vertices.AsSpan(0, vertexCount), indices.AsSpan(0, indexCount));
        else Draw(texture, vertices.AsSpan(0, vertexCount), indices.AsSpan(0, indexCount));
        vertexCount = indexCount = 0;
    }

    /// <summary>One draw of these triangles with this texture; nothing gathered may be waiting.</summary>
    public void Draw(uint textureId, ReadOnlySpan<Vertex> drawVertices, ReadOnlySpan<ushort> drawIndices)
    {
        if (drawIndices.Length == 0) return;
        // raylib's own pending vertices (if any) go first, so the order on screen holds.
        Rlgl.DrawRenderBatchActive();
        int slot = next;
        next = (next + 1) % Buffers;
        Rlgl.EnableShader(shader);
        Rlgl.SetUniformMatrix(mvpLoc, mvp);
        var white = new Vector4(1, 1, 1, 1);
        Rlgl.SetUniform(colourLoc, &white, (int)ShaderUniformDataType.Vec4, 1);
        int unit = 0;
        Rlgl.SetUniform(samplerLoc, &unit, (int)ShaderUniformDataType.Int, 1);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(textureId);
        Rlgl.EnableVertexArray(vaos[slot]);
        fixed (Vertex* v = drawVertices) Rlgl.UpdateVertexBuffer(vbos[slot], v, drawVertices.Length * sizeof(Vertex), 0);
        fixed (ushort* i = drawIndices) Rlgl.UpdateVertexBufferElements(ebos[slot], i, drawIndices.Length * sizeof(ushort), 0);
        Rlgl.DrawVertexArrayElements(0, drawIndices.Length, null);
        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        drawCalls++;
        triangles += drawIndices.Length / 3;
    }

    /// <summary>Draws the held triangles from index <paramref name="fromIndex"/> on, run by run, as they would have been drawn.</summary>
    public void DrawHeld(HeldTriangles held, int fromIndex, int toIndex)
    {
        for (int r = 0; r < held.runCount; r++)
        {
            ref readonly var run = ref held.runs[r];
            int start = Math.Max(run.indexStart, fromIndex), end = Math.Min(run.indexStart + run.indexCount, toIndex);
            if (end <= start) continue;
            Draw(run.texture, held.vertices.AsSpan(run.vertexStart, run.vertexCount), held.indices.AsSpan(start, end - start));
        }
    }

    public void Dispose()
    {
        if (!ready) return;
        ready = false;
        for (int i = 0; i < Buffers; i++)
        {
            Rlgl.UnloadVertexBuffer(vbos[i]);
            Rlgl.UnloadVertexBuffer(ebos[i]);
            Rlgl.UnloadVertexArray(vaos[i]);
        }
    }
}
