/*
 * Tests how ColorFader changes the alpha of drawables, both over stepped frames and at once, and
 * how a finished fade affects object activity, rendering and the fader's own updates. A test
 * builds objects in a fresh World, sets the fader's fields, calls FadeIn or FadeOut, then steps
 * the world or, after an immediate fade, reads the colours straight away. The fader keeps its
 * collected targets between fades, so a test that changes what should be faded passes
 * updateComponents. A timed fade reaches its last alpha when its time is up but finishes on a
 * later step, so the step counts run past the fade's length.
 */
using System.Numerics;
using SevenAges.Engine;
using SevenAges.Engine.Ui;

namespace SevenAges.Game.Tests.Behaviours;

public class ColorFaderTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so no test steps objects left by
    /// another.
    /// </summary>
    readonly World world = new();
    const float Frame = 1f / 16f; // exact in binary, so the timer hits the edges exactly

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Gives an opaque sprite with three different colour channels, so a fade that touched more
    /// than alpha would show. Clearing started keeps the fader idle until the test begins a fade.
    /// </summary>
    static (GameObject go, SpriteRenderer sprite, ColorFader fader) Faded()
    {
        var go = new GameObject("faded");
        var sprite = go.AddComponent<SpriteRenderer>();
        sprite.color = new Color(0.2f, 0.4f, 0.6f, 1f);
        var fader = go.AddComponent<ColorFader>();
        fader.started = false;
        return (go, sprite, fader);
    }

    [Fact]
    public void Fading_in_after_a_delay_follows_the_timeline_and_finishes_once()
    {
        var (_, sprite, fader) = Faded();
        fader.timeToLive = 1f;
        fader.delay = 0.5f;
        fader.fadeToAlpha = 0.8f;
        int finished = 0;
        fader.onFinished = () => finished++;
        fader.FadeIn();

        var alphas = new List<float>();
        // The delay takes 8 frames and the fade 16, so alpha is 0.8 * (t - 0.5) from frame 8 to
        // frame 24. The two extra frames let the fade finish and would reveal a second callback.
        for (int frame = 1; frame <= 26; frame++)
        {
            world.Step(Frame);
            alphas.Add(sprite.color.a);
            // At 1.5 s the alpha is already at its end, but the fade must not count as finished
            // until time has gone past that point.
            if (frame == 24) { Assert.False(fader.finished); Assert.Equal(0, finished); }
        }
        Assert.Equal(1f, alphas[6]);          // 0.4375 s: untouched
        Assert.Equal(0f, alphas[7], 5);       // 0.5 s
        Assert.Equal(0.4f, alphas[15], 5);    // 1.0 s
        Assert.Equal(0.8f, alphas[23], 5);    // 1.5 s
        Assert.True(fader.finished);
        Assert.Equal(1, finished);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.8f), sprite.color);
    }

    [Fact]
    public void Immediate_fades_set_the_end_state_without_calling_back()
    {
        var (go, sprite, fader) = Faded();
        fader.toggleObjectActive = true;
        bool called = false;
        fader.onFinished = () => called = true;

        // With the toggle set, an immediate fade out also deactivates the object, and the
        // immediate fade in below has to activate it again.
        fader.FadeOut(immediate: true);
        Assert.Equal(0f, sprite.color.a);
        Assert.False(go.activeSelf);
        Assert.True(fader.finished);

        fader.fadeToAlpha = 0.5f;
        fader.FadeIn(immediate: true);
        Assert.True(go.activeSelf);
        Assert.Equal(0.5f, sprite.color.a);
        // A step after the immediate fades shows that the callback is not merely put off to the
        // next update.
        world.Step(Frame);
        Assert.False(called);
    }

    [Fact]
    public void A_fade_out_with_toggle_deactivates_at_its_end()
    {
        var (go, sprite, fader) = Faded();
        fader.toggleGameObjectActive = true;
        // The ttl argument is stored in timeToLive, so it replaces the earlier value instead of
        // serving this one fade only.
        fader.FadeOut(ttl: 0.25f);
        Assert.Equal(0.25f, fader.timeToLive);
        // Four frames make exactly 0.25 s: alpha is 0 but the object is still active. The fifth
        // frame goes past the end and deactivates it.
        for (int i = 0; i < 4; i++) world.Step(Frame);
        Assert.True(go.activeSelf);
        Assert.Equal(0f, sprite.color.a);
        world.Step(Frame);
        Assert.False(go.activeSelf);
    }

    [Fact]
    public void Steps_run_only_on_the_chosen_frames()
    {
        var (_, sprite, fader) = Faded();
        fader.runEveryXFrames = 3;
        fader.runEveryXFramesOffset = 1;
        // A long fade keeps alpha moving on every step that runs, so a changed alpha marks a frame
        // on which the fader worked.
        fader.timeToLive = 100f;
        fader.FadeOut();
        var ran = new List<int>();
        float last = sprite.color.a;
        for (int i = 0; i < 9; i++)
        {
            world.Step(Frame);
            if (sprite.color.a != last) ran.Add(Time.frameCount);
            last = sprite.color.a;
        }
        Assert.NotEmpty(ran);
        // With an interval of 3 and an offset of 1 the fader works on frames such as 2, 5 and 8.
        // Any nine frames in a row hold exactly three of these, whatever the frame count was at
        // the start.
        Assert.All(ran, f => Assert.Equal(0, (f + 1) % 3));
        Assert.Equal(3, ran.Count);
    }

    [Fact]
    public void Collects_own_children_or_listed_drawables_and_keeps_their_colours()
    {
        var root = new GameObject("root");
        var child = GameObject.NewChild("child", root.transform);
        var line = child.AddComponent<LineRenderer>();
        line.startColor = new Color(1, 0, 0, 1);
        line.endColor = new Color(0, 1, 0, 1);
        var shape = GameObject.NewChild("shape", child.transform).AddComponent<ShapeRenderer>();
        shape.color = new Color(0, 0, 1, 1);
        var hidden = GameObject.NewChild("hidden", root.transform);
        hidden.SetActive(false);
        var text = hidden.AddComponent<TextRenderer>();
        var own = root.AddComponent<SpriteRenderer>();

        var fader = root.AddComponent<ColorFader>();
        fader.FadeOut(immediate: true);
        Assert.Equal(0f, own.color.a);
        Assert.Equal(1f, line.startColor.a);          // without child components only its own object

        fader.useChildComponents = true;
        // Without updateComponents the fader would reuse the targets of the first fade, which held
        // only the root's own sprite.
        fader.FadeOut(immediate: true, updateComponents: true);
        Assert.Equal(new Color(1, 0, 0, 0), line.startColor);
        Assert.Equal(new Color(0, 1, 0, 0), line.endColor);
        Assert.Equal(new Color(0, 0, 1, 0), shape.color);
        Assert.Equal(0f, text.color.a);               // inactive ones included

        // Lists: the child's own line only, and the hidden subtree (inactive, so nothing below it).
        fader.componentsToFade = new[] { child.transform };
        fader.componentsWithChildrenToFade = new[] { hidden.transform };
        fader.FadeIn(immediate: true, updateComponents: true);
        Assert.Equal(1f, line.startColor.a);
        // componentsToFade takes the child without its descendants, so the shape below it keeps
        // alpha 0. The root's own sprite is left out as well once lists are given, although
        // useChildComponents is still true.
        Assert.Equal(0f, shape.color.a);
        Assert.Equal(0f, own.color.a);

        // A destroyed target is skipped.
        EngineObject.DestroyImmediate(child);
        // The targets are not collected again here, so the list still holds the destroyed line;
        // the test passes if nothing throws.
        fader.FadeOut(immediate: true);
    }

    [Fact]
    public void Interface_text_and_vector_images_fade_too()
    {
        var canvas = GameObject.NewRect("canvas");
        canvas.AddComponent<Canvas>();
        var text = GameObject.NewRect("t", canvas.transform).AddComponent<UIText>();
        text.color = new Color(1, 1, 0, 1);
        var image = GameObject.NewRect("i", text.transform).AddComponent<VectorImage>();
        var fader = text.gameObject.AddComponent<ColorFader>();
        fader.useChildComponents = true;
        fader.fadeToAlpha = 0.25f;
        // fadeToAlpha is where a fade in ends, so both the text and the image nested under it stop
        // at 0.25, not at 1.
        fader.FadeIn(immediate: true, updateComponents: true);
        Assert.Equal(new Color(1, 1, 0, 0.25f), text.color);
        Assert.Equal(0.25f, image.color.a);
    }

    [Fact]
    public void A_bar_keeps_its_colour_and_changes_only_alpha()
    {
        var go = new GameObject("bar");
        var bar = go.AddComponent<FilledBar>();
        bar.color = new Color(0.1f, 0.7f, 0.3f, 1f);
        var fader = go.AddComponent<ColorFader>();
        fader.fadeToAlpha = 0.6f;
        fader.FadeIn(immediate: true);
        Assert.Equal(new Color(0.1f, 0.7f, 0.3f, 0.6f), bar.color);
    }

    [Fact]
    public void A_subtree_faded_out_to_nothing_leaves_the_render_pass_until_the_next_fade()
    {
        var render = RenderSystem.Of(world);
        var view = new GameObject("view");
        var star = GameObject.NewChild("star", view.transform).AddComponent<ShapeRenderer>();
        var name = GameObject.NewChild("name", star.transform).AddComponent<TextRenderer>();
        name.text = "Sol";
        var fader = view.AddComponent<ColorFader>();
        fader.useChildComponents = true;
        fader.started = false;
        // Stands outside the faded subtree, to show that hiding the view takes nothing else out of
        // the draw list.
        var other = new GameObject("other").AddComponent<ShapeRenderer>();
        world.Step(Frame);
        // The sources are copied in draw order, so the later comparison also checks that the order
        // comes back unchanged.
        var before = render.drawList.Commands.ToArray().Select(c => c.source).ToArray();

        fader.FadeOut(ttl: 0.25f, updateComponents: true);
        // Three frames are 0.1875 s of a 0.25 s fade, so the view is still partly visible. Two
        // more take it past the end, and only then is it hidden.
        for (int i = 0; i < 3; i++) world.Step(Frame);
        Assert.False(render.IsHidden(view));
        for (int i = 0; i < 2; i++) world.Step(Frame);
        Assert.True(render.IsHidden(view));
        Assert.Equal(1, render.RendererCount);
        Assert.Equal(new object[] { other }, render.drawList.Commands.ToArray().Select(c => c.source).ToArray());

        fader.FadeIn(immediate: true);
        // The draw list is filled during a step, so one is needed before it can show the restored
        // renderers.
        world.Step(Frame);
        Assert.False(render.IsHidden(view));
        Assert.Equal(before, render.drawList.Commands.ToArray().Select(c => c.source).ToArray());

        // Not while something below still draws (a sparkle it does not fade), nor once the fader is gone.
        GameObject.NewChild("sparkle", star.transform).AddComponent<ParticleSystem>();
        fader.FadeOut(immediate: true, updateComponents: true);
        Assert.False(render.IsHidden(view));
        // Child 0 is the name text and child 1 the sparkle, by order of creation. With the sparkle
        // gone, the next fade out can hide the view.
        EngineObject.DestroyImmediate(star.transform.GetChild(1).gameObject);
        fader.FadeOut(immediate: true);
        Assert.True(render.IsHidden(view));
        EngineObject.DestroyImmediate(fader);
        Assert.False(render.IsHidden(view));
    }

    // Runs its action once, in its own Update: it was enabled before the fader, so it updates first.
    sealed class Earlier : Component
    {
        public Action? act;
        /// <summary>
        /// The action is cleared before it is called, so it can set a new one for the next frame
        /// without losing it.
        /// </summary>
        protected override void Update() { var a = act; act = null; a?.Invoke(); }
    }

    [Fact]
    public void An_idle_fader_sleeps_and_fades_as_if_awake_once_a_fade_begins()
    {
        // Has to be created before the fader, because the same-frame check below depends on this
        // component updating first.
        var earlier = new GameObject("earlier").AddComponent<Earlier>();
        var (_, sprite, fader) = Faded();
        fader.timeToLive = 1f;
        world.Step(Frame);
        Assert.True(fader.updatesAsleep);

        // Begun by a component that updates before it, the fade takes its first step in the same frame.
        earlier.act = () => fader.FadeOut();
        world.Step(Frame);
        Assert.False(fader.updatesAsleep);
        Assert.Equal(1f - Frame, sprite.color.a, 5);
        // With the step above this makes 19 frames, more than the 16 that the fade of 1 s needs,
        // so it has finished. The step after that lets the fader go back to sleep.
        for (int i = 0; i < 18; i++) world.Step(Frame);
        Assert.True(fader.finished);
        world.Step(Frame);
        Assert.True(fader.updatesAsleep);

        // Set running by hand, it wakes too: its time is up, so it finishes at once.
        int finished = 0;
        fader.onFinished = () => finished++;
        fader.started = true;
        world.Step(Frame);
        Assert.Equal(1, finished);
    }
}
