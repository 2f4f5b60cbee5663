using System.Globalization;
using System.Numerics;
using SevenAges.Engine;
using SevenAges.Engine.Ui;

namespace SevenAges.Game;

/// <summary>
/// Builds tutorial panel templates in the game's one look (a card over a dimmed screen, a title, a little
/// picture, the text and an OK button) and registers them under "Archetypes/Tutorials/{n}". Each stage adds
/// its own panels with <see cref="Register"/>; stage 1's are here.
/// </summary>
public static class TutorialPanels
{
    public static readonly Vector2 cardSize = new(640f, 800f);

    /// <summary>Builds and registers panel <paramref name="number"/>; <paramref name="picture"/> draws into a 560 × 200 box.</summary>
    public static GameObject Register(int number, string title, string body, string okLabel = "Got it!",
        Action<RectTransform>? picture = null, bool useStageTransitionAsOk = false)
    {
        var template = Build(number, title, body, okLabel, picture, useStageTransitionAsOk);
        Assets.Register(TutorialSystem.templatePath + number.ToString(CultureInfo.InvariantCulture), template);
        return template;
    }

    public static GameObject Build(int number, string title, string body, string okLabel,
        Action<RectTransform>? picture, bool useStageTransitionAsOk)
    {
        var root = GameObject.NewTemplate("Tutorial " + number.ToString(CultureInfo.InvariantCulture), rect: true);
        var rt = (RectTransform)root.transform;
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.offsetMin = rt.offsetMax = Vector2.Zero;

        // The dimmed screen catches every touch, so the stage below waits for the panel.
        MetaUi.Image(MetaUi.Stretch(rt, "Underlay"), VectorShape.RoundedRect(0f, MetaUi.Underlay.WithAlpha(0.82f)), raycast: true);

        var card = (RectTransform)WidgetFactory.CreateModal(rt, UIColor.DarkPurple, cardSize.X, cardSize.Y, "Card").transform;
        // Low enough to clear the menu button at the right edge.
        card.anchoredPosition = new Vector2(0f, -80f);

        var titleRt = MetaUi.Place(card, "Title", new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(560f, 80f), new Vector2(0.5f, 1f));
        var titleText = MetaUi.Text(titleRt, title, 54f, MetaUi.white, TextAnchor.MiddleCenter, bold: true);
        titleText.enableAutoSizing = true;
        titleText.fontSizeMin = 30f;
        titleText.fontSizeMax = 54f;

        var pictureRt = MetaUi.Place(card, "Picture", new Vector2(0.5f, 1f), new Vector2(0f, -128f), new Vector2(560f, 200f), new Vector2(0.5f, 1f));
        picture?.Invoke(pictureRt);

        var bodyRt = MetaUi.Place(card, "Body", new Vector2(0.5f, 1f), new Vector2(0f, -340f), new Vector2(560f, 290f), new Vector2(0.5f, 1f));
        var bodyText = MetaUi.Text(bodyRt, body, 34f, MetaUi.softWhite, TextAnchor.UpperCenter);
        bodyText.lineSpacing = 1.15f;
        bodyText.enableAutoSizing = true;
        bodyText.fontSizeMin = 22f;
        bodyText.fontSizeMax = 34f;

        var ok = WidgetFactory.CreateShinyButton(card, okLabel, UIColor.Green, 320f, 108f, "OK");
        var okRt = (RectTransform)ok.transform;
        okRt.anchorMin = okRt.anchorMax = new Vector2(0.5f, 0f);
        okRt.anchoredPosition = new Vector2(0f, 92f);

        var view = root.AddComponent<TutorialView>();
        view.shinyOkButton = ok;
        view.useStageTransitionAsOk = useStageTransitionAsOk;
        return root;
    }

    /// <summary>Stage 1's panels: the first shots, then unstable heavy atoms.</summary>
    public static void RegisterStageOne()
    {
        Register(0, "The First Atoms",
            "The universe is young, and nearly all of it is hydrogen.<br><br>Tap to fire an atom. When two atoms crash together fast enough, they fuse into a heavier one.<br><br>Make enough helium to reach the goal!",
            "Let's go!", FusionPicture);
        Register(101, "Too Heavy to Hold",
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

    static void Arrow(RectTransform box, string name, float x)
    {
        var rt = MetaUi.Place(box, name, new Vector2(0.5f, 0.5f), new Vector2(x, 0f), new Vector2(60f, 44f));
        MetaUi.Image(rt, VectorShape.Polygon(new Vector2(60, 44),
            new[] { new Vector2(0, 14), new Vector2(34, 14), new Vector2(34, 0), new Vector2(60, 22), new Vector2(34, 44), new Vector2(34, 30), new Vector2(0, 30) },
            new Color(1f, 1f, 1f, 0.85f)));
    }

    static void FusionPicture(RectTransform box)
    {
        Atom(box, "H1", -240f, 70f, hydrogen, "H");
        Atom(box, "H2", -125f, 70f, hydrogen, "H");
        Arrow(box, "Arrow", 10f);
        Atom(box, "He", 170f, 120f, helium, "He");
    }

    static void SplitPicture(RectTransform box)
    {
        Atom(box, "Big", -150f, 150f, heavy, "!");
        Arrow(box, "Arrow", 20f);
        Atom(box, "Half1", 140f, 86f, helium, "");
        Atom(box, "Half2", 230f, 86f, helium, "");
    }
}
