/*
 * Ties numbered tutorial panels to a title, body text, button label and picture callback; Register
 * itself draws nothing. A callback is handed the picture's box and fills it with vector shapes:
 * StarsPicture scatters stars through Dot, and ClockPicture draws a clock face with one hand.
 * Several panels share a callback, so a change to either picture shows in each panel that names
 * it.
 */
using System.Numerics;
using SevenAges.Engine;
using SevenAges.Engine.Ui;

namespace SevenAges.Game.Galaxy;

/// <summary>Stage 7's tutorial panels, each built on its first showing.</summary>
public static class GalaxyTutorialPanels
{
    /// <summary>
    /// The number is a panel's key: GalaxyStage names 700 as its opening panel, so renumbering here
    /// means changing it there too. Numbers 714 to 717 are taken by RouteTutorialPanels.
    /// </summary>
    public static void Register()
    {
        TutorialPanels.RegisterLazy(700, "A Galaxy of Our Own",
            "Your people have left their world behind. Around them turns a whole galaxy: hundreds of stars, each with its own planets.<br><br>Your first colony stands on the world you started from.",
            "Onward!", StarsPicture);
        TutorialPanels.RegisterLazy(701, "The Galaxy Clock",
            "Galaxy time stands still until you start the clock. Tap it to choose a pace.<br><br>Every year your colonies mine their deposits and ship what they dig up to their star.",
            "Start the clock", ClockPicture);
        TutorialPanels.RegisterLazy(702, "Years Go By",
            "Space is vast, and a year passes in moments. Watch your star's stockpile grow, then spend it on buildings that mine more.",
            "Got it!", StarsPicture);
        TutorialPanels.RegisterLazy(704, "Better Miners",
            "Your new miner digs ten times as much each year. Upgrade miners on every colony to speed up your whole economy.",
            "Dig deeper!", ClockPicture);
        TutorialPanels.RegisterLazy(711, "A Second Colony",
            "Your people have settled a second world. Each colony mines its own deposits and sends them to its star.",
            "Grow!", StarsPicture);
        TutorialPanels.RegisterLazy(712, "Markets",
            "A market lets a star trade with its neighbours. It also lets you build transports, which carry resources along trade routes.",
            "Let's trade", StarsPicture);
        TutorialPanels.RegisterLazy(713, "A New Star System",
            "You have reached another star. Its colonies share one stockpile, which pays for every building in the system.",
            "Expand!", StarsPicture);
        TutorialPanels.RegisterLazy(718, "Routes Carry Resources",
            "Transports follow their route from star to star, picking up what is exported and dropping it where it is imported.",
            "Got it!", StarsPicture);
    }

    static readonly Color glow = new(1f, 0.9f, 0.65f, 1f);
    static readonly Color blue = new(0.6f, 0.7f, 1f, 1f);

    /// <summary>
    /// Draws one star as a faint halo 2.4 times as wide as its core, both centred on the same
    /// point: Sol's core of 46 gets a halo of 110.4.
    /// </summary>
    static void Dot(RectTransform box, string name, Vector2 at, float d, Color c)
    {
        var halo = MetaUi.Place(box, name + " Halo", new Vector2(0.5f, 0.5f), at, new Vector2(d * 2.4f, d * 2.4f));
        MetaUi.Image(halo, VectorShape.Ellipse(c.WithAlpha(0.16f)));
        var core = MetaUi.Place(box, name, new Vector2(0.5f, 0.5f), at, new Vector2(d, d));
        MetaUi.Image(core, VectorShape.Ellipse(c));
    }

    static void StarsPicture(RectTransform box)
    {
        Dot(box, "Sol", new Vector2(-40f, -10f), 46f, glow);
        Dot(box, "A", new Vector2(-210f, 50f), 20f, blue);
        Dot(box, "B", new Vector2(150f, 60f), 26f, new Color(1f, 0.7f, 0.5f, 1f));
        Dot(box, "C", new Vector2(230f, -50f), 16f, blue);
        Dot(box, "D", new Vector2(-240f, -60f), 14f, glow);
        // Marks Sol with a ring twice as wide as its core, 92 against 46. Centre and size are
        // written out again here, so moving or resizing Sol means changing both.
        var ring = MetaUi.Place(box, "Ring", new Vector2(0.5f, 0.5f), new Vector2(-40f, -10f), new Vector2(92f, 92f));
        MetaUi.Image(ring, VectorShape.Ellipse(Color.clear, 4f, new Color(0.5f, 1f, 0.7f, 1f)));
    }

    static void ClockPicture(RectTransform box)
    {
        var face = MetaUi.Place(box, "Clock", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(150f, 150f));
        MetaUi.Image(face, VectorShape.Ellipse(new Color(0.1f, 0.08f, 0.25f, 1f), 6f, Color.white));
        // At 60 tall and centred 30 off the middle, the hand runs from the centre of the face out
        // to 60, short of the face's radius of 75.
        var hand = MetaUi.Place(box, "Hand", new Vector2(0.5f, 0.5f), new Vector2(0f, 30f), new Vector2(10f, 60f));
        MetaUi.Image(hand, VectorShape.RoundedRect(5f, Color.white));
        TutorialPanels.Arrow(box, "Arrow", 160f);
    }
}
