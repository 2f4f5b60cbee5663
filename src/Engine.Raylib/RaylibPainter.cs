using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace SevenAges.Engine.Raylib;

/// <summary>
/// Draws a world's finished draw list into the window; owns the GPU copies of textures and fonts.
/// Everything arrives y-up (world units through each camera, or window pixels from the bottom-left);
/// the flip to raylib's y-down pixels is folded into each command's matrix, so it happens exactly once.
/// Triangles are gathered into one <see cref="GpuBatch"/> and drawn a texture run at a time.
/// </summary>
sealed class RaylibPainter : IDisposable
{
    readonly TexturePage page = new();
    readonly GpuTextures textures;
    readonly FontAtlases fonts;
    readonly MeshBuilder shapeMesh = new();
    readonly ShapeCache shapes = new();
    readonly GpuBatch batch = new();
    readonly Backdrop backdrop = new();
    int screenWidth, screenHeight;
    Matrix3x2 flip;
    uint whiteId;
    // The glyph atlas the last text bound, and its solid white texel, if it has one.
    uint spotTexture;
    Vector2 spotUv;
    // The last colour packed, since runs of vertices share one.
    Color lastColour = Color.clear;
    uint lastPacked;

    // scissor state, in raylib's top-left pixels
    bool clipping;
    int clipX, clipY, clipW, clipH;
    // What can show: the window or the scissor, in raylib's pixels. A triangle wholly beyond one of its sides covers
    // no pixel, so it is left out rather than copied, uploaded, shaded and clipped away by the driver.
    Sides SeenRect;
    // Per batch vertex: the sides of the seen rectangle it lies beyond (Outside).
    readonly byte[] beyond = new byte[GpuBatch.MaxVertices];

    /// <summary>GPU draws the last frame took (one per texture or clip run).</summary>
    public int drawCalls => batch.drawCalls;

    /// <summary>Triangles the last frame handed to the driver.</summary>
    public int triangles => batch.triangles;

    /// <summary>Whether triangles that cannot show are left out (off only to compare, in tests).</summary>
    public bool dropsUnseen = true;

    /// <summary>Whether a still back of the picture is kept and copied (off only to compare, in tests).</summary>
    public bool keepsBackdrop { get => backdrop.enabled; set => backdrop.enabled = value; }

    /// <summary>Whether the last frame copied its kept back instead of drawing it.</summary>
    public bool copiedBackdrop => backdrop.copied;

    /// <summary>Backs read back since the painter was made.</summary>
    public int backdropKeeps => backdrop.keeps;

    /// <summary>Whether small sprite textures are drawn from the shared page (off only to compare, in tests).</summary>
    public bool spritesOnPage { get => textures.usePage; set => textures.usePage = value; }

    public RaylibPainter()
    {
        textures = new GpuTextures(page);
        fonts = new FontAtlases(page);
    }

    public void Paint(World world, int width, int height)
    {
        screenWidth = width;
        screenHeight = height;
        Seen(0, 0, width, height);
        flip = new Matrix3x2(1, 0, 0, -1, 0, height);
        whiteId = Rlgl.GetTextureIdDefault();
        spotTexture = 0;
        batch.BeginFrame();
        shapes.BeginFrame();
        Rlgl.DisableBackfaceCulling();
        // A frame that failed half-way may have left its clip on.
        if (clipping) { clipping = false; RL.EndScissorMode(); }

        var list = world.FindService<RenderSystem>()?.drawList;
        var views = list != null ? list.Views : ReadOnlySpan<CameraView>.Empty;
        var fullScreen = new Rect(0, 0, width, height);
        // Each camera clears its own viewport; what no camera covers stays black.
        if (views.Length == 0 || views[0].clearFlags != CameraClearFlags.SolidColor || !Covers(views[0].pixelRect, fullScreen))
            RL.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
        if (list == null) return;

        RL.BeginBlendMode(BlendMode.AlphaPremultiply);
        // Submission order through the draw order: no sorted copy of the commands is made.
        var order = list.DrawOrder;
        var commands = list.Submitted;
        int worldCount = list.WorldCount;
        foreach (var view in views)
        {
            bool partial = !Covers(view.pixelRect, fullScreen);
            var clear = ToRaylib(view.backgroundColor.WithAlpha(1));
            if (view.clearFlags == CameraClearFlags.SolidColor)
            {
                SetClip(partial ? view.pixelRect : null);
                batch.Flush();
                Rlgl.DrawRenderBatchActive();
                RL.ClearBackground(clear);
            }
            // The one camera's still back can be kept: held, not drawn, until it is known what stayed the same.
            var held = views.Length == 1 && !partial && view.clearFlags == CameraClearFlags.SolidColor
                ? backdrop.Begin(batch, width, height, clear) : null;
            var toPixels = view.worldToScreen * flip;
            for (int i = 0; i < worldCount; i++)
            {
                ref readonly var c = ref commands[order[i]];
                if (!view.Sees(c.objectLayer)) continue;
                Rect? clip = partial ? view.pixelRect : null;
                if (c.hasClip)
                {
                    if (held != null) { backdrop.Release(batch); held = null; }
                    var r = c.clip.TransformBounds(view.worldToScreen);
                    clip = clip is Rect pr ? Intersect(pr, r) : r;
                }
                SetClip(clip);
                Draw(list, c, toPixels);
                held?.MarkEnd(batch.vertexCount, batch.indexCount);
            }
            if (held != null) backdrop.Finish(batch);
        }
        for (int i = worldCount; i < order.Length; i++)
        {
            ref readonly var c = ref commands[order[i]];
            SetClip(c.hasClip ? c.clip : null);
            Draw(list, c, flip);
        }
        SetClip(null);
        batch.Flush();
        RL.EndBlendMode();
        textures.EndFrame();
        fonts.EndFrame();
    }

    /// <param name="toPixels">The command's space (world units or y-up window pixels) to raylib's pixels.</param>
    void Draw(DrawList list, in DrawCommand c, in Matrix3x2 toPixels)
    {
        var m = c.matrix * toPixels;
        switch (c.kind)
        {
            case DrawKind.Sprite: DrawQuad(c, m); break;
            case DrawKind.Mesh: DrawMesh(list.VerticesOf(c), list.IndicesOf(c), c.texture, c.color, m, false); break;
            case DrawKind.Shape: DrawShape(list, c, m); break;
            case DrawKind.Text: DrawText(list.GlyphsOf(c), c.color, m); break;
        }
    }

    /// <summary>A shape cut into triangles in raylib's pixels: the segment count comes out as through the camera.</summary>
    void DrawShape(DrawList list, in DrawCommand c, in Matrix3x2 m)
    {
        ref readonly var s = ref list.ShapeOf(c);
        // A filled rectangle with no width or height (an empty gauge) has no area to cover.
        if (s.kind == ShapeKind.Rectangle && s.thickness <= 0 && (s.size.X == 0 || s.size.Y == 0)) return;
        // Kept in its own space and mapped here: the same points, mapped by the same operations, as cutting it anew.
        if (shapes.Get(s, Tessellator.DetailScale(m, 1f), list.PointsOf(c)) is { } kept
            && kept.Positions.Length <= GpuBatch.MaxVertices && kept.Indices.Length <= GpuBatch.MaxIndices)
        {
            DrawKept(kept, c.color, m);
            return;
        }
        shapeMesh.Clear();
        Tessellator.Shape(s, m, c.color, list.PointsOf(c), shapeMesh, 1f);
        DrawMesh(shapeMesh.Vertices, shapeMesh.Indices, null, Color.white, Matrix3x2.Identity, true);
    }

    void DrawKept(ShapeCache.Entry kept, Color color, in Matrix3x2 m)
    {
        var positions = kept.Positions;
        var indices = kept.Indices;
        if (indices.Length < 3) return;
        var uv = BindWhite().GetValueOrDefault();
        uint col = Packed(color);
        int n = positions.Length;
        int first = batch.Reserve(n, indices.Length);
        var v = batch.vertices;
        var o = beyond;
        int all = AllSides;
        var seen = SeenRect;
        for (int i = 0; i < n; i++)
        {
            var p = Vector2.Transform(positions[i], m);
            ref var dst = ref v[first + i];
            dst.x = p.X; dst.y = p.Y; dst.u = uv.X; dst.v = uv.Y; dst.rgba = col;
            all &= o[first + i] = seen.Outside(p.X, p.Y);
        }
        if (all != 0) return;
        PutTriangles(indices, first, n, checkRange: false);
    }

    void DrawQuad(in DrawCommand c, in Matrix3x2 m)
    {
        DrawQuad(c, m, c.texture, c.color);
        // A draining colour: the grey twin laid over the sprite as far as it has drained.
        if (c.desaturation > 0f && c.texture != null)
            DrawQuad(c, m, c.texture.greyscale, c.color * new Color(1f, 1f, 1f, Math.Clamp(c.desaturation, 0f, 1f)));
    }

    void DrawQuad(in DrawCommand c, in Matrix3x2 m, Texture2D? texture, Color tint)
    {
        var r = c.rect;
        var p0 = Map(new Vector2(r.x, r.y), m);
        var p1 = Map(new Vector2(r.x + r.width, r.y), m);
        var p2 = Map(new Vector2(r.x + r.width, r.y + r.height), m);
        var p3 = Map(new Vector2(r.x, r.y + r.height), m);
        if ((Outside(p0) & Outside(p1) & Outside(p2) & Outside(p3)) != 0) return;
        var uv = c.uv;
        if (texture != null)
        {
            // On the page only while it samples inside its own square: past its edges it must clamp or repeat.
            if (Inside01(uv.x) && Inside01(uv.y) && Inside01(uv.x + uv.width) && Inside01(uv.y + uv.height))
            {
                batch.SetTexture(textures.IdOnPage(texture, out var at));
                if (at is GpuTextures.PageSpot p)
                {
                    float u0 = p.U(uv.x), v0 = p.V(uv.y);
                    uv = new Rect(u0, v0, p.U(uv.x + uv.width) - u0, p.V(uv.y + uv.height) - v0);
                }
            }
            else batch.SetTexture(textures.IdOf(texture));
        }
        else if (BindWhite() is Vector2 spot) uv = new Rect(spot.X, spot.Y, 0f, 0f);
        uint col = Packed(tint);
        int b = batch.Reserve(4, 6);
        var v = batch.vertices;
        Put(ref v[b], p0, uv.x, uv.y, col);
        Put(ref v[b + 1], p1, uv.x + uv.width, uv.y, col);
        Put(ref v[b + 2], p2, uv.x + uv.width, uv.y + uv.height, col);
        Put(ref v[b + 3], p3, uv.x, uv.y + uv.height, col);
        batch.vertexCount = b + 4;
        batch.Quad(b);
    }

    void DrawMesh(ReadOnlySpan<DrawVertex> vertices, ReadOnlySpan<int> indices, Texture2D? texture, Color tint, in Matrix3x2 m, bool inPixels)
    {
        if (indices.Length < 3) return;
        Vector2? spot = null;
        GpuTextures.PageSpot? onPage = null;
        if (texture != null)
        {
            if (UvsInside01(vertices)) batch.SetTexture(textures.IdOnPage(texture, out onPage));
            else batch.SetTexture(textures.IdOf(texture));
        }
        else spot = BindWhite();
        bool plainTint = tint == Color.white;
        int n = vertices.Length;
        if (n > GpuBatch.MaxVertices || indices.Length > GpuBatch.MaxIndices)
        {
            // Too big for one buffer: triangle by triangle.
            for (int i = 0; i + 2 < indices.Length; i += 3)
            {
                int a = indices[i], bb = indices[i + 1], d = indices[i + 2];
                if ((uint)a >= (uint)n || (uint)bb >= (uint)n || (uint)d >= (uint)n) continue;
                int k = batch.Reserve(3, 3);
                var dst = batch.vertices;
                PutMesh(ref dst[k], vertices[a], tint, plainTint, m, inPixels, spot, onPage);
                PutMesh(ref dst[k + 1], vertices[bb], tint, plainTint, m, inPixels, spot, onPage);
                PutMesh(ref dst[k + 2], vertices[d], tint, plainTint, m, inPixels, spot, onPage);
                batch.vertexCount = k + 3;
                var ix = batch.indices;
                int at = batch.indexCount;
                ix[at] = (ushort)k; ix[at + 1] = (ushort)(k + 1); ix[at + 2] = (ushort)(k + 2);
                batch.indexCount = at + 3;
            }
            return;
        }
        int first = batch.Reserve(n, indices.Length - indices.Length % 3);
        var v = batch.vertices;
        var o = beyond;
        int all = AllSides;
        // The per-vertex choices made once, out of the loop; the arithmetic is Put's and PutMesh's.
        float m11 = m.M11, m12 = m.M12, m21 = m.M21, m22 = m.M22, m31 = m.M31, m32 = m.M32;
        bool white = spot.HasValue, paged = onPage.HasValue;
        var spotUv = spot.GetValueOrDefault();
        var pageSpot = onPage.GetValueOrDefault();
        var seen = SeenRect;
        for (int i = 0; i < n; i++)
        {
            ref readonly var src = ref vertices[i];
            ref var dst = ref v[first + i];
            var c = plainTint ? src.color : src.color * tint;
            dst.rgba = c == lastColour ? lastPacked : Packed(c);
            var uv = white ? spotUv : src.uv;
            if (paged) uv = new Vector2(pageSpot.U(uv.X), pageSpot.V(uv.Y));
            dst.u = uv.X; dst.v = uv.Y;
            var p = src.position;
            float x = inPixels ? p.X : p.X * m11 + p.Y * m21 + m31;
            float y = inPixels ? p.Y : p.X * m12 + p.Y * m22 + m32;
            dst.x = x; dst.y = y;
            all &= o[first + i] = seen.Outside(x, y);
        }
        if (all != 0) return;
        PutTriangles(indices, first, n, checkRange: true);
    }

    // The whole triangles of n vertices just put from `first` on, but for those wholly beyond one side of what can
    // show; a mesh's indices out of its range are passed over, a kept shape's are its own.
    void PutTriangles(ReadOnlySpan<int> indices, int first, int n, bool checkRange)
    {
        var o = beyond;
        batch.vertexCount = first + n;
        var idx = batch.indices;
        int count = batch.indexCount;
        for (int i = 0; i + 2 < indices.Length; i += 3)
        {
            int a = indices[i], b = indices[i + 1], d = indices[i + 2];
            if (checkRange && ((uint)a >= (uint)n || (uint)b >= (uint)n || (uint)d >= (uint)n)) continue;
            a += first; b += first; d += first;
            if ((o[a] & o[b] & o[d]) != 0) continue;
            idx[count] = (ushort)a; idx[count + 1] = (ushort)b; idx[count + 2] = (ushort)d;
            count += 3;
        }
        batch.indexCount = count;
    }

    void PutMesh(ref GpuBatch.Vertex dst, in DrawVertex v, Color tint, bool plainTint, in Matrix3x2 m, bool inPixels, Vector2? spot,
        GpuTextures.PageSpot? at)
    {
        uint col = Packed(plainTint ? v.color : v.color * tint);
        var uv = spot ?? v.uv;
        if (at is GpuTextures.PageSpot p) uv = new Vector2(p.U(uv.X), p.V(uv.Y));
        if (inPixels) { dst.x = v.position.X; dst.y = v.position.Y; dst.u = uv.X; dst.v = uv.Y; dst.rgba = col; }
        else Put(ref dst, v.position, m, uv.X, uv.Y, col);
    }

    /// <summary>
    /// Untextured triangles sample white: the white block of the glyph atlas already bound when it has one, so a
    /// label's backing and its text share one draw (the uv to give them), otherwise the white texture (null).
    /// </summary>
    Vector2? BindWhite()
    {
        uint bound = batch.Texture;
        if (page.hasWhite && bound == page.Id) return page.whiteUv;
        if (spotTexture != 0 && bound == spotTexture) return spotUv;
        if (page.hasWhite)
        {
            batch.SetTexture(page.Id);
            return page.whiteUv;
        }
        batch.SetTexture(whiteId);
        return null;
    }

    static bool Inside01(float t) => t >= 0f && t <= 1f;

    static bool UvsInside01(ReadOnlySpan<DrawVertex> vertices)
    {
        foreach (ref readonly var v in vertices)
            if (!Inside01(v.uv.X) || !Inside01(v.uv.Y)) return false;
        return true;
    }

    void DrawText(ReadOnlySpan<TextGlyph> glyphs, Color tint, in Matrix3x2 m)
    {
        float scale = MathF.Sqrt(MathF.Abs(m.M11 * m.M22 - m.M12 * m.M21));
        GlyphAtlas? atlas = null;
        Font? atlasFont = null;
        float atlasSize = -1;
        // The face's line metrics at the last glyph's size: a label of one face and size works them out once.
        Font? metricsFont = null;
        float metricsSize = -1, descent = 0, cellH = 1;
        foreach (ref readonly var g in glyphs)
        {
            if (g.isWhitespace || g.codepoint == 0 || g.fontSize <= 0) continue;
            var font = g.font ?? FontLibrary.regular;
            float emPixels = g.fontSize * scale;
            if (atlas == null || font != atlasFont || emPixels != atlasSize)
            {
                atlas = fonts.Get(font, emPixels);
                atlasFont = font;
                atlasSize = emPixels;
                spotTexture = atlas.whiteUv.HasValue ? atlas.TextureId : 0;
                spotUv = atlas.whiteUv.GetValueOrDefault();
            }
            if (!atlas.TryGet(g.codepoint, out var glyph))
            {
                fonts.Want(font, g.codepoint);
                continue;
            }
            if (font != metricsFont || g.fontSize != metricsSize)
            {
                metricsFont = font;
                metricsSize = g.fontSize;
                descent = font.Descent(g.fontSize);
                cellH = MathF.Max(1e-4f, font.Ascent(g.fontSize) - descent);
            }
            uint col = Packed(g.color * tint);
            DrawGlyph(atlas, glyph, g, descent, cellH, col, m, 0);
            // A face without its own bold gets a second pass a little to the right.
            if (g.bold && !font.isBold) DrawGlyph(atlas, glyph, g, descent, cellH, col, m, g.fontSize * 0.04f);
        }
    }

    /// <param name="descent">The face's descent at the glyph's size; <paramref name="cellH"/> its ascent less that.</param>
    void DrawGlyph(GlyphAtlas atlas, in GlyphAtlas.Glyph glyph, in TextGlyph g, float descent, float cellH, uint col, in Matrix3x2 m, float shift)
    {
        float size = g.fontSize;
        float x0 = glyph.box.x * size + shift, x1 = x0 + glyph.box.width * size;
        float y0 = glyph.box.y * size, y1 = y0 + glyph.box.height * size;
        // Glyph box relative to the pen, then through the cell's corners (which bent text may have moved).
        float cellW = g.advance > 1e-4f ? g.advance : size;
        float t0 = (y0 - descent) / cellH, t1 = (y1 - descent) / cellH;
        var (left, leftUp) = Across(g, x0 / cellW);
        var (right, rightUp) = Across(g, x1 / cellW);
        var p0 = Map(left + leftUp * t0, m);
        var p1 = Map(right + rightUp * t0, m);
        var p2 = Map(right + rightUp * t1, m);
        var p3 = Map(left + leftUp * t1, m);
        if ((Outside(p0) & Outside(p1) & Outside(p2) & Outside(p3)) != 0) return;
        var uv = glyph.uv;
        batch.SetTexture(atlas.TextureId);
        int b = batch.Reserve(4, 6);
        var v = batch.vertices;
        Put(ref v[b], p0, uv.x, uv.y + uv.height, col);
        Put(ref v[b + 1], p1, uv.x + uv.width, uv.y + uv.height, col);
        Put(ref v[b + 2], p2, uv.x + uv.width, uv.y, col);
        Put(ref v[b + 3], p3, uv.x, uv.y, col);
        batch.vertexCount = b + 4;
        batch.Quad(b);
    }

    /// <summary>
    /// The glyph's cell s across (0..1 inside), mapped through its four corners: the point on its bottom edge and the
    /// way up to its top edge, so that the point t up is bottom + up * t.
    /// </summary>
    static (Vector2 bottom, Vector2 up) Across(in TextGlyph g, float s)
    {
        var bottom = g.bl + (g.br - g.bl) * s;
        var top = g.tl + (g.tr - g.tl) * s;
        return (bottom, top - bottom);
    }

    static void Put(ref GpuBatch.Vertex dst, Vector2 p, in Matrix3x2 m, float u, float v, uint rgba) => Put(ref dst, Map(p, m), u, v, rgba);

    static Vector2 Map(Vector2 p, in Matrix3x2 m) =>
        new(p.X * m.M11 + p.Y * m.M21 + m.M31, p.X * m.M12 + p.Y * m.M22 + m.M32);

    static void Put(ref GpuBatch.Vertex dst, Vector2 p, float u, float v, uint rgba)
    {
        dst.x = p.X; dst.y = p.Y;
        dst.u = u; dst.v = v;
        dst.rgba = rgba;
    }

    const int AllSides = 15;

    void Seen(float x0, float y0, float x1, float y1) =>
        SeenRect = dropsUnseen ? new Sides(x0, y0, x1, y1) : new Sides(float.NegativeInfinity, float.NegativeInfinity, float.PositiveInfinity, float.PositiveInfinity);

    byte Outside(Vector2 p) => SeenRect.Outside(p.X, p.Y);

    /// <summary>A rectangle in raylib's pixels, as its four sides.</summary>
    readonly record struct Sides(float x0, float y0, float x1, float y1)
    {
        /// <summary>The sides a point lies strictly beyond (bits: left, right, top, bottom), 0 inside.</summary>
        public byte Outside(float x, float y) =>
            (byte)((x < x0 ? 1 : 0) | (x > x1 ? 2 : 0) | (y < y0 ? 4 : 0) | (y > y1 ? 8 : 0));
    }

    /// <summary>Scissors to a y-up pixel rectangle (null: no clip).</summary>
    void SetClip(Rect? rect)
    {
        if (rect is not Rect r)
        {
            if (!clipping) return;
            batch.Flush();
            clipping = false;
            RL.EndScissorMode();
            Seen(0, 0, screenWidth, screenHeight);
            return;
        }
        int x = (int)MathF.Floor(r.x), y = (int)MathF.Floor(r.y);
        int w = Math.Max(0, (int)MathF.Ceiling(r.x + r.width) - x), h = Math.Max(0, (int)MathF.Ceiling(r.y + r.height) - y);
        int top = screenHeight - (y + h);
        if (clipping && x == clipX && top == clipY && w == clipW && h == clipH) return;
        batch.Flush();
        clipping = true;
        clipX = x; clipY = top; clipW = w; clipH = h;
        RL.BeginScissorMode(x, top, w, h);
        Seen(MathF.Max(0, x), MathF.Max(0, top), MathF.Min(screenWidth, x + w), MathF.Min(screenHeight, top + h));
    }

    static bool Covers(Rect outer, Rect inner) =>
        outer.x <= inner.x && outer.y <= inner.y && outer.xMax >= inner.xMax && outer.yMax >= inner.yMax;

    static Rect Intersect(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.x, b.x), y0 = MathF.Max(a.y, b.y);
        float x1 = MathF.Min(a.xMax, b.xMax), y1 = MathF.Min(a.yMax, b.yMax);
        return Rect.MinMax(x0, y0, MathF.Max(x0, x1), MathF.Max(y0, y1));
    }

    static Raylib_cs.Color ToRaylib(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new Raylib_cs.Color(r, g, b, a);
    }

    /// <summary>A vertex colour for premultiplied blending, as the bytes r, g, b, a in memory.</summary>
    uint Packed(Color c)
    {
        if (c == lastColour) return lastPacked;
        lastColour = c;
        float a = Math.Clamp(c.a, 0f, 1f);
        var (r, g, b, al) = new Color(c.r * a, c.g * a, c.b * a, a).ToBytes();
        lastPacked = r | (uint)g << 8 | (uint)b << 16 | (uint)al << 24;
        return lastPacked;
    }

    public void Dispose()
    {
        backdrop.Dispose();
        batch.Dispose();
        textures.Dispose();
        fonts.Dispose();
        page.Dispose();
    }
}
