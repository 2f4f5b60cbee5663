/*
 * Registers three tutorial panels for the molecule stage and draws the picture on each from simple
 * UI shapes. Register hands over texts and a picture method for panels 200 and 201, but a whole
 * build method for 202, because that panel's message is moved after the panel has been built. The
 * picture methods place shapes round the middle of the box they are given, mostly through Atom and
 * Bond. Shapes placed later lie over earlier ones, so the order of calls matters.
 */
using System.Globalization;
using System.Numerics;
using SevenAges.Engine;
using SevenAges.Engine.Ui;
using SevenAges.Game.Shared;

namespace SevenAges.Game.Molecules;

/// <summary>Stage 2's tutorial panels "Archetypes/Tutorials/200", "201" and "202", each built on its first showing.</summary>
public static class MoleculesTutorialPanels
{
    /// <summary>
    /// BuildScarcePanel finds the message by comparing against this exact string, so the panel has
    /// to be built from the same constant.
    /// </summary>
    public const string scarceBody = "There isn't much of an element in the universe yet.<br><br>Go back to Stage 1 to make more!";

    public static void Register()
    {
        TutorialPanels.RegisterLazy(200, "Build a Molecule",
            "Atoms have started to bond!<br><br>Steer your snake by holding anywhere on the screen and pointing where it should go. Eat atoms in the order shown at the top to grow, and complete the molecule for a bonus.",
            "Let's go!", ChainPicture);
        TutorialPanels.RegisterLazy(201, "Mind the Order",
            "Molecules need their atoms in the right order. The ringed atom at the top is the one you need next; others just bump away.<br><br>Free atoms crashing into your tail break it off, so keep moving!",
            "Got it!", OrderPicture);
        // The invariant culture keeps the asset key the same whatever the player's language
        // settings.
        string path = TutorialSystem.templatePath + MoleculesStage.scarceElementPanel.ToString(CultureInfo.InvariantCulture);
        Assets.RegisterLazyOnce(path, BuildScarcePanel);
    }

    /// <summary>Panel 202: its message comes first among its texts, so the element it names can be written into it.
    /// It moves up only past the card's texts and pictures: below the card's background it would not be seen.</summary>
    static GameObject BuildScarcePanel()
    {
        var root = TutorialPanels.Build(MoleculesStage.scarceElementPanel, "Running Low", scarceBody, "Got it!", ScarcePicture, true);
        foreach (var text in root.GetComponentsInChildren<UIText>(true))
        {
            // If no text matches, the panel is returned in the order it was built.
            if (text.text != scarceBody) continue;
            var body = text.transform;
            var card = body.parent!;
            for (int i = 0; i < card.childCount; i++)
            {
                // Children without a text below them, such as the background, are passed over; the
                // body takes the place of the first child that has one.
                if (card.GetChild(i).GetComponentInChildren<UIText>(true) == null) continue;
                body.SetSiblingIndex(i);
                break;
            }
            break;
        }
        return root;
    }

    static void Atom(RectTransform box, string name, float x, float y, float diameter, int protons)
    {
        // The glow is placed before the atom so that it lies behind it, reaching a quarter of the
        // diameter past each edge.
        var glow = MetaUi.Place(box, name + " Glow", new Vector2(0.5f, 0.5f), new Vector2(x, y), new Vector2(diameter * 1.5f, diameter * 1.5f));
        var atom = MetaUi.Place(box, name, new Vector2(0.5f, 0.5f), new Vector2(x, y), new Vector2(diameter, diameter));
        var picture = atom.gameObject.AddComponent<TutorialAtom>();
        picture.glow = MetaUi.Image(glow, VectorShape.Ellipse(Color.white));
        picture.atom = MetaUi.Image(atom, VectorShape.Ellipse(Color.white));
        picture.label = MetaUi.Text(MetaUi.Stretch(atom, "Label"), "", diameter * 0.42f, new Color(0.08f, 0.06f, 0.16f, 1f), TextAnchor.MiddleCenter, bold: true);
        // Comes last, once the glow, atom and label it works on have been assigned.
        picture.Show(protons);
    }

    static void Bond(RectTransform box, float x0, float x1, float y)
    {
        // Centred between the two ends: -200 and 60 give a centre of -70 and a width of 260. The
        // absolute value lets the ends come in either order.
        var rt = MetaUi.Place(box, "Bond", new Vector2(0.5f, 0.5f), new Vector2((x0 + x1) * 0.5f, y), new Vector2(MathF.Abs(x1 - x0), 12f));
        MetaUi.Image(rt, VectorShape.Pill(new Color(0.75f, 0.92f, 1f, 0.7f)));
    }

    static void ChainPicture(RectTransform box)
    {
        // Placed first so that the three atoms cover it and only the stretches between them show.
        Bond(box, -200f, 60f, 0f);
        Atom(box, "Tail", -200f, 0f, 64f, 6);
        Atom(box, "Body", -115f, 0f, 64f, 6);
        Atom(box, "Head", -30f, 0f, 80f, 6);
        TutorialPanels.Arrow(box, "Arrow", 90f);
        Atom(box, "Food", 200f, 0f, 64f, 6);
    }

    static void OrderPicture(RectTransform box)
    {
        Atom(box, "O1", -150f, 0f, 70f, 8);
        Atom(box, "C", 0f, 0f, 70f, 6);
        Atom(box, "O2", 150f, 0f, 70f, 8);
        // Centred on the middle atom and 30 wider than it, which leaves a gap of 15 all round; the
        // fill is fully transparent, so the atom shows through.
        var ring = MetaUi.Place(box, "Next", new Vector2(0.5f, 0.5f), new Vector2(0f, 0f), new Vector2(100f, 100f));
        MetaUi.Image(ring, VectorShape.RoundedRect(26f, new Color(0f, 0f, 0f, 0f), 5f, Colors.golden));
    }

    static void ScarcePicture(RectTransform box)
    {
        Atom(box, "Few", -90f, 10f, 60f, 9);
        var back = MetaUi.Place(box, "Back", new Vector2(0.5f, 0.5f), new Vector2(50f, 10f), new Vector2(60f, 44f));
        // An arrow pointing left, towards the atom: its tip is at (0, 22) and its shaft runs
        // between heights 14 and 30 of the 44.
        MetaUi.Image(back, VectorShape.Polygon(new Vector2(60, 44),
            new[] { new Vector2(60, 14), new Vector2(26, 14), new Vector2(26, 0), new Vector2(0, 22), new Vector2(26, 44), new Vector2(26, 30), new Vector2(60, 30) },
            new Color(1f, 1f, 1f, 0.85f)));
        MetaUi.Text(MetaUi.Place(box, "Stage1", new Vector2(0.5f, 0.5f), new Vector2(180f, 10f), new Vector2(190f, 60f)), "Stage 1", 34f, MetaUi.white, TextAnchor.MiddleCenter, bold: true);
    }
}
