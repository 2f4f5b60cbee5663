using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace SevenAges.Engine.Raylib;

/// <summary>
/// Draws a world's finished draw list into the window; owns the GPU copies of textures and fonts.
/// Everything arrives y-up (world units through each camera, or window pixels from the bottom-left);
/// the flip to raylib's y-down pixels is folded into each command's matrix, so it happens exactly once.
/// </summary>
sealed class RaylibPainter : IDisposable
{
    readonly GpuTextures textures = new();
    readonly FontAtlases fonts = new();
    readonly MeshBuilder shapeMesh = new();
    int screenWidth, screenHeight;
    Matrix3x2 flip;
    uint whiteId;

    // scissor state, in raylib's top-left pixels
    bool clipping;
    int clipX, clipY, clipW, clipH;

    public void Paint(World world, int width, int height)
    {
        screenWidth = width;
        screenHeight = height;
        flip = new Matrix3x2(1, 0, 0, -1, 0, height);
        whiteId = Rlgl.GetTextureIdDefault();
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
        var worldCommands = list.WorldCommands;
        foreach (var view in views)
        {
            bool partial = !Covers(view.pixelRect, fullScreen);
            if (view.clearFlags == CameraClearFlags.SolidColor)
            {
                SetClip(partial ? view.pixelRect : null);
                Rlgl.DrawRenderBatchActive();
                RL.ClearBackground(ToRaylib(view.backgroundColor.WithAlpha(1)));
            }
            var toPixels = view.worldToScreen * flip;
            foreach (ref readonly var c in worldCommands)
            {
                if (!view.Sees(c.objectLayer)) continue;
                Rect? clip = partial ? view.pixelRect : null;
                if (c.hasClip)
                {
                    var r = c.clip.TransformBounds(view.worldToScreen);
                    clip = clip is Rect pr ? Intersect(pr, r) : r;
                }
                SetClip(clip);
                Draw(list, c, toPixels, view.pixelsPerUnit);
            }
        }
        foreach (ref readonly var c in list.ScreenCommands)
        {
            SetClip(c.hasClip ? c.clip : null);
            Draw(list, c, flip, 1f);
        }
        SetClip(null);
        RL.EndBlendMode();
        textures.EndFrame();
    }

    /// <param name="toPixels">The command's space (world units or y-up window pixels) to raylib's pixels.</param>
    void Draw(DrawList list, in DrawCommand c, in Matrix3x2 toPixels, float pixelsPerUnit)
    {
        var m = c.matrix * toPixels;
        switch (c.kind)
        {
            case DrawKind.Sprite: DrawQuad(c, m); break;
            case DrawKind.Mesh: DrawMesh(list.VerticesOf(c), list.IndicesOf(c), c.texture, c.color, m); break;
            case DrawKind.Shape:
                // The tessellator applies the command's matrix itself and bakes in its colour.
                shapeMesh.Clear();
                Tessellator.Tessellate(c, list, shapeMesh, pixelsPerUnit);
                DrawMesh(shapeMesh.Vertices, shapeMesh.Indices, null, Color.white, toPixels);
                break;
            case DrawKind.Text: DrawText(list.GlyphsOf(c), c.color, m); break;
        }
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
        uint id = texture != null ? textures.IdOf(texture) : whiteId;
        var r = c.rect;
        var uv = c.uv;
        var col = Premultiplied(tint);
        Rlgl.SetTexture(id);
        Rlgl.Begin(DrawMode.Quads);
        Vertex(new Vector2(r.x, r.y), uv.x, uv.y, col, m);
        Vertex(new Vector2(r.x + r.width, r.y), uv.x + uv.width, uv.y, col, m);
        Vertex(new Vector2(r.x + r.width, r.y + r.height), uv.x + uv.width, uv.y + uv.height, col, m);
        Vertex(new Vector2(r.x, r.y + r.height), uv.x, uv.y + uv.height, col, m);
        Rlgl.End();
    }

    void DrawMesh(ReadOnlySpan<DrawVertex> vertices, ReadOnlySpan<int> indices, Texture2D? texture, Color tint, in Matrix3x2 m)
    {
        if (indices.Length < 3) return;
        Rlgl.SetTexture(texture != null ? textures.IdOf(texture) : whiteId);
        Rlgl.Begin(DrawMode.Quads);
        bool plainTint = tint == Color.white;
        for (int i = 0; i + 2 < indices.Length; i += 3)
        {
            int a = indices[i], b = indices[i + 1], d = indices[i + 2];
            if ((uint)a >= (uint)vertices.Length || (uint)b >= (uint)vertices.Length || (uint)d >= (uint)vertices.Length) continue;
            // raylib batches quads; a triangle is a quad whose last corner repeats.
            MeshVertex(vertices[a], tint, plainTint, m);
            MeshVertex(vertices[b], tint, plainTint, m);
            MeshVertex(vertices[d], tint, plainTint, m);
            MeshVertex(vertices[d], tint, plainTint, m);
        }
        Rlgl.End();
    }

    void MeshVertex(in DrawVertex v, Color tint, bool plainTint, in Matrix3x2 m) =>
        Vertex(v.position, v.uv.X, v.uv.Y, Premultiplied(plainTint ? v.color : v.color * tint), m);

    void DrawText(ReadOnlySpan<TextGlyph> glyphs, Color tint, in Matrix3x2 m)
    {
        float scale = MathF.Sqrt(MathF.Abs(m.M11 * m.M22 - m.M12 * m.M21));
        GlyphAtlas? atlas = null;
        Font? atlasFont = null;
        float atlasSize = -1;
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
            }
            if (!atlas.TryGet(g.codepoint, out var glyph))
            {
                fonts.Want(font, g.codepoint);
                continue;
            }
            var col = Premultiplied(g.color * tint);
            DrawGlyph(atlas, glyph, g, font, col, m, 0);
            // A face without its own bold gets a second pass a little to the right.
            if (g.bold && !font.isBold) DrawGlyph(atlas, glyph, g, font, col, m, g.fontSize * 0.04f);
        }
    }

    void DrawGlyph(GlyphAtlas atlas, in GlyphAtlas.Glyph glyph, in TextGlyph g, Font font, Raylib_cs.Color col, in Matrix3x2 m, float shift)
    {
        float size = g.fontSize;
        float x0 = glyph.box.x * size + shift, x1 = x0 + glyph.box.width * size;
        float y0 = glyph.box.y * size, y1 = y0 + glyph.box.height * size;
        // Glyph box relative to the pen, then through the cell's corners (which bent text may have moved).
        float cellW = g.advance > 1e-4f ? g.advance : size;
        float descent = font.Descent(size), cellH = MathF.Max(1e-4f, font.Ascent(size) - descent);
        var uv = glyph.uv;
        Rlgl.SetTexture(atlas.TextureId);
        Rlgl.Begin(DrawMode.Quads);
        Vertex(Cell(g, x0 / cellW, (y0 - descent) / cellH), uv.x, uv.y + uv.height, col, m);
        Vertex(Cell(g, x1 / cellW, (y0 - descent) / cellH), uv.x + uv.width, uv.y + uv.height, col, m);
        Vertex(Cell(g, x1 / cellW, (y1 - descent) / cellH), uv.x + uv.width, uv.y, col, m);
        Vertex(Cell(g, x0 / cellW, (y1 - descent) / cellH), uv.x, uv.y, col, m);
        Rlgl.End();
    }

    /// <summary>A point of the glyph's cell, s across and t up (0..1 inside), mapped through its four corners.</summary>
    static Vector2 Cell(in TextGlyph g, float s, float t)
    {
        var bottom = g.bl + (g.br - g.bl) * s;
        var top = g.tl + (g.tr - g.tl) * s;
        return bottom + (top - bottom) * t;
    }

    static void Vertex(Vector2 p, float u, float v, Raylib_cs.Color c, in Matrix3x2 m)
    {
        var q = Vector2.Transform(p, m);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(q.X, q.Y);
    }

    /// <summary>Scissors to a y-up pixel rectangle (null: no clip).</summary>
    void SetClip(Rect? rect)
    {
        if (rect is not Rect r)
        {
            if (!clipping) return;
            clipping = false;
            RL.EndScissorMode();
            return;
        }
        int x = (int)MathF.Floor(r.x), y = (int)MathF.Floor(r.y);
        int w = Math.Max(0, (int)MathF.Ceiling(r.x + r.width) - x), h = Math.Max(0, (int)MathF.Ceiling(r.y + r.height) - y);
        int top = screenHeight - (y + h);
        if (clipping && x == clipX && top == clipY && w == clipW && h == clipH) return;
        clipping = true;
        clipX = x; clipY = top; clipW = w; clipH = h;
        RL.BeginScissorMode(x, top, w, h);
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

    /// <summary>A vertex colour for premultiplied blending.</summary>
    static Raylib_cs.Color Premultiplied(Color c)
    {
        float a = Math.Clamp(c.a, 0f, 1f);
        return ToRaylib(new Color(c.r * a, c.g * a, c.b * a, a));
    }

    public void Dispose()
    {
        textures.Dispose();
        fonts.Dispose();
    }
}
