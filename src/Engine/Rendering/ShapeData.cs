using System.Numerics;

namespace SevenAges.Engine;

/// <summary>The parameters of a vector shape command (units of the command's local space).</summary>
public struct ShapeData
{
    public ShapeKind kind;
    public float radius, radiusY, thickness;
    public float angleStart, angleEnd;
    public int dashCount;
    public float dashSize, dashOffset;
    public int sides;
    public Vector2 size;
    public float cornerRadius;
    public Vector2 pointA, pointB;
    /// <summary>Degrees the ring is tipped away from the viewer (TiltedRing).</summary>
    public float tilt;
    public bool closed;
    /// <summary>Range in DrawList.points for Polyline/Polygon.</summary>
    public int pointStart, pointCount;
    /// <summary>Quad: corner colours bl, br, tr, tl. Line with <c>gradient</c>: start (color0) and end (color1). Ring or Arc with <c>gradient</c>: inner edge (color0) and outer edge (color1). Multiplied by the command colour.</summary>
    public Color color0, color1, color2, color3;
    public bool gradient;

    public static ShapeData Disc(float radius) => new() { kind = ShapeKind.Disc, radius = radius, radiusY = radius };
    public static ShapeData Ellipse(float radiusX, float radiusY) => new() { kind = ShapeKind.Disc, radius = radiusX, radiusY = radiusY };
    /// <summary>Points go to DrawList.AddShape(matrix, shape, points, colour).</summary>
    public static ShapeData Polyline(float thickness, bool closed = false) => new() { kind = ShapeKind.Polyline, thickness = thickness, closed = closed };
    public static ShapeData Polygon() => new() { kind = ShapeKind.Polygon };
    public static ShapeData Ring(float radius, float thickness) => new() { kind = ShapeKind.Ring, radius = radius, radiusY = radius, thickness = thickness };
    public static ShapeData Arc(float radius, float thickness, float fromDeg, float toDeg) =>
        new() { kind = ShapeKind.Arc, radius = radius, radiusY = radius, thickness = thickness, angleStart = fromDeg, angleEnd = toDeg };
    public static ShapeData Pie(float radius, float fromDeg, float toDeg) =>
        new() { kind = ShapeKind.Pie, radius = radius, radiusY = radius, angleStart = fromDeg, angleEnd = toDeg };
    public static ShapeData DashedRing(float radius, float thickness, int dashCount, float dashSize = 0.5f, float dashOffset = 0f) =>
        new() { kind = ShapeKind.DashedRing, radius = radius, radiusY = radius, thickness = thickness, dashCount = dashCount, dashSize = dashSize, dashOffset = dashOffset };
    public static ShapeData Line(Vector2 a, Vector2 b, float thickness) => new() { kind = ShapeKind.Line, pointA = a, pointB = b, thickness = thickness };
    public static ShapeData RegularPolygon(float radius, int sides, float firstCornerDeg = 90f) =>
        new() { kind = ShapeKind.RegularPolygon, radius = radius, radiusY = radius, sides = sides, angleStart = firstCornerDeg };
    public static ShapeData Rectangle(Vector2 size, float cornerRadius = 0f, float outline = 0f) =>
        new() { kind = ShapeKind.Rectangle, size = size, cornerRadius = cornerRadius, thickness = outline };
    public static ShapeData Quad(Vector2 size, Color bottomLeft, Color bottomRight, Color topRight, Color topLeft) =>
        new() { kind = ShapeKind.Quad, size = size, color0 = bottomLeft, color1 = bottomRight, color2 = topRight, color3 = topLeft };
    public static ShapeData TiltedRing(float radius, float thickness, float tiltDeg) =>
        new() { kind = ShapeKind.TiltedRing, radius = radius, radiusY = radius, thickness = thickness, tilt = tiltDeg };
}
