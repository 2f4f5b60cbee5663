using System.Numerics;

namespace SevenAges.Engine.Ui;

/// <summary>
/// A scalable picture for <see cref="VectorImage"/>: rounded rectangles, ellipses, filled polygons and
/// stroked lines, each with a fill and an outline colour. Rounded rectangles and ellipses fill the
/// rectangle they are drawn in; polygon and line points are in a view box of <see cref="viewBox"/> units
/// (y up) scaled to it. Immutable, so images and their copies can share one.
/// </summary>
public sealed class VectorShape
{
    public enum Kind { RoundedRect, Ellipse, Polygon, Polyline }

    /// <summary>One part of the picture; radii and widths are in canvas units (view box units for paths).</summary>
    public readonly record struct Element(Kind kind, Color fill, Color outline, float outlineWidth, float cornerRadius, Vector2[]? points, bool closed);

    readonly Element[] elements;
    public readonly Vector2 viewBox;

    VectorShape(Element[] elements, Vector2 viewBox) { this.elements = elements; this.viewBox = viewBox; }

    public ReadOnlySpan<Element> Elements => elements;

    public static VectorShape RoundedRect(float cornerRadius, Color fill, float outlineWidth = 0f, Color outline = default) =>
        new(new[] { new Element(Kind.RoundedRect, fill, outline, MathF.Max(0, outlineWidth), MathF.Max(0, cornerRadius), null, true) }, Vector2.One);

    /// <summary>A pill: corners as round as the rectangle's shorter side allows.</summary>
    public static VectorShape Pill(Color fill, float outlineWidth = 0f, Color outline = default) =>
        RoundedRect(float.MaxValue, fill, outlineWidth, outline);

    public static VectorShape Ellipse(Color fill, float outlineWidth = 0f, Color outline = default) =>
        new(new[] { new Element(Kind.Ellipse, fill, outline, MathF.Max(0, outlineWidth), 0, null, true) }, Vector2.One);

    public static VectorShape Polygon(Vector2 viewBox, Vector2[] points, Color fill, float outlineWidth = 0f, Color outline = default) =>
        new(new[] { new Element(Kind.Polygon, fill, outline, MathF.Max(0, outlineWidth), 0, (Vector2[])points.Clone(), true) }, Valid(viewBox));

    public static VectorShape Polyline(Vector2 viewBox, Vector2[] points, float width, Color color, bool closed = false) =>
        new(new[] { new Element(Kind.Polyline, default, color, MathF.Max(0, width), 0, (Vector2[])points.Clone(), closed) }, Valid(viewBox));

    /// <summary>Layers several shapes (later ones on top); paths take the first path's view box.</summary>
    public static VectorShape Combine(params VectorShape[] shapes)
    {
        var list = new List<Element>();
        var box = Vector2.One;
        bool boxSet = false;
        foreach (var s in shapes)
        {
            if (s == null) continue;
            list.AddRange(s.elements);
            if (!boxSet && s.viewBox != Vector2.One) { box = s.viewBox; boxSet = true; }
        }
        return new VectorShape(list.ToArray(), box);
    }

    static Vector2 Valid(Vector2 v) => v.X > 0 && v.Y > 0 && Mathf.IsFinite(v) ? v : Vector2.One;
}
