/*
 * Turns a list of points into a stroked triangle mesh whenever it is submitted. Callers set the
 * point count and then the points; only the first count entries of the positions array are live,
 * the rest is spare room. Submit flattens the live points into 2D world space, has Stroke build
 * triangles in the thread's scratch builder, and passes them to the draw list. The box used for
 * culling is worked out from the same points on each call.
 */
using System.Numerics;

namespace SevenAges.Engine;

/// <summary>A stroke through positions (world or local), width and colour graded from start to end.</summary>
public sealed class LineRenderer : Renderer
{
    Vector3[] positions = new Vector3[2];
    int count = 0;
    public float startWidth = 0.1f, endWidth = 0.1f;
    public Color startColor = Color.white, endColor = Color.white;
    public bool loop;
    public bool useWorldSpace = true;
    public LineTextureMode textureMode = LineTextureMode.Stretch;

    Vector2[] work = new Vector2[4];

    public int positionCount
    {
        get => count;
        set
        {
            value = Math.Max(0, value);
            // At least doubles, so adding points one by one rarely copies: from 2, asking for 3
            // gives 4, asking for 10 gives 10.
            if (value > positions.Length) Array.Resize(ref positions, Math.Max(value, positions.Length * 2));
            // Entries past the old count may still hold points from before a shrink: going 5, 2, 4
            // must give zeroed points at 2 and 3.
            for (int i = count; i < value; i++) positions[i] = default;
            count = value;
        }
    }

    public float widthMultiplier { get => startWidth; set { startWidth = value; endWidth = value; } }

    public override Rect bounds
    {
        get
        {
            // With no points the loop below would leave min and max at their opposite extremes, an
            // inside-out box.
            if (count == 0) return base.bounds;
            var m = useWorldSpace ? Matrix3x2.Identity : transform.localToWorld2D;
            var min = new Vector2(float.MaxValue); var max = new Vector2(float.MinValue);
            for (int i = 0; i < count; i++)
            {
                var p = Vector2.Transform(new Vector2(positions[i].X, positions[i].Y), m);
                min = Vector2.Min(min, p); max = Vector2.Max(max, p);
            }
            // A mitred join reaches out up to twice the half width.
            float h = MathF.Max(startWidth, endWidth);
            return Rect.MinMax(min.X - h, min.Y - h, max.X + h, max.Y + h);
        }
    }

    protected internal override bool TryGetViewBounds(out Rect box) { box = bounds; return true; }

    public void SetPosition(int index, Vector3 p)
    {
        // As uint a negative index becomes huge, so one comparison rejects both ends.
        if ((uint)index >= (uint)count) { Log.Error("LineRenderer.SetPosition: index out of range"); return; }
        positions[index] = p;
    }

    public Vector3 GetPosition(int index) => (uint)index < (uint)count ? positions[index] : default;

    public void SetPositions(ReadOnlySpan<Vector3> ps)
    {
        // Must come first: it makes the array long enough for the copy and sets the live count.
        positionCount = ps.Length;
        ps.CopyTo(positions);
    }

    public void SetPositions(Vector3[] ps) => SetPositions((ReadOnlySpan<Vector3>)ps);

    internal override bool DrawsNothing => count < 2;

    protected internal override void Submit(DrawList list)
    {
        if (count < 2) return;
        // The old contents need no copying, since each live entry is rewritten just below.
        if (work.Length < count) work = new Vector2[Math.Max(count, work.Length * 2)];
        var m = useWorldSpace ? Matrix3x2.Identity : transform.localToWorld2D;
        for (int i = 0; i < count; i++) work[i] = Vector2.Transform(new Vector2(positions[i].X, positions[i].Y), m);
        var scratch = MeshBuilder.Scratch();
        var mc = MaterialColor;
        Stroke.Build(scratch, work.AsSpan(0, count), default, startWidth, endWidth, startColor * mc, endColor * mc, loop, textureMode, sharedMaterial);
        list.AddMesh(scratch.Vertices, scratch.Indices, sharedMaterial?.mainTexture);
    }
}
