/*
 * Builds the factory screen and two System view pieces, the factory badge and the distance rings,
 * in code. RegisterFactoryAssets ties the row, header and ring templates to asset paths, and
 * BuildFactory and BuildDistanceRings load them again by the same constants, so registration has
 * to come first. The builders lay out widgets and fill in the fields of the components they add;
 * filling rows with data and showing the badge or rings is left to those components. Rows and
 * header share the slot positions, which keeps the labels above their columns.
 */
using System.Numerics;
using SevenAges.Engine;
using SevenAges.Engine.Ui;

namespace SevenAges.Game.Galaxy;

// The factory screen: its row and header templates, the research strip and the screen itself.
public static partial class GalaxyPanelBuilder
{
    public const string factoryRowTemplatePath = "Archetypes/7/FactoryRow";
    public const string factoryHeaderTemplatePath = "Archetypes/7/FactoryHeader";

    // Slot centres along a row: two inputs, then the product, which is wide enough to name what it makes.
    static readonly float[] slotX = { -268f, -96f, 190f };
    /// <summary>
    /// With the centres above, the inputs span -336 to -200 and -164 to -28, and the product 40 to
    /// 340, all inside the 700 wide row. The gaps of 36 and 68 hold the plus and the arrow, so a
    /// change of width has to leave room for them.
    /// </summary>
    const float inputWidth = 136f, outputWidth = 300f;

    /// <summary>
    /// The paths are the link between builder and user: a template that is not registered here
    /// cannot be found under its constant by the code that loads it.
    /// </summary>
    static void RegisterFactoryAssets()
    {
        Lazy(factoryRowTemplatePath, BuildFactoryRowTemplate);
        Lazy(factoryHeaderTemplatePath, BuildFactoryHeaderTemplate);
        Lazy(distanceRingTemplatePath, BuildDistanceRingTemplate);
    }

    /// <summary>
    /// Makes one input or product slot: a holder with a button over its full area, and the icon and
    /// texts on the button's face. The component gets references to all of them, so its owner can
    /// change the content later without searching the tree.
    /// </summary>
    static GalaxyFactoryButton Slot(Transform parent, string name, float x, float width, UIColor color)
    {
        var slot = At(WidgetFactory.NewRect(name, parent, width, 128f), centre, new Vector2(x, 0f));
        var b = slot.gameObject.AddComponent<GalaxyFactoryButton>();
        b.button = WidgetFactory.CreateShinyButton(slot, "", color, width, 128f, "Button");
        WidgetFactory.Stretch((RectTransform)b.button.transform);
        OwnEvents(b.button);
        // Icon and texts hang on the button's background and not on the holder, so they belong to
        // the face and follow it.
        var face = b.button.background!.transform;
        b.selectResourceSprite = Assets.Load<Sprite>(ResourceIconArt.selectResourcePath);
        // The width picks the layout. Anything narrower than the product slot gets an icon above
        // an amount and no nameText, which therefore stays unset on inputs.
        if (width < outputWidth)
        {
            b.resourceIcon = Icon(face, 64f, top, new Vector2(0f, -10f));
            b.text = Text(face, "Amount", "", 28, Color.white, bottom, new Vector2(0f, 6f), new Vector2(width - 10f, 36f));
            return b;
        }
        // The product: icon on the left, its name and yearly amount beside it.
        b.resourceIcon = Icon(face, 72f, new Vector2(0f, 0.5f), new Vector2(16f, 0f));
        b.nameText = Text(face, "Name", "", 22, Color.white, topRight, new Vector2(-8f, -6f), new Vector2(width - 108f, 58f));
        // Long product names first wrap and then shrink, down to 16, to stay within the 58 high
        // box above the amount.
        b.nameText.enableWordWrapping = true;
        b.nameText.enableAutoSizing = true;
        b.nameText.fontSizeMin = 16f;
        b.nameText.fontSizeMax = 22f;
        // The shift of 46 puts this text under the name: both are 192 wide and run from 100 to 292
        // in the 300 wide slot, clear of the icon that ends at 88.
        b.text = Text(face, "Amount", "", 30, gold, bottom, new Vector2(46f, 4f), new Vector2(width - 108f, 38f));
        return b;
    }

    static GameObject BuildFactoryRowTemplate()
    {
        var root = GameObject.NewTemplate("FactoryRow", rect: true);
        var rt = (RectTransform)root.transform;
        rt.sizeDelta = new Vector2(700f, 150f);
        var bg = WidgetFactory.CreateRounded(rt, "Face", 24f, chip, false);
        WidgetFactory.Stretch(bg.rectTransform!, 0f, 5f, 0f, 5f);
        var row = root.AddComponent<GalaxyFactoryRow>();
        row.input1 = Slot(rt, "Input 1", slotX[0], inputWidth, UIColor.LightPurple);
        row.input2 = Slot(rt, "Input 2", slotX[1], inputWidth, UIColor.LightPurple);
        row.output = Slot(rt, "Output", slotX[2], outputWidth, UIColor.Blue);
        // Midway between the input centres: (-268 - 96) / 2 = -182, the middle of the gap from
        // -200 to -164.
        Text(rt, "Plus", "+", 48, soft, centre, new Vector2((slotX[0] + slotX[1]) * 0.5f, 4f), new Vector2(36f, 60f));
        // Midway between the right edge of the second input and the left edge of the product: (-28
        // + 40) / 2 = 6.
        float arrowX = (slotX[1] + inputWidth * 0.5f + slotX[2] - outputWidth * 0.5f) * 0.5f;
        Text(rt, "Makes", "\u2192", 48, gold, centre, new Vector2(arrowX, 4f), new Vector2(60f, 60f));
        return root;
    }

    /// <summary>
    /// Has the same 700 width as a row and takes its positions from slotX, so moving a slot moves
    /// its label too.
    /// </summary>
    static GameObject BuildFactoryHeaderTemplate()
    {
        var root = GameObject.NewTemplate("FactoryHeader", rect: true);
        var rt = (RectTransform)root.transform;
        rt.sizeDelta = new Vector2(700f, 60f);
        Text(rt, "Inputs", "Inputs each year", 24, soft, centre, new Vector2((slotX[0] + slotX[1]) * 0.5f, 0f), new Vector2(360f, 40f));
        Text(rt, "Output", "Output", 24, soft, centre, new Vector2(slotX[2], 0f), new Vector2(outputWidth, 40f));
        return root;
    }

    /// <summary>
    /// One tile of the research strip. Its width of 104 goes with the 114 step that BuildFactory
    /// uses, which leaves 10 between neighbours.
    /// </summary>
    static GalaxyFactoryResourceEfficiencyDisplay Efficiency(Transform parent, float x)
    {
        var rt = At(WidgetFactory.NewRect("Research", parent, 104f, 110f), top, new Vector2(x, 0f));
        var bg = WidgetFactory.CreateRounded(rt, "Face", 18f, chip, false);
        WidgetFactory.Stretch(bg.rectTransform!);
        var d = rt.gameObject.AddComponent<GalaxyFactoryResourceEfficiencyDisplay>();
        d.resourceIcon = Icon(rt, 52f, top, new Vector2(0f, -8f));
        d.resourceAmt = Text(rt, "Bonus", "", 28, gold, bottom, new Vector2(0f, 6f), new Vector2(100f, 40f));
        return d;
    }

    /// <summary>The factory badge beside a settled star in the System view.</summary>
    static GalaxyFactoryDisplay BuildFactoryIndicator(GameObject world)
    {
        var holder = GameObject.NewChild("Factory Indicator", world.transform);
        var indicator = holder.AddComponent<GalaxyFactoryDisplay>();
        // The badge is a child of its own, so that hiding it does not switch off the holder, where
        // the GalaxyFactoryDisplay sits.
        var badge = GameObject.NewChild("Factory Badge", holder.transform);
        // Sized and placed for this System view, where the star is about 0.03 units across.
        badge.transform.localScale = new Vector3(0.02f, 0.02f, 1f);
        indicator.factoryOffset = new Vector3(0.026f, 0.022f, 0f);
        var sprite = badge.AddComponent<SpriteRenderer>();
        sprite.sprite = Assets.Load<Sprite>("Art/stage7/factory_1");
        sprite.sortingOrder = 30;
        var fader = badge.AddComponent<ColorFader>();
        // With this and the next setting the fader works on the whole badge and also switches the
        // object on and off, so a faded badge does not stay active.
        fader.useChildComponents = true;
        fader.toggleObjectActive = true;
        fader.started = false;
        // Starts hidden, to match a fader that has not started.
        badge.SetActive(false);
        indicator.display = badge;
        indicator.colorFader = fader;
        return indicator;
    }

    public const string distanceRingTemplatePath = "Archetypes/7/DistanceRing";

    /// <summary>
    /// Sets the look shared by the rings: line width, colours and drawing order. No radius or label
    /// text is given, as these differ from ring to ring and are left to whoever makes the copies.
    /// </summary>
    static GameObject BuildDistanceRingTemplate()
    {
        var root = GameObject.NewTemplate("DistanceRing");
        var disc = root.AddComponent<ShapeRenderer>();
        disc.kind = ShapeKind.Ring;
        disc.thickness = 0.0011f;
        disc.color = new Color(0.75f, 0.8f, 1f, 1f);
        // Negative, and the same for the label, so rings lie behind the factory badge, which uses
        // 30.
        disc.sortingOrder = -6;
        var label = GameObject.NewChild("Label", root.transform).AddComponent<ArcText>();
        label.fontSize = 0.0085f;
        label.color = new Color(0.8f, 0.85f, 1f, 1f);
        label.sortingOrder = -6;
        return root;
    }

    /// <summary>The System view's rings at 0.5 to 32 AU round the star; made on the first star shown.</summary>
    static void BuildDistanceRings(StarManager star, GameObject world)
    {
        var holder = GameObject.NewChild("Distance Rings", world.transform);
        var fader = holder.AddComponent<ColorFader>();
        fader.useChildComponents = true;
        fader.toggleObjectActive = true;
        // Rings fade in to less than half strength, so they stay in the background of the view.
        fader.fadeToAlpha = 0.45f;
        fader.started = false;
        holder.SetActive(false);
        star.distanceIndicatorHolder = holder.transform;
        star.distanceIndicatorFader = fader;
        // Hands over the template, not finished rings; the holder is still empty when this method
        // returns.
        star.systemRadiusCircleTemplate = Assets.Load<GameObject>(distanceRingTemplatePath);
    }

    /// <summary>
    /// Places the parts from top to bottom by fixed offsets: the title ends at -196, the research
    /// title at -236, the strip runs from -240 to -350 and the rows begin at -376. Making one part
    /// taller means moving those below it.
    /// </summary>
    static GalaxyFactoryManager BuildFactory(RectTransform root, GalaxyPanelManager panels)
    {
        var bg = WidgetFactory.CreateRounded(root, "Backdrop", 0f, screen, true);
        WidgetFactory.Stretch(bg.rectTransform!);
        Text(root, "Title", "Factory", 56, Color.white, top, new Vector2(0f, -120f), new Vector2(600f, 76f));
        Text(root, "Research Title", "Research bonus to output", 26, soft, top, new Vector2(0f, -196f), new Vector2(600f, 40f));
        var strip = At(WidgetFactory.NewRect("Research Strip", root, 700f, 110f), top, new Vector2(0f, -240f));
        var displays = new GalaxyFactoryResourceEfficiencyDisplay[6];
        // Centres six tiles on the strip: k - 2.5 runs from -2.5 to 2.5, so their centres run from
        // -285 to 285 and the outer edges reach 337, within the strip's half width of 350.
        for (int k = 0; k < displays.Length; k++) displays[k] = Efficiency(strip, (k - 2.5f) * 114f);

        var content = At(WidgetFactory.NewRect("Factory Rows", root, 700f, 800f), top, new Vector2(0f, -376f));
        var flex = content.gameObject.AddComponent<UIFlexbox>();
        flex.flexDirection = FlexDirection.Column;
        flex.justifyContent = JustifyContent.Start;
        // Two shares of 75 make 150, the height of the row template, and one share leaves room for
        // the 60 high header. A new row height needs a new value here.
        flex.itemSize = 75;
        // The single explicit entry is meant for the first child, the header; the rows after it
        // take the default of 2.
        flex.flexItems.Add(new FlexItem { grow = 1 });
        flex.defaultFlexItem = new FlexItem { grow = 2 };

        var m = root.gameObject.AddComponent<GalaxyFactoryManager>();
        m.panelManager = panels;
        m.resourceEfficiencyDisplays = displays;
        m.factoryContentArea = content;
        m.contentFlexbox = flex;
        // Both paths must already be registered by RegisterFactoryAssets. The manager gets the
        // templates, and the content area is still without rows at this point.
        m.factoryCombineRow = Assets.Load<GameObject>(factoryRowTemplatePath);
        m.factoryRowSelectionLabel = Assets.Load<GameObject>(factoryHeaderTemplatePath);
        m.doneButton = Button(root, "Done", UIColor.Red, bottom, new Vector2(0f, 30f), new Vector2(300f, 104f), "Done Button");
        m.doneButton.isBackButton = true;
        return m;
    }
}
