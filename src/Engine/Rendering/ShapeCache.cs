using System.Numerics;
using System.Runtime.InteropServices;

namespace SevenAges.Engine;

/// <summary>
/// Shapes' triangles in their own space, kept from frame to frame and found again by what decides their outline
/// (<see cref="Tessellator.DecidedByOutline"/>: kind, sizes, angles, dashes, corners, tilt, compared bit for bit) and
/// what the detail they were cut for decides of them (<see cref="Tessellator.DetailKey"/>), so a shape that moves, turns
/// or changes colour is only mapped again, not cut again.
/// A filled polygon is found by its points instead (compared bit for bit), since the same hull is drawn frame after frame.
/// Owned by one painter and used on its thread: <see cref="BeginFrame"/> once a frame, then <see cref="Get"/> per shape.
/// When full, entries not drawn in the last two frames make room; their arrays are reused, so a steady frame allocates nothing.
/// </summary>
public sealed class ShapeCache
{
    /// <summary>One shape's triangles in its own space: positions, and indices into them (three a triangle).</summary>
    public sealed class Entry
    {
        internal Vector2[] positions;
        internal int[] indices;
        internal int vertexCount, indexCount, lastFrame;
        // The key it is kept under while `live` (in the table), so a shape found by its turn is known to be this one.
        internal Key key;
        internal bool live;

        /// <param name="size">Room for 2^size positions.</param>
        internal Entry(int size)
        {
            positions = new Vector2[1 << size];
            indices = new int[IndicesPerVertex << size];
        }

        // A polygon's points, which its key only sums up; room for a few from the start, so an entry another shape
        // handed back takes an outline without making the room in the frame it does.
        internal Vector2[] points = new Vector2[PointsAhead];
        internal int pointCount;
        public ReadOnlySpan<Vector2> Positions => positions.AsSpan(0, vertexCount);
        public ReadOnlySpan<int> Indices => indices.AsSpan(0, indexCount);
    }

    internal readonly struct Key : IEquatable<Key>
    {
        readonly ShapeKind kind;
        readonly int dashCount, sides;
        readonly int radius, radiusY, thickness, angleStart, angleEnd, dashSize, dashOffset;
        readonly int sizeX, sizeY, cornerRadius, ax, ay, bx, by, tilt, ppu, pointsHash;

        public Key(in ShapeData s, float detail, int pointsHash = 0)
        {
            this.pointsHash = pointsHash;
            kind = s.kind; dashCount = s.dashCount; sides = s.sides;
            radius = Bits(s.radius); radiusY = Bits(s.radiusY); thickness = Bits(s.thickness);
            angleStart = Bits(s.angleStart); angleEnd = Bits(s.angleEnd); dashSize = Bits(s.dashSize); dashOffset = Bits(s.dashOffset);
            sizeX = Bits(s.size.X); sizeY = Bits(s.size.Y); cornerRadius = Bits(s.cornerRadius);
            ax = Bits(s.pointA.X); ay = Bits(s.pointA.Y); bx = Bits(s.pointB.X); by = Bits(s.pointB.Y);
            tilt = Bits(s.tilt); ppu = Tessellator.DetailKey(s, detail);
        }

        static int Bits(float f) => BitConverter.SingleToInt32Bits(f);

        public bool Equals(Key o) => Same(o);

        public bool Same(in Key o) =>
            kind == o.kind && dashCount == o.dashCount && sides == o.sides && radius == o.radius && radiusY == o.radiusY
            && thickness == o.thickness && angleStart == o.angleStart && angleEnd == o.angleEnd && dashSize == o.dashSize
            && dashOffset == o.dashOffset && sizeX == o.sizeX && sizeY == o.sizeY && cornerRadius == o.cornerRadius
            && ax == o.ax && ay == o.ay && bx == o.bx && by == o.by && tilt == o.tilt && ppu == o.ppu && pointsHash == o.pointsHash;

        public override bool Equals(object? obj) => obj is Key k && Equals(k);

        public override int GetHashCode()
        {
            // A cheap mix of the fields that usually differ; Equals settles the rest.
            uint h = (uint)kind * 0x9E3779B1u;
            h = (h ^ (uint)radius) * 0x85EBCA77u;
            h = (h ^ (uint)thickness) * 0xC2B2AE3Du;
            h = (h ^ (uint)sizeX) * 0x27D4EB2Fu;
            h = (h ^ (uint)sizeY) * 0x165667B1u;
            h = (h ^ (uint)cornerRadius) * 0x9E3779B1u;
            h = (h ^ (uint)(ax ^ bx) ^ (uint)(ay ^ by) << 1) * 0x85EBCA77u;
            h = (h ^ (uint)ppu ^ (uint)(angleStart ^ angleEnd ^ dashOffset)) * 0xC2B2AE3Du;
            h = (h ^ (uint)pointsHash) * 0x27D4EB2Fu;
            return (int)(h ^ h >> 15);
        }
    }

    readonly int capacity;
    readonly Dictionary<Key, Entry> entries;
    readonly Stack<Entry>[] spare = new Stack<Entry>[32];
    readonly List<Key> stale = new();
    // Room for the finest cut of a round shape from the start: a ring zoomed ever closer does not grow it in play.
    readonly MeshBuilder scratch = new(1 << TopClass, 3 << TopClass);
    // Shapes of more than 64 vertices are few (a ring zoomed close), and one the zoom cuts anew each frame needs a
    // larger entry each time it passes a size class. The first of them are given room for the finest cut at once,
    // some of it made ahead, so a zoom makes nothing in play; past that, entries are made at their own size.
    readonly Stack<Entry> bigAhead = new(BigAhead);
    int frame, entriesMade, droppedAt, topMade;

    // The tessellator cuts a turn into at most 512 segments: a disc, ring or rounded panel at its finest holds fewer
    // than 2^11 vertices.
    const int BigClass = 7, TopClass = 11, BigAhead = 8, TopEntries = 16;

    // How many spare entries of each size class from the first are made with the cache: stage 2's bonds and panels
    // (up to 64 vertices), its markers and orbits zoomed close (up to 512).
    static readonly int[] madeAhead = [24, 24, 8, 8, 8];
    readonly Stack<Entry>[] aheadBySize = new Stack<Entry>[madeAhead.Length];

    // The room an entry for this size class is made with.
    int RoomFor(int size)
    {
        if (size < BigClass || size >= TopClass || topMade >= TopEntries) return size;
        topMade++;
        return TopClass;
    }

    public ShapeCache(int capacity = 4096)
    {
        this.capacity = Math.Max(1, capacity);
        entries = new Dictionary<Key, Entry>(this.capacity);
        byTurn = new Entry?[this.capacity];
        // Entries start at 32 vertices; most shapes hold fewer than a thousand.
        for (int c = 0; c < spare.Length; c++) spare[c] = new Stack<Entry>(c < FirstClass ? 0 : c <= TopClass ? this.capacity : 16);
        stale.Capacity = this.capacity;
        for (int i = 0; i < BigAhead; i++) bigAhead.Push(new Entry(TopClass));
        topMade = BigAhead;
        // Spare entries of the sizes shapes that change in play are cut at (bonds stretched, panels resized, rings
        // zoomed, each holding two entries while its cut changes), so a scene with more of them changing at once than
        // ever before finds room for them.
        for (int c = 0; c < madeAhead.Length; c++)
        {
            aheadBySize[c] = new Stack<Entry>(madeAhead[c]);
            for (int i = Math.Min(madeAhead[c], this.capacity / 8); i > 0 && entriesMade < this.capacity; i--)
            {
                aheadBySize[c].Push(new Entry(FirstClass + c));
                entriesMade++;
            }
        }
    }

    /// <summary>Shapes kept now.</summary>
    public int Count => entries.Count;

    const int sweepEvery = 8;

    // What each Get of the last frame found, in turn: a frame draws its shapes in the same order as the last, so the
    // n-th shape is most often the last frame's n-th and is found again by its key alone, without the table's probe.
    // As long as the cache holds entries, so it never grows in play.
    readonly Entry?[] byTurn;
    int turn;

    public void BeginFrame()
    {
        frame++;
        turn = 0;
        // A shape whose outline changes every frame (a pulse, a zoom) leaves an entry behind each frame; handing those
        // back every few frames lets it reuse them, where waiting for a full cache made a new one every frame until then.
        if (frame % sweepEvery == 0) Drop(frame - sweepEvery);
    }

    /// <summary>
    /// The triangles of <paramref name="s"/> cut for <paramref name="detail"/> pixels a unit (<see cref="Tessellator.DetailScale"/>),
    /// from the cache or cut now and kept; null when the shape is not decided by its outline, or the cache is full of
    /// shapes drawn this frame and the last (then draw it with <see cref="Tessellator.Shape"/>).
    /// </summary>
    public Entry? Get(in ShapeData s, float detail) => Get(s, detail, default);

    /// <summary>As <see cref="Get(in ShapeData, float)"/>, with the command's points: a filled polygon is kept by them.</summary>
    public Entry? Get(in ShapeData s, float detail, ReadOnlySpan<Vector2> points)
    {
        bool polygon = s.kind == ShapeKind.Polygon;
        if (polygon ? points.Length < 3 : !Tessellator.DecidedByOutline(s)) return null;
        // A polygon's fill does not depend on the detail, so one entry serves it at every zoom.
        var key = polygon ? new Key(s, 0f, HashOf(points)) : new Key(s, detail);
        int t = turn++;
        var e = t < byTurn.Length ? byTurn[t] : null;
        if ((e != null && e.live && e.key.Same(key)) || entries.TryGetValue(key, out e))
        {
            // Two outlines whose points sum up alike: the other one is cut anew each frame.
            if (polygon && !SamePoints(e, points)) return null;
            e.lastFrame = frame;
            Remember(t, e);
            return e;
        }
        if (entries.Count >= capacity && !MakeRoom()) return null;
        scratch.Clear();
        Tessellator.LocalShape(s, detail, Color.white, points, scratch);
        var v = scratch.Vertices;
        var ix = scratch.Indices;
        int size = ClassOf(v.Length, ix.Length);
        e = Spare(size);
        // Grown by powers of two, so an entry reused for ever larger shapes soon stops growing.
        if (e.positions.Length < 1 << size)
        {
            int room = RoomFor(size);
            e.positions = new Vector2[1 << room];
            e.indices = new int[IndicesPerVertex << room];
        }
        for (int i = 0; i < v.Length; i++) e.positions[i] = v[i].position;
        ix.CopyTo(e.indices);
        e.vertexCount = v.Length;
        e.indexCount = ix.Length;
        e.pointCount = 0;
        if (polygon)
        {
            if (e.points.Length < points.Length) e.points = new Vector2[(int)BitOperations.RoundUpToPowerOf2((uint)points.Length)];
            points.CopyTo(e.points);
            e.pointCount = points.Length;
        }
        e.lastFrame = frame;
        e.key = key;
        e.live = true;
        entries.Add(key, e);
        Remember(t, e);
        return e;
    }

    void Remember(int t, Entry e)
    {
        if (t < byTurn.Length) byTurn[t] = e;
    }

    // Spare entries by the size of their arrays: a shape takes the smallest that holds it, so a zoom that makes every
    // shape larger does not hand the large entries to small shapes and grow small ones for large shapes, frame after frame.
    // An entry holds 2^class positions and four times as many indices (a disc or band needs about three a vertex).
    const int IndicesPerVertex = 4;

    static int ClassOf(int vertices, int indices) =>
        Math.Max(FirstClass, Math.Max(Log2Up(vertices), Log2Up((indices + IndicesPerVertex - 1) / IndicesPerVertex)));

    static int Log2Up(int n) => n <= 1 ? 0 : BitOperations.Log2((uint)(n - 1)) + 1;

    const int FirstClass = 5;

    // Most outlines kept (ship hulls, panels) have at most this many corners.
    const int PointsAhead = 8;

    Entry Spare(int size)
    {
        // While entries can still be made, a small shape takes one of its own size only: taking a larger one whenever
        // its own size had none spare left the shape that entry was made for to make another, now and then for
        // minutes (stage 2's rings, among the snakes' bonds stretched every frame).
        int reach = size < BigClass ? size + 1 : spare.Length;
        if (Spare(size, reach) is { } e) return e;
        // None large enough: first hand back, once a frame, what was not drawn this frame or the last, so a shape whose
        // outline changes every frame (a ring growing with the zoom) takes its own entry of two frames ago instead of
        // making a new one each frame until the sweep.
        if (droppedAt != frame)
        {
            droppedAt = frame;
            if (Drop(frame - 1) && Spare(size, reach) is { } back) return back;
        }
        // Still none: one made ahead for its size (for a big shape, any larger one made ahead); then a new one while
        // there are fewer entries than places, so the smaller ones stay for the smaller shapes and each size settles at
        // the most it was needed; then, the cache full, any larger spare one, or the largest smaller one grows.
        for (int c = size - FirstClass, last = size < BigClass ? c : aheadBySize.Length - 1; c <= last && c < aheadBySize.Length; c++)
            if (aheadBySize[c].TryPop(out var made)) return made;
        if (entriesMade < capacity)
        {
            entriesMade++;
            return size >= BigClass && size <= TopClass && bigAhead.TryPop(out var ahead) ? ahead : new Entry(RoomFor(size));
        }
        if (Spare(size, spare.Length) is { } larger) return larger;
        for (int c = size - 1; c >= FirstClass; c--)
            if (spare[c].TryPop(out var smaller)) return smaller;
        entriesMade++;
        return new Entry(RoomFor(size));
    }

    Entry? Spare(int from, int to)
    {
        for (int c = from; c < to; c++)
            if (spare[c].TryPop(out var e)) return e;
        return null;
    }

    static ReadOnlySpan<ulong> Bits(ReadOnlySpan<Vector2> points) => MemoryMarshal.Cast<Vector2, ulong>(points);

    static int HashOf(ReadOnlySpan<Vector2> points)
    {
        ulong h = (ulong)points.Length * 0x9E3779B97F4A7C15ul;
        foreach (var b in Bits(points)) h = (h ^ b) * 0xFF51AFD7ED558CCDul;
        return (int)(h ^ h >> 32);
    }

    static bool SamePoints(Entry e, ReadOnlySpan<Vector2> points) =>
        Bits(e.points.AsSpan(0, e.pointCount)).SequenceEqual(Bits(points));

    // Drops the entries not drawn this frame or the last; false when there were none.
    bool MakeRoom() => Drop(frame - 1);

    // Drops the entries last drawn before that frame; false when there were none.
    bool Drop(int before)
    {
        stale.Clear();
        foreach (var (key, e) in entries)
            if (e.lastFrame < before) stale.Add(key);
        foreach (var key in stale)
        {
            var e = entries[key];
            spare[Math.Min(Log2Up(e.positions.Length), spare.Length - 1)].Push(e);
            entries.Remove(key);
            e.live = false;
        }
        return stale.Count > 0;
    }
}
