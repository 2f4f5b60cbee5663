namespace SevenAges.Engine;

/// <summary>The vector shapes the tessellator knows.</summary>
public enum ShapeKind
{
    /// <summary>Filled circle of <c>radius</c> (an ellipse when radiusY differs).</summary>
    Disc,
    /// <summary>Circle outline of <c>thickness</c>, centred on <c>radius</c>.</summary>
    Ring,
    /// <summary>Part of a ring from angleStart to angleEnd (degrees, counter-clockwise from +x).</summary>
    Arc,
    /// <summary>Filled pie slice from angleStart to angleEnd.</summary>
    Pie,
    /// <summary>Ring cut into dashCount dashes; dashSize is the dash share of each period (0..1), dashOffset turns them (0..1 of a period).</summary>
    DashedRing,
    /// <summary>Segment from pointA to pointB of <c>thickness</c>; dashed when dashCount &gt; 0 (dashes along the length, dashSize share).</summary>
    Line,
    /// <summary>Stroke through the points of the command (closed when <c>closed</c>).</summary>
    Polyline,
    /// <summary>Filled simple polygon through the points of the command.</summary>
    Polygon,
    /// <summary>Filled regular polygon with <c>sides</c> corners on <c>radius</c>, first corner at angleStart.</summary>
    RegularPolygon,
    /// <summary>Rectangle <c>size</c> centred on the origin; outline when thickness &gt; 0; rounded by cornerRadius.</summary>
    Rectangle,
    /// <summary>Rectangle <c>size</c> with four corner colours (bottom-left, bottom-right, top-right, top-left).</summary>
    Quad,
    /// <summary>Ring squashed by <c>tilt</c> (degrees; 0 = seen face-on), like a torus seen at an angle.</summary>
    TiltedRing,
}
