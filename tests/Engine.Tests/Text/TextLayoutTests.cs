/*
 * Lays out short strings with TextLayout in a font of fixed metrics, so that expected positions
 * can be worked out by hand, and follows some of them into a DrawList. Lay does a layout with
 * fresh buffers, Box supplies the settings, and Lines turns the result back into strings. Y grows
 * upwards: in a box 100 high the first baseline is at 92. Spaces, line breaks and inline sprites
 * each take a glyph slot, which the glyph indices in the tests rely on.
 */
using System.Numerics;

namespace SevenAges.Engine.Tests.Text;

/// <summary>Uses the built-in monospace metrics: at size 10 every character is 6 wide, lines are 10 apart (ascent 8, descent 2).</summary>
[Collection(OneAtATimeCollection.Name)]
public class TextLayoutTests
{
    static readonly Font Mono = Font.CreateFallback();

    static TextSettings Box(float w, float h, TextAlignment a = TextAlignment.Left, TextVerticalAlignment v = TextVerticalAlignment.Top) => new()
    {
        fontSize = 10, box = new Rect(0, 0, w, h), alignment = a, verticalAlignment = v, font = Mono, boldFont = Mono,
    };

    static TextLayout Lay(string text, TextSettings s)
    {
        var l = new TextLayout();
        l.Layout(text, s);
        return l;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_counter_gaining_digits_lays_out_without_allocating_once_its_characters_are_reserved(bool reserved)
    {
        var l = Lay("9/200", Box(200, 20));
        if (reserved) l.ReserveCharacters(8);
        // The longest text has eight characters, exactly the number reserved. The strings are made
        // before the measurement starts, so they do not count towards it.
        string[] counts = ["15/200", "150/200", "1500/200"];
        long before = ThreadAllocations.Start();
        foreach (var text in counts) l.Layout(text, Box(200, 20));
        // Read before Lines is called, because that helper allocates.
        long allocated = ThreadAllocations.Since(before);

        Assert.Equal(["1500/200"], Lines(l));
        if (reserved) Assert.Equal(0L, allocated);
        else Assert.True(allocated > 0, "the buffers grow with the text");
    }

    /// <summary>
    /// Rebuilds each line from its glyph range. Line break glyphs are skipped and trailing spaces
    /// trimmed, so expected lines can be written without the space at which they wrapped.
    /// </summary>
    static string[] Lines(TextLayout l)
    {
        var result = new List<string>();
        var gs = l.glyphs;
        foreach (var line in l.lines)
        {
            var sb = new System.Text.StringBuilder();
            for (int i = line.firstGlyph; i < line.firstGlyph + line.glyphCount; i++)
                if (gs[i].codepoint != '\n') sb.Append(char.ConvertFromUtf32(gs[i].codepoint));
            result.Add(sb.ToString().TrimEnd());
        }
        return result.ToArray();
    }

    [Theory]
    [InlineData("hello world", 60f, new[] { "hello", "world" })]
    [InlineData("hello world", 66f, new[] { "hello world" })]
    [InlineData("a bb ccc dddd", 30f, new[] { "a bb", "ccc", "dddd" })]
    [InlineData("abcdefghij", 30f, new[] { "abcde", "fghij" })]
    [InlineData("one\ntwo<br>three", 600f, new[] { "one", "two", "three" })]
    [InlineData("keep   spaces", 600f, new[] { "keep   spaces" })]
    [InlineData("well-known", 36f, new[] { "well-", "known" })]
    public void WrapsAtSpacesAndBreaksLongWords(string text, float width, string[] lines)
    {
        // A line may fill the width exactly: eleven characters are 66 wide, so 66 holds them and
        // 60 does not. A width of 30 holds five characters, which is where the long word is cut,
        // and a hyphen allows a break after itself.
        Assert.Equal(lines, Lines(Lay(text, Box(width, 100))));
    }

    [Fact]
    public void NoWrapKeepsOneLineAndReportsPreferredSize()
    {
        var s = Box(30, 100); s.wordWrap = false;
        var l = Lay("hello world", s);
        Assert.Single(l.lines.ToArray());
        Assert.Equal(66f, l.preferredWidth, 3);
        var wrapped = Lay("hello world", Box(30, 100));
        // The preferred width is that of the unwrapped text, 11 * 6 = 66, even when this layout
        // wrapped at 30.
        Assert.Equal(66f, wrapped.preferredWidth, 3);
        Assert.Equal(20f, wrapped.preferredHeight, 3); // two lines: 8 + 10 + 2
        Assert.Equal(0f, Lay("", Box(30, 100)).preferredHeight);
    }

    [Theory]
    [InlineData(TextAlignment.Left, 0f)]
    [InlineData(TextAlignment.Center, 20f)]
    [InlineData(TextAlignment.Right, 40f)]
    public void AlignsLinesHorizontally(TextAlignment a, float x)
    {
        var l = Lay("abcdef trailing", Box(76, 100, a)); // first line "abcdef " is 36 wide without its space
        // The box leaves 76 - 36 = 40 free, so centring shifts the line by 20 and right alignment
        // by 40.
        Assert.Equal(x, l.glyphs[0].origin.X, 3);
    }

    [Fact]
    public void JustifiedStretchesWrappedLinesButNotTheLast()
    {
        // The spare 54 - 48 = 6 is shared by the two gaps of the first line, 3 each. The space
        // that wraps is glyph 8, so the last line starts at glyph 9.
        var l = Lay("aa bb cc dd", Box(54, 100, TextAlignment.Justified)); // "aa bb cc" = 48 wide, last line "dd"
        var gs = l.glyphs;
        Assert.Equal(0f, gs[0].origin.X, 3);
        var c = gs[7]; // the second 'c' ends the first line at the box edge
        Assert.Equal(54f, c.origin.X + c.advance, 3);
        Assert.Equal(0f, gs[9].origin.X, 3);
        // The last line keeps its natural spacing, one advance of 6 between the two letters.
        Assert.Equal(6f, gs[10].origin.X, 3);
    }

    [Theory]
    [InlineData(TextVerticalAlignment.Top, 92f)]
    [InlineData(TextVerticalAlignment.Middle, 57f)]
    [InlineData(TextVerticalAlignment.Bottom, 22f)]
    public void AlignsTheBlockVertically(TextVerticalAlignment v, float firstBaseline)
    {
        var l = Lay("a\nb\nc", Box(100, 100, v: v)); // block is 30 high
        // Each baseline is the block's top less the ascent of 8. That top is at 100 for Top, at 50
        // + 15 = 65 for Middle and at 30 for Bottom.
        Assert.Equal(firstBaseline, l.glyphs[0].origin.Y, 3);
        Assert.Equal(firstBaseline - 10f, l.lines[1].baseline, 3);
    }

    [Fact]
    public void LineSpacingAndSizeTagsMoveBaselines()
    {
        var s = Box(100, 100); s.lineSpacing = 1.5f;
        var l = Lay("a\nb", s);
        // The line step of 10 is multiplied by 1.5, and the result is negative because later lines
        // lie lower.
        Assert.Equal(-15f, l.lines[1].baseline - l.lines[0].baseline, 3);
        var big = Lay("a\n<size=20>B</size>", Box(100, 100));
        // the big line's ascent (16) plus the first line's descent (2)
        Assert.Equal(-18f, big.lines[1].baseline - big.lines[0].baseline, 3);
        // The line break is glyph 1, so the large letter is glyph 2, and its advance is 0.6 * 20 =
        // 12.
        Assert.Equal(12f, big.glyphs[2].advance, 3);
        Assert.Equal(20f, big.glyphs[2].fontSize);
    }

    [Fact]
    public void GlyphCellsSpanAdvanceAndAscentToDescent()
    {
        var l = Lay("Hi", Box(100, 100));
        var g = l.glyphs[1];
        Assert.Equal('i', g.codepoint);
        // The origin is on the baseline, at 100 - 8 = 92. The cell reaches down by the descent to
        // 90 and up by the ascent to 100, whatever the shape of the letter.
        Assert.Equal(new Vector2(6, 92), g.origin);
        Assert.Equal(new Vector2(6, 90), g.bl);
        Assert.Equal(new Vector2(12, 100), g.tr);
        Assert.Same(Mono, g.font);
    }

    [Fact]
    public void CountsCharactersAndLimitsVisibleOnes()
    {
        var l = Lay("<b>ab</b> c<br>d", Box(100, 100));
        Assert.Equal(6, l.characterCount); // a b space c newline d
        // The limit is set after the layout and needs no new one; it only changes what is counted
        // as visible and drawn.
        l.maxVisibleCharacters = 2;
        Assert.Equal(2, l.visibleCharacterCount);
        var list = new DrawList();
        list.Clear();
        list.AddText(Matrix3x2.Identity, l, Color.white);
        var cmd = list.Commands[0];
        Assert.Equal(DrawKind.Text, cmd.kind);
        Assert.Equal(new[] { 'a', 'b' }, list.GlyphsOf(cmd).ToArray().Select(x => (char)x.codepoint).ToArray());
        Assert.True(list.GlyphsOf(cmd)[0].bold);
        l.maxVisibleCharacters = int.MaxValue;
        // The list must be emptied first, or Commands[0] would still be the drawing of two
        // letters.
        list.Clear();
        list.AddText(Matrix3x2.Identity, l, Color.white);
        // The space and the line break count as characters but are not sent to be drawn.
        Assert.Equal("abcd", new string(list.GlyphsOf(list.Commands[0]).ToArray().Select(x => (char)x.codepoint).ToArray()));
    }

    [Fact]
    public void FindsTheLinkUnderAPoint()
    {
        var l = Lay("go <link=\"shop\">shop</link> or <link=home>home</link>", Box(600, 100));
        Assert.Equal(2, l.links.Length);
        // The text reads "go shop or home", so shop starts at character 3 and home at 11. The
        // added 1 puts the point just inside the letter, and the line covers Y from 90 to 100.
        Assert.Equal("shop", l.FindLinkAt(new Vector2(3 * 6 + 1, 95)));
        Assert.Equal("home", l.FindLinkAt(new Vector2(11 * 6 + 1, 91)));
        Assert.Null(l.FindLinkAt(new Vector2(1, 95)));
        // The same X as the first hit but far below the line, so both coordinates must count.
        Assert.Null(l.FindLinkAt(new Vector2(3 * 6 + 1, 50)));
        Assert.Equal(4, l.links[0].glyphCount);
    }

    [Fact]
    public void TruncateAndEllipsisDropLinesBelowTheBox()
    {
        // The height of 25 holds two lines of 10 but not a third, and the width of 30 holds five
        // characters.
        var s = Box(30, 25); s.overflow = TextOverflow.Truncate;
        var l = Lay("aaa bbb ccc", s);
        Assert.Equal(2, l.lineCount);
        Assert.True(l.isTruncated);
        // The characters of the dropped line are not counted: "aaa " and "bbb " make eight.
        Assert.Equal(8, l.characterCount);
        s.overflow = TextOverflow.Ellipsis;
        var e = Lay("aaaa bbbbb ccc", s);
        // The second line is already full at five characters, so its last letter gives way to the
        // ellipsis.
        Assert.Equal(new[] { "aaaa", "bbbb\u2026" }, Lines(e));
        s.overflow = TextOverflow.Overflow;
        Assert.Equal(3, Lay("aaa bbb ccc", s).lineCount);
    }

    [Fact]
    public void AutoSizePicksTheLargestSizeThatFits()
    {
        var s = Box(60, 100); s.autoSize = true; s.minFontSize = 5; s.maxFontSize = 50;
        var l = Lay("abcde", s);
        Assert.InRange(l.fontSizeUsed, 19.9f, 20.001f); // 5 chars * 0.6 em = 60
        var tall = Box(600, 30); tall.autoSize = true; tall.minFontSize = 5; tall.maxFontSize = 50;
        // Two lines are twice the font size high, so a height of 30 allows 15. The range accepts a
        // search that stops slightly below the exact size.
        Assert.InRange(Lay("a\nb", tall).fontSizeUsed, 14.9f, 15.001f);
        var tiny = Box(1, 1); tiny.autoSize = true; tiny.minFontSize = 8; tiny.maxFontSize = 50;
        // When even the smallest size does not fit, the minimum is used as it is and the text
        // overflows.
        Assert.Equal(8f, Lay("no room", tiny).fontSizeUsed);
    }

    [Fact]
    public void UnderlinesBecomeAMeshAfterTheText()
    {
        var l = Lay("<u>ab</u> c", Box(600, 100));
        Assert.Single(l.underlines.ToArray());
        // Neighbouring underlined letters share one entry, 2 * 6 = 12 wide, although the mesh
        // below has a quad for each letter.
        Assert.Equal(12f, l.underlines[0].rect.width, 3);
        var list = new DrawList();
        list.Clear();
        list.AddText(Matrix3x2.Identity, l, Color.white);
        var cmds = list.Commands;
        Assert.Equal(DrawKind.Mesh, cmds[1].kind);
        Assert.Equal(12, list.IndicesOf(cmds[1]).Length); // one quad per underlined letter
    }

    [Fact]
    public void InlineSpritesTakeALineHighBoxAndAreDrawnWhenFound()
    {
        var l = Lay("a<sprite=\"icons\" name=\"food\">b", Box(600, 100));
        var g = l.glyphs[1];
        Assert.Equal("food", g.spriteName);
        Assert.Equal(22f, g.advance, 3); // a space, the line high square (ascent 8 + descent 2), a space
        // The sprite begins after the 6 of the first letter and takes 22, so the next letter
        // starts at 28.
        Assert.Equal(28f, l.glyphs[2].origin.X, 3);
        var sprite = Sprite.Create(new Texture2D(8, 8));
        try
        {
            // The resolver is static and outlives this test, so the finally block must clear it or
            // later layouts would find this sprite.
            TextSprites.resolve = (name, atlas) => name == "food" && atlas == "icons" ? sprite : null;
            var list = new DrawList();
            list.Clear();
            list.AddText(Matrix3x2.Identity, l, Color.white);
            var cmds = list.Commands;
            Assert.Equal(2, cmds.Length);
            // The sprite is left out of the text command, which holds only the two letters, and
            // gets a command of its own after it.
            Assert.Equal(2, cmds[0].glyphCount);
            Assert.Same(sprite.texture, cmds[1].texture);
            // The picture starts at 6 + 6 = 12, past the letter and the gap, and stands on the
            // descent line at 90.
            Assert.Equal(new Rect(12, 90, 10, 10), cmds[1].rect);
        }
        finally { TextSprites.resolve = null; }
    }

    // An icon is parted from a word it touches by a space's width (6 here), but not doubled beside a space,
    // nor put before closing or after opening punctuation; "@" marks the icon measured.
    [Theory]
    [InlineData("Increases @bonus", 16f, 60f)]
    [InlineData("+1 @. Reveal", 10f, 18f)]
    [InlineData("more @ is consumed", 10f, 30f)]
    [InlineData("(@)", 10f, 6f)]
    [InlineData("@@", 16f, 0f)]
    [InlineData("x@", 16f, 12f)]
    [InlineData("@\nword", 10f, 0f)]
    public void AnIconTakesTheGapsAWordWouldHave(string text, float advance, float pictureLeft)
    {
        var l = Lay(text.Replace("@", "<sprite=coin>"), Box(600, 100));
        // Each tag becomes one glyph, so the position of "@" in the short text is also the index
        // of the icon's glyph.
        var g = l.glyphs[text.IndexOf('@')];
        Assert.Equal("coin", g.spriteName);
        // In "x@" the icon starts at 6 and puts a gap of 6 before its picture: left edge 12,
        // advance 16. In "@@" the gap between the two belongs to the first icon, on its right. The
        // picture itself stays 10 wide.
        Assert.Equal((advance, pictureLeft, 10f), (g.advance, g.bl.X, g.br.X - g.bl.X));
        var next = text.IndexOf('@') + 1;
        // Whatever follows on the same line must start where the advance ends; an icon at the very
        // end has nothing to compare.
        if (next < l.glyphs.Length && l.glyphs[next].line == g.line) Assert.Equal(g.origin.X + g.advance, l.glyphs[next].origin.X, 3);
    }

    [Fact]
    public void BentGlyphCornersReachTheDrawListAndCanBeStraightenedAgain()
    {
        var l = Lay("ab", Box(600, 100));
        var straight = l.glyphs[1];
        // Changes the corners in place, raising each glyph by its own X: the first stays at 0 and
        // the second rises by 6. The origins are left alone, so only the cells bend.
        foreach (ref var g in l.glyphs) { g.bl.Y += g.origin.X; g.br.Y += g.origin.X; g.tr.Y += g.origin.X; g.tl.Y += g.origin.X; }
        var list = new DrawList();
        list.Clear();
        list.AddText(Matrix3x2.Identity, l, Color.white);
        Assert.Equal(straight.bl.Y + 6f, list.GlyphsOf(list.Commands[0])[1].bl.Y, 4);
        l.RestoreCorners();
        // The corners come back without a new layout, matching the copy taken before the bend.
        Assert.Equal(straight.bl, l.glyphs[1].bl);
        Assert.Equal(straight.tr, l.glyphs[1].tr);
    }

    [Fact]
    public void UpdateLaysOutOnlyAfterAChange()
    {
        var l = new TextLayout();
        var s = Box(100, 100);
        // Update returns whether it laid the text out. The same text with the same settings is
        // skipped, while a change to either one, such as the size below, triggers it.
        Assert.True(l.Update("abc", s));
        Assert.False(l.Update("abc", s));
        s.fontSize = 12;
        Assert.True(l.Update("abc", s));
        Assert.True(l.Update("abd", s));
    }

    [Fact]
    public void SystemFontAdvancesMatchTheFileMetrics()
    {
        var f = FontLibrary.regular;
        var l = Lay("AV", new TextSettings { fontSize = 32, box = new Rect(0, 0, 1000, 100), font = f });
        // The expected position is read from the font itself, as the advance of the first letter
        // plus the kerning of the pair, so the test holds no numbers tied to one font file.
        float expected = f.GetAdvance('A', 32) + f.GetKerning('A', 'V', 32);
        Assert.Equal(expected, l.glyphs[1].origin.X, 3);
    }
}
