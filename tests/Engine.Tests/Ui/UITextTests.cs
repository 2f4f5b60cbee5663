/*
 * Checks text elements: sizing and wrapping, setting characters, visible limits, links, automatic
 * font size, glyph modifiers and colour. Some tests run a frame and look at the resulting
 * rectangles or draw commands; others read textInfo straight after a change, which yields a
 * current layout without a frame. textInfo.version serves to show whether a new layout was made,
 * so equal versions before and after a step mean the old one was kept.
 */
using System.Numerics;
using SevenAges.Engine.Ui;

namespace SevenAges.Engine.Tests.Ui;

public class UITextTests
{
    [Fact]
    public void FitterSizesToTheTextAndRelaysOutWhenItChanges()
    {
        using var f = new UiFixture();
        var t = DefaultControls.CreateText(f.root, "Hi", 40);
        var fit = t.gameObject.AddComponent<ContentSizeFitter>();
        fit.horizontalFit = ContentSizeFitter.FitMode.PreferredSize;
        fit.verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        t.margin = new Vector4(5, 0, 5, 0);
        f.Step();
        float w = t.rectTransform!.rect.width;
        // preferredWidth leaves the margin out, and the fitter adds 5 on the left and 5 on the
        // right.
        Assert.Equal(t.textInfo.preferredWidth + 10, w, 3);
        Assert.True(t.rectTransform.rect.height > 30);
        t.text = "Hi there, a longer line";
        f.Step();
        Assert.True(t.rectTransform.rect.width > w * 2);
    }

    [Fact]
    public void CharactersFromABufferShowAsTheirStringAndTheSameOnesDoNotLayOutAgain()
    {
        using var f = new UiFixture();
        var t = DefaultControls.CreateText(f.root, "Hi", 40);
        var fit = t.gameObject.AddComponent<ContentSizeFitter>();
        fit.horizontalFit = ContentSizeFitter.FitMode.PreferredSize;
        f.Step();
        float w = t.rectTransform!.rect.width;
        var buffer = "1234567x".ToCharArray();
        t.SetText(buffer);
        // Changing the buffer after SetText must not reach the text, which still reads with a
        // leading 1 below.
        buffer[0] = '9';
        f.Step();
        Assert.True(t.rectTransform.rect.width > w * 2);
        int version = t.textInfo.version;
        t.SetText("1234567x");
        t.text = "1234567x";
        f.Step();
        // Setting equal characters through either route keeps both the layout version and the
        // string.
        Assert.Equal((version, "1234567x"), (t.textInfo.version, t.text));
        // A copy keeps its own characters.
        t.SetText("42x");
        // The original is changed after copying, so a buffer shared by the two would show 43x in
        // both.
        var copy = EngineObject.Instantiate(t.gameObject, f.root, false).GetComponent<UIText>()!;
        t.SetText("43x");
        Assert.Equal(("42x", "43x"), (copy.text, t.text));
    }

    [Fact]
    public void WrappedHeightGrowsInAVerticalGroup()
    {
        using var f = new UiFixture();
        var g = f.Add<VerticalLayoutGroup>("Column", null, 200, 100);
        g.childForceExpandHeight = false;
        var fit = g.gameObject.AddComponent<ContentSizeFitter>();
        fit.verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        var t = DefaultControls.CreateText(g.transform, "one", 30);
        f.Step();
        float oneLine = g.rectTransform!.rect.height;
        t.text = "one two three four five six seven eight nine ten";
        f.Step();
        Assert.True(t.textInfo.lineCount > 2);
        // The text is the group's only child, so the group's fitted height equals the text's. One
        // frame must be enough to wrap at the group's width and then grow the height.
        Assert.Equal(t.textInfo.preferredHeight, g.rectTransform.rect.height, 2);
        Assert.True(g.rectTransform.rect.height > oneLine * 2);
    }

    [Fact]
    public void VisibleCharacterLimitDrawsOnlyThatMany()
    {
        using var f = new UiFixture();
        var t = DefaultControls.CreateText(f.root, "<b>Hello</b> world", 30);
        t.maxVisibleCharacters = 4;
        f.Step();
        // Tags are not counted, but the space is: "Hello world" has 11 characters.
        Assert.Equal(11, t.characterCount);
        var dl = RenderSystem.Of(f.world).drawList;
        // Single also fails the test if the text was drawn twice or not at all.
        var cmd = dl.ScreenCommands.ToArray().Single(c => c.source == t && c.kind == DrawKind.Text);
        Assert.Equal(4, cmd.glyphCount);
        t.maxVisibleCharacters = int.MaxValue;
        f.Step();
        cmd = dl.ScreenCommands.ToArray().Single(c => c.source == t && c.kind == DrawKind.Text);
        Assert.Equal(10, cmd.glyphCount); // the space has nothing to draw
    }

    [Fact]
    public void LinkUnderAScreenPoint()
    {
        using var f = new UiFixture();
        var t = DefaultControls.CreateText(f.root, "see <link=\"wiki\">this page</link> now", 30);
        t.rectTransform!.sizeDelta = new(600, 60);
        var layout = t.textInfo;
        var link = layout.links[0];
        // Aims at the third glyph of the link, halfway along its advance, to be well inside the
        // linked words.
        var g = layout.glyphs[link.firstGlyph + 2];
        // On this unscaled overlay canvas the world point is also the screen point in pixels.
        var screen = t.rectTransform.TransformPoint(new Vector3(g.origin.X + g.advance * 0.5f, g.origin.Y + 4, 0));
        Assert.Equal("wiki", t.FindLinkAt(new Vector2(screen.X, screen.Y)));
        var g0 = layout.glyphs[0];
        var off = t.rectTransform.TransformPoint(new Vector3(g0.origin.X + 1, g0.origin.Y + 4, 0));
        // The first glyph belongs to "see", before the link, and a point on plain text gives null.
        Assert.Null(t.FindLinkAt(new Vector2(off.X, off.Y)));
    }

    [Fact]
    public void AutoSizeShrinksToFit()
    {
        using var f = new UiFixture();
        var t = DefaultControls.CreateText(f.root, "A rather long title for a small box", 60);
        t.rectTransform!.sizeDelta = new(200, 50);
        t.enableAutoSizing = true;
        t.fontSizeMin = 8;
        t.fontSizeMax = 60;
        // The upper bound lies below fontSizeMax, so the test passes only if the size has really
        // shrunk.
        Assert.InRange(t.fontSizeUsed, 8f, 59f);
        Assert.True(t.textInfo.preferredHeight <= 50.01f);
    }

    /// <summary>
    /// Raises the left corners of each glyph by 10, in place. A second run over the same layout
    /// would raise them by 20, which makes a repeated run visible in the positions as well as in
    /// the count.
    /// </summary>
    sealed class Lift : UIBehaviour, ITextGlyphModifier
    {
        public int runs;
        public void ModifyGlyphs(UIText text, Span<TextGlyph> glyphs)
        {
            runs++;
            for (int i = 0; i < glyphs.Length; i++) { glyphs[i].bl.Y += 10; glyphs[i].tl.Y += 10; }
        }
    }

    [Fact]
    public void GlyphModifiersEditEachFreshLayoutOnce()
    {
        using var f = new UiFixture();
        var t = DefaultControls.CreateText(f.root, "Bend", 30);
        // Read before the modifier is added, as the unmodified height that later checks build on.
        float plain = t.textInfo.glyphs[0].bl.Y;
        var lift = t.gameObject.AddComponent<Lift>();
        f.Step();
        // A second frame with nothing changed must not run the modifier again.
        f.Step();
        Assert.Equal(plain + 10, t.textInfo.glyphs[0].bl.Y, 3);
        // The first letter stays B, so the plain height measured above still applies.
        t.text = "Bent";
        f.Step();
        Assert.Equal(plain + 10, t.textInfo.glyphs[0].bl.Y, 3);
        t.SetVerticesDirty(); // the curve changed: run again on a fresh layout
        f.Step();
        Assert.Equal(plain + 10, t.textInfo.glyphs[0].bl.Y, 3);
        // One run each for the first layout, the new text and SetVerticesDirty; the idle frame
        // adds none.
        Assert.Equal(3, lift.runs);
    }

    [Fact]
    public void FadingTheColourDrawsFainterWithoutANewLayout()
    {
        using var f = new UiFixture();
        var t = DefaultControls.CreateText(f.root, "Fade <#FF0000>red</color>", 30);
        t.color = new Color(0.2f, 0.4f, 0.6f, 1f);
        f.Step();
        int v = t.textInfo.version;
        t.color = new Color(0.2f, 0.4f, 0.6f, 0.25f);
        f.Step();
        Assert.Equal(v, t.textInfo.version);
        var dl = RenderSystem.Of(f.world).drawList;
        var cmd = dl.ScreenCommands.ToArray().Single(c => c.source == t && c.kind == DrawKind.Text);
        // The fade travels in the draw command's colour, while the glyphs below keep full alpha.
        // That is why no new layout is needed.
        Assert.Equal(0.25f, cmd.color.a, 4);
        var glyphs = dl.GlyphsOf(cmd).ToArray();
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 1f), glyphs[0].color);
        // The last glyph belongs to the tagged word and keeps the tag's red, not the element's
        // colour.
        Assert.Equal(Color.red, glyphs[^1].color);
    }
}
