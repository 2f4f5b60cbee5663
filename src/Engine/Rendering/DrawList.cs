using System.Numerics;

namespace SevenAges.Engine;

/// <summary>
/// Everything one frame draws, as flat commands. World commands are drawn once per camera view (sorted by
/// sorting layer, order in layer, depth (larger z first, i.e. further away), then submission); screen
/// commands follow in window pixels, sorted by their screen order then submission.
/// Add* methods stamp the current context (space, layer, order, depth, clip, source) set by
/// <see cref="SetWorldContext"/> / <see cref="BeginScreen"/> / <see cref="SetClip"/>.
/// The returned ref is valid until the next Add.
/// </summary>
public sealed class DrawList
{
    readonly GrowBuffer<DrawCommand> commands = new(256);
    readonly GrowBuffer<DrawCommand> sorted = new(256);
    readonly GrowBuffer<SortEntry> keys = new(256);
    readonly GrowBuffer<SortEntry> keysScratch = new(256);
    readonly int[] histogram = new int[256];
    // Room for the busiest stage's meshes and interface from the start (stage 5 passes 8,192 indices now and then), so
    // the first frame that holds more than any before does not grow them; the galaxy's fleet reserves its own.
    readonly GrowBuffer<DrawVertex> vertexBuffer = new(MeshVerticesAhead);
    readonly GrowBuffer<int> indexBuffer = new(MeshIndicesAhead);
    internal const int MeshVerticesAhead = 8192, MeshIndicesAhead = 16384;
    readonly GrowBuffer<TextGlyph> glyphBuffer = new(256);
    readonly GrowBuffer<Vector2> pointBuffer = new(256);
    readonly GrowBuffer<ShapeData> shapeBuffer = new(256);
    readonly GrowBuffer<int> drawOrder = new(256);
    readonly GrowBuffer<CameraView> views = new(4);
    bool dirty, materialised = true;
    int worldCount;

    // current context
    DrawSpace space;
    int layer, order, objectLayer;
    float depth;
    object? source;
    Rect clip;
    bool hasClip;

    /// <summary>Frames built since creation (for backends that cache per frame).</summary>
    public int frame { get; private set; }

    public void Clear()
    {
        commands.Clear(); sorted.Clear(); keys.Clear();
        vertexBuffer.Clear(); indexBuffer.Clear(); glyphBuffer.Clear(); pointBuffer.Clear(); shapeBuffer.Clear(); views.Clear();
        drawOrder.Clear();
        dirty = false; materialised = true; worldCount = 0;
        space = DrawSpace.World; layer = SortingLayers.DefaultIndex; order = 0; depth = 0; objectLayer = 0;
        source = null; hasClip = false;
        frame++;
    }

    // ---- context ----

    public void SetWorldContext(int sortingLayer, int sortingOrder, float depth, int objectLayer = 0, object? source = null)
    {
        space = DrawSpace.World; layer = sortingLayer; order = sortingOrder; this.depth = depth;
        this.objectLayer = objectLayer; this.source = source; hasClip = false;
    }

    /// <summary>Following commands are in window pixels; higher screenOrder is drawn later (on top).</summary>
    public void BeginScreen(int screenOrder = 0, object? source = null)
    {
        space = DrawSpace.Screen; layer = 0; order = screenOrder; depth = 0; objectLayer = 0; this.source = source; hasClip = false;
    }

    public void SetSource(object? source) => this.source = source;

    /// <summary>Clip following commands to a rectangle of the current space (window pixels for screen commands).</summary>
    public void SetClip(Rect rect) { clip = rect; hasClip = true; }
    public void ClearClip() => hasClip = false;

    public DrawSpace currentSpace => space;

    // ---- cameras ----

    public void AddView(in CameraView view) => views.Add(view);
    public ReadOnlySpan<CameraView> Views => views.Span;

    // ---- commands ----

    ref DrawCommand NewCommand(DrawKind kind, in Matrix3x2 m, Color color)
    {
        dirty = true;
        ref var c = ref commands.Add();
        c = default;
        c.kind = kind; c.space = space; c.matrix = m; c.color = color;
        c.sortingLayer = layer; c.sortingOrder = order; c.depth = depth; c.objectLayer = objectLayer;
        c.sequence = commands.count - 1; c.source = source;
        c.clip = clip; c.hasClip = hasClip;
        return ref c;
    }

    /// <summary>A textured (or plain, texture null) quad over <paramref name="localRect"/>.</summary>
    public ref DrawCommand AddQuad(in Matrix3x2 m, Rect localRect, Texture2D? texture, Rect uv, Color tint)
    {
        ref var c = ref NewCommand(DrawKind.Sprite, m, tint);
        c.texture = texture; c.rect = localRect; c.uv = uv;
        return ref c;
    }

    /// <summary>A sprite at its own size (or <paramref name="size"/> in local units), pivot at the origin.</summary>
    public ref DrawCommand AddSprite(in Matrix3x2 m, Sprite sprite, Color tint, bool flipX = false, bool flipY = false, Vector2? size = null)
    {
        var local = sprite.localBounds;
        if (size is Vector2 s)
            local = new Rect(-sprite.pivot.X * s.X, -sprite.pivot.Y * s.Y, s.X, s.Y);
        var uv = sprite.uvRect;
        if (flipX) { local.x = -local.x - local.width; uv = new Rect(uv.x + uv.width, uv.y, -uv.width, uv.height); }
        if (flipY) { local.y = -local.y - local.height; uv = new Rect(uv.x, uv.y + uv.height, uv.width, -uv.height); }
        ref var c = ref AddQuad(m, local, sprite.texture, uv, tint);
        return ref c;
    }

    public ref DrawCommand AddShape(in Matrix3x2 m, in ShapeData shape, Color color)
    {
        int si = shapeBuffer.count;
        shapeBuffer.Add(shape);
        ref var c = ref NewCommand(DrawKind.Shape, m, color);
        c.shapeIndex = si;
        return ref c;
    }

    /// <summary>Polyline / Polygon with their points copied into the list.</summary>
    public ref DrawCommand AddShape(in Matrix3x2 m, in ShapeData shape, ReadOnlySpan<Vector2> points, Color color)
    {
        int start = pointBuffer.AddRange(points);
        int si = shapeBuffer.count;
        ref var sd = ref shapeBuffer.Add();
        sd = shape;
        sd.pointStart = start; sd.pointCount = points.Length;
        ref var c = ref NewCommand(DrawKind.Shape, m, color);
        c.shapeIndex = si;
        return ref c;
    }

    /// <summary>Triangles (indices into <paramref name="vertices"/>), vertex positions in the current space.</summary>
    public ref DrawCommand AddMesh(ReadOnlySpan<DrawVertex> vertices, ReadOnlySpan<int> indices, Texture2D? texture = null)
    {
        int vs = vertexBuffer.AddRange(vertices);
        int ist = indexBuffer.AddRange(indices);
        ref var c = ref NewCommand(DrawKind.Mesh, Matrix3x2.Identity, Color.white);
        c.texture = texture; c.vertexStart = vs; c.vertexCount = vertices.Length; c.indexStart = ist; c.indexCount = indices.Length;
        return ref c;
    }

    /// <summary>Starts a mesh to be filled with <see cref="MeshVertex"/>/<see cref="MeshIndex"/> (no temporary arrays).</summary>
    public ref DrawCommand BeginMesh(Texture2D? texture = null)
    {
        ref var c = ref NewCommand(DrawKind.Mesh, Matrix3x2.Identity, Color.white);
        c.texture = texture; c.vertexStart = vertexBuffer.count; c.indexStart = indexBuffer.count;
        return ref c;
    }

    /// <summary>Mesh vertices and indices held now (before the pass clears the list: the last frame's).</summary>
    public int meshVertexCount => vertexBuffer.count;
    public int meshIndexCount => indexBuffer.count;

    /// <summary>
    /// Room for this many mesh vertices and indices in all, made now: for an owner that knows a later frame may need
    /// them (a fleet coming into view), so that frame does not grow the buffers. Growing, it takes a quarter more than
    /// asked: what else the frame draws grows a little now and then (a panel's text), and room taken to the vertex
    /// would be doubled (a megabyte with the fleet) the first time it did.
    /// </summary>
    public void ReserveMeshRoom(int vertices, int indices)
    {
        if (vertices > vertexBuffer.items.Length) vertexBuffer.Reserve(vertices + vertices / 4);
        if (indices > indexBuffer.items.Length) indexBuffer.Reserve(indices + indices / 4);
    }

    /// <summary>Appends a vertex to the mesh begun last; returns its index relative to that mesh.</summary>
    public int MeshVertex(Vector2 position, Color color, Vector2 uv = default)
    {
        ref var c = ref commands.items[commands.count - 1];
        vertexBuffer.Add(new DrawVertex(position, color, uv));
        return c.vertexCount++;
    }

    /// <summary>Room for <paramref name="count"/> vertices appended to the mesh begun last, to be written in place (valid until the next Add).</summary>
    internal Span<DrawVertex> MeshVertices(int count)
    {
        ref var c = ref commands.items[commands.count - 1];
        int start = vertexBuffer.count;
        vertexBuffer.Reserve(start + count);
        vertexBuffer.count = start + count;
        c.vertexCount += count;
        return vertexBuffer.items.AsSpan(start, count);
    }

    /// <summary>Whole triangles (indices relative to the mesh begun last, already checked) appended to it.</summary>
    internal void MeshTriangles(ReadOnlySpan<int> indices)
    {
        ref var c = ref commands.items[commands.count - 1];
        indexBuffer.AddRange(indices);
        c.indexCount += indices.Length;
    }

    public void MeshTriangle(int a, int b, int c)
    {
        ref var cmd = ref commands.items[commands.count - 1];
        indexBuffer.Add(a); indexBuffer.Add(b); indexBuffer.Add(c);
        cmd.indexCount += 3;
    }

    /// <summary>Laid-out glyphs (copied); <paramref name="box"/> is the layout box in local units.</summary>
    public ref DrawCommand AddText(in Matrix3x2 m, ReadOnlySpan<TextGlyph> glyphs, Color tint, Rect box = default)
    {
        int gs = glyphBuffer.AddRange(glyphs);
        ref var c = ref NewCommand(DrawKind.Text, m, tint);
        c.glyphStart = gs; c.glyphCount = glyphs.Length; c.rect = box;
        return ref c;
    }

    /// <summary>
    /// The drawable glyphs of a layout (up to its maxVisibleCharacters; whitespace skipped), then its inline sprites
    /// (resolved by <see cref="TextSprites"/>) and underlines as a mesh that follows the glyph corners.
    /// Returns the text command (valid until the next Add).
    /// </summary>
    public ref DrawCommand AddText(in Matrix3x2 m, TextLayout layout, Color tint)
    {
        var gs = layout.glyphs;
        int visible = layout.visibleCharacterCount;
        int start = glyphBuffer.count;
        bool anySprite = false, anyUnderline = false;
        var seenFrom = new LocalViews();
        int seenBy = LocalViewsOf(m, ref seenFrom);
        // Copied a run of drawn glyphs at a time: a word is one block copy instead of a copy a glyph.
        int run = 0;
        for (int i = 0; i < visible; i++)
        {
            ref var g = ref gs[i];
            bool drawn = g.spriteName == null && !g.isWhitespace;
            if (g.spriteName != null) anySprite = true;
            else if (g.underline) anyUnderline = true;
            if (drawn && (seenBy == 0 || !OutOfView(g, ((ReadOnlySpan<Rect>)seenFrom)[..seenBy]))) continue;
            if (i > run) glyphBuffer.AddRange(gs[run..i]);
            run = i + 1;
        }
        if (visible > run) glyphBuffer.AddRange(gs[run..visible]);
        var box = layout.settings.box;
        ref var text = ref NewCommand(DrawKind.Text, m, tint);
        text.glyphStart = start; text.glyphCount = glyphBuffer.count - start; text.rect = box;
        int textIndex = commands.count - 1;

        if (anySprite)
            for (int i = 0; i < visible; i++)
            {
                ref var g = ref gs[i];
                if (g.spriteName == null) continue;
                var sp = TextSprites.Find(g.spriteName, g.spriteAtlas);
                if (sp == null) continue;
                AddQuad(m, Rect.MinMax(g.bl.X, g.bl.Y, g.tr.X, g.tr.Y), sp.texture, sp.uvRect, g.color * tint);
            }
        if (anyUnderline)
        {
            BeginMesh();
            for (int i = 0; i < visible; i++)
            {
                ref var g = ref gs[i];
                if (!g.underline || g.codepoint == '\n' || g.spriteName != null) continue;
                if (g.isWhitespace && !(i + 1 < visible && gs[i + 1].underline && gs[i + 1].line == g.line && !gs[i + 1].isWhitespace)) continue;
                float h = (g.tl - g.bl).Length();
                if (h <= 0) continue;
                float asc = g.font.Ascent(g.fontSize), desc = g.font.Descent(g.fontSize);
                float vBase = -desc / Math.Max(1e-6f, asc - desc);
                float thick = g.fontSize * 0.06f;
                float v0 = vBase - (g.fontSize * 0.1f + thick * 0.5f) / h, v1 = v0 + thick / h;
                var col = g.color * tint;
                int k = MeshVertex(Vector2.Transform(Vector2.Lerp(g.bl, g.tl, v0), m), col);
                MeshVertex(Vector2.Transform(Vector2.Lerp(g.br, g.tr, v0), m), col);
                MeshVertex(Vector2.Transform(Vector2.Lerp(g.br, g.tr, v1), m), col);
                MeshVertex(Vector2.Transform(Vector2.Lerp(g.bl, g.tl, v1), m), col);
                MeshTriangle(k, k + 1, k + 2); MeshTriangle(k, k + 2, k + 3);
            }
        }
        return ref commands.items[textIndex];
    }

    // A world label's glyphs are tested against each view that draws its layer, as a box in the label's own units: a
    // star name running off the window leaves its hidden letters out before they are copied and drawn. A glyph's picture
    // reaches only a little past its cell (side bearings, the atlas's margin, a bold made by a second pass); an em on
    // every side is far more than all of them, so a glyph left out by it would not have shown.
    const float GlyphReach = 1f;

    [System.Runtime.CompilerServices.InlineArray(MaxLocalViews)]
    struct LocalViews { Rect first; }

    const int MaxLocalViews = 4;

    // How many views a world command at m is tested against (their boxes in its units), 0 when its glyphs are not tested.
    int LocalViewsOf(in Matrix3x2 m, ref LocalViews into)
    {
        if (space != DrawSpace.World || views.count == 0 || !Matrix3x2.Invert(m, out var toLocal)) return 0;
        int n = 0;
        foreach (ref readonly var v in views.Span)
        {
            if (!v.Sees(objectLayer)) continue;
            if (n == MaxLocalViews) return 0;
            var r = v.worldRect.TransformBounds(toLocal);
            if (!float.IsFinite(r.x) || !float.IsFinite(r.y) || !float.IsFinite(r.width) || !float.IsFinite(r.height)) return 0;
            into[n++] = r;
        }
        return n;
    }

    // Written so that a glyph with a side that is not a number stays in, as the backend would have drawn it.
    static bool OutOfView(in TextGlyph g, ReadOnlySpan<Rect> views)
    {
        float reach = GlyphReach * MathF.Abs(g.fontSize);
        float x0 = MathF.Min(MathF.Min(g.bl.X, g.br.X), MathF.Min(g.tr.X, g.tl.X)) - reach;
        float x1 = MathF.Max(MathF.Max(g.bl.X, g.br.X), MathF.Max(g.tr.X, g.tl.X)) + reach;
        float y0 = MathF.Min(MathF.Min(g.bl.Y, g.br.Y), MathF.Min(g.tr.Y, g.tl.Y)) - reach;
        float y1 = MathF.Max(MathF.Max(g.bl.Y, g.br.Y), MathF.Max(g.tr.Y, g.tl.Y)) + reach;
        foreach (ref readonly var r in views)
            if (!(x1 < r.xMin || x0 > r.xMax || y1 < r.yMin || y0 > r.yMax)) return false;
        return true;
    }

    public ref DrawCommand AddScreenText(in Matrix3x2 m, TextLayout layout, Color tint, Rect? clipRect = null)
    {
        ForceScreen();
        bool hadClip = hasClip; var oldClip = clip;
        if (clipRect is Rect r) SetClip(r);
        ref var c = ref AddText(m, layout, tint);
        hasClip = hadClip; clip = oldClip;
        return ref c;
    }

    // ---- screen convenience (window pixels, y up) ----

    public ref DrawCommand AddScreenQuad(Rect pixels, Color color, Texture2D? texture = null, Rect? uv = null, Rect? clipRect = null)
    {
        ForceScreen();
        ref var c = ref AddQuad(Matrix3x2.Identity, pixels, texture, uv ?? new Rect(0, 0, 1, 1), color);
        if (clipRect is Rect r) { c.clip = r; c.hasClip = true; }
        return ref c;
    }

    public ref DrawCommand AddScreenMesh(ReadOnlySpan<Vector2> positions, ReadOnlySpan<Color> colors, ReadOnlySpan<Vector2> uvs,
        ReadOnlySpan<int> indices, Texture2D? texture = null, Rect? clipRect = null)
    {
        ForceScreen();
        ref var c = ref BeginMesh(texture);
        for (int i = 0; i < positions.Length; i++)
            MeshVertex(positions[i], i < colors.Length ? colors[i] : (colors.Length > 0 ? colors[^1] : Color.white), i < uvs.Length ? uvs[i] : default);
        for (int i = 0; i + 2 < indices.Length; i += 3)
        {
            if ((uint)indices[i] >= (uint)positions.Length || (uint)indices[i + 1] >= (uint)positions.Length || (uint)indices[i + 2] >= (uint)positions.Length)
            { Log.Error("DrawList.AddScreenMesh: index out of range"); continue; }
            MeshTriangle(indices[i], indices[i + 1], indices[i + 2]);
        }
        ref var cmd = ref commands.items[commands.count - 1];
        if (clipRect is Rect r) { cmd.clip = r; cmd.hasClip = true; }
        return ref cmd;
    }

    public ref DrawCommand AddScreenShape(in Matrix3x2 m, in ShapeData shape, Color color)
    {
        ForceScreen();
        return ref AddShape(m, shape, color);
    }

    public ref DrawCommand AddScreenText(in Matrix3x2 m, ReadOnlySpan<TextGlyph> glyphs, Color tint, Rect box = default, Rect? clipRect = null)
    {
        ForceScreen();
        ref var c = ref AddText(m, glyphs, tint, box);
        if (clipRect is Rect r) { c.clip = r; c.hasClip = true; }
        return ref c;
    }

    void ForceScreen()
    {
        if (space != DrawSpace.Screen) BeginScreen(0, source);
    }

    // ---- reading ----

    /// <summary>All commands in draw order: sorted world commands, then sorted screen commands (a sorted copy, made on first read).</summary>
    public ReadOnlySpan<DrawCommand> Commands { get { Materialise(); return sorted.Span; } }
    /// <summary>The world part of <see cref="Commands"/>.</summary>
    public ReadOnlySpan<DrawCommand> WorldCommands { get { Materialise(); return sorted.Span[..worldCount]; } }
    /// <summary>The screen part of <see cref="Commands"/>.</summary>
    public ReadOnlySpan<DrawCommand> ScreenCommands { get { Materialise(); return sorted.Span[worldCount..]; } }
    public int Count => commands.count;

    /// <summary>Commands in submission order; with <see cref="DrawOrder"/> a backend reads them without the sorted copy.</summary>
    public ReadOnlySpan<DrawCommand> Submitted => commands.Span;
    /// <summary>Indices into <see cref="Submitted"/> in draw order (the first <see cref="WorldCount"/> are world commands).</summary>
    public ReadOnlySpan<int> DrawOrder { get { Sort(); return drawOrder.Span; } }
    public int WorldCount { get { Sort(); return worldCount; } }

    public ReadOnlySpan<DrawVertex> Vertices => vertexBuffer.Span;
    public ReadOnlySpan<int> Indices => indexBuffer.Span;
    public ReadOnlySpan<TextGlyph> Glyphs => glyphBuffer.Span;
    public ReadOnlySpan<Vector2> Points => pointBuffer.Span;

    public ReadOnlySpan<DrawVertex> VerticesOf(in DrawCommand c) => vertexBuffer.Span.Slice(c.vertexStart, c.vertexCount);
    public ReadOnlySpan<int> IndicesOf(in DrawCommand c) => indexBuffer.Span.Slice(c.indexStart, c.indexCount);
    public ReadOnlySpan<TextGlyph> GlyphsOf(in DrawCommand c) => glyphBuffer.Span.Slice(c.glyphStart, c.glyphCount);
    public ReadOnlySpan<Vector2> PointsOf(in DrawCommand c)
    {
        if (c.kind != DrawKind.Shape) return ReadOnlySpan<Vector2>.Empty;
        ref readonly var s = ref shapeBuffer.items[c.shapeIndex];
        return pointBuffer.Span.Slice(s.pointStart, s.pointCount);
    }

    /// <summary>The shape of a Shape command.</summary>
    public ref readonly ShapeData ShapeOf(in DrawCommand c) => ref shapeBuffer.items[c.kind == DrawKind.Shape ? c.shapeIndex : 0];

    // Least-significant-digit radix sort: stable, so equal keys keep submission order; digits every key shares are skipped.
    SortEntry[] RadixSort(int n)
    {
        var src = keys.items; var dst = keysScratch.items;
        var h = histogram;
        for (int shift = 8; shift < 64; shift += 8)
        {
            Array.Clear(h);
            for (int i = 0; i < n; i++) h[(int)(src[i].key >> shift) & 0xFF]++;
            if (n == 0 || h[(int)(src[0].key >> shift) & 0xFF] == n) continue;
            int sum = 0;
            for (int b = 0; b < 256; b++) { int c = h[b]; h[b] = sum; sum += c; }
            for (int i = 0; i < n; i++) dst[h[(int)(src[i].key >> shift) & 0xFF]++] = src[i];
            (src, dst) = (dst, src);
        }
        return src;
    }

    /// <summary>The commands a given renderer or element submitted, in draw order (allocates: for tests and tools).</summary>
    public List<DrawCommand> CommandsFrom(object source)
    {
        var result = new List<DrawCommand>();
        foreach (ref readonly var c in Commands) if (ReferenceEquals(c.source, source)) result.Add(c);
        return result;
    }

    /// <summary>Sorts now (done lazily on first read after a change).</summary>
    public void Sort()
    {
        if (!dirty) return;
        dirty = false;
        int n = commands.count;
        keys.Clear(); keys.Reserve(n); keysScratch.Reserve(n);
        var cmds = commands.items;
        worldCount = 0;
        for (int i = 0; i < n; i++)
        {
            ref var c = ref cmds[i];
            if (c.space == DrawSpace.World) worldCount++;
            keys.Add(new SortEntry(SortEntry.KeyOf(c), i));
        }
        var k = RadixSort(n);
        drawOrder.Clear(); drawOrder.Reserve(n);
        var o = drawOrder.items;
        for (int i = 0; i < n; i++) o[i] = k[i].index;
        drawOrder.count = n;
        materialised = false;
    }

    void Materialise()
    {
        Sort();
        if (materialised) return;
        materialised = true;
        int n = drawOrder.count;
        sorted.Clear(); sorted.Reserve(n);
        var dst = sorted.items; var src = commands.items; var o = drawOrder.items;
        for (int i = 0; i < n; i++) dst[i] = src[o[i]];
        sorted.count = n;
    }
}
