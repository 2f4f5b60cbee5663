/*
 * Measures the registered panel templates themselves; no game is started and no panel is opened.
 * The constructor registers the stages' panels and then collects them by probing asset paths, and
 * both tests walk that list, one for body text and card height, the other for the OK button.
 */
using SevenAges.Engine;
using SevenAges.Engine.Ui;

namespace SevenAges.Game.Tests.Meta;

/// <summary>Every stage's tutorial panels, laid out as the player first sees them.</summary>
public class TutorialPanelLayoutTests : IDisposable
{
    readonly MetaFixture f = new();
    readonly List<(int number, GameObject panel)> panels = new();

    public TutorialPanelLayoutTests()
    {
        SevenAges.Game.Atoms.AtomsTutorialPanels.Register();
        SevenAges.Game.Molecules.MoleculesTutorialPanels.Register();
        SevenAges.Game.Tribe.TribeTutorialPanels.Register();
        SevenAges.Game.Civilisation.CivilisationTutorialPanels.Register();
        SevenAges.Game.Galaxy.GalaxyTutorialPanels.Register();
        SevenAges.Game.Galaxy.RouteTutorialPanels.Register();
        // Probing the numbers 0 to 999 picks up newly registered panels without a list to maintain
        // here; gaps are skipped.
        for (int n = 0; n < 1000; n++)
        {
            string path = TutorialSystem.templatePath + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (Assets.Exists(path)) panels.Add((n, Assets.Load<GameObject>(path)!));
        }
    }

    public void Dispose() => f.Dispose();

    static UIText Body(GameObject panel) => panel.transform.Find("Card/Body")!.GetComponent<UIText>()!;

    [Fact]
    public void No_panel_sets_its_body_far_smaller_than_the_others_and_every_body_fits_its_card()
    {
        // A loop over an empty list would pass, so a broken registration or path has to fail here.
        Assert.True(panels.Count > 30, "panels found: " + panels.Count);
        var sizes = panels.Select(p => Body(p.panel).fontSizeUsed).Order().ToArray();
        // For an even count this takes the upper of the two middle sizes: of 40 sizes, index 20,
        // the 21st.
        float median = sizes[sizes.Length / 2];
        foreach (var (n, panel) in panels)
        {
            var body = Body(panel);
            var box = ((RectTransform)body.transform).rect;
            var card = ((RectTransform)panel.transform.Find("Card")!).rect;
            // Bodies may shrink to fit, but by at most a fifth below the median: with a median of
            // 40, 32 passes and 31 fails.
            Assert.True(body.fontSizeUsed >= median * 0.8f, $"panel {n} sets its body at {body.fontSizeUsed}, the panels' median is {median}");
            Assert.False(body.textInfo.isTruncated, $"panel {n}'s body is cut short");
            Assert.True(body.textInfo.preferredHeight <= box.height + 0.5f, $"panel {n}'s body runs {body.textInfo.preferredHeight} tall in {box.height}");
            // Room above and below on the shortest screen the card is laid out for.
            Assert.InRange(card.height, 800f, 1000f);
        }
    }

    [Fact]
    public void Every_OK_label_keeps_its_full_size_inside_its_button()
    {
        foreach (var (n, panel) in panels)
        {
            var ok = panel.transform.Find("Card/OK")!;
            var label = ok.GetComponentInChildren<UIText>()!;
            var box = ((RectTransform)label.transform).rect;
            float button = ((RectTransform)ok).rect.width;
            // A used size below the maximum means the label was shrunk to fit; the 0.01 absorbs
            // float rounding.
            Assert.True(label.fontSizeUsed >= label.fontSizeMax - 0.01f, $"panel {n}'s \"{label.text}\" shrinks to {label.fontSizeUsed} to fit its button of {button}");
            Assert.True(label.textInfo.textBounds.width <= box.width, $"panel {n}'s \"{label.text}\" is {label.textInfo.textBounds.width} wide in {box.width}");
            Assert.InRange(button, 320f, TutorialPanels.cardSize.X - 80f);
        }
    }
}
