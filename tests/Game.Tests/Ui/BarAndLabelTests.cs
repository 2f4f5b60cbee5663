/*
 * Checks the small display widgets: canvas and world-space filled bars, overflow fades, teletype
 * and multi-text labels, the object switcher and the toggle helper. Most of these components apply
 * their public fields during a frame, so the tests set fields, call Step and then read the
 * transform, colour or text that results. Canvas widgets run in a UiWorld and the others in a
 * plain World, both disposed with the test. The Bar helper builds the canvas bar that two of the
 * tests share.
 */
using System.Numerics;
using SevenAges.Engine;
using SevenAges.Engine.Ui;

namespace SevenAges.Game.Tests.Ui;

public sealed class BarAndLabelTests
{
    /// <summary>
    /// The fill sits inside a masked clip rectangle of its own size, so moving it left by part of
    /// its width hides that part. The label hangs on the bar itself, outside the mask.
    /// </summary>
    static UIFilledBar Bar(UiWorld w)
    {
        var rt = w.Rect("Bar", null, 300, 40);
        var bar = rt.gameObject.AddComponent<UIFilledBar>();
        bar.background = rt.gameObject.AddComponent<ColorRect>();
        var clip = w.Rect("Clip", rt, 300, 40);
        clip.gameObject.AddComponent<RectMask2D>();
        var fill = w.Rect("Fill", clip, 300, 40);
        bar.fill = fill.gameObject.AddComponent<ColorRect>();
        bar.fillRectTransform = fill;
        bar.labelText = w.Rect("Label", rt, 300, 40).gameObject.AddComponent<UIText>();
        return bar;
    }

    /// <summary>
    /// The fill is 300 wide and its x is (amount - 1) * 300: 0.5 gives -150, and 1.5 gives 150
    /// because nothing is clamped. NaN and infinity are treated as an amount of 0 and must not log
    /// an error.
    /// </summary>
    [Theory]
    [InlineData(0f, -300f)]
    [InlineData(0.5f, -150f)]
    [InlineData(1f, 0f)]
    [InlineData(1.5f, 150f)]
    [InlineData(-1f, -600f)]
    [InlineData(float.NaN, -300f)]
    [InlineData(float.PositiveInfinity, -300f)]
    public void CanvasFillSlidesOutByTheMissingShareUnclamped(float amount, float x)
    {
        using var w = new UiWorld();
        using var log = new SevenAges.Game.Tests.Shell.LogCapture();
        var bar = Bar(w);
        bar.fillAmt = amount;
        w.Step();
        Assert.Equal(x, bar.fillRectTransform!.anchoredPosition.X, 3);
        Assert.Equal(Colors.lightGray, bar.fill!.color);
        Assert.Equal(Colors.mediumGray, bar.background!.color);
        Assert.Empty(log.Of(LogLevel.Error));
    }

    [Fact]
    public void LabelHidesWhenEmptyAndIsLeftAloneWhenManual()
    {
        using var w = new UiWorld();
        var bar = Bar(w);
        bar.label = "12 / 20";
        w.Step();
        Assert.True(bar.labelText!.gameObject.activeSelf);
        Assert.Equal("12 / 20", bar.labelText.text);
        bar.label = "";
        w.Step();
        Assert.False(bar.labelText.gameObject.activeSelf);

        bar.manuallyUpdateLabel = true;
        bar.label = "ignored";
        // The empty label above switched this object off, so it is switched on by hand before the
        // test checks that a manual label is left as it is.
        bar.labelText.gameObject.SetActive(true);
        bar.labelText.text = "mine";
        w.Step();
        Assert.Equal("mine", bar.labelText.text);

        bar.fill = null; // a bar without its fill does nothing
        bar.manuallyUpdateLabel = false;
        w.Step();
        // The bar's label is still "ignored" and manual mode is off, so a working bar would have
        // overwritten the text. It stays because the update does nothing without a fill.
        Assert.Equal("mine", bar.labelText.text);
    }

    /// <summary>
    /// A bar of length 2 runs from -1 to 1, and the fill ends at -1 + 2 * share. An amount of 2 is
    /// clamped to a share of 1 and so ends at 1, unlike the canvas bar.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(2f, 1f)]
    public void WorldBarFillsFromTheLeftClamped(float amount, float share)
    {
        using var world = new World();
        var go = new GameObject("Bar");
        var bar = go.AddComponent<FilledBar>();
        bar.background = GameObject.NewChild("Bg", go.transform).AddComponent<ShapeRenderer>();
        bar.fill = GameObject.NewChild("Fill", go.transform).AddComponent<ShapeRenderer>();
        bar.length = 2f;
        bar.fillAmt = amount;
        world.Step(1f / 60f);
        Assert.Equal(new Vector2(-1, 0), bar.fill.pointA);
        Assert.Equal(-1f + 2f * share, bar.fill.pointB.X, 4);
        Assert.Equal(new Vector2(1, 0), bar.background.pointB);
        Assert.Equal(0.12f, bar.fill.thickness, 4);
        // The dash is the length plus the thickness, 2 + 0.12, and the gap is three times that.
        // The offset moves from -0.27 when empty to -0.015 when full; half full gives -0.1425.
        Assert.Equal(2.12f, bar.fillDashSize, 4);
        Assert.Equal(3f * 2.12f, bar.fillDashSpacing, 4);
        Assert.Equal(Mathf.Lerp(-0.27f, -0.015f, amount), bar.fillDashOffset, 4);
    }

    [Fact]
    public void FadesShowOnlyWhenTheRowOverflows()
    {
        using var w = new UiWorld();
        var rt = w.Rect("Row", null, 300, 60);
        var fadeBar = rt.gameObject.AddComponent<FadingBar>();
        fadeBar.childItemWidth = 100;
        var fades = w.Rect("Fades", rt);
        var content = w.Rect("Content", rt, 300, 60);
        fadeBar.fades = fades.gameObject;
        fadeBar.content = content;
        // Three items of 100 fill the row of 300 exactly, which does not yet count as overflow.
        // The fourth one switches the fades on, while MaxItems stays at 300 / 100 = 3.
        for (int i = 0; i < 3; i++) w.Rect("Item", content);
        w.Step();
        Assert.False(fades.gameObject.activeSelf);
        w.Rect("Item", content);
        w.Step();
        Assert.True(fades.gameObject.activeSelf);
        Assert.Equal(3, fadeBar.MaxItems);
    }

    /// <summary>
    /// Eleven characters at 0.1 s each need 1.1 s. After 30 steps about five are visible, and after
    /// 75 steps, 1.25 s, the reveal has ended. A limit of int.MaxValue means that the whole text
    /// shows.
    /// </summary>
    [Fact]
    public void TeletypeRevealsOnUnscaledTimeAndStopsShowingAll()
    {
        using var w = new UiWorld();
        var text = w.Rect("Text", null, 600, 100).gameObject.AddComponent<UIText>();
        text.text = "Hello world"; // 11 characters
        var tt = text.gameObject.AddComponent<TeletypeText>();
        tt.characterRevealTime = 0.1f;
        w.Step();
        Time.timeScale = 0f; // the game is paused: the reveal still runs
        try
        {
            tt.Play();
            w.Steps(30); // half a second
            Assert.InRange(text.maxVisibleCharacters, 4, 6);
            Assert.True(tt.isRunning);
            w.Steps(45);
            Assert.False(tt.isRunning);
            Assert.Equal(int.MaxValue, text.maxVisibleCharacters);

            tt.Play();
            // Stopping halfway must lift the limit as well, or the text would stay cut off.
            tt.Stop();
            Assert.Equal(int.MaxValue, text.maxVisibleCharacters);

            text.text = "";
            tt.Play(); // nothing to reveal: stops at once
            Assert.False(tt.isRunning);
            Assert.Equal(int.MaxValue, text.maxVisibleCharacters);
        }
        finally { Time.timeScale = 1f; }
    }

    /// <summary>
    /// The component writes to the text on its own object and to the active child, and leaves the
    /// inactive child empty.
    /// </summary>
    [Fact]
    public void MultiTextWritesEveryTextOncePerChange()
    {
        using var w = new UiWorld();
        var rt = w.Rect("Banner");
        var a = rt.gameObject.AddComponent<UIText>();
        var b = w.Rect("Shadow", rt).gameObject.AddComponent<UIText>();
        var hidden = w.Rect("Hidden", rt).gameObject.AddComponent<UIText>();
        hidden.gameObject.SetActive(false);
        var multi = rt.gameObject.AddComponent<MultiText>();
        multi.text = "CREATED";
        w.Step();
        Assert.Equal("CREATED", a.text);
        Assert.Equal("CREATED", b.text);
        Assert.Equal("", hidden.text);

        // The hand-made change acts as a marker: it would be lost if setting an equal string
        // caused another write.
        a.text = "changed by hand";
        multi.text = "CREATED";
        w.Step();
        Assert.Equal("changed by hand", a.text); // the same text is not written again
    }

    [Fact]
    public void SwitcherShowsOneObjectAndFollowsInTheNextFrame()
    {
        using var world = new World();
        var holder = new GameObject("Switcher");
        // The condition and both objects are set while the holder is inactive, because activation
        // applies the condition at once. Later changes wait for the next step.
        holder.SetActive(false);
        var yes = GameObject.NewChild("Yes", holder.transform);
        var no = GameObject.NewChild("No", holder.transform);
        var s = holder.AddComponent<UISwitcher>();
        s.trueObject = yes;
        s.falseObject = no;
        s.condition = true;
        holder.SetActive(true);
        Assert.True(yes.activeSelf);
        Assert.False(no.activeSelf);
        s.condition = false;
        Assert.True(yes.activeSelf);
        world.Step(1f / 60f);
        Assert.False(yes.activeSelf);
        Assert.True(no.activeSelf);
    }

    [Fact]
    public void ToggleHelperFlipsThroughTheToggleSetter()
    {
        using var w = new UiWorld();
        var toggle = DefaultControls.CreateToggle(w.root);
        var helper = toggle.gameObject.AddComponent<UIToggleHelper>();
        var seen = new List<bool>();
        toggle.onValueChanged.AddListener(seen.Add);
        // The new toggle starts off, so two flips report true and then false. The listener hears
        // them because the helper goes through the setter that raises onValueChanged.
        helper.Toggle();
        helper.Toggle();
        Assert.Equal(new[] { true, false }, seen);
    }
}
