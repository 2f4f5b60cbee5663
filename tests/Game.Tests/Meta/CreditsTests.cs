/*
 * Covers the credits view and the saving of menu settings, on a started MetaFixture whose first
 * panel is already dismissed. The credits are opened from the menu in one test and built from
 * their template in another, where frames are counted to measure the scrolling speed. The settings
 * test quits the first game and starts a second on the same data folder.
 */
using System.Numerics;
using SevenAges.Engine;

namespace SevenAges.Game.Tests.Meta;

[Collection(OneAtATimeCollection.Name)]
public class CreditsTests : IDisposable
{
    readonly MetaFixture f = new();
    readonly InputSnapshot pointer = new();

    public CreditsTests()
    {
        f.Start();
        f.PressOk();
    }

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Applies the pointer state before every step. The button is up unless held is passed, so a
    /// plain call also ends an earlier hold.
    /// </summary>
    void Frames(int n, bool held = false)
    {
        for (int i = 0; i < n; i++)
        {
            pointer.buttons[0] = held;
            f.world.input.Apply(pointer);
            f.Step();
        }
    }

    [Fact]
    public void The_menu_shows_the_credits_and_their_close_button_takes_them_away()
    {
        f.menu.Toggle();
        f.Step();
        f.menu.creditsButton!.onClick.Invoke();
        var view = f.menu.creditsView!;
        Assert.NotNull(view);
        Assert.Same(f.menu.creditsHolder, view.transform.parent);
        Assert.Contains("Showing Credits", f.log.Of(LogLevel.Info));
        f.menu.creditsButton.onClick.Invoke();  // one panel at a time
        Assert.Single(f.menu.creditsHolder!.Children);

        Frames(3);
        view.closeButton!.onClick.Invoke();
        Frames(1);
        Assert.True(view.gameObject.isDestroyed);
        Assert.Null(f.menu.creditsView);
        Assert.Contains("Closing Credits", f.log.Of(LogLevel.Info));
        Assert.True(f.menu.isOpen);
    }

    [Fact]
    public void Credits_ease_in_scroll_faster_while_held_and_close_once_when_through()
    {
        // A copy made straight from the template lets the test count onClose itself, without the
        // menu's own handling.
        var panel = EngineObject.Instantiate(MenuSceneBuilder.BuildCreditsTemplate(), f.menu.creditsHolder, false);
        panel.SetActive(true);
        var view = panel.GetComponent<CreditsView>()!;
        var scroll = view.scrollCredits!;
        int closes = 0;
        view.onClose += () => closes++;

        // Unscaled time: a paused game still scrolls them.
        f.time.Pause();
        Frames(60);
        float eased = scroll.scrollPos;
        // One second into a 4 s ease-in-sine: less than a tenth of full speed on average.
        Assert.InRange(eased, 0.5f, scroll.scrollSpeed * 0.1f);
        // Brings the total to 300 frames, or 5 s, past the 4 s of easing. The next 60 frames then
        // cover one second at full speed, compared to the nearest whole unit.
        Frames(240);
        float before = scroll.scrollPos;
        Frames(60);
        Assert.Equal(scroll.scrollSpeed, scroll.scrollPos - before, 0);
        before = scroll.scrollPos;
        Frames(60, held: true);
        Assert.Equal(scroll.scrollSpeed + scroll.clickScrollSpeedBonus, scroll.scrollPos - before, 0);

        var text = scroll.textToScroll!;
        Assert.True(text.rect.height > 1000f, "the credits text is sized to its lines");
        Assert.Equal(scroll.scrollPos, text.anchoredPosition.Y, 3);
        // The limit of 200 rounds makes a scroll that never finishes fail the next assert instead
        // of hanging.
        for (int i = 0; i < 200 && !scroll.IsFinishedScrolling; i++) Frames(60, held: true);
        Assert.True(scroll.IsFinishedScrolling);
        // The view lives on for half a second after the end, time in which a repeated close would
        // show up in the count.
        Frames(30);
        Assert.Equal(1, closes);
        f.time.Resume();
    }

    [Fact]
    public void Settings_changed_in_the_menu_survive_quitting_and_starting_again()
    {
        string dir = f.dataDir;
        var menu = f.menu;
        // The toggles say enabled but the saved settings say disabled, so switching one off must
        // store true.
        menu.tutorialEnabledToggle!.SwitchState();
        menu.hapticsEnabledToggle!.SwitchState();
        menu.musicVolumeSlider!.value = 0.9f;
        menu.sfxVolumeSlider!.value = 0.1f;
        Frames(1);
        // The first game has to quit before the second starts, so that the second reads what was
        // saved.
        f.world.Quit();

        using var again = new MetaFixture(dataDirToUse: dir);
        again.Start();
        Assert.True(again.settings.tutorialsDisabled);
        Assert.True(again.settings.hapticsDisabled);
        Assert.Equal(0.9f, again.settings.musicVolume);
        Assert.Equal(0.1f, again.settings.sfxVolume);
        Assert.False(again.menu.tutorialEnabledToggle!.isOn);
        Assert.False(again.menu.hapticsEnabledToggle!.isOn);
        Assert.Equal(0.9f, again.menu.musicVolumeSlider!.value);
        Assert.False(Haptics.enabled);
        // Haptics.enabled is static, and the second game turned it off; it is put back for the
        // tests that follow.
        Haptics.enabled = true;
    }
}
