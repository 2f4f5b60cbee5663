using System.Numerics;

namespace SevenAges.Engine;

/// <summary>
/// Turns draw commands into coloured, textured triangles in the command's target space (world units or window
/// pixels), so a backend only draws triangles and glyphs. Curves get more segments the larger they are on screen.
/// </summary>
public static class Tessellator
{
    const float Deg = MathF.PI / 180f;
    /// <summary>Target length of one curve segment in pixels.</summary>
    public const float segmentPixels = 4f;

    /// <summary>
    /// Appends the triangles of <paramref name="c"/> to <paramref name="output"/>. Text commands add nothing (glyphs are
    /// drawn by the backend). <paramref name="pixelsPerUnit"/> is the view's scale (1 for screen commands).
    /// </summary>
    public static void Tessellate(in DrawCommand c, DrawList list, MeshBuilder output, float pixelsPerUnit = 100f)
    {
        switch (c.kind)
        {
            case DrawKind.Sprite: Sprite(c, output); break;
            case DrawKind.Mesh:
            {
                int b = output.vertexCount;
                foreach (var v in list.VerticesOf(c)) output.AddVertex(v.position, v.color * c.color, v.uv);
                var idx = list.IndicesOf(c);
                for (int i = 0; i + 2 < idx.Length; i += 3) output.AddTriangle(b + idx[i], b + idx[i + 1], b + idx[i + 2]);
                break;
            }
            case DrawKind.Shape:
                Shape(list.ShapeOf(c), c.matrix, c.color, list.PointsOf(c), output, pixelsPerUnit);
                break;
        }
    }

    static void Sprite(in DrawCommand c, MeshBuilder o)
    {
        int b = o.vertexCount;
        var r = c.rect; var uv = c.uv;
        o.AddVertex(new Vector2(r.xMin, r.yMin), c.color, new Vector2(uv.x, uv.y));
        o.AddVertex(new Vector2(r.xMax, r.yMin), c.color, new Vector2(uv.x + uv.width, uv.y));
        o.AddVertex(new Vector2(r.xMax, r.yMax), c.color, new Vector2(uv.x + uv.width, uv.y + uv.height));
        o.AddVertex(new Vector2(r.xMin, r.yMax), c.color, new Vector2(uv.x, uv.y + uv.height));
        o.AddQuad(b, b + 1, b + 2, b + 3);
        o.Transform(b, c.matrix);
    }

    /// <summary>Triangles of a shape in local space mapped through <paramref name="m"/>.</summary>
    public static void Shape(in ShapeData s, in Matrix3x2 m, Color color, ReadOnlySpan<Vector2> points, MeshBuilder o, float pixelsPerUnit = 100f)
    {
        int b = o.vertexCount;
        LocalShape(s, DetailScale(m, pixelsPerUnit), color, points, o);
        o.Transform(b, m);
    }

    /// <summary>
    /// Pixels one local unit of a shape drawn through <paramref name="m"/> covers, which sets how finely its curves are
    /// cut. The longer axis decides, so a ring seen nearly edge-on keeps a smooth outline.
    /// </summary>
    public static float DetailScale(in Matrix3x2 m, float pixelsPerUnit)
    {
        float ppu = pixelsPerUnit * MathF.Sqrt(MathF.Max(m.M11 * m.M11 + m.M12 * m.M12, m.M21 * m.M21 + m.M22 * m.M22));
        return !float.IsFinite(ppu) || ppu <= 0 ? 1f : ppu;
    }

    /// <summary>
    /// Whether the shape's triangles follow from its outline (kind, sizes, angles, dashes, corners, tilt) and detail alone,
    /// every vertex in the command's colour: no points of the command, no gradient, no corner colours.
    /// </summary>
    public static bool DecidedByOutline(in ShapeData s) => s.kind switch
    {
        ShapeKind.Polyline or ShapeKind.Polygon or ShapeKind.Quad => false,
        ShapeKind.Ring or ShapeKind.Arc or ShapeKind.Line => !s.gradient,
        _ => true,
    };

    /// <summary>Triangles of a shape in its own space, its curves cut for <paramref name="ppu"/> pixels a unit (see <see cref="DetailScale"/>).</summary>
    public static void LocalShape(in ShapeData s, float ppu, Color color, ReadOnlySpan<Vector2> points, MeshBuilder o)
    {
        float ry = s.radiusY > 0 ? s.radiusY : s.radius;
        switch (s.kind)
        {
            case ShapeKind.Disc:
                Pie(o, Vector2.Zero, s.radius, ry, 0, 360, color, ppu);
                break;
            case ShapeKind.Ring:
                Band(o, s.radius, ry, s.thickness, 0, 360, s.gradient ? s.color1 * color : color, s.gradient ? s.color0 * color : color, ppu);
                break;
            case ShapeKind.Arc:
                Band(o, s.radius, ry, s.thickness, s.angleStart, s.angleEnd, s.gradient ? s.color1 * color : color, s.gradient ? s.color0 * color : color, ppu);
                break;
            case ShapeKind.Pie:
                Pie(o, Vector2.Zero, s.radius, ry, s.angleStart, s.angleEnd, color, ppu);
                break;
            case ShapeKind.DashedRing:
                DashedRing(o, s, ry, color, ppu);
                break;
            case ShapeKind.TiltedRing:
            {
                float k = MathF.Abs(MathF.Cos(s.tilt * Deg));
                EllipseBand(o, s.radius + s.thickness * 0.5f, (s.radius + s.thickness * 0.5f) * k,
                    Math.Max(0, s.radius - s.thickness * 0.5f), Math.Max(0, s.radius - s.thickness * 0.5f) * k, 0, 360, color, ppu);
                break;
            }
            case ShapeKind.Line:
                Line(o, s, color);
                break;
            case ShapeKind.Polyline:
                Polyline(o, points, s.thickness, s.closed, color);
                break;
            case ShapeKind.Polygon:
                Polygon(o, points, color);
                break;
            case ShapeKind.RegularPolygon:
            {
                int n = Math.Max(3, s.sides);
                bool small = FanFromCorner(MathF.Max(MathF.Abs(s.radius), MathF.Abs(ry)), ppu);
                int c0 = small ? -1 : o.AddVertex(Vector2.Zero, color);
                int rim = o.vertexCount;
                for (int i = 0; i < n; i++)
                {
                    float a = (s.angleStart + 360f * i / n) * Deg;
                    o.AddVertex(new Vector2(MathF.Cos(a) * s.radius, MathF.Sin(a) * ry), color);
                }
                if (small) Fan(o, rim, n);
                else for (int i = 0; i < n; i++) o.AddTriangle(c0, rim + i, rim + (i + 1) % n);
                break;
            }
            case ShapeKind.Rectangle:
                Rectangle(o, s, color, ppu);
                break;
            case ShapeKind.Quad:
            {
                float hx = s.size.X * 0.5f, hy = s.size.Y * 0.5f;
                int q = o.AddVertex(new Vector2(-hx, -hy), s.color0 * color, new Vector2(0, 0));
                o.AddVertex(new Vector2(hx, -hy), s.color1 * color, new Vector2(1, 0));
                o.AddVertex(new Vector2(hx, hy), s.color2 * color, new Vector2(1, 1));
                o.AddVertex(new Vector2(-hx, hy), s.color3 * color, new Vector2(0, 1));
                o.AddQuad(q, q + 1, q + 2, q + 3);
                break;
            }
        }
    }

    /// <summary>
    /// A convex outline whose larger radius covers at most this many pixels is cut from one corner (two triangles fewer
    /// than from its centre, covering the same pixels); larger ones keep their centre, so no sliver runs across them.
    /// </summary>
    public const float CornerFanPixels = 16f;

    static bool FanFromCorner(float radius, float ppu) => radius * ppu <= CornerFanPixels;

    // Triangles of the convex outline of n points from first, fanned from its first point.
    static void Fan(MeshBuilder o, int first, int n)
    {
        for (int i = 1; i + 1 < n; i++) o.AddTriangle(first, first + i, first + i + 1);
    }

    /// <summary>
    /// All that a shape's triangles take from the detail they are cut for, as a number to keep them by: a ring's or arc's
    /// segment count (one count cuts the same triangles at every detail that gives it, so a ring the zoom grows slowly is
    /// cut again only when it gains a segment), the detail's own bits for every other shape.
    /// </summary>
    public static int DetailKey(in ShapeData s, float ppu)
    {
        if (s.kind is not (ShapeKind.Ring or ShapeKind.Arc)) return BitConverter.SingleToInt32Bits(ppu);
        // As LocalShape's band: its outer edge and sweep.
        float ry = s.radiusY > 0 ? s.radiusY : s.radius, h = s.thickness * 0.5f;
        return s.kind == ShapeKind.Ring
            ? BandSegments(s.radius + h, ry + h, 0, 360, ppu)
            : BandSegments(s.radius + h, ry + h, s.angleStart, s.angleEnd, ppu);
    }

    // The segments a band of that outer edge is cut into over its sweep: the only use its triangles make of the detail.
    // A whole ring a few pixels across takes only the sides a disc of its outer edge would.
    static int BandSegments(float outX, float outY, float a0, float a1, float ppu)
    {
        float sweep = Math.Clamp(a1 - a0, -360f, 360f), px = MathF.Max(outX, outY) * ppu;
        int n = Segments(px, sweep);
        return MathF.Abs(sweep) == 360f ? DiscSides(px, n) : n;
    }

    /// <summary>Segments for an arc of <paramref name="sweepDeg"/> on a radius of <paramref name="radiusPx"/> pixels.</summary>
    public static int Segments(float radiusPx, float sweepDeg)
    {
        float len = MathF.Abs(sweepDeg) * Deg * MathF.Max(0f, radiusPx);
        int n = (int)MathF.Ceiling(len / segmentPixels);
        int min = Math.Max(3, (int)MathF.Ceiling(MathF.Abs(sweepDeg) / 30f));
        return Math.Clamp(n, min, 512);
    }

    /// <summary>
    /// How far, in pixels, a small disc's or ring's sides may fall inside its curve. One under about 12 pixels across
    /// needs fewer than the twelve sides a whole turn gets at least to keep within it, and takes only those.
    /// </summary>
    public const float discSagPixels = 0.25f;

    /// <summary>
    /// The sides of a whole disc of <paramref name="radiusPx"/> pixels whose curve <see cref="Segments"/> cuts into
    /// <paramref name="segments"/>: as many while its length asks for more than twelve, otherwise only as many as its
    /// length asks for or keep every side within <see cref="discSagPixels"/> of the curve, and never fewer than four.
    /// </summary>
    public static int DiscSides(float radiusPx, int segments)
    {
        if (segments > 12) return segments;
        int byLength = (int)MathF.Ceiling(MathF.Tau * radiusPx / segmentPixels);
        int bySag = radiusPx > 2f * discSagPixels ? (int)MathF.Ceiling(MathF.PI / MathF.Acos(1f - discSagPixels / radiusPx)) : 4;
        return Math.Clamp(Math.Max(byLength, bySag), 4, segments);
    }

    // Fewer than twelve sides reach a little farther out, so a small disc or ring covers as much as when cut in twelve.
    static float Reach(int sides) =>
        sides < 12 ? MathF.Sqrt(12f * MathF.Sin(MathF.Tau / 12f) / (sides * MathF.Sin(MathF.Tau / sides))) : 1f;

    static void Pie(MeshBuilder o, Vector2 center, float rx, float ry, float a0, float a1, Color color, float ppu)
    {
        if (rx <= 0 || ry <= 0) return;
        float sweep = Math.Clamp(a1 - a0, -360f, 360f);
        int n = Segments(MathF.Max(rx, ry) * ppu, sweep);
        if (MathF.Abs(sweep) == 360f && FanFromCorner(MathF.Max(rx, ry), ppu))
        {
            n = DiscSides(MathF.Max(rx, ry) * ppu, n);
            float k = Reach(n);
            int first = o.vertexCount;
            for (int i = 0; i < n; i++)
            {
                float a = (a0 + sweep * i / n) * Deg;
                o.AddVertex(center + new Vector2(MathF.Cos(a) * rx * k, MathF.Sin(a) * ry * k), color);
            }
            Fan(o, first, n);
            return;
        }
        int c = o.AddVertex(center, color);
        for (int i = 0; i <= n; i++)
        {
            float a = (a0 + sweep * i / n) * Deg;
            o.AddVertex(center + new Vector2(MathF.Cos(a) * rx, MathF.Sin(a) * ry), color);
        }
        for (int i = 0; i < n; i++) o.AddTriangle(c, c + 1 + i, c + 2 + i);
    }

    static void Band(MeshBuilder o, float r, float ry, float thickness, float a0, float a1, Color color, float ppu) =>
        Band(o, r, ry, thickness, a0, a1, color, color, ppu);

    static void Band(MeshBuilder o, float r, float ry, float thickness, float a0, float a1, Color outer, Color inner, float ppu)
    {
        float h = thickness * 0.5f;
        EllipseBand(o, r + h, ry + h, Math.Max(0, r - h), Math.Max(0, ry - h), a0, a1, outer, inner, ppu);
    }

    static void EllipseBand(MeshBuilder o, float outX, float outY, float inX, float inY, float a0, float a1, Color color, float ppu) =>
        EllipseBand(o, outX, outY, inX, inY, a0, a1, color, color, ppu);

    static void EllipseBand(MeshBuilder o, float outX, float outY, float inX, float inY, float a0, float a1, Color color, Color inner, float ppu)
    {
        if (outX <= 0 || outY <= 0) return;
        float sweep = Math.Clamp(a1 - a0, -360f, 360f);
        if (sweep == 0) return;
        int n = BandSegments(outX, outY, a0, a1, ppu);
        int b = o.vertexCount;
        float reach = MathF.Abs(sweep) == 360f ? Reach(n) : 1f;
        for (int i = 0; i <= n; i++)
        {
            float a = (a0 + sweep * i / n) * Deg;
            float cs = MathF.Cos(a) * reach, sn = MathF.Sin(a) * reach;
            o.AddVertex(new Vector2(cs * outX, sn * outY), color);
            o.AddVertex(new Vector2(cs * inX, sn * inY), inner);
        }
        for (int i = 0; i < n; i++)
        {
            int k = b + i * 2;
            o.AddQuad(k, k + 2, k + 3, k + 1);
        }
    }

    static void DashedRing(MeshBuilder o, in ShapeData s, float ry, Color color, float ppu)
    {
        int n = s.dashCount;
        if (n <= 0) { Band(o, s.radius, ry, s.thickness, 0, 360, color, ppu); return; }
        float period = 360f / n;
        float share = Math.Clamp(s.dashSize, 0f, 1f);
        if (share <= 0) return;
        for (int i = 0; i < n; i++)
        {
            float start = s.angleStart + (i + s.dashOffset) * period;
            Band(o, s.radius, ry, s.thickness, start, start + period * share, color, ppu);
        }
    }

    static void Line(MeshBuilder o, in ShapeData s, Color color)
    {
        var a = s.pointA; var bPt = s.pointB;
        var d = bPt - a;
        float len = d.Length();
        if (len <= 1e-7f || s.thickness <= 0) return;
        var c0 = s.gradient ? s.color0 * color : color;
        var c1 = s.gradient ? s.color1 * color : color;
        if (s.dashCount <= 0) { Segment(o, a, bPt, s.thickness, c0, c1); return; }
        float period = len / s.dashCount;
        float share = Math.Clamp(s.dashSize, 0f, 1f);
        float offset = (s.dashOffset % 1f + 1f) % 1f * period;
        // dashes are laid from the start shifted by the offset, clipped to the segment
        for (float t0 = offset - period; t0 < len; t0 += period)
        {
            float from = Math.Max(0, t0), to = Math.Min(len, t0 + period * share);
            if (to - from <= 1e-6f) continue;
            Segment(o, a + d * (from / len), a + d * (to / len), s.thickness,
                Color.LerpUnclamped(c0, c1, from / len), Color.LerpUnclamped(c0, c1, to / len));
        }
    }

    static void Segment(MeshBuilder o, Vector2 a, Vector2 b, float thickness, Color ca, Color cb)
    {
        var dir = Mathf.SafeNormalize(b - a);
        var nrm = new Vector2(-dir.Y, dir.X) * (thickness * 0.5f);
        int k = o.AddVertex(a - nrm, ca);
        o.AddVertex(b - nrm, cb);
        o.AddVertex(b + nrm, cb);
        o.AddVertex(a + nrm, ca);
        o.AddQuad(k, k + 1, k + 2, k + 3);
    }

    /// <summary>A stroke of even width and colour through the points (mitred joins, see <see cref="Stroke"/>).</summary>
    public static void Polyline(MeshBuilder o, ReadOnlySpan<Vector2> pts, float thickness, bool closed, Color color) =>
        Stroke.Build(o, pts, default, thickness, thickness, color, color, closed);

    /// <summary>Ear-clipping fill of a simple polygon (either winding).</summary>
    public static void Polygon(MeshBuilder o, ReadOnlySpan<Vector2> pts, Color color)
    {
        int n = pts.Length;
        if (n < 3) return;
        int b = o.vertexCount;
        foreach (var p in pts) o.AddVertex(p, color);
        float area = 0;
        for (int i = 0; i < n; i++) { var p = pts[i]; var q = pts[(i + 1) % n]; area += p.X * q.Y - q.X * p.Y; }
        bool ccw = area > 0;
        Span<int> idx = n <= 256 ? stackalloc int[n] : new int[n];
        for (int i = 0; i < n; i++) idx[i] = i;
        int m = n, guard = 0;
        int cur = 0;
        while (m > 3 && guard++ < n * n)
        {
            int i0 = idx[(cur + m - 1) % m], i1 = idx[cur % m], i2 = idx[(cur + 1) % m];
            if (IsEar(pts, idx[..m], i0, i1, i2, ccw))
            {
                o.AddTriangle(b + i0, b + i1, b + i2);
                for (int k = cur % m; k < m - 1; k++) idx[k] = idx[k + 1];
                m--;
                cur = Math.Max(0, cur - 1);
            }
            else cur = (cur + 1) % m;
        }
        if (m == 3) o.AddTriangle(b + idx[0], b + idx[1], b + idx[2]);
        else if (m > 3)
            for (int k = 1; k + 1 < m; k++) o.AddTriangle(b + idx[0], b + idx[k], b + idx[k + 1]); // not simple: fan the rest
    }

    static bool IsEar(ReadOnlySpan<Vector2> p, ReadOnlySpan<int> ring, int i0, int i1, int i2, bool ccw)
    {
        var a = p[i0]; var bb = p[i1]; var c = p[i2];
        float cross = (bb.X - a.X) * (c.Y - a.Y) - (bb.Y - a.Y) * (c.X - a.X);
        if (ccw ? cross <= 0 : cross >= 0) return false;
        foreach (int j in ring)
        {
            if (j == i0 || j == i1 || j == i2) continue;
            if (InTriangle(p[j], a, bb, c)) return false;
        }
        return true;
    }

    static bool InTriangle(Vector2 pt, Vector2 a, Vector2 b, Vector2 c)
    {
        float d1 = (pt.X - b.X) * (a.Y - b.Y) - (a.X - b.X) * (pt.Y - b.Y);
        float d2 = (pt.X - c.X) * (b.Y - c.Y) - (b.X - c.X) * (pt.Y - c.Y);
        float d3 = (pt.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (pt.Y - a.Y);
        bool neg = d1 < 0 || d2 < 0 || d3 < 0, pos = d1 > 0 || d2 > 0 || d3 > 0;
        return !(neg && pos);
    }

    static void Rectangle(MeshBuilder o, in ShapeData s, Color color, float ppu)
    {
        float hx = MathF.Abs(s.size.X) * 0.5f, hy = MathF.Abs(s.size.Y) * 0.5f;
        float r = Math.Clamp(s.cornerRadius, 0, Math.Min(hx, hy));
        int cornerSegs = r > 0 ? Math.Clamp(Segments(r * ppu, 90), 2, 64) : 0;
        if (s.thickness <= 0)
        {
            if (r <= 0)
            {
                int k = o.AddVertex(new Vector2(-hx, -hy), color);
                o.AddVertex(new Vector2(hx, -hy), color); o.AddVertex(new Vector2(hx, hy), color); o.AddVertex(new Vector2(-hx, hy), color);
                o.AddQuad(k, k + 1, k + 2, k + 3);
                return;
            }
            if (FanFromCorner(MathF.Max(hx, hy), ppu))
            {
                int first = o.vertexCount;
                Fan(o, first, RoundedOutline(o, hx, hy, r, cornerSegs, color));
                return;
            }
            int c = o.AddVertex(Vector2.Zero, color);
            int ring = RoundedOutline(o, hx, hy, r, cornerSegs, color);
            for (int i = 0; i < ring; i++) o.AddTriangle(c, c + 1 + i, c + 1 + (i + 1) % ring);
            return;
        }
        float t = s.thickness * 0.5f;
        int outer = o.vertexCount;
        int cnt = RoundedOutline(o, hx + t, hy + t, r > 0 ? r + t : 0, cornerSegs, color);
        int inner = o.vertexCount;
        RoundedOutline(o, Math.Max(0, hx - t), Math.Max(0, hy - t), Math.Max(0, r - t), cornerSegs, color);
        for (int i = 0; i < cnt; i++)
        {
            int j = (i + 1) % cnt;
            o.AddQuad(outer + i, outer + j, inner + j, inner + i);
        }
    }

    /// <summary>Counter-clockwise outline of a rounded rectangle (corner arcs of segs+1 points; 1 point when square).</summary>
    static int RoundedOutline(MeshBuilder o, float hx, float hy, float r, int segs, Color color)
    {
        int count = 0;
        Span<Vector2> centers = stackalloc Vector2[] { new(hx - r, -hy + r), new(hx - r, hy - r), new(-hx + r, hy - r), new(-hx + r, -hy + r) };
        for (int c = 0; c < 4; c++)
        {
            float start = -90f + 90f * c;
            int n = Math.Max(0, segs);
            for (int i = 0; i <= n; i++)
            {
                Vector2 p;
                if (n == 0) p = new Vector2(c is 0 or 1 ? hx : -hx, c is 1 or 2 ? hy : -hy);
                else
                {
                    float a = (start + 90f * i / n) * Deg;
                    p = centers[c] + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
                }
                o.AddVertex(p, color);
                count++;
            }
        }
        return count;
    }
}
