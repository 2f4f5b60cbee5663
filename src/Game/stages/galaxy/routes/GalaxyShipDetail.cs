using System.Numerics;
using SevenAges.Engine;

namespace SevenAges.Game.Galaxy;

/// <summary>
/// A ship's parts that never move against each other, drawn as one mesh in the display's own space: one draw and no
/// transform a part, where each part was a renderer of its own. The mesh is cut as the parts were, in their draw order,
/// for the ship's size on screen, and its small curved parts (level pips, engine glows, rounded cargo pods) with fewer
/// triangles while they are too small for their curves to show: a pod's corners square once they round less than a
/// pixel, a disc a polygon of the same area once it is a few pixels across. Decided by <see cref="GalaxyShipCulling"/>
/// from the pixels a unit of the display covers, and made again only when that changes; ships of one template cut for
/// the same size share its triangles. The parts a transport's cargo display colours (its hull and gauge back, in its
/// route's colour) keep their renderers, switched off, and take the display's colour; a part that changes shape (the
/// gauge's fill) stays a renderer.
/// </summary>
public sealed class GalaxyShipDetail : Component
{
    /// <summary>Corners rounding less than this many pixels are drawn square.</summary>
    public const float CornerPixels = 1f;
    /// <summary>
    /// Discs whose larger radius is under this many pixels are drawn as squares, under the next as hexagons, and under
    /// the last as octagons: every side still shorter than the segments a larger curve is cut into.
    /// </summary>
    public const float SquarePixels = 1.5f, HexagonPixels = 3f, OctagonPixels = 4.5f;

    /// <summary>One part as the template made it, in the display's space.</summary>
    internal sealed class Part
    {
        public ShapeData made;
        public Vector2[] points = [];
        public Vector2 at;
        public Color color;
        public int order;
        // The template's own renderer, while it is being made.
        public ShapeRenderer? renderer;
    }

    /// <summary>The triangles of every part for one size on screen; never changed once made, so ships share them.</summary>
    internal sealed class Cut
    {
        public float pixelsPerUnit;
        public Vector3[] vertices = [];
        public Color[] colors = [];
        public int[] triangles = [];
        // The vertices of each part tinted from outside.
        public int[] tintStart = [], tintCount = [];
        Mesh? plain;
        // One a colour the tinted parts are given (a transport's route colours).
        readonly Dictionary<Color, Mesh> tinted = new();

        public Mesh Plain() => plain ??= new Mesh("Ship") { vertices = vertices, colors = colors, triangles = triangles };

        public Mesh MeshFor(Color tint, Look look)
        {
            if (tinted.TryGetValue(tint, out var m)) return m;
            var cols = (Color[])colors.Clone();
            for (int k = 0; k < tintStart.Length; k++)
            {
                var col = tint.WithAlpha(look.parts[look.tinted[k]].color.a);
                for (int i = tintStart[k]; i < tintStart[k] + tintCount[k]; i++) cols[i] = col;
            }
            m = new Mesh("Ship") { vertices = vertices, colors = cols, triangles = triangles };
            tinted.Add(tint, m);
            return m;
        }
    }

    // What every ship of a template shares: its parts, and its last two cuts (ships of two sizes at once keep both).
    internal sealed class Look
    {
        public Part[] parts = [];
        // Parts tinted from outside, by index.
        public int[] tinted = [];
        public Cut? last, before;
        public readonly MeshBuilder scratch = new();
    }

    Look look = new();
    /// <summary>The renderer drawing the parts; on the display's own object.</summary>
    public MeshRenderer? meshRenderer;
    // The cargo display whose colour the tinted parts take: what it gives their renderers, known while it sleeps.
    TransportShipDisplay? tintedBy;
    Cut? cut;
    Color tint;
    float decidedFor = float.NaN;

    /// <summary>Vertices and indices the mesh may put in the draw list: the more of its own cut and its template's last.</summary>
    /// <summary>Counts the cuts made, in every world: a new last cut changes the room its template's ships keep.</summary>
    internal static int cutsMade;

    internal int vertexCount => Math.Max(cut?.vertices.Length ?? 0, look.last?.vertices.Length ?? 0);
    internal int indexCount => Math.Max(cut?.triangles.Length ?? 0, look.last?.triangles.Length ?? 0);

    /// <summary>Parts drawn by the mesh.</summary>
    internal int partCount => look.parts.Length;

    /// <summary>Takes every shape under this object as the template made it, but the cargo gauge's fill.</summary>
    public void Collect()
    {
        var gauge = GetComponent<TransportShipDisplay>();
        var found = new List<Part>();
        foreach (var s in GetComponentsInChildren<ShapeRenderer>(true))
        {
            if (gauge != null && s == gauge.fillBar) continue;
            var at = s.transform.localPosition;
            found.Add(new Part
            {
                made = s.ToShapeData(), points = s.points.ToArray(), at = new Vector2(at.X, at.Y), color = s.color,
                order = s.sortingOrder, renderer = s,
            });
        }
        // The order the render pass drew them in: by order in layer, then as made.
        var parts = found.Select((p, i) => (p, i)).OrderBy(x => x.p.order).ThenBy(x => x.i).Select(x => x.p).ToArray();
        var tinted = gauge == null ? [] : Enumerable.Range(0, parts.Length)
            .Where(i => parts[i].renderer == gauge.shipRenderer || parts[i].renderer == gauge.background).ToArray();
        look = new Look { parts = parts, tinted = tinted };
    }

    /// <summary>
    /// The most <paramref name="measure"/> finds of the part renderers with the parts as made and at their simplest
    /// (the squares reach farthest). Before <see cref="Bake"/>.
    /// </summary>
    public float Widest(Func<float> measure)
    {
        Shape(0f);
        float simplest = measure();
        Shape(float.PositiveInfinity);
        return MathF.Max(simplest, measure());
    }

    void Shape(float pixelsPerUnit)
    {
        foreach (var p in look.parts)
        {
            var s = FormOf(p.made, pixelsPerUnit);
            var r = p.renderer!;
            r.kind = s.kind;
            r.radius = s.radius;
            r.radiusY = s.radiusY;
            r.sides = s.sides;
            r.angleStart = s.angleStart;
            r.cornerRadius = s.cornerRadius;
        }
    }

    /// <summary>Puts the mesh in the parts' place: the parts' objects go, the tinted parts' renderers stay, switched off.</summary>
    public void Bake()
    {
        meshRenderer = gameObject.AddComponent<MeshRenderer>();
        meshRenderer.sortingOrder = look.parts.Length > 0 ? look.parts[0].order : 0;
        var kept = look.tinted.Select(i => look.parts[i].renderer!).ToArray();
        if (kept.Length > 0) tintedBy = GetComponent<TransportShipDisplay>();
        foreach (var r in kept) r.enabled = false;
        foreach (var p in look.parts)
        {
            if (Array.IndexOf(kept, p.renderer) < 0) DestroyImmediate(p.renderer!.gameObject);
            p.renderer = null;
        }
    }

    /// <summary>The shape <paramref name="made"/> is drawn as at <paramref name="pixelsPerUnit"/> screen pixels a unit of the display.</summary>
    internal static ShapeData FormOf(in ShapeData made, float pixelsPerUnit)
    {
        var s = made;
        if (made.kind == ShapeKind.Rectangle && made.cornerRadius > 0)
        {
            if (made.cornerRadius * pixelsPerUnit < CornerPixels) s.cornerRadius = 0f;
            return s;
        }
        if (made.kind != ShapeKind.Disc) return s;
        float ry = made.radiusY > 0 ? made.radiusY : made.radius;
        float px = MathF.Max(made.radius, ry) * pixelsPerUnit;
        if (px >= OctagonPixels) return s;
        int n = px < SquarePixels ? 4 : px < HexagonPixels ? 6 : 8;
        // The same area as the disc, so the shape holds as much colour as before.
        float k = MathF.Sqrt(MathF.PI / (n * 0.5f * MathF.Sin(2f * MathF.PI / n)));
        s.kind = ShapeKind.RegularPolygon;
        s.sides = n;
        s.angleStart = 90f;
        s.radius = made.radius * k;
        s.radiusY = ry * k;
        return s;
    }

    /// <summary>
    /// The mesh for <paramref name="pixelsPerUnit"/> screen pixels a unit of the display, and the tinted parts in the
    /// cargo display's colour; a frame that changes neither does two comparisons.
    /// </summary>
    public void Decide(float pixelsPerUnit)
    {
        if (meshRenderer == null) return;
        if (pixelsPerUnit != decidedFor || cut == null)
        {
            decidedFor = pixelsPerUnit;
            var c = CutFor(look, pixelsPerUnit);
            if (c != cut) Show(c);
        }
        if (tintedBy != null && Rgb(tintedBy.color) != tint) Show(cut!);
    }

    static Color Rgb(Color c) => new(c.r, c.g, c.b, 1f);

    void Show(Cut c)
    {
        cut = c;
        Mesh mesh;
        if (tintedBy == null) mesh = c.Plain();
        else mesh = c.MeshFor(tint = Rgb(tintedBy.color), look);
        if (meshRenderer!.mesh != mesh) meshRenderer.mesh = mesh;
    }

    // The template's last cuts when one is for this size, or one with the same triangles; otherwise a new one.
    static Cut CutFor(Look look, float pixelsPerUnit)
    {
        if (look.last?.pixelsPerUnit == pixelsPerUnit) return look.last;
        if (look.before?.pixelsPerUnit == pixelsPerUnit) return look.before;
        var b = look.scratch;
        b.Clear();
        Span<int> tintStart = stackalloc int[look.tinted.Length], tintCount = stackalloc int[look.tinted.Length];
        for (int i = 0; i < look.parts.Length; i++)
        {
            var p = look.parts[i];
            int first = b.vertexCount;
            var s = FormOf(p.made, pixelsPerUnit);
            Tessellator.LocalShape(s, Detail(pixelsPerUnit), p.color, p.points, b);
            if (p.at != Vector2.Zero) b.Transform(first, Matrix3x2.CreateTranslation(p.at));
            int k = Array.IndexOf(look.tinted, i);
            if (k >= 0) { tintStart[k] = first; tintCount[k] = b.vertexCount - first; }
        }
        // Most sizes in a zoom cut every part into as many pieces as the size before.
        foreach (var kept in (ReadOnlySpan<Cut?>)[look.last, look.before])
            if (kept != null && Same(kept, b)) { kept.pixelsPerUnit = pixelsPerUnit; return kept; }
        var v = b.Vertices;
        var c = new Cut
        {
            pixelsPerUnit = pixelsPerUnit, vertices = new Vector3[v.Length], colors = new Color[v.Length],
            triangles = b.Indices.ToArray(), tintStart = tintStart.ToArray(), tintCount = tintCount.ToArray(),
        };
        for (int i = 0; i < v.Length; i++)
        {
            c.vertices[i] = new Vector3(v[i].position, 0f);
            c.colors[i] = v[i].color;
        }
        look.before = look.last;
        look.last = c;
        Interlocked.Increment(ref cutsMade);
        return c;
    }

    // Where the size is unknown (no single camera), curves are cut as for a hundred pixels a unit.
    static float Detail(float pixelsPerUnit) => float.IsFinite(pixelsPerUnit) && pixelsPerUnit > 0 ? pixelsPerUnit : 100f;

    static bool Same(Cut c, MeshBuilder b)
    {
        var v = b.Vertices;
        if (c.vertices.Length != v.Length || !c.triangles.AsSpan().SequenceEqual(b.Indices)) return false;
        for (int i = 0; i < v.Length; i++)
            if (c.vertices[i].X != v[i].position.X || c.vertices[i].Y != v[i].position.Y) return false;
        return true;
    }
}
