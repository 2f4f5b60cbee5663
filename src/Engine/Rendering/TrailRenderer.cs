/*
 * Records where its object has been and draws that path as a stroke. LateUpdate drops expired
 * points from the old end of a ring buffer and adds the current position at the new end; Submit
 * copies the points, newest first, with their ages into work and ages for Stroke.Build. The points
 * and births arrays share the same indices through head and count, so they must change together.
 * OnRendererEnabled empties the buffer, so a stroke does not join up with points from before.
 */
using System.Numerics;

namespace SevenAges.Engine;

/// <summary>Leaves a fading stroke behind its object: points live <see cref="time"/> seconds; width and colour go from head to tail.</summary>
public sealed class TrailRenderer : Renderer
{
    public float time = 0.5f;
    public float startWidth = 0.2f, endWidth = 0f;
    public Color startColor = Color.white, endColor = new(1, 1, 1, 0);
    /// <summary>New points only after moving this far.</summary>
    public float minVertexDistance = 0.05f;
    public bool emitting = true;
    public LineTextureMode textureMode = LineTextureMode.Stretch;

    Vector2[] points = new Vector2[32];
    float[] births = new float[32];
    /// <summary>
    /// Slots wrap at the array's end: with length 32, head 30 and count 4, the live points sit at
    /// 30, 31, 0 and 1, and the next goes to 2.
    /// </summary>
    int head, count; // ring buffer, oldest at head
    Vector2[] work = new Vector2[32];
    float[] ages = new float[32];

    public int positionCount => count;

    /// <summary>Removes every point.</summary>
    public void Clear() { head = 0; count = 0; }

    protected override void OnRendererEnabled() => Clear();

    protected internal override void LateUpdate()
    {
        float now = Time.time;
        // Births rise from head on, so the first young point ends the loop. This runs before the
        // emitting check so that a stopped trail still fades.
        while (count > 0 && now - births[head] > time) { head = (head + 1) % points.Length; count--; }
        if (!emitting) return;
        var p = transform.position;
        var pos = new Vector2(p.X, p.Y);
        if (count > 0)
        {
            int last = (head + count - 1) % points.Length;
            if (Vector2.Distance(points[last], pos) < minVertexDistance) return;
        }
        // Grow changes both head and the length, so the slot is worked out after it.
        if (count == points.Length) Grow();
        int at = (head + count) % points.Length;
        points[at] = pos; births[at] = now;
        count++;
    }

    /// <summary>World box around the live points and the head (a mitred join reaches out up to twice the half width).</summary>
    public override Rect bounds
    {
        get
        {
            var p = transform.position;
            var min = new Vector2(p.X, p.Y); var max = min;
            for (int i = 0; i < count; i++)
            {
                var q = points[(head + i) % points.Length];
                min = Vector2.Min(min, q); max = Vector2.Max(max, q);
            }
            float h = MathF.Max(MathF.Abs(startWidth), MathF.Abs(endWidth));
            return Rect.MinMax(min.X - h, min.Y - h, max.X + h, max.Y + h);
        }
    }

    protected internal override bool TryGetViewBounds(out Rect box) { box = bounds; return true; }

    /// <summary>
    /// Unrolls the ring so the oldest point lands at 0; a straight array copy would misplace points
    /// that had wrapped.
    /// </summary>
    void Grow()
    {
        var np = new Vector2[points.Length * 2];
        var nb = new float[points.Length * 2];
        for (int i = 0; i < count; i++) { np[i] = points[(head + i) % points.Length]; nb[i] = births[(head + i) % points.Length]; }
        points = np; births = nb; head = 0;
    }

    protected internal override void Submit(DrawList list)
    {
        int n = count + (emitting ? 1 : 0);
        if (n < 2 || time <= 0) return;
        if (work.Length < n) { work = new Vector2[n * 2]; ages = new float[n * 2]; }
        float now = Time.time;
        int k = 0;
        if (emitting) { var p = transform.position; work[k] = new Vector2(p.X, p.Y); ages[k++] = 0; }
        for (int i = count - 1; i >= 0; i--)
        {
            int idx = (head + i) % points.Length;
            // A point recorded this frame equals the live position; skipping it avoids a
            // zero-length segment.
            if (k > 0 && work[k - 1] == points[idx]) continue;
            work[k] = points[idx];
            // Age as a share of the lifetime: with time 0.5, a point born 0.2 seconds ago gets
            // 0.4.
            ages[k++] = Math.Clamp((now - births[idx]) / time, 0f, 1f);
        }
        if (k < 2) return;
        var scratch = MeshBuilder.Scratch();
        var mc = MaterialColor;
        Stroke.Build(scratch, work.AsSpan(0, k), ages.AsSpan(0, k), startWidth, endWidth, startColor * mc, endColor * mc, false, textureMode, sharedMaterial);
        list.AddMesh(scratch.Vertices, scratch.Indices, sharedMaterial?.mainTexture);
    }
}
