/*
 * Feeds marked-up strings to RichTextParser.Parse, which fills a flat list with one StyledChar per
 * character or sprite and a separate list of link names. Each StyledChar carries its own resolved
 * style, so the tests check nesting by looking at single positions. Tags that cannot be understood
 * must stay in the text as written.
 */
namespace SevenAges.Engine.Tests.Text;

public class RichTextParserTests
{
    /// <summary>
    /// Parses at base size 20 in white, the values that the size and colour expectations below
    /// start from.
    /// </summary>
    static (List<StyledChar> chars, List<string> links) Parse(string text, bool rich = true)
    {
        var chars = new List<StyledChar>(); var links = new List<string>();
        RichTextParser.Parse(text, 20f, Color.white, false, false, rich, chars, links);
        return (chars, links);
    }

    /// <summary>
    /// Turns the characters back into text, with a sprite shown as its name in brackets, so one
    /// string shows both the order and what was consumed.
    /// </summary>
    static string Plain(List<StyledChar> cs) => string.Concat(cs.Select(c => c.sprite != null ? "[" + c.sprite + "]" : char.ConvertFromUtf32(c.codepoint)));

    [Theory]
    [InlineData("a<b>b</b>c", "abc")]
    [InlineData("x<br>y", "x\ny")]
    [InlineData("<unknown>tag", "<unknown>tag")]
    [InlineData("1 < 2 > 0", "1 < 2 > 0")]
    [InlineData("open <b never closed", "open <b never closed")]
    [InlineData("<#ff0000>red</color> <color=#00ff00>green</color>", "red green")]
    [InlineData("<#zzzzzz>bad</color>", "<#zzzzzz>bad")]
    [InlineData("<size=+4>big</size><size=abc>", "big<size=abc>")]
    [InlineData("go <sprite=coin> now", "go [coin] now")]
    [InlineData("<sprite name=\"star\">", "[star]")]
    [InlineData("+2<sprite=\"hex_text_sprite_atlas\" name=\"food\">bonus", "+2[food]bonus")]
    [InlineData("<sprite=\"open>x", "<sprite=\"open>x")]
    [InlineData("</b></color></size></link>stray closers", "stray closers")]
    public void TagsAreRemovedAndUnknownOnesShown(string text, string plain)
    {
        Assert.Equal(plain, Plain(Parse(text).chars));
    }

    [Fact]
    public void SpriteTagsKeepTheirAtlas()
    {
        var (cs, _) = Parse("<sprite=\"icons\" name=\"food\"><sprite=coin>");
        Assert.Equal(("food", "icons"), (cs[0].sprite, cs[0].spriteAtlas));
        Assert.Equal(("coin", (string?)null), (cs[1].sprite, cs[1].spriteAtlas));
    }

    [Fact]
    public void WithoutRichTextTagsAreText()
    {
        Assert.Equal("<b>x</b>", Plain(Parse("<b>x</b>", rich: false).chars));
    }

    [Fact]
    public void StylesNestAndPop()
    {
        // The characters are B U u n c w c n L n at indices 0 to 9. The bold tag closes inside the
        // underline, so index 2 must lose bold and keep the underline.
        var (cs, links) = Parse("<b>B<u>U</b>u</u>n<#11223344>c<color=#fff>w</color>c</color>n<link=\"shop\">L</link>n");
        Assert.True(cs[0].bold && !cs[0].underline);
        Assert.True(cs[1].bold && cs[1].underline);
        Assert.True(!cs[2].bold && cs[2].underline);
        Assert.False(cs[3].bold || cs[3].underline);
        Assert.Equal(Color.FromBytes(0x11, 0x22, 0x33, 0x44), cs[4].color);
        Assert.Equal(Color.white, cs[5].color);
        // Closing the inner colour returns to the outer one, not to white; only the second closer
        // does that.
        Assert.Equal(cs[4].color, cs[6].color);
        Assert.Equal(Color.white, cs[7].color);
        Assert.Equal(new[] { "shop" }, links);
        // The link field is an index into the links list, with -1 for a character outside any
        // link.
        Assert.Equal(0, cs[8].link);
        Assert.Equal(-1, cs[9].link);
    }

    [Fact]
    public void SizeTagsAreAbsoluteRelativeOrPercentAndFollowTheBase()
    {
        var (cs, _) = Parse("a<size=30>b<size=-5>c</size>d</size>e<size=+10>f</size><size=50%>g");
        // From base 20: 30 is absolute, -5 applies to the enclosing 30 and gives 25, two closers
        // lead back through 30 to 20, +10 gives 30 and 50% gives 10.
        Assert.Equal(new[] { 20f, 30f, 25f, 30f, 20f, 30f, 10f }, cs.Select(c => c.size).ToArray());
        // an absolute size stays put when the base changes (auto-size); relative ones follow it
        Assert.Equal(30f, cs[1].SizeAt(40f));
        // This one is relative, but to the absolute 30 around it, so it stays 25 at any base. The
        // next two hang on the base itself: 40 + 10 = 50 and half of 40 = 20.
        Assert.Equal(25f, cs[2].SizeAt(40f));
        Assert.Equal(50f, cs[5].SizeAt(40f));
        Assert.Equal(20f, cs[6].SizeAt(40f));
    }

    [Fact]
    public void BaseAlphaFadesTaggedColours()
    {
        var chars = new List<StyledChar>(); var links = new List<string>();
        RichTextParser.Parse("<#ff0000>r", 10, Color.white.WithAlpha(0.5f), false, false, true, chars, links);
        // The tag gives no alpha, so the base alpha of 0.5 shows through while the red stays full.
        Assert.Equal(0.5f, chars[0].color.a, 3);
        Assert.Equal(1f, chars[0].color.r, 3);
    }
}
