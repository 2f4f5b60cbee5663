/*
 * Drives a default scroll view with wheel and drag input and checks where its content ends up.
 * View() builds the view with its rows and runs one frame so that the layout has sized the
 * content; each test then scripts input and steps frames. The content's anchored Y is 0 at the top
 * and grows as the content moves up, while the normalized position runs the other way, from 1 at
 * the top to 0 at the bottom.
 */
using System.Numerics;
using SevenAges.Engine.Ui;

namespace SevenAges.Engine.Tests.Ui;

public class ScrollRectTests
{
    // A 500 x 600 view (588 inside) over 20 rows of 100 with 8 spacing: content 2152 high.
    static (UiFixture f, ScrollRect s) View()
    {
        var f = new UiFixture();
        var s = DefaultControls.CreateScrollView(f.root);
        for (int i = 0; i < 20; i++)
        {
            var row = f.Add<ColorRect>("Row" + i, s.content, 100, 100);
            row.gameObject.AddComponent<LayoutElement>().preferredHeight = 100;
        }
        f.Step();
        return (f, s);
    }

    [Fact]
    public void ContentStartsAtTheTopAndWheelScrolls()
    {
        var (f, s) = View();
        using var _ = f;
        Assert.Equal(20 * 100 + 19 * 8, s.content!.rect.height);
        Assert.Equal(1f, s.verticalNormalizedPosition, 3);
        f.input.MoveTo(375, 667).Scroll(-2);
        f.Step();
        // Two notches down move the content up by 80 pixels, 40 for each.
        Assert.Equal(new Vector2(0, 80), s.content.anchoredPosition);
        s.verticalNormalizedPosition = 0f;
        Assert.Equal(2152 - 588, s.content.anchoredPosition.Y, 2);
        Assert.Equal(0f, s.verticalNormalizedPosition, 3);
    }

    [Fact]
    public void FlickKeepsMovingAndSlowsDown()
    {
        var (f, s) = View();
        using var _ = f;
        f.input.MoveTo(375, 600).Press();
        f.Step();
        // Six frames of 20 pixels make a steady pull of 1200 pixels a second, upwards and so away
        // from the top end.
        for (int i = 1; i <= 6; i++) { f.input.MoveTo(375, 600 + i * 20); f.Step(); }
        f.input.Release();
        f.Step();
        float atRelease = s.content!.anchoredPosition.Y;
        float v0 = s.velocity.Y;
        Assert.True(v0 > 200f, "a flick leaves the content moving: " + v0);
        f.Step();
        float moved = s.content.anchoredPosition.Y - atRelease;
        Assert.True(moved > 0f);
        for (int i = 0; i < 60; i++) f.Step();
        // after a second the speed has fallen by the deceleration rate
        Assert.InRange(s.velocity.Y, 0f, v0 * 0.2f);
    }

    [Fact]
    public void PulledPastTheEndItStretchesLessAndSpringsBack()
    {
        var (f, s) = View();
        using var _ = f;
        f.input.MoveTo(375, 700).Press();
        f.Step();
        f.input.MoveTo(375, 640); // 60 down: past the top end
        f.Step();
        f.input.MoveTo(375, 600);
        f.Step();
        float y = s.content!.anchoredPosition.Y;
        // Pulling down at the top end makes Y negative. The bounds are inclusive, so the next line
        // is what rules out exactly -100, a pull with no resistance.
        Assert.InRange(y, -100f, -1f); // rubber band: less than the 100 pulled
        Assert.True(y > -100f);
        f.input.Release();
        // Ninety frames give the spring a second and a half to settle.
        for (int i = 0; i < 90; i++) f.Step();
        Assert.Equal(0f, s.content.anchoredPosition.Y, 0);

        s.movementType = ScrollRect.MovementType.Clamped;
        f.input.MoveTo(375, 700).Press();
        f.Step();
        f.input.MoveTo(375, 600);
        f.Step();
        // The pointer is still held, so a second frame checks that clamped content stays put under
        // the same 100 pixel pull.
        f.Step();
        Assert.Equal(0f, s.content.anchoredPosition.Y, 2);
        f.input.Release();
        f.Step();
    }

    [Fact]
    public void ValueChangedReportsTheNormalizedPosition()
    {
        var (f, s) = View();
        using var _ = f;
        var seen = new List<Vector2>();
        // Subscribed after View() has run its frame, so reports from building the view are not
        // collected.
        s.onValueChanged.AddListener(seen.Add);
        f.input.MoveTo(375, 667).Scroll(-1);
        f.Step();
        Assert.NotEmpty(seen);
        // At 40 pixels a notch over a range of 2152 - 588 = 1564, the position should be near
        // 0.974; the test asks only that the last report has left 1.
        Assert.True(seen[^1].Y < 1f);
    }
}
