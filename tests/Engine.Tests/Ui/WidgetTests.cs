/*
 * Drives buttons, toggles, sliders and input fields through a simulated pointer and keyboard and
 * checks values, events and tints. Most tests make a UiFixture, build controls under its root, set
 * the input state and call Step so that the interface reacts to it; the tests of copied listeners
 * and of UIEvent raise events directly instead. A press and its release need a Step each, which
 * Click takes care of. Positions are in screen pixels with y counted upwards.
 */
using System.Numerics;
using SevenAges.Engine.Ui;

namespace SevenAges.Engine.Tests.Ui;

public class WidgetTests
{
    /// <summary>
    /// Offsets are counted from (375, 667), where a control with a zero anchoredPosition is hit:
    /// At(0, -200) gives (375, 467).
    /// </summary>
    static Vector2 At(float x, float y) => new(375 + x, 667 + y);

    /// <summary>
    /// Steps once with the button down and once with it up, so the press and the release are seen
    /// as two states; set in one step, the press would be overwritten. The pointer stays at p
    /// afterwards.
    /// </summary>
    static void Click(UiFixture f, Vector2 p)
    {
        f.input.MoveTo(p.X, p.Y).Press();
        f.Step();
        f.input.Release();
        f.Step();
    }

    [Fact]
    public void ButtonClicksOnlyWhileInteractable()
    {
        using var f = new UiFixture();
        var b = DefaultControls.CreateButton(f.root, "OK");
        int clicks = 0;
        b.onClick.AddListener(() => clicks++);
        Click(f, At(0, 0));
        Assert.Equal(1, clicks);
        b.interactable = false;
        Click(f, At(0, 0));
        Assert.Equal(1, clicks);
        // The button's own flag goes back on first, so the CanvasGroup above it is the one thing
        // blocking the next click.
        b.interactable = true;
        var group = f.root.gameObject.AddComponent<CanvasGroup>();
        group.interactable = false;
        Click(f, At(0, 0));
        Assert.Equal(1, clicks);
        Assert.Equal(Selectable.SelectionState.Disabled, b.currentSelectionState);
        group.interactable = true;
        Click(f, At(0, 0));
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void CopiedButtonsHaveTheirOwnListeners()
    {
        using var f = new UiFixture();
        var b = DefaultControls.CreateButton(f.root, "OK");
        int original = 0, copy = 0;
        b.onClick.AddListener(() => original++);
        // The copy takes the listener already on b with it, so invoking the clone counts both: (1,
        // 1). Invoking b then adds to original alone, (2, 1), because the clone's later listener
        // never reached b.
        var clone = EngineObject.Instantiate(b, f.root);
        clone.onClick.AddListener(() => copy++);
        clone.onClick.Invoke();
        Assert.Equal((1, 1), (original, copy));
        b.onClick.Invoke();
        Assert.Equal((2, 1), (original, copy));
    }

    /// <summary>
    /// Nothing is added to the templates before copying, so an event object shared between copies
    /// would show here as a count on the wrong one.
    /// </summary>
    [Fact]
    public void CopiesOfAnUntouchedTemplateDoNotShareListeners()
    {
        using var f = new UiFixture();
        var template = DefaultControls.CreateButton(f.root, "OK");
        var toggleTemplate = DefaultControls.CreateToggle(f.root, "On");
        var first = EngineObject.Instantiate(template, f.root);
        var second = EngineObject.Instantiate(template, f.root);
        int a = 0, b = 0;
        first.onClick.AddListener(() => a++);
        second.onClick.AddListener(() => b++);
        second.onClick.Invoke();
        template.onClick.Invoke();
        Assert.Equal((0, 1), (a, b));

        var t1 = EngineObject.Instantiate(toggleTemplate, f.root);
        var t2 = EngineObject.Instantiate(toggleTemplate, f.root);
        int changes = 0;
        t1.onValueChanged.AddListener(_ => changes++);
        t2.onValueChanged.Invoke(true);
        Assert.Equal(0, changes);
    }

    [Fact]
    public void ListenersThatThrowAreLoggedAndTheRestRun()
    {
        var ev = new UIEvent();
        int after = 0;
        // The throwing listener is added first, so the counter after it can rise only if Invoke
        // carries on past the exception.
        ev.AddListener(() => throw new InvalidOperationException("boom"));
        ev.AddListener(() => after++);
        using (var log = new CapturedLog())
        {
            ev.Invoke();
            Assert.Single(log.Errors);
        }
        Assert.Equal(1, after);
    }

    [Fact]
    public void ColorTintFollowsTheState()
    {
        using var f = new UiFixture();
        var b = DefaultControls.CreateButton(f.root, "OK");
        var g = b.targetGraphic!;
        var colors = b.colors;
        // With no fade the tint reaches its final colour within the one step that each check
        // allows.
        colors.fadeDuration = 0;
        b.colors = colors;
        f.input.MoveTo(At(0, 0).X, At(0, 0).Y);
        f.Step();
        Assert.Equal(colors.highlightedColor, g.tint);
        f.input.Press();
        f.Step();
        Assert.Equal(colors.pressedColor, g.tint);
        // Switched off while the button is held, so the tint must stay at the pressed colour
        // though the release changes the state.
        b.transition = Selectable.Transition.None;
        f.input.Release();
        f.Step();
        Assert.Equal(colors.pressedColor, g.tint); // no transition: left alone
    }

    [Fact]
    public void ToggleFlipsOnClickAndGroupsKeepOneOn()
    {
        using var f = new UiFixture();
        var a = DefaultControls.CreateToggle(f.root, "A");
        a.rectTransform!.anchoredPosition = new(0, 100);
        var b = DefaultControls.CreateToggle(f.root, "B");
        b.rectTransform!.anchoredPosition = new(0, -100);
        var seen = new List<string>();
        a.onValueChanged.AddListener(v => seen.Add("A" + v));
        b.onValueChanged.AddListener(v => seen.Add("B" + v));
        Click(f, At(0, 100));
        Assert.True(a.isOn);
        Click(f, At(0, 100));
        Assert.False(a.isOn);
        // Leaves a on for the group part below, and the list still holding two entries shows that
        // no event was raised.
        a.SetIsOnWithoutNotify(true);
        Assert.Equal(new[] { "ATrue", "AFalse" }, seen);

        var group = f.root.gameObject.AddComponent<ToggleGroup>();
        a.group = group;
        b.group = group;
        seen.Clear();
        Click(f, At(0, -100));
        // The click on b turns a off first and then reports b, so listeners hear the loser before
        // the winner.
        Assert.Equal(new[] { "AFalse", "BTrue" }, seen);
        Click(f, At(0, -100)); // the last one on stays on
        Assert.True(b.isOn);
        group.allowSwitchOff = true;
        Click(f, At(0, -100));
        Assert.False(b.isOn);
    }

    [Fact]
    public void SliderFollowsPressAndDragAlongTheTrack()
    {
        using var f = new UiFixture();
        var s = DefaultControls.CreateSlider(f.root);
        var values = new List<float>();
        s.onValueChanged.AddListener(values.Add);
        Canvas.ForceUpdateCanvases();
        // the track spans screen x 175..575
        f.input.MoveTo(275, 667).Press();
        f.Step();
        // The value is the share of the track left of the pointer: (275 - 175) / 400 = 0.25, and
        // 475 gives 0.75. At 900 the share passes 1 and is clamped.
        Assert.Equal(0.25f, s.value, 3);
        f.input.MoveTo(475, 667);
        f.Step();
        Assert.Equal(0.75f, s.value, 3);
        f.input.MoveTo(900, 667);
        f.Step();
        Assert.Equal(1f, s.value);
        f.input.Release();
        f.Step();
        // One event for each of 0.25, 0.75 and 1; the release changes nothing and so adds none.
        Assert.Equal(3, values.Count);
        // the handle sits at the value, the fill reaches it
        Assert.Equal(new Vector2(1, 0), s.handleRect!.anchorMin);
        Assert.Equal(new Vector2(1, 1), s.fillRect!.anchorMax);

        s.minValue = 0; s.maxValue = 10; s.wholeNumbers = true;
        f.input.MoveTo(475, 667).Press();
        f.Step();
        Assert.Equal(8f, s.value); // 7.5 rounds to even
        f.input.Release();
        f.Step();
        s.SetValueWithoutNotify(3);
        Assert.Equal(3f, s.value);
        // The share of the range: (3 - 0) / (10 - 0) = 0.3.
        Assert.Equal(0.3f, s.normalizedValue, 4);
        s.value = 99;
        Assert.Equal(10f, s.value);
    }

    [Fact]
    public void GrabbingTheHandleKeepsItUnderThePointer()
    {
        using var f = new UiFixture();
        var s = DefaultControls.CreateSlider(f.root);
        s.value = 0.5f;
        Canvas.ForceUpdateCanvases();
        // handle centred at screen x 375; grab it 10 to the right of its centre
        f.input.MoveTo(385, 667).Press();
        f.Step();
        // Jumping to the pointer would give (385 - 175) / 400 = 0.525; the value holds because the
        // grab keeps its 10 pixel offset.
        Assert.Equal(0.5f, s.value, 3);
        f.input.MoveTo(485, 667);
        f.Step();
        // The offset is taken off again while dragging: (485 - 10 - 175) / 400 = 0.75.
        Assert.Equal(0.75f, s.value, 3);
    }

    [Fact]
    public void WidgetsBuiltAsTemplatesWorkOnceInstantiated()
    {
        using var f = new UiFixture();
        var template = GameObject.NewTemplate("Row", rect: true);
        var button = DefaultControls.CreateButton(template.transform, "Go");
        var field = DefaultControls.CreateInputField(template.transform, "Name");
        ((RectTransform)field.transform).anchoredPosition = new(0, -200);
        int clicks = 0;
        button.onClick.AddListener(() => clicks++); // a listener set on the template comes along
        var row = EngineObject.Instantiate(template, f.root);
        f.Step();
        Click(f, At(0, 0));
        Assert.Equal(1, clicks);
        Click(f, At(0, -200));
        var copy = row.GetComponentInChildren<InputField>()!;
        Assert.True(copy.isFocused);
        // References between the template's own components must point into the copy, or typing
        // there would change the template's text.
        Assert.NotSame(field.textComponent, copy.textComponent);
        f.input.Type("x");
        f.Step();
        Assert.Equal("x", copy.text);
        Assert.Equal("", field.text);
    }
}
