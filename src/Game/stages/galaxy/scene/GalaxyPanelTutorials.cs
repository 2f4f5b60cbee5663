/*
 * Registers seven tutorial panels for the galaxy stage, giving each an id, a title, a body text, a
 * button label and a callback that draws its picture. Register only hands the callbacks over, so
 * the icons are made when a panel calls its own with the box to fill. The callbacks go through
 * Icons for a plain row or Recipe for a sum of two elements and their product, and both place
 * their pictures with Icon.
 */
using System.Numerics;
using SevenAges.Engine;
using SevenAges.Engine.Ui;
using R = SevenAges.Game.GameResourceType;

namespace SevenAges.Game.Galaxy;

/// <summary>The tutorial panels of stage 7's star, planet and factory screens, each built on its first showing.</summary>
public static class GalaxyPanelTutorials
{
    public static void Register()
    {
        TutorialPanels.RegisterLazy(703, "Building Takes Time",
            "Your new miner is in the queue. A building starts once your star's stockpile can pay for it, then takes a few years to finish.<br><br>Keep the galaxy clock running and watch the bar fill.",
            "Got it!", p => Icons(p, R.Iron, R.Phosphorus));
        TutorialPanels.RegisterLazy(705, "Your Star System",
            "Everything your colonies mine gathers at their star. Tap Build on the star's card for system buildings: a factory turns raw elements into products.",
            "Let's build", p => Icons(p, R.Iron, R.Silicon, R.Titanium));
        TutorialPanels.RegisterLazy(706, "A Factory!",
            "Your system has a factory now. Open it from the star's card to choose what it makes every year.",
            "Open it", p => Recipe(p, R.Iron, R.Phosphorus, R.IronPhosporus));
        // The picture repeats the pair named in the text, Iron and Phosphorus, so change the text
        // and the Recipe arguments together.
        TutorialPanels.RegisterLazy(707, "Factory Rows",
            "Each row takes two elements and makes a product from them every year. Choose both elements, or choose the product and its elements fill in.<br><br>Start with Greenhouse Modules, from Iron and Phosphorus.",
            "Got it!", p => Recipe(p, R.Iron, R.Phosphorus, R.IronPhosporus));
        TutorialPanels.RegisterLazy(708, "Greenhouse Modules",
            "Your factory made its first Greenhouse Modules. Colony ships carry them to new worlds: queue a Colony Level 1 at your star.",
            "To the stars", p => Icons(p, R.IronPhosporus));
        TutorialPanels.RegisterLazy(709, "A Colony Ship Is Ready",
            "Your colony ship waits at your star. Zoom in on a neighbouring world with good habitability and send it there.",
            "Find a world", p => Icons(p, R.IronPhosporus, R.IronXenon));
        TutorialPanels.RegisterLazy(710, "Colonise!",
            "This world can take your colonists. Tap Colonize: the ship sets off from the nearest star that has one, and a new colony starts mining when it lands.",
            "Colonize", p => Icons(p, R.Iron, R.Phosphorus));
    }

    static void Icon(RectTransform box, R kind, Vector2 at, float size)
    {
        var rt = MetaUi.Place(box, kind + " Icon", new Vector2(0.5f, 0.5f), at, new Vector2(size, size));
        var img = rt.gameObject.AddComponent<VectorImage>();
        // Lets taps pass through the picture to whatever lies behind it.
        img.raycastTarget = false;
        // A kind with no entry in the path table keeps its place in the layout but gets no sprite,
        // and nothing is thrown.
        if (GameResource.resourceIconPaths.TryGetValue(kind, out var path)) img.sprite = Assets.Load<Sprite>(path);
    }

    static void Icons(RectTransform box, params R[] kinds)
    {
        // Centres the row on the box: two kinds land at x -75 and 75, three at -150, 0 and 150.
        // The step of 150 leaves 30 between icons 120 wide, and an empty list draws nothing.
        for (int i = 0; i < kinds.Length; i++) Icon(box, kinds[i], new Vector2((i - (kinds.Length - 1) * 0.5f) * 150f, 0f), 120f);
    }

    static void Recipe(RectTransform box, R a, R b, R product)
    {
        // The first three centres are 75 apart, which is half an icon (50) plus half the plus sign
        // (25), so their boxes touch without overlapping. Check the neighbours when changing a
        // size.
        Icon(box, a, new Vector2(-220f, 0f), 100f);
        var plus = MetaUi.Place(box, "Plus", new Vector2(0.5f, 0.5f), new Vector2(-145f, 0f), new Vector2(50f, 60f));
        MetaUi.Text(plus, "+", 56f, new Color(1f, 1f, 1f, 0.85f), TextAnchor.MiddleCenter, true);
        Icon(box, b, new Vector2(-70f, 0f), 100f);
        TutorialPanels.Arrow(box, "Arrow", 40f);
        Icon(box, product, new Vector2(170f, 0f), 130f);
    }
}
