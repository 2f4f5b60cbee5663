/*
 * Builds vector shapes as child objects in the scene, along with the point lists that outline
 * them. Each typed builder goes through Add, which creates the child, places it and sets its kind,
 * colour and draw order; the builder then fills in the geometry. Silhouette and Blade only compute
 * points, which a caller can hand to Polygon or Polyline.
 */
using System.Numerics;
using SevenAges.Engine;

namespace SevenAges.Game.Creatures;

/// <summary>Small builders for the stage's vector shapes.</summary>
static class Shapes
{
    public static ShapeRenderer Add(Transform parent, string name, ShapeKind kind, Color color, string layer, int order, Vector2 at = default)
    {
        var go = GameObject.NewChild(name, parent);
        go.transform.localPosition = new Vector3(at, 0f);
        var s = go.AddComponent<ShapeRenderer>();
        s.kind = kind;
        s.color = color;
        s.sortingLayerName = layer;
        s.sortingOrder = order;
        return s;
    }

    public static ShapeRenderer Ellipse(Transform parent, string name, Vector2 at, float rx, float ry, Color color, string layer, int order)
    {
        var s = Add(parent, name, ShapeKind.Disc, color, layer, order, at);
        s.radius = rx;
        s.radiusY = ry;
        return s;
    }

    public static ShapeRenderer Line(Transform parent, string name, Vector2 a, Vector2 b, float thickness, Color color, string layer, int order)
    {
        // The child stays at the parent's origin, so both end points are read in the parent's
        // space.
        var s = Add(parent, name, ShapeKind.Line, color, layer, order);
        s.pointA = a;
        s.pointB = b;
        s.thickness = thickness;
        return s;
    }

    public static ShapeRenderer Polygon(Transform parent, string name, IEnumerable<Vector2> points, Color color, string layer, int order)
    {
        var s = Add(parent, name, ShapeKind.Polygon, color, layer, order);
        s.points.AddRange(points);
        return s;
    }

    public static ShapeRenderer Polyline(Transform parent, string name, IEnumerable<Vector2> points, float thickness, Color color, string layer, int order)
    {
        var s = Add(parent, name, ShapeKind.Polyline, color, layer, order);
        s.points.AddRange(points);
        s.thickness = thickness;
        return s;
    }

    /// <summary>A silhouette from x0 to x1 over a floor: height(x) above <paramref name="floor"/>, closed underneath.</summary>
    public static List<Vector2> Silhouette(float x0, float x1, float floor, int steps, Func<float, float> height)
    {
        var pts = new List<Vector2> { new(x0, floor) };
        for (int i = 0; i <= steps; i++)
        {
            // Needs steps of at least 1, as 0 gives 0/0 and a NaN x. From 0 to 10 in 4 steps the
            // samples fall at 0, 2.5, 5, 7.5 and 10.
            float x = x0 + (x1 - x0) * i / steps;
            pts.Add(new Vector2(x, height(x)));
        }
        pts.Add(new Vector2(x1, floor));
        return pts;
    }

    /// <summary>A blade or leaf: a thin pointed shape from a base to a tip, bending sideways.</summary>
    public static List<Vector2> Blade(Vector2 b, Vector2 tip, float width, float bend)
    {
        var d = tip - b;
        // The normal is d turned a quarter turn, so b (0,0) and tip (0,10) give (-1,0), and a
        // positive bend leans towards negative x. Equal points have no direction and give NaN.
        var n = Vector2.Normalize(new Vector2(-d.Y, d.X));
        var mid = b + d * 0.5f + n * bend;
        return [b - n * width, mid - n * width * 0.6f, tip, mid + n * width * 0.6f, b + n * width];
    }

    public static Color Mix(Color a, Color b, float t) => Color.Lerp(a, b, t);
}
