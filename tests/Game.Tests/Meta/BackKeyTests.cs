/*
 * Sends Escape through the input system of a started MetaFixture and checks which view closes.
 * Each test opens views in a certain order, calls Escape once per expected step, and reads the
 * state of the tutorial, menu, credits or feedback form afterwards. One press must close a single
 * layer, so the layers beneath are checked as still open.
 */
using SevenAges.Engine;

namespace SevenAges.Game.Tests.Meta;

/// <summary>Escape, the back key, on the real scene: it presses the back button of whatever is on top.</summary>
public sealed class BackKeyTests : IDisposable
{
    readonly MetaFixture f = new();
    readonly InputSnapshot keys = new();

    public BackKeyTests()
    {
        TutorialPanels.Register(102, "Panel", "Text");
        f.Start();
    }

    public void Dispose() => f.Dispose();

    /// <summary>
    /// The cleared snapshot releases the key, so the next call is a new press and not a key still
    /// held. The extra steps let the closing take effect before the asserts.
    /// </summary>
    void Escape()
    {
        keys.keys.Add(KeyCode.Escape);
        f.world.input.Apply(keys);
        f.Step();
        keys.keys.Clear();
        f.world.input.Apply(keys);
        f.Step(2);
    }

    void OpenMenu()
    {
        f.menu.Toggle();
        f.Step(2);
        Assert.True(f.menu.isOpen);
    }

    [Fact]
    public void Escape_closes_the_top_panel_then_the_credits_then_the_menu_and_then_does_nothing()
    {
        // The fresh game's first panel is on top.
        Assert.NotNull(f.tutorials.activeTutorial);
        Escape();
        Assert.Null(f.tutorials.activeTutorial);
        Assert.Contains(0, f.finished);

        OpenMenu();
        f.menu.creditsButton!.onClick.Invoke();
        f.Step(2);
        Assert.NotNull(f.menu.creditsView);
        Escape();
        Assert.Null(f.menu.creditsView);
        Assert.True(f.menu.isOpen, "only the credits closed");
        Escape();
        Assert.False(f.menu.isOpen);
        // No pause may be left over once everything is closed, or the game would stay stopped.
        Assert.Equal(0, f.time.pauseCount);

        // Nothing open: Escape leaves the game as it is.
        Escape();
        Assert.False(f.menu.isOpen);
        Assert.Equal(0, f.time.pauseCount);
        Assert.Empty(f.Errors);
    }

    /// <summary>
    /// The first panel is still active here, so the menu lies above it and has to go first.
    /// </summary>
    [Fact]
    public void The_menu_opened_over_a_panel_closes_first_and_the_panel_after()
    {
        OpenMenu();
        Assert.NotNull(f.tutorials.activeTutorial);
        Escape();
        Assert.False(f.menu.isOpen);
        Assert.NotNull(f.tutorials.activeTutorial);
        Escape();
        Assert.Null(f.tutorials.activeTutorial);
    }

    [Fact]
    public void Escape_in_the_feedback_text_ends_the_editing_and_the_next_one_cancels_the_form()
    {
        // Dismisses the first panel, which would otherwise still be open under the menu.
        f.PressOk();
        OpenMenu();
        var feedback = f.menu.feedback!;
        f.menu.feedbackButton!.onClick.Invoke();
        f.Step(2);
        Assert.True(feedback.UserReportForm!.activeSelf);
        var field = feedback.DescriptionInput!;
        field.ActivateInputField();
        f.Step(2);
        Assert.True(field.isFocused);

        // The focused field uses up this press, so it must not reach the form as well.
        Escape();
        Assert.False(field.isFocused);
        Assert.True(feedback.UserReportForm.activeSelf, "the form stays while the field had the key");
        Escape();
        Assert.False(feedback.UserReportForm.activeSelf);
        Assert.True(f.menu.isOpen);
    }
}
