using System.Numerics;

namespace SevenAges.Engine;

/// <summary>Variable-width, colour-graded strokes for line and trail renderers.</summary>
public static class Stroke
{
    /// <summary>
    /// A strip through <paramref name="pts"/> whose width and colour go from start to end by <paramref name="t"/>
    /// (0..1 per point; empty = by length along the line). Joins are mitred, limited to twice the half width.
    /// </summary>
    /// <remarks>Texture u runs along the stroke (0..1 when stretched, world units when tiled), v across it (0 right, 1 left), through the material's offset and scale.</remarks>
    public static void Build(MeshBuilder o, ReadOnlySpan<Vector2> pts, ReadOnlySpan<float> t, float startWidth, float endWidth,
        Color startColor, Color endColor, bool closed, LineTextureMode textureMode = LineTextureMode.Stretch, Material? material = null)
    {
        int n = pts.Length;
        if (n < 2) return;
        float total = 0;
        for (int i = 1; i < n; i++) total += Vector2.Distance(pts[i - 1], pts[i]);
        if (closed) total += Vector2.Distance(pts[n - 1], pts[0]);
        int b = o.vertexCount;
        int count = closed ? n + 1 : n;
        float run = 0;
        for (int i = 0; i < count; i++)
        {
            int idx = i % n;
            var p = pts[idx];
            if (i > 0) run += Vector2.Distance(pts[(idx - 1 + n) % n], p);
            float u = t.Length == n ? t[idx] : total > 0 ? run / total : 0;
            if (closed && i == count - 1 && t.Length != n) u = 1;
            float h = MathF.Max(0f, startWidth + (endWidth - startWidth) * u) * 0.5f;
            var col = Color.LerpUnclamped(startColor, endColor, u);
            bool hasIn = closed || i > 0, hasOut = closed ? true : i < n - 1;
            var dirIn = hasIn ? Mathf.SafeNormalize(p - pts[(idx - 1 + n) % n]) : Vector2.Zero;
            var dirOut = hasOut ? Mathf.SafeNormalize(pts[(idx + 1) % n] - p) : Vector2.Zero;
            if (!hasIn || dirIn == Vector2.Zero) dirIn = dirOut;
            if (!hasOut || dirOut == Vector2.Zero) dirOut = dirIn;
            var nIn = new Vector2(-dirIn.Y, dirIn.X);
            var nOut = new Vector2(-dirOut.Y, dirOut.X);
            var miter = Mathf.SafeNormalize(nIn + nOut);
            if (miter == Vector2.Zero) miter = nIn;
            float dot = Vector2.Dot(miter, nOut);
            float len = dot > 0.5f ? h / dot : h * 2f;
            float tu = textureMode == LineTextureMode.Tile ? run : u;
            var uvLeft = new Vector2(tu, 1f); var uvRight = new Vector2(tu, 0f);
            if (material != null) { uvLeft = material.MapUv(uvLeft); uvRight = material.MapUv(uvRight); }
            o.AddVertex(p + miter * len, col, uvLeft);
            o.AddVertex(p - miter * len, col, uvRight);
        }
        for (int i = 0; i < count - 1; i++)
        {
            int k = b + i * 2;
            o.AddQuad(k, k + 1, k + 3, k + 2);
        }
    }
}
