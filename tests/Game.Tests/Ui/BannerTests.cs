/*
 * Checks the show and hide timeline of the stage banner, the colour pulser it can drive, and the
 * separate warning text. Each test builds its own UiWorld and moves time forward with Step or
 * Steps, where 60 steps make one second. The Banner helper returns a hidden banner, with or
 * without pulser and particles; the tests then call Show and count steps to either side of an
 * expected change. Time.timeScale is static, so the test that pauses the game has to set it back
 * to 1.
 */
using System.Numerics;
using SevenAges.Engine;
using SevenAges.Engine.Ui;

namespace SevenAges.Game.Tests.Ui;

public sealed class BannerTests
{
    static StageOneBigText Banner(UiWorld w, bool pulser, bool particles)
    {
        var rt = w.Rect("Banner", null, 600, 300);
        // The object stays inactive while its components are added and wired, so that by the time
        // it is activated below, the references and the pulser's settings are in place.
        rt.gameObject.SetActive(false);
        var banner = rt.gameObject.AddComponent<StageOneBigText>();
        var one = w.Rect("LineOne", rt, 600, 150);
        one.gameObject.AddComponent<UIText>();
        banner.lineOneMulti = one.gameObject.AddComponent<MultiText>();
        var two = w.Rect("LineTwo", rt, 600, 150);
        two.gameObject.AddComponent<UIText>();
        banner.lineTwoMulti = two.gameObject.AddComponent<MultiText>();
        if (pulser)
        {
            banner.warningPulse = rt.gameObject.AddComponent<ColorPulser>();
            banner.warningPulse.useChildComponents = true;
            banner.warningPulse.colorGradient = Gradient.Of(Color.white, Color.red);
        }
        if (particles) banner.particles = GameObject.NewChild("Sparkles", rt).AddComponent<ParticleSystem>();
        rt.gameObject.SetActive(true);
        // Hiding here gives each test the same starting point: a banner that is active in the
        // scene but not showing.
        banner.Hide();
        return banner;
    }

    /// <summary>
    /// Two clocks are at work: the pop-in scale uses real time, while the sparkles and the hiding
    /// use game time. Steps made during the pause therefore count for the first and not for the
    /// second.
    /// </summary>
    [Fact]
    public void ShowFollowsItsTimelineAndStaysUpWhilePaused()
    {
        using var w = new UiWorld();
        var banner = Banner(w, pulser: true, particles: true);
        Assert.False(banner.visible);
        banner.Show("Stage 2", "UNLOCKED!", 3f, sparkles: true);
        Assert.True(banner.visible);
        Assert.Equal(Vector3.Zero, banner.transform.localScale);
        Assert.True(banner.particles!.isEmitting);
        // Show hands its own duration to the pulser, so one pass through the gradient lasts as
        // long as the banner.
        Assert.Equal(3f, banner.warningPulse!.pulseDuration);
        Assert.True(banner.warningPulse.started);

        // The pop-in runs on real time: paused, it still reaches full scale after 0.75 s.
        Time.timeScale = 0f;
        try
        {
            w.Steps(46);
            Assert.Equal(1f, banner.transform.localScale.X, 3);
            w.Steps(300);
            Assert.True(banner.visible); // game time stands still, so the banner stays
        }
        finally { Time.timeScale = 1f; }
        w.Step();
        Assert.Equal("Stage 2", ((UIText)banner.lineOneMulti!.GetComponent<UIText>()!).text);
        Assert.Equal("UNLOCKED!", banner.lineTwoMulti!.GetComponent<UIText>()!.text);

        // With the single step above this makes 135 steps of game time, 2.25 s, which is 0.75 s
        // before the end. Emission stops just after that point, and the banner itself stays up
        // until 3 s.
        w.Steps(134); // about 2.25 s of game time
        Assert.True(banner.particles.isPlaying);
        Assert.True(banner.particles.emissionEnabled);
        w.Steps(2);
        Assert.False(banner.particles.emissionEnabled);
        Assert.True(banner.visible);
        w.Steps(42); // just short of 3 s
        Assert.True(banner.visible);
        // 1 + 134 + 2 + 42 = 179 steps is 2.98 s; four more pass 3 s, and hiding also stops the
        // particles and the pulser.
        w.Steps(4);
        Assert.False(banner.visible);
        Assert.False(banner.showing);
        Assert.False(banner.particles.isPlaying);
        Assert.False(banner.warningPulse.started);
    }

    [Fact]
    public void ShowingAgainRestartsAndWorksWithoutPulserOrParticles()
    {
        using var w = new UiWorld();
        var banner = Banner(w, pulser: false, particles: false);
        banner.Show("Hydrogen", "CREATED", 1f, sparkles: true);
        w.Steps(45);
        banner.Show("Helium", "CREATED", 1f);
        Assert.Equal(0f, banner.showingTime);
        // 90 steps after the first Show its one second is long over, but only 0.75 s have passed
        // since the second. The banner is still up only because Show set showingTime back to zero.
        w.Steps(45);
        Assert.True(banner.visible);
        Assert.Equal("Helium", banner.lineOne);
        w.Steps(20);
        Assert.False(banner.visible);
    }

    [Fact]
    public void VisibleIsFalseWhileTheParentIsInactive()
    {
        using var w = new UiWorld();
        var parent = w.Rect("Parent");
        var banner = Banner(w, false, false);
        banner.transform.SetParent(parent, false);
        banner.Show("A", "B");
        parent.gameObject.SetActive(false);
        Assert.False(banner.visible);
    }

    /// <summary>
    /// With a duration of 2 s, 2.5 s is 1.25 passes, which wraps to 0.25 on the black to white
    /// gradient. One more step adds 1/60 s out of 2 s, or 1/120.
    /// </summary>
    [Fact]
    public void PulserWrapsThroughTheGradientOnGameTime()
    {
        using var w = new UiWorld();
        var text = w.Rect("Text").gameObject.AddComponent<UIText>();
        var p = text.gameObject.AddComponent<ColorPulser>();
        var g = new Gradient();
        g.SetKeys(new[] { new GradientColorKey(new Color(0, 0, 0, 1), 0), new GradientColorKey(new Color(1, 1, 1, 1), 1) }, null);
        p.colorGradient = g;
        p.pulseDuration = 2f;
        w.Step();
        text.color = Color.red;
        w.Step();
        Assert.Equal(Color.red, text.color); // not started: untouched

        p.Play();
        Assert.Equal(0f, text.color.r, 3); // the first colour at once
        w.Steps(150);                      // 2.5 s
        Assert.Equal(0.25f, text.color.r, 2);
        // A restart would put the red channel back near 0, so the value after the next step tells
        // the two cases apart.
        p.Play();                          // already running: keeps its phase
        w.Step();
        Assert.Equal(0.25f + 1f / 120f, text.color.r, 2);
        p.Pause();
        var held = text.color;
        w.Steps(10);
        Assert.Equal(held, text.color);
    }

    [Fact]
    public void PulserWaitsForItsDelayAndSkipsDestroyedChildren()
    {
        using var w = new UiWorld();
        var rt = w.Rect("Holder");
        var a = w.Rect("A", rt).gameObject.AddComponent<UIText>();
        var b = w.Rect("B", rt).gameObject.AddComponent<UIText>();
        b.gameObject.SetActive(false);
        // The holder is inactive until useChildComponents is set, so that the pulser collects its
        // children with that setting in place.
        rt.gameObject.SetActive(false);
        var p = rt.gameObject.AddComponent<ColorPulser>();
        p.useChildComponents = true;
        p.delay = 1f;
        p.colorGradient = Gradient.Of(Color.blue, Color.blue);
        rt.gameObject.SetActive(true);
        p.Play();
        Assert.NotEqual(Color.blue, a.color);
        // The pulser still has this text from its collection when it is destroyed; after the delay
        // it must pass over it and go on to colour B.
        EngineObject.DestroyImmediate(a.gameObject);
        w.Steps(61);
        Assert.Equal(Color.blue, b.color); // inactive children were collected too
    }

    [Fact]
    public void WarningHidesAfterThreeSeconds()
    {
        using var w = new UiWorld();
        var text = w.Rect("Warning").gameObject.AddComponent<UIText>();
        var warn = text.gameObject.AddComponent<WarningText>();
        warn.warningText = text;
        warn.Show("MAX PRESSURE!");
        Assert.Equal("MAX PRESSURE!", text.text);
        // 179 steps are 2.98 s, just short of the limit; two more make 3.02 s.
        w.Steps(179);
        Assert.True(text.gameObject.activeSelf);
        w.Steps(2);
        Assert.False(text.gameObject.activeSelf);
        Assert.False(warn.isShowing);
    }
}
