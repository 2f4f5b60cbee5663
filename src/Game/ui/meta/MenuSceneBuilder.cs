/*
 * Assembles the menu's object tree in code and hands back a MenuView with its references filled
 * in. Build makes the canvas, the open button and the hidden display, lets BuildPanel fill the
 * panel from the row helpers, then adds cheats, feedback and the credits template. Vertical
 * positions form a chain of properties, each measured from the one above, so the number of shown
 * rows moves everything below them. The root stays inactive until the wiring is done, and later
 * steps rely on references set by earlier ones.
 */
using System.Numerics;
using SevenAges.Engine;
using SevenAges.Engine.Ui;

namespace SevenAges.Game;

/// <summary>Builds the menu: its button over every stage, the settings panel, and the credits panel's template.</summary>
public static class MenuSceneBuilder
{
    /// <summary>
    /// BackKey prefers the back button on the highest sorting order, so this value also decides
    /// whether Resume or another canvas's back button answers Escape.
    /// </summary>
    public const int menuSortingOrder = 80;
    public const string creditsTemplatePath = "Archetypes/Credits";
    const float rowHeight = 98f, rowSpacing = 14f, rowsTop = -140f;

    // The haptics row shows only on devices that can vibrate; the panel fits the rows it shows.
    static int shownRows => Haptics.isSupported ? 4 : 3;
    /// <summary>
    /// Offsets are negative downwards from the panel's top. Three rows give -140 - 294 - 28 = -462,
    /// which puts the buttons at -562, Resume at -712 and the version at -828; a fourth row lowers
    /// them all by 112.
    /// </summary>
    static float rowsBottom => rowsTop - shownRows * rowHeight - (shownRows - 1) * rowSpacing;
    static float buttonsY => rowsBottom - 100f;
    static float resumeY => buttonsY - 150f;
    static float versionY => resumeY - 116f;
    /// <summary>
    /// The version label's centre is 16 below versionY and it is 36 high, so it ends 34 below; this
    /// leaves a gap of 14 before the cheats.
    /// </summary>
    public static float cheatsTop => versionY - 48f;
    /// <summary>
    /// The height is the depth of versionY plus a bottom border: 892 with three rows, 1004 with
    /// four, and one cheats row more in a debug build.
    /// </summary>
    static Vector2 PanelSize(bool cheats) => new(640f, -versionY + 64f + (cheats ? CheatsSceneBuilder.rowHeight : 0f));

    public static MenuView Build(Transform parent) => Build(parent, Platform.isDebugBuild);

    public static MenuView Build(Transform parent, bool debugBuild)
    {
        var canvas = MetaSceneBuilder.NewCanvas(parent, "MenuCanvas", menuSortingOrder);
        var root = MetaUi.Stretch(canvas, "Menu");
        // Inactive while being built, so that components added below wake only at the end, when
        // the fields they read have been set.
        root.gameObject.SetActive(false);
        var menu = root.gameObject.AddComponent<MenuView>();

        var open = WidgetFactory.CreateShinyButton(root, "≡", UIColor.DarkPurple, 92f, 88f, "MenuButton");
        var openRt = open.rectTransform();
        // In the bottom-right corner, clear of the stage row and the panels that hang under it.
        openRt.anchorMin = openRt.anchorMax = openRt.pivot = new Vector2(1f, 0f);
        openRt.anchoredPosition = new Vector2(-18f, 16f);
        menu.openButton = open;

        var display = MetaUi.Stretch(root, "Display");
        // As a ray target over the whole screen, the underlay takes taps that would otherwise
        // reach what lies behind the open menu. It comes after the open button among the root's
        // children, so it covers that too.
        MetaUi.Image(MetaUi.Stretch(display, "Underlay"), VectorShape.RoundedRect(0f, MetaUi.Underlay.WithAlpha(0.86f)), raycast: true);
        var size = PanelSize(debugBuild);
        var modal = WidgetFactory.CreateModal(display, UIColor.DarkPurple, size.X, size.Y, "Panel");
        var panel = (RectTransform)modal.transform;
        panel.anchoredPosition = new Vector2(0f, -30f);
        BuildPanel(menu, panel);
        // Built in every build; outside a debug build it removes itself as it wakes.
        menu.cheats = CheatsSceneBuilder.Build(panel, root, debugBuild, cheatsTop);
        root.gameObject.AddComponent<RequestReviewView>();

        // Needs the feedback button that BuildPanel stored on the menu, so it cannot move above
        // that call.
        menu.feedback = FeedbackSceneBuilder.Build(root, menu.feedbackButton!);

        // Created after the display, so credits placed in this holder draw over the open panel.
        var credits = MetaUi.Stretch(root, "Credits");
        menu.creditsHolder = credits;
        menu.creditsTemplate = BuildCreditsTemplate();
        Assets.Register(creditsTemplatePath, menu.creditsTemplate);

        // The display is switched off before the root is switched on, so the menu starts closed
        // with just its open button showing.
        display.gameObject.SetActive(false);
        menu.display = display.gameObject;
        root.gameObject.SetActive(true);
        return menu;
    }

    static RectTransform rectTransform(this ShinyButton b) => (RectTransform)b.transform;

    static void BuildPanel(MenuView menu, RectTransform panel)
    {
        var title = WidgetFactory.CreateText(panel, "Title", "Menu", 58f, MetaUi.white);
        Top(title.rectTransform!, -64f, new Vector2(560f, 80f));

        // The height always allows for four rows, 434 units. Rows pack from the top, so a hidden
        // vibration row leaves its 112 units spare at the bottom, where the buttons move up to use
        // them.
        var rows = MetaUi.Place(panel, "Rows", new Vector2(0.5f, 1f), new Vector2(0f, rowsTop), new Vector2(540f, 4 * rowHeight + 3 * rowSpacing), new Vector2(0.5f, 1f));
        var layout = rows.gameObject.AddComponent<VerticalLayoutGroup>();
        layout.spacing = rowSpacing;
        // The layout group only positions the rows; their size stays the one given in Row.
        layout.childControlWidth = layout.childControlHeight = false;
        layout.childForceExpandWidth = layout.childForceExpandHeight = false;
        layout.childAlignment = TextAnchor.UpperCenter;

        menu.tutorialEnabledToggle = SwitchRow(rows, "TutorialsRow", "Tutorials").sw;
        var haptics = SwitchRow(rows, "HapticsRow", "Vibration");
        menu.hapticsEnabledToggle = haptics.sw;
        menu.hapticsRow = haptics.row.gameObject;
        menu.musicVolumeSlider = SliderRow(rows, "MusicRow", "Music");
        menu.sfxVolumeSlider = SliderRow(rows, "EffectsRow", "Effects");

        const float rowLabel = 27f;
        var learn = WidgetFactory.CreateShinyButton(panel, "Learn More", UIColor.Blue, 176f, 104f, "LearnMoreButton", rowLabel);
        // Centres 184 apart with buttons 176 wide leave gaps of 8, so the three span 544, about
        // the width of the rows above.
        Top(learn.rectTransform(), buttonsY, new Vector2(176f, 104f), -184f);
        menu.learnMoreButton = learn;
        var credits = WidgetFactory.CreateShinyButton(panel, "Credits", UIColor.LightPurple, 176f, 104f, "CreditsButton", rowLabel);
        Top(credits.rectTransform(), buttonsY, new Vector2(176f, 104f), 0f);
        menu.creditsButton = credits;
        var feedback = WidgetFactory.CreateShinyButton(panel, "Feedback", UIColor.Yellow, 176f, 104f, "FeedbackButton", rowLabel);
        Top(feedback.rectTransform(), buttonsY, new Vector2(176f, 104f), 184f);
        menu.feedbackButton = feedback;
        // Must run once all three buttons exist, since it compares their fitted sizes.
        OneLabelSize(learn, credits, feedback);

        var close = WidgetFactory.CreateShinyButton(panel, "Resume", UIColor.Green, 540f, 116f, "CloseButton");
        Top(close.rectTransform(), resumeY, new Vector2(540f, 116f));
        close.isBackButton = true;
        menu.closeButton = close;

        var name = WidgetFactory.CreateText(panel, "GameName", "Seven Ages", 28f, MetaUi.softWhite.WithAlpha(0.8f));
        Top(name.rectTransform!, versionY + 18f, new Vector2(540f, 40f));
        var version = WidgetFactory.CreateText(panel, "Version", "", 24f, MetaUi.softWhite.WithAlpha(0.6f), bold: false);
        Top(version.rectTransform!, versionY - 16f, new Vector2(540f, 36f));
        menu.versionText = version;
    }

    // The row reads as a set: every label takes the size the longest one fits in its button, whatever the font.
    static void OneLabelSize(params ShinyButton[] row)
    {
        // Takes the smallest size in use and makes it the cap for all: fitted sizes of 27, 24 and
        // 25 would all become 24.
        float size = float.MaxValue;
        foreach (var b in row) size = MathF.Min(size, b.text!.fontSizeUsed);
        foreach (var b in row) b.text!.fontSizeMax = size;
    }

    static void Top(RectTransform rt, float y, Vector2 size, float x = 0f)
    {
        // Anchored to the parent's top centre with a centre pivot, so y is the element's middle,
        // not its top edge. The title at -64 with height 80 spans -24 to -104, clear of the rows
        // at -140.
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 1f);
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.sizeDelta = size;
        rt.anchoredPosition = new Vector2(x, y);
    }

    static RectTransform Row(RectTransform rows, string name, string label)
    {
        // The height must equal rowHeight, from which the positions below the rows are worked out.
        var row = WidgetFactory.NewRect(name, rows, 540f, 98f);
        var bg = MetaUi.Stretch(row, "Background");
        MetaUi.Image(bg, VectorShape.RoundedRect(26f, new Color(0f, 0f, 0f, 0.18f)));
        var text = WidgetFactory.CreateText(row, "Label", label, 38f, MetaUi.white, true, TextAnchor.MiddleLeft);
        var rt = text.rectTransform!;
        rt.anchorMin = new Vector2(0f, 0f);
        rt.anchorMax = new Vector2(0f, 1f);
        rt.pivot = new Vector2(0f, 0.5f);
        // The anchors span the row's full height, so a zero here means exactly that height, while
        // 220 is a true width.
        rt.sizeDelta = new Vector2(220f, 0f);
        rt.anchoredPosition = new Vector2(30f, 0f);
        return row;
    }

    static (RectTransform row, Switch sw) SwitchRow(RectTransform rows, string name, string label)
    {
        var row = Row(rows, name, label);
        var sw = WidgetFactory.CreateSwitch(row, true, 132f, 68f);
        var rt = (RectTransform)sw.transform;
        rt.anchorMin = rt.anchorMax = rt.pivot = new Vector2(1f, 0.5f);
        rt.anchoredPosition = new Vector2(-26f, 0f);
        return (row, sw);
    }

    static Slider SliderRow(RectTransform rows, string name, string label)
    {
        var row = Row(rows, name, label);
        var slider = DefaultControls.CreateSlider(row, out var track, "Slider");
        var rt = slider.rectTransform!;
        rt.anchorMin = rt.anchorMax = rt.pivot = new Vector2(1f, 0.5f);
        rt.sizeDelta = new Vector2(270f, 56f);
        rt.anchoredPosition = new Vector2(-28f, 0f);
        // Palette colours on the toolkit's slider: a dark track, a green fill, a white knob.
        track.shape = VectorShape.Pill(MetaUi.Dark(UIColor.DarkPurple));
        slider.fillRect!.GetComponent<VectorImage>()!.shape = VectorShape.Pill(MetaUi.Primary(UIColor.Green));
        var knob = (VectorImage)slider.targetGraphic!;
        knob.shape = VectorShape.Ellipse(Color.white, 4f, MetaUi.Dark(UIColor.Green));
        knob.rectTransform!.sizeDelta = new Vector2(52f, 0f);
        slider.minValue = 0f;
        slider.maxValue = 1f;
        // Set after the range, so that 0.5 lies within it, and without notifying, so that building
        // the menu does not count as the player changing a volume.
        slider.SetValueWithoutNotify(0.5f);
        return slider;
    }

    /// <summary>The credits panel: the text rolling up over a dark sky, a close button below.</summary>
    public static GameObject BuildCreditsTemplate()
    {
        var root = GameObject.NewTemplate("CreditsPanel", rect: true);
        var rt = (RectTransform)root.transform;
        // Full stretch with zero offsets makes each copy fill whatever parent it is placed in.
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.offsetMin = rt.offsetMax = Vector2.Zero;

        MetaUi.Image(MetaUi.Stretch(rt, "Background"), VectorShape.RoundedRect(0f, new Color(0.06f, 0.04f, 0.12f, 1f)), raycast: true);
        AddStars(rt);

        var viewport = MetaUi.Stretch(rt, "Viewport");
        // Insets from the panel's edges: the 200 at the bottom keeps the rolling text off the
        // close button, and the mask clips whatever leaves this area.
        viewport.offsetMin = new Vector2(40f, 200f);
        viewport.offsetMax = new Vector2(-40f, -150f);
        viewport.gameObject.AddComponent<RectMask2D>();

        // The top pivot keeps the first line in place while the size fitter stretches the
        // rectangle downwards from its initial 100.
        var textRt = MetaUi.Place(viewport, "CreditsText", new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(640f, 100f), new Vector2(0.5f, 1f));
        var text = MetaUi.Text(textRt, CreditsText.text, 34f, MetaUi.softWhite, TextAnchor.UpperCenter);
        text.lineSpacing = 1.2f;
        // The roll begins with the title a third of the way down.
        text.margin = new System.Numerics.Vector4(0f, 320f, 0f, 0f);
        // Links can be tapped only if the text itself is hit by rays.
        text.raycastTarget = true;
        textRt.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        textRt.gameObject.AddComponent<OpenTextHyperlinks>();

        var scroll = root.AddComponent<ScrollCredits>();
        scroll.textToScroll = textRt;
        scroll.scrollSpeed = 70f;
        scroll.clickScrollSpeedBonus = 280f;

        var close = WidgetFactory.CreateShinyButton(rt, "Close", UIColor.Red, 300f, 104f, "CloseButton");
        var closeRt = (RectTransform)close.transform;
        closeRt.anchorMin = closeRt.anchorMax = new Vector2(0.5f, 0f);
        closeRt.anchoredPosition = new Vector2(0f, 100f);

        // CreditsView subscribes to closeButton in Awake, and skips it when null, so the button
        // has to be assigned here on the template before a copy wakes.
        var view = root.AddComponent<CreditsView>();
        view.display = root;
        close.isBackButton = true;
        view.closeButton = close;
        view.scrollCredits = scroll;
        return root;
    }

    // A fixed scatter of faint stars, the same every time.
    static void AddStars(RectTransform parent)
    {
        var sky = MetaUi.Stretch(parent, "Stars");
        uint h = 2166136261u;
        for (int i = 0; i < 60; i++)
        {
            // Each step xors and multiplies, wrapping around in 32 bits, so the sequence depends
            // on nothing but i. Mixing again before y keeps it from repeating x.
            h = (h ^ (uint)i) * 16777619u;
            float x = (h % 1000u) / 1000f;
            h = (h ^ 0x9E37u) * 16777619u;
            float y = (h % 1000u) / 1000f;
            float size = 3f + (h >> 20) % 5u;
            var star = (RectTransform)GameObject.NewRect("Star", sky).transform;
            // Positions are fractions from 0 to 0.999 used as anchors, so the scatter spreads with
            // the screen; a remainder of 250 lands a quarter of the way across.
            star.anchorMin = star.anchorMax = new Vector2(x, y);
            star.sizeDelta = new Vector2(size, size);
            // Size and opacity reuse other bits of the same hash: sizes are whole numbers from 3
            // to 7, and opacity runs from 0.25 to 0.74.
            MetaUi.Image(star, VectorShape.Ellipse(new Color(1f, 1f, 1f, 0.25f + ((h >> 8) % 50u) / 100f)));
        }
    }
}
