/*
 * Drives the menu of a real game scene through MetaFixture and checks its signals, pauses,
 * settings and links. The constructor closes the fresh game's first panel, so a test starts with
 * the menu shut and an empty journal. A toggle works in two stages: its signal goes out inside the
 * call, while the open state, the pause and the stage change come with the next step, which is why
 * the tests step between acting and checking. Some tests change static engine state that outlives
 * the world, so Dispose puts it back, and the shared collection keeps these tests from running
 * beside others in it.
 */
using SevenAges.Engine;

namespace SevenAges.Game.Tests.Meta;

[Collection(OneAtATimeCollection.Name)]
public class MenuViewTests : IDisposable
{
    readonly MetaFixture f = new();
    /// <summary>
    /// The argument of each menu signal in order: true for an opening, false for a closing.
    /// </summary>
    readonly List<bool> toggled = new();

    public MenuViewTests()
    {
        // Gives the tests a second panel besides panel 0. The registry is static, but the
        // fixture's Dispose removes the numbered panels, so this one does not leak into other
        // tests.
        TutorialPanels.Register(102, "Panel", "Text");
        f.Get<MenuToggledSignal>().AddListener(open => toggled.Add(open));
        f.Start();
        f.PressOk(); // panel 0 of the fresh game
        // Drops what the load transition wrote, so that a test can compare the whole journal with
        // its own entries.
        f.journal.Clear();
    }

    public void Dispose()
    {
        // The opener and the haptics switch are static and changed by tests here; without the
        // reset a later test would inherit them.
        Platform.ResetUrlOpener();
        Haptics.enabled = true;
        f.Dispose();
    }

    [Fact]
    public void Opening_signals_at_once_and_shows_pauses_and_leaves_the_stage_at_the_end_of_the_frame()
    {
        f.menu.Toggle();
        Assert.Equal(new[] { true }, toggled);
        // The signal has gone out, but the menu, the pause count and the stage have not changed
        // until the frame is stepped.
        Assert.False(f.menu.isOpen);
        Assert.Equal(0, f.time.pauseCount);
        Assert.Empty(f.journal);
        Assert.Contains("Opening Menu", f.log.Of(LogLevel.Info));

        f.Step();
        Assert.True(f.menu.isOpen);
        Assert.Equal(1, f.time.pauseCount);
        Assert.Equal(0f, Time.timeScale);
        // The recording managers write the journal: stage 1 is left when the menu opens and
        // returned to when it closes.
        Assert.Equal(new[] { "Away 1 True" }, f.journal);

        f.menu.closeButton!.onClick.Invoke();
        Assert.Equal(new[] { true, false }, toggled);
        f.Step();
        Assert.False(f.menu.isOpen);
        Assert.Equal(0, f.time.pauseCount);
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(new[] { "Away 1 True", "To 1" }, f.journal);
        Assert.Contains("Closing Menu", f.log.Of(LogLevel.Info));
        // The menu only leaves and re-enters the stage; it must neither start nor end it.
        Assert.DoesNotContain(f.journal, j => j.StartsWith("Start") || j.StartsWith("End"));
    }

    [Fact]
    public void A_second_toggle_in_the_same_frame_is_ignored()
    {
        f.menu.Toggle();
        // The second request comes by signal instead of by method, and is dropped just the same:
        // one pause and one signal remain.
        f.Get<ToggleMenuVisibilitySignal>().Dispatch();
        f.Step();
        Assert.True(f.menu.isOpen);
        Assert.Equal(1, f.time.pauseCount);
        Assert.Equal(new[] { true }, toggled);
        // The same rule holds for closing. If both calls counted, the second would undo the first
        // and the menu would stay open.
        f.menu.Toggle();
        f.menu.Toggle();
        f.Step();
        Assert.False(f.menu.isOpen);
        Assert.Equal(0, f.time.pauseCount);
    }

    /// <summary>
    /// In "m.m." the first frame ends with the menu open, so one pause and a time scale of 0; the
    /// second ends with it shut, so no pause and a scale of 1. Doubled letters such as "mm." ask
    /// twice within one frame and must still leave the count balanced.
    /// </summary>
    [Theory]
    [InlineData("m.m.p.m.o.m.")]
    [InlineData("mm.p.mm.o.mm.")]
    [InlineData("p.m.o.m.m..")]
    [InlineData("m.pm.m.o.")]
    [InlineData("mmmm.p.o.mmm.mm.")]
    public void Pauses_and_resumes_balance_over_any_sequence_of_menu_toggles_and_panels(string script)
    {
        // m: toggle the menu, p: ask for a panel, o: press its OK, '.': end the frame.
        foreach (char c in script)
        {
            switch (c)
            {
                case 'm': f.menu.Toggle(); break;
                // Panel 102 may already be marked completed by an earlier OK in the same script,
                // so the mark is taken off before it is asked for again.
                case 'p': f.model.tutorialsCompleted.Remove(102); f.tutorials.ShowTutorial(102, 0f, false); break;
                // PressOk needs an open panel, so an 'o' with none open does nothing.
                case 'o': if (f.tutorials.activeTutorial != null) f.PressOk(); break;
                default:
                    f.Step();
                    // The open menu and the open panel hold one pause each, so the count runs from
                    // 0 to 2. It is worked out from what is really open, so it holds whether a
                    // requested panel opened, waits or was refused.
                    int expected = (f.menu.isOpen ? 1 : 0) + (f.tutorials.activeTutorial != null ? 1 : 0);
                    Assert.Equal(expected, f.time.pauseCount);
                    Assert.Equal(expected > 0 ? 0f : 1f, Time.timeScale);
                    break;
            }
        }
        if (f.menu.isOpen) { f.menu.Toggle(); f.Step(); }
        // Empties what the script left behind: close the open panel, then step to a frame
        // divisible by 20 so that a queued one can open. The limit of 4 rounds keeps a queue that
        // never empties from hanging the test.
        for (int i = 0; i < 4 && (f.tutorials.activeTutorial != null || f.tutorials.tutorialQueue.Count > 0); i++)
        {
            if (f.tutorials.activeTutorial != null) f.PressOk();
            f.StepToMultipleOf(20);
        }
        // The last round ends with steps, which may have opened one more panel.
        if (f.tutorials.activeTutorial != null) f.PressOk();
        Assert.Equal(0, f.time.pauseCount);
        Assert.Equal(1f, Time.timeScale);
        // Openings and closings must pair up, or a listener would be left believing the menu is
        // still open.
        Assert.Equal(toggled.Count(t => t), toggled.Count(t => !t));
    }

    [Fact]
    public void Switches_and_sliders_write_the_settings()
    {
        var menu = f.menu;
        menu.tutorialEnabledToggle!.SwitchState();
        Assert.True(f.settings.tutorialsDisabled);
        // The switch takes effect at once: a request for a panel is refused while tutorials are
        // off.
        Assert.False(f.tutorials.ShowTutorial(102, 0f, false));
        menu.tutorialEnabledToggle.SwitchState();
        Assert.False(f.settings.tutorialsDisabled);

        menu.hapticsEnabledToggle!.SwitchState();
        Assert.True(f.settings.hapticsDisabled);
        Assert.False(Haptics.enabled);
        menu.hapticsEnabledToggle.SwitchState();
        Assert.True(Haptics.enabled);

        menu.musicVolumeSlider!.value = 0.8f;
        menu.sfxVolumeSlider!.maxValue = 3f;
        menu.sfxVolumeSlider.value = 2.5f;   // a slider that reaches past 1 is stored clamped
        // The slider values are checked after a frame, the switches above without one.
        f.Step();
        Assert.Equal(0.8f, f.settings.musicVolume);
        Assert.Equal(1f, f.settings.sfxVolume);
    }

    [Fact]
    public void A_load_shows_the_saved_settings_hides_haptics_on_desktop_and_applies_haptics_off()
    {
        f.settings.tutorialsDisabled = true;
        f.settings.hapticsDisabled = true;
        f.settings.musicVolume = 0.25f;
        f.settings.sfxVolume = 0.75f;
        // Changing the model and then sending the load signal imitates a loaded save; the controls
        // must take their values from the model.
        f.Get<GameLoadedSignal>().Dispatch();
        var menu = f.menu;
        Assert.False(menu.tutorialEnabledToggle!.isOn);
        Assert.False(menu.hapticsEnabledToggle!.isOn);
        Assert.Equal(0.25f, menu.musicVolumeSlider!.value);
        Assert.Equal(0.75f, menu.sfxVolumeSlider!.value);
        Assert.False(menu.hapticsRow!.activeSelf);
        Assert.False(Haptics.enabled);
        Assert.Equal(f.saver.GetVersionNumber(), menu.versionText!.text);
        Assert.NotEmpty(menu.versionText.text);
        // A further frame must not let the slider write some other value back over the loaded
        // volume.
        f.Step();
        Assert.Equal(0.25f, f.settings.musicVolume);
    }

    [Fact]
    public void Every_stage_has_its_number_of_web_links()
    {
        // Stages count from 1 and the links are indexed by stage, while this array starts at 0,
        // hence the stage - 1 below.
        int[] counts = { 4, 3, 3, 3, 2, 8, 6 };
        for (int stage = 1; stage <= 7; stage++)
        {
            var links = LearnMoreModel.learnMoreLinks[stage];
            Assert.Equal(counts[stage - 1], links.Length);
            Assert.All(links, l => Assert.True(Uri.TryCreate(l, UriKind.Absolute, out var u) && u.Scheme == Uri.UriSchemeHttps, l));
            Assert.Equal(links.Length, links.Distinct().Count());
        }
    }

    [Fact]
    public void Learn_more_opens_one_of_the_active_stage_links_through_the_browser_call()
    {
        var opened = new List<string>();
        Platform.urlOpener = opened.Add;
        int learning = 0;
        f.Get<LearningMoreSignal>().AddListener(() => learning++);
        f.Get<StageTransitionModel>().activeStage = 5;
        for (int i = 0; i < 20; i++) f.menu.learnMoreButton!.onClick.Invoke();
        Assert.Equal(20, learning);
        Assert.Equal(20, opened.Count);
        Assert.All(opened, u => Assert.Contains(u, LearnMoreModel.learnMoreLinks[5]));
        // Stage 5 has two links and both must turn up. With even, independent picks, 20 presses
        // would miss one of them about once in 524,288 runs.
        Assert.Equal(2, opened.Distinct().Count());
        Assert.Equal(20u, f.Get<StatsModel>().learnMoreCount[5]);
    }

    [Fact]
    public void A_link_in_a_text_opens_in_the_browser_and_only_http_addresses_go_out()
    {
        var opened = new List<string>();
        Platform.urlOpener = opened.Add;
        Assert.False(Platform.OpenUrl("file:///etc/passwd"));
        Assert.False(Platform.OpenUrl("javascript:alert(1)"));
        Assert.Empty(opened);
        // The result tells whether the address was handed to the opener; the two refused above
        // never reached it.
        Assert.True(Platform.OpenUrl(LearnMoreModel.learnMoreLinks[1][0]));
        Assert.Equal(new[] { "https://en.wikipedia.org/wiki/Atom" }, opened);
    }

    [Fact]
    public void The_learn_more_credits_and_feedback_labels_read_at_one_size()
    {
        f.menu.Toggle();
        // The first frame opens the menu and the second runs with it open, before the font sizes
        // are read.
        f.Step(2);
        var sizes = new[] { f.menu.learnMoreButton, f.menu.creditsButton, f.menu.feedbackButton }.Select(b => b!.text!.fontSizeUsed).ToArray();
        // Sizes are compared with the credits label to two decimals, since fitted sizes are
        // fractions.
        Assert.All(sizes, s => Assert.Equal(sizes[1], s, 2));
    }

    [Fact]
    public void A_missing_report_project_identifier_is_said_once_however_often_the_menu_opens()
    {
        Assert.Equal("", Constants.reportProjectId);
        // Three openings in one world must leave a single warning in the log, not three.
        for (int i = 0; i < 3; i++)
        {
            f.menu.Toggle();
            f.Step(2);
            Assert.True(f.menu.isOpen);
            f.menu.Toggle();
            f.Step(2);
        }
        Assert.Single(f.Warnings, w => w == "The report's project identifier is not set");
    }
}
