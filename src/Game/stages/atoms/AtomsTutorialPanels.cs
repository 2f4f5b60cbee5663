using System.Numerics;
using SevenAges.Engine;
using SevenAges.Engine.Ui;

namespace SevenAges.Game.Atoms;

/// <summary>Stage 1's tutorial panels "Archetypes/Tutorials/0" and "101".</summary>
public static class AtomsTutorialPanels
{
    /// <summary>Stage 1's panels: the first shots, then unstable heavy atoms; each built on its first showing.</summary>
    public static void Register()
    {
        TutorialPanels.RegisterLazy(0, "The First Atoms",
            "The universe is young, and nearly all of it is hydrogen.<br><br>Tap to fire an atom. When two atoms crash together fast enough, they fuse into a heavier one.<br><br>Make enough helium to reach the goal!",
            "Let's go!", FusionPicture);
        TutorialPanels.RegisterLazy(101, "Too Heavy to Hold",
            "Atoms can't grow forever. One that gets too heavy starts to tremble, then splits in two.<br><br>Fuse with care and build beryllium!",
            "Got it!", SplitPicture);
    }

    static readonly Color hydrogen = new(0.45f, 0.78f, 1f, 1f);
    static readonly Color helium = new(1f, 0.74f, 0.3f, 1f);
    static readonly Color heavy = new(0.98f, 0.45f, 0.55f, 1f);

    static void Atom(RectTransform box, string name, float x, float diameter, Color color, string label)
    {
        var glow = MetaUi.Place(box, name + " Glow", new Vector2(0.5f, 0.5f), new Vector2(x, 0f), new Vector2(diameter * 1.45f, diameter * 1.45f));
        MetaUi.Image(glow, VectorShape.Ellipse(color.WithAlpha(0.18f)));
        var atom = MetaUi.Place(box, name, new Vector2(0.5f, 0.5f), new Vector2(x, 0f), new Vector2(diameter, diameter));
        MetaUi.Image(atom, VectorShape.Ellipse(color, 4f, new Color(1f, 1f, 1f, 0.75f)));
        MetaUi.Text(MetaUi.Stretch(atom, "Label"), label, diameter * 0.42f, new Color(0.12f, 0.06f, 0.2f, 1f), TextAnchor.MiddleCenter, bold: true);
    }

    static void FusionPicture(RectTransform box)
    {
        Atom(box, "H1", -240f, 70f, hydrogen, "H");
        Atom(box, "H2", -125f, 70f, hydrogen, "H");
        TutorialPanels.Arrow(box, "Arrow", 10f);
        Atom(box, "He", 170f, 120f, helium, "He");
    }

    static void SplitPicture(RectTransform box)
    {
        Atom(box, "Big", -150f, 150f, heavy, "!");
        TutorialPanels.Arrow(box, "Arrow", 20f);
        Atom(box, "Half1", 140f, 86f, helium, "");
        Atom(box, "Half2", 230f, 86f, helium, "");
    }
}
