/*
 * Turns a list of points into canvas quads. OnPopulateMesh maps Points into the rectangle, splits
 * a short cap piece off each end, then emits one quad per segment and a joint quad wherever two
 * segments meet. The drawn list is a buffer reused between builds and holds nothing worth keeping
 * after one. The texture and uvRect setters mark the vertices dirty, while a change to a public
 * field shows only when the mesh is next built.
 */
using System.Numerics;
using SevenAges.Engine;
using SevenAges.Engine.Ui;

namespace SevenAges.Game;

/// <summary>
/// A thick canvas polyline through <see cref="Points"/>, with a cap segment at each end: the texture's left
/// half draws the start cap, its right half the end cap, its middle column the body.
/// </summary>
public sealed class UILineRenderer : MaskableGraphic
{
    const float CapLength = 24f;

    Texture2D? m_Texture;
    Rect m_UVRect = new(0f, 0f, 1f, 1f);
    public float LineThickness = 2f;
    public bool UseMargins;
    public Vector2 Margin;
    public Vector2[] Points = Array.Empty<Vector2>();
    /// <summary>Points are fractions of the rectangle rather than canvas units.</summary>
    public bool relativeSize;

    readonly List<Vector2> drawn = new();

    public Texture2D? texture { get => m_Texture; set { if (value != m_Texture) { m_Texture = value; SetVerticesDirty(); } } }
    public Rect uvRect { get => m_UVRect; set { if (value != m_UVRect) { m_UVRect = value; SetVerticesDirty(); } } }

    public override Texture2D? mainTexture => m_Texture ?? Texture2D.whiteTexture;

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        var rt = rectTransform;
        if (rt == null) return;
        // With fewer than two points there is no direction for the caps and no P(n - 2) to read,
        // so the field itself is replaced by a two-point diagonal.
        if (Points == null || Points.Length < 2) Points = new[] { Vector2.Zero, Vector2.One };
        var r = rt.rect;
        float sx = relativeSize ? r.width : 1f, sy = relativeSize ? r.height : 1f;
        float ox = -rt.pivot.X * r.width, oy = -rt.pivot.Y * r.height;
        // Half of each margin goes into the offset, which keeps the line centred: with
        // relativeSize, width 200, a centre pivot and Margin.X 20, x runs from -90 to 90.
        if (UseMargins)
        {
            sx -= Margin.X;
            sy -= Margin.Y;
            ox += Margin.X * 0.5f;
            oy += Margin.Y * 0.5f;
        }

        drawn.Clear();
        int n = Points.Length;
        Vector2 P(int i) => new(Points[i].X * sx + ox, Points[i].Y * sy + oy);
        var first = P(0);
        var last = P(n - 1);
        drawn.Add(first);
        // This point and its twin at the far end turn n points into n + 1 segments, so even two
        // points give a start cap, a body and an end cap.
        drawn.Add(first + Mathf.SafeNormalize(P(1) - first) * CapLength);
        for (int i = 1; i < n - 1; i++) drawn.Add(P(i));
        drawn.Add(last - Mathf.SafeNormalize(last - P(n - 2)) * CapLength);
        drawn.Add(last);

        var c = color;
        float half = LineThickness * 0.5f;
        int segments = drawn.Count - 1;
        Vector2 prevBottom = default, prevTop = default;
        for (int s = 0; s < segments; s++)
        {
            var a = drawn[s];
            var b = drawn[s + 1];
            var d = Mathf.SafeNormalize(b - a);
            var across = new Vector2(-d.Y, d.X) * half;
            // The segments between the caps keep u at 0.5 on both ends, so their length never
            // stretches the cap artwork.
            float u0 = s == 0 ? 0f : 0.5f, u1 = s == segments - 1 ? 1f : 0.5f;
            int start = vh.currentVertCount;
            vh.AddVert(new Vector3(a - across, 0), c, Uv(u0, 0f));
            vh.AddVert(new Vector3(a + across, 0), c, Uv(u0, 1f));
            vh.AddVert(new Vector3(b + across, 0), c, Uv(u1, 1f));
            vh.AddVert(new Vector3(b - across, 0), c, Uv(u1, 0f));
            vh.AddTriangle(start, start + 1, start + 2);
            vh.AddTriangle(start + 2, start + 3, start);
            if (s > 0)
            {
                // Joint: the previous segment's two end corners to this one's two start corners.
                int j = vh.currentVertCount;
                vh.AddVert(new Vector3(prevBottom, 0), c, Uv(0.5f, 0f));
                vh.AddVert(new Vector3(prevTop, 0), c, Uv(0.5f, 1f));
                vh.AddVert(new Vector3(a + across, 0), c, Uv(0.5f, 1f));
                vh.AddVert(new Vector3(a - across, 0), c, Uv(0.5f, 0f));
                vh.AddTriangle(j, j + 1, j + 2);
                vh.AddTriangle(j + 2, j + 3, j);
            }
            prevBottom = b - across;
            prevTop = b + across;
        }
    }

    /// <summary>Builds the mesh into a helper (tests read the vertices).</summary>
    internal void Fill(VertexHelper vh) => OnPopulateMesh(vh);

    Vector2 Uv(float u, float v) => new(m_UVRect.x + u * m_UVRect.width, m_UVRect.y + v * m_UVRect.height);
}
