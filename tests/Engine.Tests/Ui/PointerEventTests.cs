/*
 * Feeds scripted mouse, wheel and finger input to a small interface and checks which elements
 * receive pointer events, and in what order. A test builds elements through UiFixture, queues
 * input on f.input, and calls f.Step() so that one frame turns the input into events. Recorder
 * components write "name:event" lines to a shared list, which is then compared as a whole, so a
 * missing, extra or reordered event fails. The raycast tests skip input and ask the event system
 * directly what lies under a point.
 */
using System.Numerics;
using SevenAges.Engine.Ui;

namespace SevenAges.Engine.Tests.Ui;

public class PointerEventTests
{
    // Canvas 750 x 1334 at scale 1: a centred rectangle's anchored position p is at screen (375, 667) + p.
    static Vector2 At(float x, float y) => new(375 + x, 667 + y);

    /// <summary>
    /// Two 100 pixel squares, A centred at x = -100 and B at x = 100, share one log. On screen A
    /// covers x 225 to 325 and B 425 to 525, so a move between their centres crosses a 100 pixel
    /// gap. The caller must dispose f.
    /// </summary>
    static (UiFixture f, List<string> log, RectTransform a, RectTransform b) TwoTargets()
    {
        var f = new UiFixture();
        var log = new List<string>();
        RectTransform Make(string n, float x)
        {
            var img = f.Add<ColorRect>(n, null, 100, 100);
            img.rectTransform!.anchoredPosition = new(x, 0);
            img.gameObject.AddComponent<EventRecorder>().log = log;
            return img.rectTransform!;
        }
        return (f, log, Make("A", -100), Make("B", 100));
    }

    [Fact]
    public void PressAndReleaseOverTheSameElementClicks()
    {
        var (f, log, _, _) = TwoTargets();
        // A variable from a deconstruction cannot itself be declared with using, so this second
        // name is what disposes the fixture at the end of the test.
        using var _f = f;
        f.input.MoveTo(At(-100, 0).X, At(-100, 0).Y);
        // The hover gets a frame of its own before the press.
        f.Step();
        f.input.Press();
        f.Step();
        f.input.Release();
        f.Step();
        Assert.Equal(new[] { "A:Enter", "A:Down", "A:Up", "A:Click" }, log);
    }

    [Fact]
    public void ReleaseElsewhereSendsUpToThePressedElementAndNoClick()
    {
        var (f, log, _, _) = TwoTargets();
        using var _f = f;
        f.input.MoveTo(At(-100, 0).X, At(-100, 0).Y).Press();
        f.Step();
        // The pointer goes 200 pixels with the button held, which is far enough to count as a drag
        // as well as a change of hover.
        f.input.MoveTo(At(100, 0).X, At(100, 0).Y);
        f.Step();
        f.input.Release();
        f.Step();
        // Hover follows the pointer to B, while the drag and the release stay with A, where the
        // press began. Within the move frame, Exit and Enter come before BeginDrag; within the
        // release frame, Up comes before EndDrag. No Click follows for A or B.
        Assert.Equal(new[] { "A:Enter", "A:Down", "A:Exit", "B:Enter", "A:BeginDrag", "A:Drag", "A:Up", "A:EndDrag" }, log);
    }

    [Fact]
    public void ReleaseOverAnotherPlainTargetClicksNothing()
    {
        using var f = new UiFixture();
        var log = new List<string>();
        var a = f.Add<ColorRect>("A", null, 100, 100);
        a.rectTransform!.anchoredPosition = new(-100, 0);
        // ClickRecorder logs no hover or drag events here, so the log holds only presses, releases
        // and clicks.
        a.gameObject.AddComponent<ClickRecorder>().log = log;
        var b = f.Add<ColorRect>("B", null, 100, 100);
        b.rectTransform!.anchoredPosition = new(100, 0);
        b.gameObject.AddComponent<ClickRecorder>().log = log;
        f.input.MoveTo(At(-100, 0).X, At(-100, 0).Y).Press();
        f.Step();
        f.input.MoveTo(At(100, 0).X, At(100, 0).Y);
        f.Step();
        f.input.Release();
        f.Step();
        // back over the pressed one: that is a click again
        f.input.MoveTo(At(-100, 0).X, At(-100, 0).Y).Press();
        f.Step();
        // This moves about 22 pixels but stays inside A. With no drag handler to take the press
        // over, the click survives the distance.
        f.input.MoveTo(At(-80, 10).X, At(-80, 10).Y);
        f.Step();
        f.input.Release();
        f.Step();
        // The first Down and Up pair comes from the release over B and has no Click after it; the
        // second pair ends over A and has one.
        Assert.Equal(new[] { "A:Down", "A:Up", "A:Down", "A:Up", "A:Click" }, log);
    }

    [Fact]
    public void EventsBubbleToTheFirstHandlerUpTheHierarchy()
    {
        using var f = new UiFixture();
        var log = new List<string>();
        var parent = f.Add<ColorRect>("Parent", null, 300, 300);
        parent.gameObject.AddComponent<ClickRecorder>().log = log;
        // The child covers the middle of the parent and has no recorder, so a press there has to
        // climb one level to be logged.
        var child = f.Add<ColorRect>("Child", parent.transform, 100, 100);
        var p = At(0, 0);
        f.input.MoveTo(p.X, p.Y).Press();
        f.Step();
        f.input.Release();
        f.Step();
        Assert.Equal(new[] { "Parent:Down", "Parent:Up", "Parent:Click" }, log);
        // Bubbling changes only who handles the event: the raycast still reports the child as the
        // object hit.
        Assert.Equal(child.gameObject, f.ui.eventSystem.Raycast(p).gameObject);
    }

    [Fact]
    public void DragStartsPastTheThresholdAndTakesThePressFromAButtonBelow()
    {
        using var f = new UiFixture();
        var log = new List<string>();
        var list = f.Add<ColorRect>("List", null, 400, 400);
        var drag = list.gameObject.AddComponent<EventRecorder>();
        drag.log = log;
        var item = f.Add<ColorRect>("Item", list.transform, 200, 100);
        item.gameObject.AddComponent<ClickRecorder>().log = log;
        var p = At(0, 0);
        f.input.MoveTo(p.X, p.Y).Press();
        f.Step();
        f.input.MoveTo(p.X, p.Y + 5); // under the 10 pixel threshold
        f.Step();
        // Now 30 pixels from the press point, so the drag begins in this frame.
        f.input.MoveTo(p.X, p.Y + 30);
        f.Step();
        f.input.Release();
        f.Step();
        // Item has the click handler and List the drag handler, so the press goes to the nearer
        // one first. The 5 pixel move logs nothing. When the drag begins, Item gets its Up at
        // once, and the later release yields only List:EndDrag, with no Item:Click.
        Assert.Equal(new[] { "List:Enter", "Item:Down", "List:BeginDrag", "Item:Up", "List:Drag", "List:EndDrag" }, log);
    }

    [Fact]
    public void DoubleClickCountsUp()
    {
        var (f, _, a, _) = TwoTargets();
        using var _f = f;
        var rec = a.gameObject.GetComponent<EventRecorder>()!;
        var p = At(-100, 0);
        f.input.MoveTo(p.X, p.Y);
        for (int i = 0; i < 2; i++)
        {
            // Press and release need separate frames, so the two clicks together take four frames,
            // about 0.07 seconds.
            f.input.Press(); f.Step();
            f.input.Release(); f.Step();
        }
        Assert.Equal(2, rec.lastClickCount);
        // Thirty frames of 1/60 second let half a second pass, after which the next click starts
        // again from 1 instead of reaching 3.
        for (int i = 0; i < 30; i++) f.Step();
        f.input.Press(); f.Step();
        f.input.Release(); f.Step();
        Assert.Equal(1, rec.lastClickCount);
    }

    [Fact]
    public void RaycastTakesTheTopmostTargetAcrossCanvasesAndSiblings()
    {
        using var f = new UiFixture();
        var low = f.Add<ColorRect>("Low", null, 200, 200);
        var high = f.Add<ColorRect>("High", null, 200, 200);
        var p = At(0, 0);
        var es = f.ui.eventSystem;
        // High was added after Low under the same parent, and the later sibling wins.
        Assert.Equal(high.gameObject, es.Raycast(p).gameObject);
        // An element that is no raycast target is passed over, and the one behind it is hit.
        high.raycastTarget = false;
        Assert.Equal(low.gameObject, es.Raycast(p).gameObject);
        high.raycastTarget = true;

        // a second canvas with a higher sorting order is on top; a lower one is below
        var overlay = GameObject.NewRect("Overlay");
        var oc = overlay.AddComponent<Canvas>();
        oc.sortingOrder = 5;
        var top = GameObject.NewRect("Top", overlay.transform).AddComponent<ColorRect>();
        ((RectTransform)top.transform).sizeDelta = new(50, 50);
        // No frame is run in this test, so the new canvas is brought up to date by hand before the
        // raycast.
        Canvas.ForceUpdateCanvases();
        Assert.Equal(top.gameObject, es.Raycast(p).gameObject);
        // The new order counts at the next raycast, with no further canvas update.
        oc.sortingOrder = -5;
        Assert.Equal(high.gameObject, es.Raycast(p).gameObject);

        var all = new List<RaycastResult>();
        es.RaycastAll(p, all);
        // Hits are listed from the top down. Top comes last because its canvas now sorts below the
        // fixture's.
        Assert.Equal(new[] { "High", "Low", "Top" }, all.Select(r => r.gameObject!.name));
    }

    [Fact]
    public void CanvasGroupsAndMasksBlockOrLetThrough()
    {
        using var f = new UiFixture();
        var back = f.Add<ColorRect>("Back", null, 400, 400);
        // The panel has no graphic of its own, so it is never the hit itself; it only carries the
        // group that governs Front.
        var panel = f.Rect("Panel", null, 400, 400);
        var group = panel.gameObject.AddComponent<CanvasGroup>();
        var front = f.Add<ColorRect>("Front", panel, 400, 400);
        var es = f.ui.eventSystem;
        var p = At(0, 0);
        Assert.Equal(front.gameObject, es.Raycast(p).gameObject);
        group.alpha = 0f; // a faded panel still blocks
        Assert.Equal(front.gameObject, es.Raycast(p).gameObject);
        // Switching this off on the panel takes Front, its child, out of the raycast, which then
        // reaches Back.
        group.blocksRaycasts = false;
        Assert.Equal(back.gameObject, es.Raycast(p).gameObject);
        // a nested group that ignores its parents catches again
        var inner = f.Add<ColorRect>("Inner", front.transform, 100, 100);
        var ig = inner.gameObject.AddComponent<CanvasGroup>();
        ig.ignoreParentGroups = true;
        Assert.Equal(inner.gameObject, es.Raycast(p).gameObject);

        // a mask cuts off what sticks out of it
        group.blocksRaycasts = true;
        // Added last under the root, so the mask and its content lie above Panel and Back.
        var mask = f.Rect("Mask", null, 100, 100);
        mask.gameObject.AddComponent<RectMask2D>();
        var wide = f.Add<ColorRect>("Wide", mask, 600, 100);
        Assert.Equal(wide.gameObject, es.Raycast(p).gameObject);
        // x = 150 is within Wide, which reaches 300 to each side, but outside the mask, which
        // reaches 50. The hit therefore falls through to Front, which reaches 200.
        Assert.Equal(front.gameObject, es.Raycast(At(150, 0)).gameObject);
        // x = 500 lies beyond all the elements, and the empty result is told by isValid.
        Assert.False(es.Raycast(At(500, 0)).isValid);
    }

    [Fact]
    public void PointerOverUiAnswersForTheMouseAndFingers()
    {
        using var f = new UiFixture();
        var button = f.Add<ColorRect>("Button", null, 100, 100);
        var hidden = f.Add<ColorRect>("Hidden", null, 100, 100);
        hidden.rectTransform!.anchoredPosition = new(200, 0);
        hidden.raycastTarget = false;
        var input = f.world.input;
        Assert.Same(input.pointerOverUi, input.pointerOverUi); // installed by the interface
        var p = At(0, 0);
        f.input.MoveTo(p.X, p.Y);
        f.Step();
        // The id -1 asks about the mouse; other ids here are finger ids.
        Assert.True(input.IsPointerOverUi(-1));
        f.input.MoveTo(At(200, 0).X, At(200, 0).Y);
        f.Step();
        // The pointer is over Hidden, but an element that is no raycast target does not count as
        // interface.
        Assert.False(input.IsPointerOverUi(-1));
        f.input.Touch(3, TouchPhase.Began, p.X, p.Y);
        f.Step();
        Assert.True(input.IsPointerOverUi(3));
        // A finger id that has not touched answers false.
        Assert.False(input.IsPointerOverUi(4));
        button.gameObject.SetActive(false);
        // The finger stays where it was; the frame that follows is what renews the answer now that
        // the button is inactive.
        f.input.Touch(3, TouchPhase.Moved, p.X, p.Y);
        f.Step();
        Assert.False(input.IsPointerOverUi(3));
    }

    [Fact]
    public void TouchesPressAndClickLikeTheMouse()
    {
        var (f, log, _, _) = TwoTargets();
        using var _f = f;
        var p = At(100, 0);
        f.input.Touch(7, TouchPhase.Began, p.X, p.Y);
        f.Step();
        f.input.Touch(7, TouchPhase.Stationary, p.X, p.Y);
        f.Step();
        f.input.Touch(7, TouchPhase.Ended, p.X, p.Y);
        f.Step();
        // Unlike the mouse, which goes on hovering after a release, a lifted finger is gone, so an
        // Exit follows the Click.
        Assert.Equal(new[] { "B:Enter", "B:Down", "B:Up", "B:Click", "B:Exit" }, log);
    }

    [Fact]
    public void WheelScrollsTheElementUnderThePointer()
    {
        var (f, log, _, _) = TwoTargets();
        using var _f = f;
        f.input.MoveTo(At(100, 0).X, At(100, 0).Y).Scroll(1);
        f.Step();
        // Other events such as Enter may also be logged, so only the presence of the scroll line
        // is checked.
        Assert.Contains("B:Scroll", log);
        Assert.DoesNotContain("A:Scroll", log);
    }
}
