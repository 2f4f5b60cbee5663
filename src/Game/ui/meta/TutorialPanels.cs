using System.Globalization;
using System.Numerics;
using SevenAges.Engine;
using SevenAges.Engine.Ui;

namespace SevenAges.Game;

/// <summary>
/// Builds tutorial panel templates in the game's one look (a card over a dimmed screen, a title, a little
/// picture, the text and an OK button) and registers them under "Archetypes/Tutorials/{n}". Each stage adds
/// its own panels with <see cref="Register"/> or <see cref="RegisterLazy"/> from its folder.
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
        // A body too long for the box at the size the longest others keep makes its card taller instead of setting smaller.
        float overflow = PreferredHeightAt(bodyText, bodyFloorSize) - bodyRt.sizeDelta.Y;
        if (overflow > 0f)
        {
            float grow = MathF.Min(MathF.Ceiling(overflow), maxCardGrowth);
            card.sizeDelta += new Vector2(0f, grow);
            bodyRt.sizeDelta += new Vector2(0f, grow);
        }

        var ok = WidgetFactory.CreateShinyButton(card, okLabel, UIColor.Green, 320f, 108f, "OK");
        // The panel's only way out, so the back key dismisses it too.
        ok.isBackButton = true;
        var okRt = (RectTransform)ok.transform;
        // A label too long for the button at its full size widens the button, rather than shrink to its edges.
        if (ok.text is { } label)
        {
            float room = okRt.sizeDelta.X - 2f * okLabelInset;
            float wide = PreferredWidthAt(label, label.fontSizeMax);
            if (wide > room) okRt.sizeDelta = new Vector2(MathF.Min(MathF.Ceiling(wide) + 2f * okLabelMargin, cardSize.X - 80f), okRt.sizeDelta.Y);
        }
        okRt.anchorMin = okRt.anchorMax = new Vector2(0.5f, 0f);
        okRt.anchoredPosition = new Vector2(0f, 92f);

        var view = root.AddComponent<TutorialView>();
        view.shinyOkButton = ok;
        view.useStageTransitionAsOk = useStageTransitionAsOk;
        return root;
    }

    /// <summary>The smallest size a body sets at before its card grows: about the longest other panels' size.</summary>
    const float bodyFloorSize = 25.5f;
    /// <summary>How much taller a long body may make its card, so it still clears the screen's edges.</summary>
    const float maxCardGrowth = 200f;
    /// <summary>The shiny button's label box starts this far in from the button's sides.</summary>
    const float okLabelInset = 12f;
    /// <summary>Room left each side of a label that widened its button.</summary>
    const float okLabelMargin = 40f;

    static float PreferredHeightAt(UIText t, float size) => LaidAt(t, size).preferredHeight;
    static float PreferredWidthAt(UIText t, float size) => LaidAt(t, size).preferredWidth;

    /// <summary>The text's layout at one fixed size, its own sizing put back after.</summary>
    static (float preferredWidth, float preferredHeight) LaidAt(UIText t, float size)
    {
        bool auto = t.enableAutoSizing;
        float was = t.fontSize;
        t.enableAutoSizing = false;
        t.fontSize = size;
        var l = t.textInfo;
        var laid = (l.preferredWidth, l.preferredHeight);
        t.fontSize = was;
        t.enableAutoSizing = auto;
        return laid;
    }

    /// <summary>Registers panel <paramref name="number"/> to be built on its first showing (see <see cref="Register"/>).</summary>
    public static void RegisterLazy(int number, string title, string body, string okLabel = "Got it!",
        Action<RectTransform>? picture = null, bool useStageTransitionAsOk = false)
    {
        string path = TutorialSystem.templatePath + number.ToString(CultureInfo.InvariantCulture);
        Assets.RegisterLazy(path, () => Build(number, title, body, okLabel, picture, useStageTransitionAsOk));
    }

    /// <summary>A white arrow pointing right, for the panels' pictures.</summary>
    public static void Arrow(RectTransform box, string name, float x)
    {
        var rt = MetaUi.Place(box, name, new Vector2(0.5f, 0.5f), new Vector2(x, 0f), new Vector2(60f, 44f));
        MetaUi.Image(rt, VectorShape.Polygon(new Vector2(60, 44),
            new[] { new Vector2(0, 14), new Vector2(34, 14), new Vector2(34, 0), new Vector2(60, 22), new Vector2(34, 44), new Vector2(34, 30), new Vector2(0, 30) },
            new Color(1f, 1f, 1f, 0.85f)));
    }
}
