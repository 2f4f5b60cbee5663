/*
 * Drives two pieces of interface directly: clicks on a text with a link, and a tutorial panel that
 * offers no way out. The link test swaps the static URL opener for a list, so no browser starts,
 * and Dispose puts the real one back.
 */
using System.Numerics;
using SevenAges.Engine;
using SevenAges.Engine.Ui;

namespace SevenAges.Game.Tests.Meta;

[Collection(OneAtATimeCollection.Name)]
public class TextLinkAndPanelTests : IDisposable
{
    readonly MetaFixture f = new();

    public void Dispose()
    {
        Platform.ResetUrlOpener();
        f.Dispose();
    }

    [Fact]
    public void A_tap_on_a_link_opens_its_address_and_a_tap_beside_it_does_nothing()
    {
        var opened = new List<string>();
        Platform.urlOpener = opened.Add;
        var canvas = MetaSceneBuilder.NewCanvas(f.scene.cameraCanvas.transform, "LinkCanvas", 1);
        var rt = MetaUi.Place(canvas, "Text", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600f, 100f));
        var text = MetaUi.Text(rt, "Read <link=\"https://en.wikipedia.org/wiki/Atom\">about atoms</link> here", 40f, Color.white);
        text.raycastTarget = true;
        var links = rt.gameObject.AddComponent<OpenTextHyperlinks>();
        f.Step();

        var layout = text.textInfo;
        var linked = layout.glyphs.ToArray().First(g => g.linkIndex >= 0);
        var plain = layout.glyphs[0];
        // Turns a glyph into a click position: a point midway across it goes from the text's local
        // space to world space, whose X and Y serve as screen coordinates.
        Vector2 Screen(TextGlyph g)
        {
            var local = (g.bl + g.tr) / 2f;
            var world = rt.TransformPoint(new Vector3(local, 0));
            return new Vector2(world.X, world.Y);
        }
        var click = new PointerEventData(null) { position = Screen(plain) };
        // Calling the handler directly skips raycasting, so the position alone decides whether the
        // link is hit.
        links.OnPointerClick(click);
        Assert.Empty(opened);
        click.position = Screen(linked);
        links.OnPointerClick(click);
        Assert.Equal(new[] { "https://en.wikipedia.org/wiki/Atom" }, opened);
    }

    [Fact]
    public void A_panel_without_any_way_to_close_warns()
    {
        f.Start();
        var root = GameObject.NewTemplate("Stuck", rect: true);
        root.AddComponent<TutorialView>();
        Assets.Register(TutorialSystem.templatePath + "105", root);
        // Panel 0 has to be closed first, or 105 would be queued instead of opened.
        f.PressOk();
        Assert.True(f.tutorials.ShowTutorial(105, 0f, false));
        Assert.Contains("No way for tutorial to complete!", f.Warnings);
        Assert.Equal(105, f.model.activeTutorialIdx);
    }
}
