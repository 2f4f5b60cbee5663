/*
 * Checks StringChanger, which writes a value into a text only when it differs from the one
 * remembered under the same name. Most tests go through After, where an empty result means the
 * update left the text alone. Each test starts with a fresh changer, but within a test the
 * remembered values carry on from line to line, so the order of the calls matters. Besides that
 * memory, the tests cover formatting, allocations, float tolerance and broken formats.
 */
using SevenAges.Engine;
using SevenAges.Engine.Ui;

namespace SevenAges.Game.Tests.Services;

public class StringChangerTests : IDisposable
{
    readonly World world = new();
    readonly StringChanger changer = new();
    readonly TextRenderer text;

    /// <summary>
    /// Field initialisers run before this body, so the world already exists when the label is made.
    /// </summary>
    public StringChangerTests() => text = new GameObject("Label").AddComponent<TextRenderer>();

    public void Dispose() => world.Dispose();

    // Writes "" first, so a later check sees whether the update wrote anything.
    string After(Action update)
    {
        text.text = "";
        update();
        return text.text;
    }

    [Fact]
    public void AnUnchangedIntWritesOnceUntilCleared()
    {
        Assert.Equal("1,234", After(() => changer.UpdateString(text, "gold", 1234, "", "#,0")));
        Assert.Equal("", After(() => changer.UpdateString(text, "gold", 1234, "", "#,0")));
        Assert.Equal("Gold 1235", After(() => changer.UpdateString(text, "gold", 1235, "Gold {0}", "")));
        // 1235 is the remembered value, so without this the last call would write nothing.
        // Clearing a name that was never used must do no harm.
        changer.ClearValue("gold");
        changer.ClearValue("never used");
        Assert.Equal("1,235", After(() => changer.UpdateString(text, "gold", 1235, "", "#,0")));
    }

    [Fact]
    public void TheObjectFormsShowTheirArgumentsAndAnEmptyFormatWritesNothing()
    {
        // The number after the name only decides whether to write. What is shown comes from the
        // arguments behind the format, hence 7 and not 1.
        Assert.Equal("Year 7", After(() => changer.UpdateString(text, "year", 1, "Year {0}", 7)));
        Assert.Equal("", After(() => changer.UpdateString(text, "ship", 5, "", 7)));
        // 5 was remembered all the same.
        Assert.Equal("", After(() => changer.UpdateString(text, "ship", 5, "Arrives in {0}", 7)));
        Assert.Equal("3 of 9", After(() => changer.UpdateString(text, "count", 2, "{0} of {1}", 3, 9)));
        // The short form scales from thousands on, 12500 to 12.5K, and leaves 950 as it is.
        Assert.Equal("Pop 12.5K", After(() => changer.UpdateStringShortFormat(text, "pop", 12500, "Pop ")));
        Assert.Equal("950", After(() => changer.UpdateStringShortFormat(text, "pop2", 950, "")));
        Assert.Equal("1.5 / 2.0", After(() => changer.UpdateString(text, "rate", 3f, "{0:0.0} / {1:0.0}", 1.5f, 2f)));
    }

    [Fact]
    public void ACountChangingEveryFrameMakesNoGarbageAndIgnoresTheCurrentCulture()
    {
        // German swaps comma and dot, so 1299 would read "1.299" if the current culture were used.
        // The old culture is put back in the finally block, or later work on this thread would
        // inherit the German one.
        var culture = System.Globalization.CultureInfo.CurrentCulture;
        System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
        try
        {
            // Each update gets a value that changes with the frame, so none is skipped as
            // unchanged. Reading layout after it brings the cost of laying out the new text into
            // the measurement.
            void Frame(int i)
            {
                changer.UpdateString(text, "combo", i, "{0}x", "");
                _ = text.layout;
                changer.UpdateString(text, "lives", i, "{0:#,0}/{1}", 1000 + i, 3000);
                _ = text.layout;
                changer.UpdateStringShortFormat(text, "ore", 9000 + i * 37, "+");
                _ = text.layout;
                // Floats, and a coloured part the layout parses each time it changes.
                changer.UpdateString(text, "science", i * 1.5f, "{0:#,0} + <#ffcc00>{1}</color> /s", 1000f + i * 1.5f, 17.25f);
                _ = text.layout;
                changer.UpdateString(text, "gold", i, "", "#,0");
                _ = text.layout;
            }
            // Warm-up: first-time compilation and buffers that grow once stay out of the windows
            // measured below.
            for (int i = 0; i < 3; i++) Frame(i);
            // Garbage made every frame shows in every window; the runtime's own one-off work (recompiling a
            // method that got hot, on a loaded machine) shows in one at most, so one clean window of five is the test.
            int frame = 3;
            long[] windows = new long[5];
            for (int w = 0; w < windows.Length; w++)
            {
                long before = ThreadAllocations.Start();
                // The frame number runs on from window to window, 3 to 302 in the first, so no
                // value comes round twice and turns an update into a skipped one.
                for (int end = frame + 300; frame < end; frame++) Frame(frame);
                windows[w] = ThreadAllocations.Since(before);
                // One clean window settles it. Entries left unfilled are zero too, but they cannot
                // pass the test by themselves, since only a measured zero leaves the loop early.
                if (windows[w] == 0) break;
            }
            Assert.Contains(0L, windows);
            Assert.Equal((frame - 1).ToString(System.Globalization.CultureInfo.InvariantCulture), text.text);
            Assert.Equal("1,299/3000", After(() => changer.UpdateString(text, "lives", frame, "{0:#,0}/{1}", 1299, 3000)));
        }
        finally { System.Globalization.CultureInfo.CurrentCulture = culture; }
    }

    /// <summary>
    /// Between them these cover padding to both sides, an argument used twice, doubled braces, a
    /// percentage, markup and arguments out of order.
    /// </summary>
    [Theory]
    [InlineData("{0:#,0} + <#ffcc00>{1}</color> /s")]
    [InlineData("[{0,8:0.00}|{1,-6}|{1,3}]")]
    [InlineData("{{{0}}} of {1:0%}")]
    [InlineData("{1} before {0:F1}")]
    public void FloatsAreWrittenAsTheFrameworkFormatsThem(string format)
    {
        // The framework's own result is the yardstick: the last format, for one, gives "0.25
        // before 12345.7".
        string expected = string.Format(System.Globalization.CultureInfo.InvariantCulture, format, 12345.678f, 0.25f);
        Assert.Equal(expected, After(() => changer.UpdateString(text, "f", 1f, format, 12345.678f, 0.25f)));
    }

    [Fact]
    public void IntsAndFloatsUnderOneNameAreSeparate()
    {
        changer.UpdateString(text, "v", 4, "", "0");
        Assert.Equal("4.0", After(() => changer.UpdateString(text, "v", 4f, "", "0.0")));
        // Nothing is written because the int 4 is still remembered: the float stored under the
        // same name has not replaced it.
        Assert.Equal("", After(() => changer.UpdateString(text, "v", 4, "", "0")));
    }

    /// <summary>
    /// The tolerance grows with the value: at 1000 a millionth is 0.001, so a step of 0.0005 is
    /// noise and one of 0.01 is a change. Near zero it shrinks along, so even 0.0000001 counts.
    /// </summary>
    [Theory]
    [InlineData(1000f, 1000.0005f, false)]   // less than a millionth of its size
    [InlineData(1000f, 1000.01f, true)]
    [InlineData(0f, 0.0000001f, true)]
    [InlineData(0f, 0f, false)]
    [InlineData(-5f, 5f, true)]
    public void FloatsChangeBeyondTheirNoise(float first, float second, bool writes)
    {
        changer.UpdateString(text, "f", first, "", "0.0000000");
        // Only asks and must not remember the second value, or the update on the next line would
        // find nothing to write.
        Assert.Equal(writes, changer.FloatNeedsChanging("f", second));
        Assert.Equal(writes, After(() => changer.UpdateString(text, "f", second, "", "0.0000000")) != "");
    }

    [Fact]
    public void ABrokenFormatIsLoggedAndWritesNothing()
    {
        using var log = new SevenAges.Game.Tests.Shell.LogCapture();
        // The four failures are a missing second argument, an unclosed brace, a number format
        // floats do not have, and an index past the last argument. Each has its own name, so none
        // is skipped as unchanged.
        Assert.Equal("", After(() => changer.UpdateString(text, "a", 1, "{0} of {1}", 3)));
        Assert.Equal("", After(() => changer.UpdateString(text, "b", 1, "{0", "")));
        Assert.Equal("", After(() => changer.UpdateString(text, "c", 1f, "", "Q")));
        Assert.Equal("", After(() => changer.UpdateString(text, "d", 1f, "{2}", 1f, 2f)));
        Assert.Equal(4, log.Of(LogLevel.Error).Count(e => e.StartsWith("StringChanger cannot format")));
        // The value was remembered: the same value does not try again, a good format for a new one writes.
        Assert.Equal("", After(() => changer.UpdateString(text, "a", 1, "{0}", 3)));
        // The new value 2 is what gets this written. The text shows the argument 3.
        Assert.Equal("3", After(() => changer.UpdateString(text, "a", 2, "{0}", 3)));
    }

    [Fact]
    public void InterfaceTextsAreWrittenToo()
    {
        var ui = GameObject.NewRect("UiLabel").AddComponent<UIText>();
        changer.UpdateString(ui, "science", 12.34f, "", "0");
        Assert.Equal("12", ui.text);
        // A name with nothing remembered counts as changed, so the first update under it writes.
        Assert.True(changer.FloatNeedsChanging("other", 1f));
    }
}
