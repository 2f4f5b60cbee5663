/*
 * Registers stage 6's help panels, numbers 600 to 606, each with a title, a text, a button label
 * and a method that draws its picture. The picture methods build small scenes inside the box they
 * are given, from the shared helpers Hex, House and Patch and from plain shapes. Positions are
 * offsets from the box's centre with y pointing up, and pieces meant to lie on top are added
 * later. The methods share no state beyond the fixed colours, so one picture can change without
 * touching the others, but a change to a helper shows in each picture that uses it.
 */
using System.Numerics;
using SevenAges.Engine;
using SevenAges.Engine.Ui;

namespace SevenAges.Game.Civilisation;

/// <summary>Stage 6's tutorial panels: the opening, growth by food, the city screen, the build queue, scouting, the first settler and pollution.</summary>
public static class CivilisationTutorialPanels
{
    /// <summary>
    /// Hands the picture methods over as delegates without calling them. The numbers are the
    /// panels' identities: CivilisationStage opens 600 by its number, so renumbering it here means
    /// changing it there too.
    /// </summary>
    public static void Register()
    {
        TutorialPanels.RegisterLazy(600, "The First City",
            "Your tribe has settled down and founded a city by a river.<br><br>The land around it is dark: beyond your borders lies the unknown. Drag to look around and pinch or scroll to zoom.<br><br>Time runs on its own here. Grow your city, research new ideas, and spread across the world!",
            "Let's build!", OpeningPicture);
        TutorialPanels.RegisterLazy(601, "Food Makes Cities Grow",
            "Every city gathers food from the cells inside its borders. Farmland, fish and livestock feed more people.<br><br>When enough food is stored, a new citizen arrives. Bigger cities make more, and their borders reach further.",
            "Got it!", GrowthPicture);
        TutorialPanels.RegisterLazy(602, "Your City",
            "This is your city. The bright line is its border: every cell inside feeds and supplies it, and the icons show what each cell gives.<br><br>Tap a number to see what makes it. Drag the points in the two triangles to choose what your people work on: growth, science or production, and rest, work or play.",
            "Got it!", CityPicture);
        TutorialPanels.RegisterLazy(603, "The Build Queue",
            "Your city builds one thing at a time, from the top of its queue, using its production. Farms, mines and other works appear on their cell when they are done.<br><br>Queue several at once and your city keeps busy while you look elsewhere. Tap a queued building to take it back.",
            "Got it!", QueuePicture);
        TutorialPanels.RegisterLazy(604, "Scouting",
            "Your scout walks out to the cell you chose, looking all around as it goes, and comes home when its strength runs out.<br><br>Hills and mountains let it see further. Once it is home, your city can send another.",
            "Got it!", ScoutPicture);
        TutorialPanels.RegisterLazy(605, "Time to Expand",
            "Your city is big enough to send out settlers!<br><br>Tap your city and build a Settler. It walks to a spot you choose and founds a new city there. Pick a place near fresh water with plenty of food.",
            "Got it!", SettlerPicture);
        TutorialPanels.RegisterLazy(606, "Pollution",
            "Factories make goods quickly, but they also foul the air and water.<br><br>Every polluting building lowers the health of your cities. Keep your people healthy with clean water, medicine and green space.",
            "Got it!", PollutionPicture);
    }

    static readonly Color grass = "6DAA2D".HexToColor();
    static readonly Color water = "39A3D8".HexToColor();
    static readonly Color fog = "000914".HexToColor();
    static readonly Color roof = "C2452D".HexToColor();
    static readonly Color wall = "F3E3C3".HexToColor();

    /// <summary>
    /// Corners of a hexagon standing on a point, in a 100 × 100 square, starting at (50, 0) and
    /// stepping 60 degrees. The second corner is at (6.7, 25), so the shape is 100 high but only
    /// 86.6 wide, from 6.7 to 93.3.
    /// </summary>
    static Vector2[] HexPoints()
    {
        var p = new Vector2[6];
        for (int i = 0; i < 6; i++)
        {
            float a = MathF.PI / 180f * (90f + 60f * i);
            p[i] = new Vector2(50f + 50f * MathF.Cos(a), 50f - 50f * MathF.Sin(a));
        }
        return p;
    }

    /// <summary>
    /// The size is the cell's height; its box is 0.866 times as wide.
    /// </summary>
    static void Hex(RectTransform box, string name, Vector2 at, float size, Color color)
    {
        var rt = MetaUi.Place(box, name, new Vector2(0.5f, 0.5f), at, new Vector2(size * 0.866f, size));
        // Moves the corners from the 100-wide square into the 86.6-wide shape. They end up between
        // x 5.8 and 80.8, which leaves a narrow strip on each side and so a gap between
        // neighbouring cells.
        MetaUi.Image(rt, VectorShape.Polygon(new Vector2(86.6f, 100f), HexPoints().Select(p => new Vector2((p.X - 50f) * 0.866f + 43.3f, p.Y)).ToArray(), color));
    }

    /// <summary>
    /// Here at is the centre of the walls, not of the whole house, which reaches 0.35 of size below
    /// it and 0.85 above.
    /// </summary>
    static void House(RectTransform box, string name, Vector2 at, float size)
    {
        var body = MetaUi.Place(box, name, new Vector2(0.5f, 0.5f), at, new Vector2(size, size * 0.7f));
        MetaUi.Image(body, VectorShape.RoundedRect(4f, wall, 3f, new Color(0.16f, 0.12f, 0.1f, 1f)));
        // The roof overlaps the walls so that no gap shows. At size 40 the walls end 14 above the
        // centre, while the roof runs from 10 to 34.
        var top = MetaUi.Place(box, name + " Roof", new Vector2(0.5f, 0.5f), at + new Vector2(0f, size * 0.55f), new Vector2(size * 1.3f, size * 0.6f));
        MetaUi.Image(top, VectorShape.Polygon(new Vector2(100f, 50f), [new Vector2(0f, 0f), new Vector2(100f, 0f), new Vector2(50f, 50f)], roof));
    }

    /// <summary>A patch of map: a city on grass by water, the edge of the fog around it.</summary>
    static void Patch(RectTransform box, float x, bool fogged)
    {
        // Cell height; the width below it doubles as the distance between cells in a row.
        const float s = 70f;
        const float w = s * 0.866f;
        // Cells as q, r hex coordinates. The first seven are the centre and its six neighbours and
        // keep their terrain; the other five are the rim, which turns to fog when fogged is set.
        var spots = new (int q, int r, Color c)[]
        {
            (0, 0, grass), (1, 0, grass), (-1, 0, water), (0, 1, grass), (-1, 1, water), (0, -1, grass), (1, -1, grass),
            (2, 0, fogged ? fog : grass), (-2, 1, fogged ? fog : water), (1, 1, fogged ? fog : grass), (-1, -1, fogged ? fog : grass), (2, -1, fogged ? fog : grass),
        };
        // Each row shifts half a cell sideways and three quarters of a height up, so that the rows
        // interlock: cell (0, 1) lies 30.3 right of the centre and 52.5 above it.
        foreach (var (q, r, c) in spots)
            Hex(box, "Cell " + q + "," + r, new Vector2(x + (q + r * 0.5f) * w, r * s * 0.75f), s, c);
    }

    static void OpeningPicture(RectTransform box)
    {
        // The map goes in before the town, which would otherwise be hidden under the centre cell.
        Patch(box, 0f, true);
        House(box, "Town", new Vector2(0f, -6f), 34f);
    }

    static void GrowthPicture(RectTransform box)
    {
        House(box, "Small", new Vector2(-170f, -10f), 40f);
        TutorialPanels.Arrow(box, "Arrow", 0f);
        House(box, "Big 1", new Vector2(140f, -20f), 44f);
        House(box, "Big 2", new Vector2(200f, -10f), 40f);
        // Stands just clear of Big 1: its walls begin at 30 − 12.6 = 17.4, where Big 1's roof ends
        // at −20 + 37.4.
        House(box, "Big 3", new Vector2(170f, 30f), 36f);
    }

    static void SettlerPicture(RectTransform box)
    {
        House(box, "Home", new Vector2(-190f, -10f), 44f);
        TutorialPanels.Arrow(box, "Arrow", 0f);
        // Shares its x with the new house, so it has to be placed first to lie beneath it.
        Hex(box, "Spot", new Vector2(190f, 0f), 120f, grass);
        House(box, "New", new Vector2(190f, -6f), 34f);
    }

    /// <summary>A town inside its bright border, with yields above two cells.</summary>
    static void CityPicture(RectTransform box)
    {
        // Unfogged, so the rim cells outside the border show as ordinary terrain.
        Patch(box, 0f, false);
        House(box, "Town", new Vector2(0f, -6f), 34f);
        var line = MetaUi.Place(box, "Border", new Vector2(0.5f, 0.5f), new Vector2(0f, 0f), new Vector2(200f, 190f));
        // Stretches the unit hexagon to the 200 × 190 shape. The border comes out about 173 wide,
        // close to the span of the centre cell and its two side neighbours.
        var p = HexPoints().Select(q => new Vector2(q.X * 2f, q.Y * 1.9f)).ToArray();
        MetaUi.Image(line, VectorShape.Polyline(new Vector2(200f, 190f), p, 5f, "FFE28A".HexToColor(), true));
        // Dots 14 wide set 16 apart, which leaves a gap of 2; the third is orange and the others
        // green.
        for (int i = 0; i < 3; i++)
        {
            var dot = MetaUi.Place(box, "Yield " + i, new Vector2(0.5f, 0.5f), new Vector2(50f + i * 16f, 40f), new Vector2(14f, 14f));
            MetaUi.Image(dot, VectorShape.Ellipse(i == 2 ? "E08A2C".HexToColor() : Colors.green));
        }
    }

    /// <summary>Three numbered cards in a row, the first one filling up.</summary>
    static void QueuePicture(RectTransform box)
    {
        for (int i = 0; i < 3; i++)
        {
            var cardRt = MetaUi.Place(box, "Card " + i, new Vector2(0.5f, 0.5f), new Vector2(-170f + i * 170f, 0f), new Vector2(140f, 150f));
            MetaUi.Image(cardRt, VectorShape.RoundedRect(14f, new Color(0.3f, 0.23f, 0.17f, 1f), 3f, new Color(1f, 0.95f, 0.85f, 0.6f)));
            // Placed in the box, not in the card, so it repeats the card's x; the houses shrink
            // from 40 to 36 to 32 along the queue.
            House(box, "House " + i, new Vector2(-170f + i * 170f, 10f), 40f - i * 4f);
            var number = WidgetFactory.CreateText(cardRt, "Number", (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 30, "F5C10A".HexToColor());
            // The number is a child of the card, so this offset counts from the card's centre and
            // puts it near the upper left corner.
            number.rectTransform!.anchoredPosition = new Vector2(-45f, 52f);
        }
        // Belongs to the first card alone, hence the same x of −170; it covers y −66 to −50,
        // inside the card's lower edge at −75.
        var bar = MetaUi.Place(box, "Bar", new Vector2(0.5f, 0.5f), new Vector2(-170f, -58f), new Vector2(110f, 16f));
        MetaUi.Image(bar, VectorShape.RoundedRect(6f, "E08A2C".HexToColor()));
    }

    /// <summary>A scout's dotted walk from the town out into the fog and back.</summary>
    static void ScoutPicture(RectTransform box)
    {
        // Shifted left to leave room for the walk, which runs on past the last fogged cell.
        Patch(box, -120f, true);
        House(box, "Town", new Vector2(-120f, -6f), 30f);
        for (int i = 0; i < 6; i++)
        {
            // The sine makes the path wander by up to 18 around y 10. The last step ends at x 146,
            // short of the scout's token, which begins at 155.
            var step = MetaUi.Place(box, "Step " + i, new Vector2(0.5f, 0.5f), new Vector2(-70f + i * 42f, 10f + MathF.Sin(i * 0.9f) * 18f), new Vector2(12f, 12f));
            MetaUi.Image(step, VectorShape.Ellipse(Color.white));
        }
        var token = MetaUi.Place(box, "Scout", new Vector2(0.5f, 0.5f), new Vector2(190f, 10f), new Vector2(70f, 70f));
        MetaUi.Image(token, VectorShape.Ellipse(new Color(0.95f, 0.9f, 0.78f, 1f), 8f, "2F7FD0".HexToColor()));
    }

    static void PollutionPicture(RectTransform box)
    {
        var factory = MetaUi.Place(box, "Factory", new Vector2(0.5f, 0.5f), new Vector2(-60f, -30f), new Vector2(160f, 90f));
        MetaUi.Image(factory, VectorShape.RoundedRect(6f, "8A7F74".HexToColor()));
        // Starts at y −10, inside the factory, whose top is at 15, and ends at 90, where the first
        // puff is centred.
        var chimney = MetaUi.Place(box, "Chimney", new Vector2(0.5f, 0.5f), new Vector2(0f, 40f), new Vector2(30f, 100f));
        MetaUi.Image(chimney, VectorShape.RoundedRect(4f, "5E554D".HexToColor()));
        for (int i = 0; i < 4; i++)
        {
            // Each puff is further right, higher, larger and fainter than the one before: from 50
            // × 44 at opacity 0.85 to 86 × 68 at 0.4.
            var puff = MetaUi.Place(box, "Smoke " + i, new Vector2(0.5f, 0.5f), new Vector2(20f + i * 45f, 90f + i * 12f), new Vector2(50f + i * 12f, 44f + i * 8f));
            MetaUi.Image(puff, VectorShape.Ellipse(new Color(0.35f, 0.33f, 0.3f, 0.85f - i * 0.15f)));
        }
    }
}
