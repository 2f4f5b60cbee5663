/*
 * Checks the font reader against known DejaVu Sans metrics, and the font library's choice of faces
 * against real, missing and broken files. TrueTypeReader.Load is called directly for a single file
 * and gives null when it can't read one, while FontLibrary holds the regular and bold faces that
 * the whole process shares. Tests that need the DejaVu files return early, and so pass, where
 * those are not installed.
 */
namespace SevenAges.Engine.Tests.Text;

// They swap and forget the process's faces, which every text laid out meanwhile would pick up: one at a time.
[Collection(OneAtATimeCollection.Name)]
public class TrueTypeReaderTests : IDisposable
{
    const string Regular = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
    const string Bold = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";

    /// <summary>
    /// xUnit disposes the class after each test, so faces set by Use don't carry over into the next
    /// one.
    /// </summary>
    public void Dispose() => FontLibrary.Reset();

    [Fact]
    public void ReadsDejaVuSansMetrics()
    {
        if (!File.Exists(Regular)) return; // the font package is part of the build machine's setup
        var f = TrueTypeReader.Load(Regular)!;
        Assert.NotNull(f);
        Assert.False(f.isFallback);
        Assert.Equal(2048, f.unitsPerEm);
        Assert.Equal(1901, f.ascender);
        Assert.Equal(-483, f.descender);
        Assert.Equal(0, f.lineGap);
        Assert.Equal(1401, f.GetAdvanceUnits('A'));
        Assert.Equal(651, f.GetAdvanceUnits(' '));
        Assert.Equal(1303, f.GetAdvanceUnits('0'));
        Assert.True(f.HasGlyph('\u00e9'));
        Assert.True(f.GetKerningUnits('A', 'V') < 0);
        Assert.Equal(0, f.GetKerningUnits('o', 'o'));
        // advances scale by size / unitsPerEm, as the window rasterises them
        Assert.Equal(1401f * 32f / 2048f, f.GetAdvance('A', 32f), 4);
        // The descender is negative, so the height is 1901 + 483 = 2384 units; at size 20 that
        // gives 2384 * 20 / 2048 = 23.28125.
        Assert.Equal((1901f + 483f) * 20f / 2048f, f.LineHeight(20f), 4);
    }

    [Fact]
    public void BoldFaceIsWiderAndMarkedBold()
    {
        if (!File.Exists(Bold) || !File.Exists(Regular)) return;
        var b = TrueTypeReader.Load(Bold)!;
        Assert.True(b.isBold);
        Assert.True(b.GetAdvanceUnits('A') > TrueTypeReader.Load(Regular)!.GetAdvanceUnits('A'));
    }

    [Fact]
    public void MissingOrBrokenFontsFallBackToBuiltInMetrics()
    {
        using var log = new CapturedLog();
        var dir = Directory.CreateTempSubdirectory();
        try
        {
            var junk = Path.Combine(dir.FullName, "junk.ttf");
            // The file exists but can't be parsed, which takes a different path from a missing
            // one.
            File.WriteAllBytes(junk, new byte[] { 0, 1, 0, 0, 0, 9, 1, 2 });
            Assert.Null(TrueTypeReader.Load(Path.Combine(dir.FullName, "none.ttf")));
            Assert.Null(TrueTypeReader.Load(junk));
            FontLibrary.Use(Path.Combine(dir.FullName, "none.ttf"), junk);
            var f = FontLibrary.regular;
            Assert.True(f.isFallback);
            Assert.Same(f, FontLibrary.bold);
            Assert.Equal(0.6f * 10f, f.GetAdvance('W', 10f), 4);
            // The built-in metrics give a narrow and a wide letter the same advance, 0.6 of the
            // size.
            Assert.Equal(f.GetAdvance('i', 10f), f.GetAdvance('W', 10f));
            Assert.Contains(log.Warnings, w => w.Contains("none.ttf"));
        }
        finally { dir.Delete(true); }
    }

    [Fact]
    public void SearchFindsASystemFaceWhenOneExists()
    {
        FontLibrary.Reset();
        var f = FontLibrary.regular;
        if (File.Exists(Regular)) Assert.Equal(Regular, f.path);
        else Assert.NotNull(f);
    }
}
