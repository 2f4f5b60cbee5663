/*
 * Registers the route editor's panels under 714 to 717, the numbers GalaxyTutorialPanels leaves
 * free, and gives them one shared picture. RoutesPicture draws that picture into the box it is
 * handed: first the two routes through Line, then a ring and a core for each star. The routes stop
 * short of the rings, so the sizes in the two methods depend on each other.
 */
using System.Numerics;
using SevenAges.Engine;
using SevenAges.Engine.Ui;

namespace SevenAges.Game.Galaxy;

/// <summary>The route editor's four tutorial panels, each built on its first showing.</summary>
public static class RouteTutorialPanels
{
    public static void Register()
    {
        TutorialPanels.RegisterLazy(714, "Trade Routes",
            "This is the route editor. Game time waits while it is open.<br><br>Every Market you build opens a trade route, with its own coloured button below. First choose what a route carries: tap the round button above it.",
            "Let's plan", RoutesPicture);
        TutorialPanels.RegisterLazy(715, "Drawing a Route",
            "Now press on one of your stars and drag to another settled star inside the dotted circle: that is how far its market reaches.<br><br>Keep dragging to link more stars. Drag onto a linked star again to remove the link.",
            "Draw it", RoutesPicture);
        TutorialPanels.RegisterLazy(716, "Imports and Exports",
            "Every star on the route shows two switches. Mark a star OUT to send its stock away, and another IN to receive it.<br><br>A dashed line cannot trade yet: it needs the resource, a star sending it and a star receiving it.",
            "Got it", RoutesPicture);
        TutorialPanels.RegisterLazy(717, "Routes Are Open",
            "Your route can trade. Close the editor and time runs again: transports will find their way onto the route.",
            "Let them fly", RoutesPicture);
    }

    static readonly Color[] colors = { "40A8FF".HexToColor(), "FF9A3C".HexToColor(), "5BD95B".HexToColor() };

    /// <summary>Three settled stars joined by two coloured routes, one of them still dashed.</summary>
    static void RoutesPicture(RectTransform box)
    {
        var stars = new[] { new Vector2(-190f, -40f), new Vector2(0f, 50f), new Vector2(190f, -30f) };
        Line(box, stars[0], stars[1], colors[0], false);
        Line(box, stars[1], stars[2], colors[1], true);
        foreach (var p in stars)
        {
            // The ring's radius of 32 must stay below the 35 that Line keeps free at each end, or
            // the routes run into it.
            var ring = WidgetFactory.NewRect("Ring", box, 64f, 64f);
            ring.anchoredPosition = p;
            var ri = ring.gameObject.AddComponent<VectorImage>();
            ri.shape = VectorShape.Ellipse(new Color(0f, 0f, 0f, 0f), 4f, "6DFFB0".HexToColor());
            ri.raycastTarget = false;
            var core = WidgetFactory.NewRect("Star", box, 30f, 30f);
            core.anchoredPosition = p;
            var ci = core.gameObject.AddComponent<VectorImage>();
            ci.shape = VectorShape.Ellipse("FFF4C8".HexToColor());
            ci.raycastTarget = false;
        }
    }

    /// <summary>
    /// Draws a route as one solid pill or as seven dashes. The points must lie more than 70 apart,
    /// since 35 is cut off at each end to clear the star rings.
    /// </summary>
    static void Line(RectTransform box, Vector2 a, Vector2 b, Color color, bool dashed)
    {
        var d = b - a;
        float length = d.Length() - 70f;
        int pieces = dashed ? 7 : 1;
        // Seven dashes with six gaps of equal length make 13 parts. The dashed route here is about
        // 206 long, less 70 leaves 136, so a dash is about 10.5.
        float piece = length / (dashed ? pieces * 2 - 1 : 1);
        var dir = Vector2.Normalize(d);
        var start = a + dir * 35f;
        for (int i = 0; i < pieces; i++)
        {
            // Rects are placed by their middle, hence the extra half piece. Dashes start at every
            // second part: the last, i = 6, covers parts 12 to 13 and ends exactly at the far gap.
            var mid = start + dir * (piece * (dashed ? i * 2 : 0) + piece * 0.5f);
            var rt = WidgetFactory.NewRect("Route", box, piece, 10f);
            rt.anchoredPosition = mid;
            rt.localEulerAngles = new Vector3(0f, 0f, MathF.Atan2(d.Y, d.X) * 180f / MathF.PI);
            var img = rt.gameObject.AddComponent<VectorImage>();
            img.shape = VectorShape.Pill(color);
            img.raycastTarget = false;
        }
    }
}
