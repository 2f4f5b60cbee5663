/*
 * Builds the mesh of a thick arc fitted to the shorter side of its rect. OnPopulateMesh lays a
 * strip of quads between an inner and an outer radius, then has Cap put a disc on each end of the
 * band. A new start or end angle marks the vertices dirty, which leads to a rebuild; thickness and
 * segments are only read when one happens.
 */
using System.Numerics;
using SevenAges.Engine;
using SevenAges.Engine.Ui;

namespace SevenAges.Game.Molecules;

/// <summary>A thick arc on the canvas from <see cref="startAngle"/> to <see cref="endAngle"/> (radians, counter-clockwise from the right), with round ends.</summary>
public sealed class ArcGraphic : MaskableGraphic
{
    float startAngle_, endAngle_ = MathF.PI * 2f;
    public float thickness = 12f;
    public int segments = 48;

    public float startAngle { get => startAngle_; set { if (value != startAngle_) { startAngle_ = value; SetVerticesDirty(); } } }
    public float endAngle { get => endAngle_; set { if (value != endAngle_) { endAngle_ = value; SetVerticesDirty(); } } }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        var rt = rectTransform;
        // Angles that meet or cross leave an empty mesh, without even the caps; the negated test
        // catches NaN too.
        if (rt == null || !(endAngle_ > startAngle_)) return;
        var r = rt.rect;
        var centre = r.center;
        float outer = MathF.Min(r.width, r.height) * 0.5f, inner = MathF.Max(0f, outer - thickness);
        // The segments field counts a full turn, so at 48 a half turn gets 24 steps; a short arc
        // keeps at least 2.
        int n = Math.Max(2, (int)MathF.Ceiling(segments * (endAngle_ - startAngle_) / (MathF.PI * 2f)));
        var c = color;
        for (int i = 0; i <= n; i++)
        {
            float a = startAngle_ + (endAngle_ - startAngle_) * i / n;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            vh.AddVert(new Vector3(centre + d * inner, 0f), c, Vector2.Zero);
            vh.AddVert(new Vector3(centre + d * outer, 0f), c, Vector2.One);
            if (i == 0) continue;
            // Step i adds its inner vertex at 2i and its outer at 2i + 1, which holds only while
            // the strip comes first in the cleared mesh. For i = 1 the triangles are 0, 1, 3 and
            // 3, 2, 0.
            int k = i * 2;
            vh.AddTriangle(k - 2, k - 1, k + 1);
            vh.AddTriangle(k + 1, k, k - 2);
        }
        Cap(vh, centre, startAngle_, inner, outer, c);
        Cap(vh, centre, endAngle_, inner, outer, c);
    }

    // A small fan closing each end of the band into a half disc.
    static void Cap(VertexHelper vh, Vector2 centre, float angle, float inner, float outer, Color c)
    {
        float mid = (inner + outer) * 0.5f, half = (outer - inner) * 0.5f;
        var at = centre + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * mid;
        int start = vh.currentVertCount;
        vh.AddVert(new Vector3(at, 0f), c, new Vector2(0.5f, 0.5f));
        const int steps = 10;
        for (int i = 0; i <= steps; i++)
        {
            float a = MathF.PI * 2f * i / steps;
            vh.AddVert(new Vector3(at + new Vector2(MathF.Cos(a), MathF.Sin(a)) * half, 0f), c, Vector2.One);
            // Rim vertex i sits at start + 1 + i, so this joins the centre to the previous rim
            // vertex and the new one.
            if (i > 0) vh.AddTriangle(start, start + i, start + i + 1);
        }
    }
}
