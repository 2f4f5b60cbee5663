/*
 * Registers four tutorial panels, numbered 400 to 403, and draws the small picture that goes with
 * each. Register hands the picture methods to TutorialPanels, which supplies the box to draw in.
 * Walk, Fight, Child and Hungry place their pieces by offset from the middle of that box, with y
 * growing upwards. Critter, Bush, Heart, Sea and Wheel compute outlines as point lists in a small
 * coordinate box of their own, and the image then shows the shape at the size of its rectangle.
 * Nothing is kept between calls but a few fixed colours.
 */
using System.Numerics;
using SevenAges.Engine;
using SevenAges.Engine.Ui;

namespace SevenAges.Game.Creatures;

/// <summary>Stage 4's tutorial panels: the walk, the fight wheel, the first child and foraging, each with a little picture.</summary>
public static class CreatureTutorials
{
    static readonly Color playerSkin = new(0.85f, 0.52f, 0.27f, 1f), playerBelly = new(0.98f, 0.84f, 0.58f, 1f);
    static readonly Color rivalSkin = new(0.5f, 0.6f, 0.38f, 1f), rivalBelly = new(0.86f, 0.88f, 0.66f, 1f);
    /// <summary>
    /// Taken from the creature art, so changing its outline colour changes these pictures as well.
    /// </summary>
    static readonly Color ink = CreatureArt.outline;

    /// <summary>
    /// The last argument is the picture method itself, not its result, so registering draws nothing
    /// here. The numbers are the keys of the panels and must stay distinct.
    /// </summary>
    public static void Register()
    {
        TutorialPanels.RegisterLazy(400, "Life on Land",
            "Your creature has crawled out of the sea. Walk it onwards through the wilds.<br><br>Every step costs food, so eat whatever your diet allows. Every seventh step, you may evolve a new adaptation.",
            "Onwards!", Walk);
        TutorialPanels.RegisterLazy(401, "A Fight!",
            "Spin the wheel, then stop it. Where it lands decides the fight.<br><br>More power and speed than your rival give you more of the good slices.",
            "Fight!", Fight);
        TutorialPanels.RegisterLazy(402, "A Little One",
            "You carry your child with you now. It eats from your food.<br><br>Keep it alive until it is grown: a released child passes your adaptations on and earns a life.",
            "Got it!", Child);
        TutorialPanels.RegisterLazy(403, "Hungry",
            "You don't have the food for another step. Forage for it!<br><br>But beware: foraging is risky, and a bad spin costs your creature its life.",
            "Got it!", Hungry);
    }

    /// <summary>
    /// Anchors a piece at the middle of the box; x and y are the offset of the piece from there, so
    /// negative x is left and negative y is down.
    /// </summary>
    static RectTransform At(RectTransform box, string name, float x, float y, float w, float h) =>
        MetaUi.Place(box, name, new Vector2(0.5f, 0.5f), new Vector2(x, y), new Vector2(w, h));

    /// <summary>
    /// Takes the left and right edges rather than a middle and a width: -150 to 280 gives a strip
    /// 430 wide centred on 65. It is 36 high around y -70, so its top lies at -52; pieces meant to
    /// stand on it need their lowest point a little below that.
    /// </summary>
    static void Ground(RectTransform box, float from, float to)
    {
        MetaUi.Image(At(box, "Ground", (from + to) * 0.5f, -70f, to - from, 36f), VectorShape.RoundedRect(14f, "7BAF4A".HexToColor(), 3f, ink));
    }

    // ---- the pictures --------------------------------------------------------------------------

    static void Walk(RectTransform box)
    {
        // The sea spans x -280 to -150, ending where the ground begins, and its lower edge at -88
        // is level with the lower edge of the ground.
        MetaUi.Image(At(box, "Sea", -215f, -40f, 130f, 96f), Sea());
        Ground(box, -150f, 280f);
        Critter(box, "Creature", -70f, 0f, 1f, playerSkin, playerBelly, facingLeft: false);
        TutorialPanels.Arrow(box, "Onwards", 60f);
        Bush(box, "Bush", 180f, -12f);
    }

    static void Fight(RectTransform box)
    {
        Ground(box, -280f, 280f);
        // At scale 0.9 a creature is 180 wide, so this one ends at x -95 and leaves 10 units
        // before the wheel, which starts at -85. The rival mirrors it on the right.
        Critter(box, "Creature", -185f, 0f, 0.9f, playerSkin, playerBelly, facingLeft: false);
        MetaUi.Image(At(box, "Wheel", 0f, 10f, 170f, 170f), Wheel());
        Critter(box, "Rival", 185f, 0f, 0.9f, rivalSkin, rivalBelly, facingLeft: true);
    }

    static void Child(RectTransform box)
    {
        Ground(box, -250f, 250f);
        Critter(box, "Creature", 40f, 0f, 1f, playerSkin, playerBelly, facingLeft: false);
        // The smaller scale would lift the feet if the child kept its parent's y. Lowered by 22
        // they come to about -58, still below the ground's top of -52.
        Critter(box, "Child", -130f, -22f, 0.55f, playerSkin, playerBelly, facingLeft: false);
        MetaUi.Image(At(box, "Heart", -45f, 62f, 60f, 56f), Heart());
    }

    static void Hungry(RectTransform box)
    {
        Ground(box, -280f, 280f);
        Critter(box, "Creature", -170f, 0f, 0.9f, playerSkin, playerBelly, facingLeft: false);
        var bar = At(box, "FoodBar", -170f, 86f, 170f, 28f);
        MetaUi.Image(bar, VectorShape.Pill(new Color(0.42f, 0.28f, 0.16f, 1f), 3f, ink));
        // Pinned by its left end, 4 units inside the bar. A width of 24 in a bar of 170 makes the
        // food look nearly gone.
        MetaUi.Image(MetaUi.Place(bar, "Fill", new Vector2(0f, 0.5f), new Vector2(4f, 0f), new Vector2(24f, 20f), new Vector2(0f, 0.5f)),
            VectorShape.Pill("E0563A".HexToColor()));
        TutorialPanels.Arrow(box, "Forage", 10f);
        Bush(box, "Bush", 150f, -12f);
    }

    // ---- the pieces ----------------------------------------------------------------------------

    /// <summary>A flat little creature in a 200 × 140 box: tail, legs, body, belly, neck and head with an eye.</summary>
    static void Critter(RectTransform box, string name, float x, float y, float scale, Color skin, Color belly, bool facingLeft)
    {
        // The coordinates below describe a creature facing right. Facing left mirrors x within the
        // 200-wide box, so the snout's middle moves from 176 to 24. Each point must pass through
        // here, or that part would stay unmirrored.
        Vector2 P(float px, float py) => new(facingLeft ? 200f - px : px, py);
        // Walks round the ellipse in 24 steps of 15 degrees; the closing point is not repeated.
        Vector2[] Ellipse(float cx, float cy, float rx, float ry)
        {
            var pts = new Vector2[24];
            for (int i = 0; i < pts.Length; i++)
            {
                float a = i * MathF.Tau / pts.Length;
                pts[i] = P(cx + MathF.Cos(a) * rx, cy + MathF.Sin(a) * ry);
            }
            return pts;
        }
        Vector2[] Quad(float x0, float y0, float x1, float y1, float x2, float y2, float x3, float y3) => [P(x0, y0), P(x1, y1), P(x2, y2), P(x3, y3)];
        var size = new Vector2(200f, 140f);
        var dark = Color.Lerp(skin, Color.black, 0.18f);
        // The parts share one coordinate box, which keeps them aligned when combined. A line width
        // of 0 leaves out the outline, as for the belly and the pupil.
        VectorShape Part(Vector2[] pts, Color fill, float line = 3f) => VectorShape.Polygon(size, pts, fill, line, ink);
        // The order is back to front: tail, the darker far legs, the near legs, then the body,
        // which hides the leg tops because it reaches down to y 26 while the legs reach up to 40.
        // The eye comes last so that the head does not cover it.
        var shape = VectorShape.Combine(
            Part([P(52f, 70f), P(0f, 92f), P(56f, 50f)], skin),
            Part(Quad(54f, 40f, 68f, 40f, 66f, 6f, 52f, 6f), dark),
            Part(Quad(96f, 40f, 110f, 40f, 108f, 6f, 94f, 6f), dark),
            Part(Quad(66f, 40f, 80f, 40f, 82f, 4f, 68f, 4f), skin),
            Part(Quad(108f, 40f, 122f, 40f, 124f, 4f, 110f, 4f), skin),
            Part(Ellipse(88f, 56f, 50f, 30f), skin),
            Part(Ellipse(94f, 44f, 34f, 13f), belly, 0f),
            Part(Quad(116f, 62f, 134f, 54f, 156f, 96f, 138f, 104f), skin),
            Part(Ellipse(150f, 106f, 26f, 21f), skin),
            Part(Ellipse(176f, 98f, 20f, 12f), skin),
            Part(Ellipse(156f, 113f, 7f, 7f), Color.white, 2f),
            Part(Ellipse(158f, 113f, 3f, 3f), ink, 0f));
        // Scale changes just the rectangle; the shape keeps its 200 by 140 coordinates and is
        // fitted into it.
        MetaUi.Image(At(box, name, x, y, 200f * scale, 140f * scale), shape);
    }

    /// <summary>
    /// Three overlapping leaf circles with berries listed after them, so the berries lie on top.
    /// The circles reach from 6 to 114 across and 6 to 92 up, which keeps the outlines inside the
    /// 120 by 100 box.
    /// </summary>
    static void Bush(RectTransform box, string name, float x, float y)
    {
        var size = new Vector2(120f, 100f);
        var leaf = "5E9E3C".HexToColor();
        var berry = "E84A5F".HexToColor();
        var shape = VectorShape.Combine(
            VectorShape.Polygon(size, Circle(new(36f, 36f), 30f, 20), leaf, 3f, ink),
            VectorShape.Polygon(size, Circle(new(84f, 36f), 30f, 20), leaf, 3f, ink),
            VectorShape.Polygon(size, Circle(new(60f, 60f), 32f, 20), leaf, 3f, ink),
            VectorShape.Polygon(size, Circle(new(44f, 50f), 7f, 12), berry, 2f, ink),
            VectorShape.Polygon(size, Circle(new(74f, 66f), 7f, 12), berry, 2f, ink),
            VectorShape.Polygon(size, Circle(new(86f, 36f), 7f, 12), berry, 2f, ink));
        MetaUi.Image(At(box, name, x, y, 120f, 100f), shape);
    }

    /// <summary>
    /// Traces the well-known heart curve, with x following the cube of the sine, scaled and moved
    /// into a 60 by 56 box. At t = 0 the point is the notch at about (30, 37.8); at half a turn it
    /// is the lower tip at about (30, 3.7). The widest points lie 27.2 either side of the middle.
    /// Step 40 repeats the first point and closes the curve.
    /// </summary>
    static VectorShape Heart()
    {
        var pts = new List<Vector2>();
        for (int i = 0; i <= 40; i++)
        {
            float t = i * MathF.Tau / 40f;
            float s = MathF.Sin(t);
            pts.Add(new Vector2(30f + 16f * s * s * s * 1.7f, 30f + (13f * MathF.Cos(t) - 5f * MathF.Cos(2f * t) - 2f * MathF.Cos(3f * t) - MathF.Cos(4f * t)) * 1.55f));
        }
        return VectorShape.Polygon(new Vector2(60f, 56f), pts.ToArray(), new Color(1f, 0.4f, 0.55f, 1f), 3f, ink);
    }

    /// <summary>
    /// The outline runs along the bottom and up the right side, then back to the left along the
    /// waves; the polygon's closing edge forms the left side. The points must keep this order or
    /// the outline would cross itself.
    /// </summary>
    static VectorShape Sea()
    {
        var size = new Vector2(130f, 96f);
        var pts = new List<Vector2> { new(0f, 0f), new(130f, 0f), new(130f, 60f) };
        for (int i = 0; i <= 12; i++)
        {
            // Goes from right to left, x 130 at step 0 and 0 at step 12. The sine repeats after
            // six steps, giving two waves around y 66: step 1 lies near (119.2, 72.9).
            float x = 130f - i * 130f / 12f;
            pts.Add(new Vector2(x, 66f + MathF.Sin(i * MathF.PI / 3f) * 8f));
        }
        return VectorShape.Combine(
            VectorShape.Polygon(size, pts.ToArray(), "4C9BD6".HexToColor(), 3f, ink),
            VectorShape.Polyline(size, [new(16f, 36f), new(34f, 42f), new(52f, 36f)], 4f, new Color(1f, 1f, 1f, 0.6f)),
            VectorShape.Polyline(size, [new(70f, 22f), new(88f, 28f), new(106f, 22f)], 4f, new Color(1f, 1f, 1f, 0.6f)));
    }

    /// <summary>The fight wheel in small: twelve slices in the wheel's colours round a hub, the pointer on top.</summary>
    static VectorShape Wheel()
    {
        var size = new Vector2(170f, 170f);
        // The middle sits 5 units below that of the box to make room for the pointer. The rim then
        // ends at y 156, and the pointer's tip at 140 reaches over the slices, which end at 146.
        var c = new Vector2(85f, 80f);
        Color[] colors = ["FFE066".HexToColor(), "FF9F40".HexToColor(), "FF9F40".HexToColor(), "D64DF0".HexToColor(), "4D7CF0".HexToColor(), "40F0B0".HexToColor()];
        var parts = new List<VectorShape> { VectorShape.Polygon(size, Circle(c, 76f, 32), "6B3E1E".HexToColor(), 3f, ink) };
        for (int k = 0; k < 12; k++)
        {
            var pts = new List<Vector2> { c };
            for (int i = 0; i <= 4; i++)
            {
                // Slice 0 starts at the top and the slices run counter-clockwise, 30 degrees each.
                // Four steps of 7.5 degrees make the edge look round: slice 1 at step 2 lies at 90
                // + 30 + 15 = 135 degrees, the upper left.
                float a = (90f + 30f * k + 30f * i / 4f) * MathF.PI / 180f;
                pts.Add(c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 66f);
            }
            // Slices 0 to 2 form one green run. The others index the colour list by their own
            // number, so slice 3 takes the fourth colour and slice 6 starts the list again.
            var fill = k < 3 ? "55E855".HexToColor() : colors[k % colors.Length];
            parts.Add(VectorShape.Polygon(size, pts.ToArray(), fill, 1.5f, ink.WithAlpha(0.5f)));
        }
        parts.Add(VectorShape.Polygon(size, Circle(c, 13f, 16), "F4E6C8".HexToColor(), 3f, ink));
        parts.Add(VectorShape.Polygon(size, [new(85f, 140f), new(72f, 168f), new(98f, 168f)], "E84A3A".HexToColor(), 3f, ink));
        return VectorShape.Combine(parts.ToArray());
    }

    /// <summary>
    /// Starts at the right and goes counter-clockwise in n equal steps, without repeating the first
    /// point; 12 points lie 30 degrees apart.
    /// </summary>
    static Vector2[] Circle(Vector2 c, float r, int n)
    {
        var pts = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            float a = i * MathF.Tau / n;
            pts[i] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        return pts;
    }
}
