/*
 * Registers tutorial panels 300, 301 and 302, each with a title, text, button label and a method
 * that draws its picture. The picture methods receive the panel's box and fill it with vector
 * shapes and text through MetaUi, sharing the Cell and Arrow helpers. Positions are offsets from
 * the middle of the box, and later shapes are laid over earlier ones.
 */
using System.Numerics;
using SevenAges.Engine;
using SevenAges.Engine.Ui;

namespace SevenAges.Game.Cells;

/// <summary>Stage 3's tutorial panels: the first cells (300), the first song after the practice (301), and the bonus cells of stage 2 (302).</summary>
public static class CellPanels
{
    /// <summary>
    /// Membrane and core repeat the values of CellArt's private colours, so a change of colour
    /// there has to be made here too if the panels are to match the cells in play.
    /// </summary>
    static readonly Color membrane = new(0.95f, 0.55f, 0.75f, 1f);
    static readonly Color inside = new(1f, 0.8f, 0.88f, 1f);
    static readonly Color core = new(0.48f, 0.25f, 0.63f, 1f);

    public static void Register()
    {
        TutorialPanels.RegisterLazy(300, "Life Has a Rhythm",
            "Cells are dividing to the beat!<br><br>Tap each cell before it shrivels and turns grey. Some cells need two taps, some come in rows, and some must be dragged along their path.<br><br>Press Start and feel the music.",
            "Let's dance!", DividePicture);
        // The 70% is plain text and does not follow the pass mark by itself; change the two
        // together.
        TutorialPanels.RegisterLazy(301, "You've Got It!",
            "That's the rhythm of life.<br><br>Now play a whole song. Split at least 70% of the cells to pass it, and keep your combo going for more points.",
            "Bring it on!", ComboPicture);
        TutorialPanels.RegisterLazy(302, "Bonus Cells",
            "Your molecules in Stage 2 are feeding the cells!<br><br>Cells with a golden glow are worth double points. Build more molecules to make more kinds of cells glow.",
            "Got it!", BonusPicture);
    }

    /// <summary>
    /// Draws a cell of diameter d centred at x. The nuclei are children of the cell's own
    /// rectangle, so they are placed relative to it and lie on top of it.
    /// </summary>
    static void Cell(RectTransform box, string name, float x, float d, Color edge, Color body, int nuclei)
    {
        var rt = MetaUi.Place(box, name, new Vector2(0.5f, 0.5f), new Vector2(x, 0f), new Vector2(d, d));
        MetaUi.Image(rt, VectorShape.Ellipse(body, 6f, edge));
        for (int i = 0; i < nuclei; i++)
        {
            // One nucleus sits in the middle; two sit 0.2 d to either side. At d = 150 that is 30
            // units out with nuclei 48 wide, leaving a gap of 12 between them.
            float off = nuclei == 1 ? 0f : (i == 0 ? -d * 0.2f : d * 0.2f);
            var n = MetaUi.Place(rt, name + " Nucleus " + i, new Vector2(0.5f, 0.5f), new Vector2(off, 0f), new Vector2(d * 0.32f, d * 0.32f));
            MetaUi.Image(n, VectorShape.Ellipse(core));
        }
    }

    static void Arrow(RectTransform box, float x)
    {
        var rt = MetaUi.Place(box, "Arrow", new Vector2(0.5f, 0.5f), new Vector2(x, 0f), new Vector2(60f, 44f));
        // The points fill the same 60 by 44 box as the rectangle: a shaft 16 thick up to x = 34,
        // then a head with its tip at (60, 22), half way up, pointing right.
        MetaUi.Image(rt, VectorShape.Polygon(new Vector2(60, 44),
            new[] { new Vector2(0, 14), new Vector2(34, 14), new Vector2(34, 0), new Vector2(60, 22), new Vector2(34, 44), new Vector2(34, 30), new Vector2(0, 30) },
            new Color(1f, 1f, 1f, 0.85f)));
    }

    static void DividePicture(RectTransform box)
    {
        // The whole cell spans -245 to -95 and the arrow -30 to 30. The halves span 70 to 170 and
        // 165 to 265, overlapping by 5 so that they still look joined.
        Cell(box, "Whole", -170f, 150f, membrane, inside, 1);
        Arrow(box, 0f);
        Cell(box, "Half1", 120f, 100f, membrane, inside, 1);
        Cell(box, "Half2", 215f, 100f, membrane, inside, 1);
    }

    static void ComboPicture(RectTransform box)
    {
        // Centres fall at -210, -100, 10 and 120 with diameters 90, 86, 82 and 78. The last cell
        // ends at 159, just short of the combo text's box, which starts at 160.
        for (int i = 0; i < 4; i++) Cell(box, "Row" + i, -210f + i * 110f, 90f - i * 4f, new Color(0.36f, 0.8f, 0.72f, 1f), new Color(0.7f, 0.96f, 0.88f, 1f), 1);
        var t = MetaUi.Place(box, "Combo", new Vector2(0.5f, 0.5f), new Vector2(230f, 40f), new Vector2(140f, 70f));
        MetaUi.Text(t, "4x", 48f, new Color(1f, 0.9f, 0.6f, 1f), TextAnchor.MiddleCenter, bold: true);
    }

    static void BonusPicture(RectTransform box)
    {
        // Made before the cell so that it lies behind it; 190 against 140 leaves a golden margin
        // of 25 all round.
        var halo = MetaUi.Place(box, "Halo", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(190f, 190f));
        MetaUi.Image(halo, VectorShape.Ellipse(new Color(1f, 0.85f, 0.3f, 0.3f), 5f, new Color(1f, 0.9f, 0.45f, 1f)));
        Cell(box, "Cell", 0f, 140f, membrane, inside, 1);
        var t = MetaUi.Place(box, "Double", new Vector2(0.5f, 0.5f), new Vector2(190f, 40f), new Vector2(140f, 70f));
        MetaUi.Text(t, "x2", 48f, Colors.golden, TextAnchor.MiddleCenter, bold: true);
    }
}
