/*
 * Sets up the end-of-run screens. Build creates the canvas and its manager at once, but only
 * registers the two template builders under their paths; the delegate it gives the manager loads
 * both templates by those same paths. Each builder starts from Screen, which supplies the shared
 * sky, glow and stars, then adds its own widgets. As a last step it puts a view component on the
 * root and hands it references to those widgets, since the view reaches them through these fields.
 */
using System.Numerics;
using SevenAges.Engine;
using SevenAges.Engine.Ui;

namespace SevenAges.Game;

/// <summary>Builds the victory canvas over everything else, its manager and the crawl and victory screens' templates.</summary>
public static class VictorySceneBuilder
{
    public const int victorySortingOrder = 90;
    /// <summary>
    /// Each path serves as the key both for registering a builder and for loading its template, so
    /// the two uses must stay the same.
    /// </summary>
    public const string crawlTemplatePath = "Archetypes/VictoryCrawl";
    public const string displayTemplatePath = "Archetypes/VictoryDisplay";

    /// <summary>
    /// Alpha 1 makes the backdrop opaque, so nothing behind a victory screen shows through.
    /// </summary>
    static readonly Color sky = new(0.04f, 0.03f, 0.1f, 1f);

    public static VictoryManager Build(Transform cameraCanvas, GameObject? creditsTemplate)
    {
        var canvas = MetaSceneBuilder.NewCanvas(cameraCanvas, "VictoryCanvas", victorySortingOrder);
        var holder = MetaUi.Stretch(canvas, "Victory");
        var manager = canvas.gameObject.AddComponent<VictoryManager>();
        manager.victoryHolder = holder;
        manager.creditsTemplate = creditsTemplate;
        // Made on the first victory, not at start-up.
        Assets.RegisterLazyOnce(crawlTemplatePath, BuildCrawlTemplate);
        Assets.RegisterLazyOnce(displayTemplatePath, BuildDisplayTemplate);
        // Handed over as a delegate because loading here would build both templates during Build.
        // It must not be called before the two registrations above.
        manager.templates = () => (Assets.Load<GameObject>(crawlTemplatePath), Assets.Load<GameObject>(displayTemplatePath));
        return manager;
    }

    static RectTransform Screen(string name)
    {
        var root = GameObject.NewTemplate(name, rect: true);
        var rt = (RectTransform)root.transform;
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        // With the anchors on opposite corners, zero offsets put the edges exactly on the
        // parent's, so the screen follows the parent's size.
        rt.offsetMin = rt.offsetMax = Vector2.Zero;
        // The background is a raycast target, so it catches pointer input that misses the widgets.
        MetaUi.Image(MetaUi.Stretch(rt, "Background"), VectorShape.RoundedRect(0f, sky), raycast: true);
        // A soft glow low on the horizon.
        var glow = MetaUi.Place(rt, "Glow", new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(1500f, 700f));
        MetaUi.Image(glow, VectorShape.Ellipse(new Color(0.36f, 0.16f, 0.53f, 0.35f)));
        // Both screens pass the same count and seed, so the stars keep their places when one
        // screen follows the other.
        AddStars(rt, 90, 17u);
        return rt;
    }

    public static GameObject BuildCrawlTemplate()
    {
        var rt = Screen("VictoryCrawl");
        var textRt = MetaUi.Stretch(rt, "VictoryText");
        // The bottom margin of 260 keeps the text clear of the Continue button, which is placed
        // 140 up and is 110 tall.
        textRt.offsetMin = new Vector2(70f, 260f);
        textRt.offsetMax = new Vector2(-70f, -140f);
        // Left empty because the words depend on the victory count and the years of the run; see
        // VictoryText.For.
        var text = MetaUi.Text(textRt, "", 40f, MetaUi.softWhite, TextAnchor.MiddleCenter);
        text.lineSpacing = 1.25f;
        text.enableWordWrapping = true;
        var tele = textRt.gameObject.AddComponent<TeletypeText>();
        tele.characterRevealTime = 0.04f;

        var cont = WidgetFactory.CreateShinyButton(rt, "Continue", UIColor.Green, 360f, 110f, "ContinueButton");
        var cRt = (RectTransform)cont.transform;
        // Equal anchors pin the button to the bottom centre, so it keeps its own size and the
        // position below is measured from that point.
        cRt.anchorMin = cRt.anchorMax = new Vector2(0.5f, 0f);
        cRt.anchoredPosition = new Vector2(0f, 140f);

        var view = rt.gameObject.AddComponent<VictoryCrawlView>();
        view.victoryText = text;
        view.teleText = tele;
        view.continueButton = cont;
        return rt.gameObject;
    }

    public static GameObject BuildDisplayTemplate()
    {
        var rt = Screen("VictoryDisplay");
        // VictoryView reads this component's particle count each frame and plays a pop when it has
        // dropped.
        var fireworks = MetaUi.Stretch(rt, "Fireworks").gameObject.AddComponent<Fireworks>();

        var title = MetaUi.Text(MetaUi.Place(rt, "Title", new Vector2(0.5f, 1f), new Vector2(0f, -120f), new Vector2(680f, 130f)),
            "Ascension!", 96f, Colors.orangeText, TextAnchor.MiddleCenter, bold: true);
        title.raycastTarget = false;

        var stats = MetaUi.Text(MetaUi.Place(rt, "Stats", new Vector2(0.5f, 1f), new Vector2(0f, -320f), new Vector2(640f, 200f)),
            "", 34f, MetaUi.softWhite, TextAnchor.MiddleCenter);
        stats.enableWordWrapping = true;
        stats.lineSpacing = 1.2f;
        // Long runs (five- and six-digit taps and years) shrink the figures rather than spill out of the box.
        stats.enableAutoSizing = true;
        // The maximum equals the starting size, so auto-sizing can only shrink the text, down to
        // 20 at the least.
        stats.fontSizeMax = 34f;
        stats.fontSizeMin = 20f;

        // The table sits on a card; its two columns fill in when the report service answers.
        var card = MetaUi.Place(rt, "HighScores", new Vector2(0.5f, 0.5f), new Vector2(0f, 40f), new Vector2(520f, 300f));
        MetaUi.Image(card, VectorShape.RoundedRect(28f, new Color(1f, 1f, 1f, 0.07f), 3f, new Color(1f, 1f, 1f, 0.15f)));
        // Each column is one text, and VictoryView writes one line per row into both. They need
        // the same font size, height and vertical anchor, or ranks and times would no longer line
        // up.
        var rank = MetaUi.Text(MetaUi.Place(card, "Rank", new Vector2(0.25f, 0.5f), Vector2.Zero, new Vector2(220f, 260f)),
            "", 34f, MetaUi.white, TextAnchor.MiddleCenter);
        var time = MetaUi.Text(MetaUi.Place(card, "Time", new Vector2(0.68f, 0.5f), Vector2.Zero, new Vector2(280f, 260f)),
            "", 34f, MetaUi.white, TextAnchor.MiddleCenter);

        var newsRt = MetaUi.Place(rt, "Newsletter", new Vector2(0.5f, 0f), new Vector2(0f, 390f), new Vector2(640f, 180f));
        var heading = MetaUi.Text(MetaUi.Place(newsRt, "Heading", new Vector2(0.5f, 1f), new Vector2(0f, -24f), new Vector2(640f, 48f)),
            "Hear about the next update", 32f, MetaUi.softWhite, TextAnchor.MiddleCenter, bold: true);
        heading.raycastTarget = false;
        var input = WidgetFactory.CreateInputField(newsRt, "your@email.com", 420f, 84f, name: "EmailInput");
        var iRt = (RectTransform)input.transform;
        iRt.anchorMin = iRt.anchorMax = new Vector2(0.5f, 0f);
        // The size is set again after the anchors because sizeDelta is relative to them; once they
        // meet in a point it is the plain width and height.
        iRt.sizeDelta = new Vector2(420f, 84f);
        iRt.anchoredPosition = new Vector2(-100f, 56f);
        input.characterLimit = 120;
        // VictoryView.Update decides each frame whether this can be pressed: only while the input
        // holds an '@'.
        var subscribe = WidgetFactory.CreateShinyButton(newsRt, "Sign up", UIColor.Blue, 190f, 92f, "SubscribeButton");
        var sRt = (RectTransform)subscribe.transform;
        sRt.anchorMin = sRt.anchorMax = new Vector2(0.5f, 0f);
        // With centred pivots the field spans -310 to 110 and this button 125 to 315, which leaves
        // a gap of 15 and fits the block's width of 640.
        sRt.anchoredPosition = new Vector2(220f, 56f);
        var unavailable = MetaUi.Text(MetaUi.Place(newsRt, "Unavailable", new Vector2(0.5f, 0f), new Vector2(0f, 56f), new Vector2(600f, 84f)),
            "Newsletter sign-up is not available in this build", 28f, MetaUi.softWhite.WithAlpha(0.6f), TextAnchor.MiddleCenter);
        // The notice lies over the same row as the field and the button, so it starts hidden;
        // shown together they would overlap.
        unavailable.gameObject.SetActive(false);

        var cont = WidgetFactory.CreateShinyButton(rt, "Continue", UIColor.Green, 420f, 116f, "ContinueButton");
        var cRt = (RectTransform)cont.transform;
        cRt.anchorMin = cRt.anchorMax = new Vector2(0.5f, 0f);
        cRt.anchoredPosition = new Vector2(0f, 140f);

        // VictoryView skips fields that are null, so a link forgotten here raises no error in it:
        // without rankText, for example, the score table just never appears.
        var view = rt.gameObject.AddComponent<VictoryView>();
        view.fireworkParticles = fireworks;
        view.statsDescrip = stats;
        view.rankText = rank;
        view.highScoreCard = card.gameObject;
        view.timeText = time;
        view.subscribeEmailInput = input;
        view.subscribeButton = subscribe;
        view.subscribeUnavailableText = unavailable;
        view.continueButton = cont;
        return rt.gameObject;
    }

    // A fixed scatter of stars, the same every time.
    static void AddStars(RectTransform parent, int count, uint seed)
    {
        var skyRt = MetaUi.Stretch(parent, "Stars");
        // Mixes in the manner of FNV-1a: xor, then multiply. It relies on uint overflow wrapping
        // round, so it must not run in a checked context.
        uint h = 2166136261u ^ seed;
        for (int i = 0; i < count; i++)
        {
            h = (h ^ (uint)i) * 16777619u;
            // The remainder gives a fraction from 0 to 0.999; 437 becomes 0.437 of the width.
            float x = (h % 1000u) / 1000f;
            // Stirs the hash again before y is taken; otherwise y would equal x and the stars
            // would lie on a diagonal.
            h = (h ^ 0x9E37u) * 16777619u;
            float y = (h % 1000u) / 1000f;
            // Whole sizes from 2 to 6, taken from the high bits.
            float size = 2f + (h >> 20) % 5u;
            var star = (RectTransform)GameObject.NewRect("Star", skyRt).transform;
            // The fractions serve as anchors, so the scatter spreads over a screen of any size.
            star.anchorMin = star.anchorMax = new Vector2(x, y);
            star.sizeDelta = new Vector2(size, size);
            // The opacity runs from 0.2 to 0.79.
            MetaUi.Image(star, VectorShape.Ellipse(new Color(1f, 1f, 1f, 0.2f + ((h >> 8) % 60u) / 100f)));
        }
    }
}
