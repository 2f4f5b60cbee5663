/*
 * Follows floating texts from creation to the end of their life, in the world and on the canvas.
 * Rig wires a FloatingText to a real ObjectPool, a holder and templates; a test then calls Create,
 * CreateNumber or CreateUI and steps frames, sixty to a second, to look at the text partway and
 * after its end. World texts from the default template go back to the pool, so later calls get the
 * same object again. The last test skips Rig and checks the wiring of the built game scene
 * instead.
 */
using System.Numerics;
using SevenAges.Engine;
using SevenAges.Engine.Ui;

namespace SevenAges.Game.Tests.Ui;

// One test counts what its thread allocates, which a busy worker pool beside it could hand work of its own.
[Collection(SevenAges.Tests.OneAtATimeCollection.Name)]
public sealed class FloatingTextTests
{
    /// <summary>
    /// The systems object stays inactive while its components are added, injected and given their
    /// templates, and is activated last, so they first run with everything in place. Keep that
    /// order when adding a dependency.
    /// </summary>
    sealed class Rig : IDisposable
    {
        public readonly UiWorld ui = new();
        public readonly ObjectPool pool;
        public readonly FloatingText floating;

        public Rig()
        {
            // Assets is static and outlives a test, so it is emptied both here and in Dispose to
            // keep registered templates from reaching the next test.
            Assets.Clear();
            var systems = new GameObject("GameSystems");
            systems.SetActive(false);
            pool = systems.AddComponent<ObjectPool>();
            floating = systems.AddComponent<FloatingText>();
            Injected.Fill(floating, pool, new ResourceLoaderService());
            floating.holder = new GameObject("FloatingTexts");
            floating.textSplatTemplate = WidgetFactory.CreateTextSplatTemplate();
            floating.uITextSplat = WidgetFactory.CreateUITextSplat(ui.root);
            systems.SetActive(true);
        }

        /// <summary>
        /// The pool counts returned objects by the template they were copied from, so this is the
        /// key to pass to CountPooled.
        /// </summary>
        public GameObject template => floating.textSplatTemplate!.gameObject;

        public void Dispose()
        {
            ui.Dispose();
            Assets.Clear();
        }
    }

    static TextRenderer WorldText(GameObject go) => go.GetComponent<TextSplat>()!.display!.GetComponent<TextRenderer>()!;

    /// <summary>
    /// The run without Reserve is the control: it must allocate, which shows that the counter would
    /// notice an allocation in the reserved run too.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ReservedNumbersPopFadeAndGoBackWithoutAllocating(bool reserved)
    {
        using var rig = new Rig();
        if (reserved) rig.floating.Reserve(4, 4);
        // The world's own lists grown first, as a running game's are: a batch of objects woken, started and gone.
        for (int i = 0; i < 32; i++) EngineObject.Destroy(new GameObject("passing " + i).AddComponent<TextRenderer>().gameObject);
        // Lets the destroyed batch be cleared away before counting starts, so its cleanup is not
        // charged to the numbers.
        rig.ui.Steps(2);

        long before = ThreadAllocations.Start();
        for (int i = 0; i < 4; i++) rig.floating.CreateNumber(new Vector3(i, 0, 0), Color.white, "+", 100 + i);
        // One and a half seconds cover the whole life of the numbers, so popping, fading and
        // returning to the pool all fall inside the measured span.
        rig.ui.Steps(90);
        long allocated = ThreadAllocations.Since(before);

        Assert.Equal(4, rig.pool.CountPooled(rig.template));
        if (reserved) Assert.Equal(0L, allocated);
        else Assert.True(allocated > 0, "the first numbers make their texts as they pop");
    }

    [Fact]
    public void WorldTextsArePooledAndKeepTheirLastColour()
    {
        using var rig = new Rig();
        var a = rig.floating.Create(new Vector3(1, 2, 0), Color.red, text: "+5")!;
        Assert.Same(rig.floating.holder!.transform, a.transform.parent);
        Assert.Equal(new Vector3(1, 2, 0), a.transform.localPosition);
        Assert.Equal(Vector3.One, a.transform.localScale); // no punch: full size at once
        Assert.Equal("+5", WorldText(a).text);
        Assert.Equal(0.5f, WorldText(a).fontSize, 4);
        Assert.True(WorldText(a).enabled);

        // Half of the default one-second life, so alpha should be near 0.5; the wide range allows
        // for the shape of the fade. At 62 frames the life is over and the object is back in the
        // pool.
        rig.ui.Steps(30);
        Assert.Equal(new Vector3(1, 2, 0), a.transform.localPosition); // no move either
        Assert.InRange(WorldText(a).color.a, 0.3f, 0.7f);
        rig.ui.Steps(32);
        Assert.False(a.activeSelf);
        Assert.Equal(1, rig.pool.CountPooled(rig.template));

        var b = rig.floating.Create(Vector3.Zero, text: "+6")!;
        Assert.Same(a, b);
        // No colour was passed, so the red of the first use remains. Equality with Color.red also
        // requires the alpha lost in the fade to be restored.
        Assert.Equal(Color.red, WorldText(b).color);
        Assert.Equal(0, rig.pool.CountPooled(rig.template));
    }

    [Fact]
    public void PunchAndMoveRunOnGameTimeFromTheirStart()
    {
        using var rig = new Rig();
        var go = rig.floating.Create(Vector3.Zero, Color.white, text: "7", fontSize: 8, moveUpPct: 1, punchSize: 1.2f, ttl: 4)!;
        Assert.Equal(Vector3.Zero, go.transform.localScale);
        // World text is drawn at a tenth of the requested size: 8 becomes 0.8.
        Assert.Equal(0.8f, WorldText(go).fontSize, 4);
        // The time scale is global, so the finally block must restore it even when an assert
        // fails, or later tests would run paused.
        Time.timeScale = 0f;
        try
        {
            rig.ui.Steps(30);
            Assert.Equal(Vector3.Zero, go.transform.localScale); // paused: nothing moves
        }
        finally { Time.timeScale = 1f; }
        rig.ui.Steps(60);
        Assert.Equal(1.2f, go.transform.localScale.X, 2);
        // 60 + 170 frames are about 3.8 s of game time, just short of the ttl of 4: the rise of
        // one unit is complete and the text not yet recycled. The 30 paused frames do not count.
        rig.ui.Steps(170);
        Assert.Equal(1f, go.transform.localPosition.Y, 2);
    }

    [Fact]
    public void DelayedTextStaysHiddenThenRecyclesAfterTtlAndDelay()
    {
        using var rig = new Rig();
        var go = rig.floating.Create(Vector3.Zero, text: "late", moveUpPct: 1, delay: 0.5f)!;
        var display = go.GetComponent<TextSplat>()!.display!;
        // 28 frames are 0.47 s, just before the delay of 0.5 s ends, and 32 are just after it.
        // Likewise 88 and 92 frames lie either side of 1.5 s, the delay plus the default ttl of
        // one second.
        rig.ui.Steps(28);
        Assert.False(display.activeSelf);
        Assert.Equal(0f, go.transform.localPosition.Y, 4); // the move waits for the delay
        rig.ui.Steps(4);
        Assert.True(display.activeSelf);
        rig.ui.Steps(56);
        Assert.True(go.activeSelf);
        rig.ui.Steps(4);
        Assert.False(go.activeSelf);
    }

    [Fact]
    public void ARecycledTextStartsItsNextUseWithoutTheLastOnesTweens()
    {
        using var rig = new Rig();
        var go = rig.floating.Create(Vector3.Zero, Color.white, text: "a", moveUpPct: 3, punchSize: 2, ttl: 0.2f)!;
        rig.ui.Steps(14); // recycled while the punch and the drift still run
        Assert.False(go.activeSelf);
        var again = rig.floating.Create(new Vector3(5, 5, 0), text: "b")!;
        Assert.Same(go, again);
        // Gives a leftover tween time to show itself: a surviving drift would move the text off
        // (5, 5) and a surviving punch would change its scale.
        rig.ui.Steps(20);
        Assert.Equal(new Vector3(5, 5, 0), again.transform.localPosition);
        Assert.Equal(Vector3.One, again.transform.localScale);
    }

    [Fact]
    public void TemplatesFromAPathAreCopiedAndDestroyed()
    {
        using var rig = new Rig();
        var heart = WidgetFactory.CreateTextSplatTemplate("GotAHeart");
        Assets.Register("Archetypes/3/GotAHeart", heart.gameObject);
        var go = rig.floating.Create(Vector3.Zero, text: "<3", templatePath: "Archetypes/3/GotAHeart")!;
        Assert.NotSame(heart.gameObject, go);
        rig.ui.Steps(62);
        // A text made from a path template is destroyed at the end of its life rather than pooled,
        // so its template's count stays at zero.
        Assert.True(go.isDestroyed);
        Assert.Equal(0, rig.pool.CountPooled(heart.gameObject));

        using var log = new Shell.LogCapture();
        // An unregistered path yields null, so callers that pass templatePath have to expect no
        // object.
        Assert.Null(rig.floating.Create(Vector3.Zero, text: "x", templatePath: "Archetypes/none"));
    }

    [Fact]
    public void RectangleFormUsesTheCanvasText()
    {
        using var rig = new Rig();
        var rect = rig.ui.Rect("Anchor", null, 100, 100);
        rect.anchoredPosition = new Vector2(50, 60);
        var go = rig.floating.Create(rect, Color.green, "+1", moveUpPct: 1, ttl: 5)!;
        Assert.Same(rect, go.transform.parent);
        Assert.Equal(Vector3.Zero, go.transform.localPosition);
        var display = go.GetComponent<TextSplat>()!.display!;
        Assert.True(display.GetComponent<UIText>()!.enabled);
        Assert.False(display.GetComponent<TextRenderer>()!.enabled);
        // The canvas uses the same factor of a hundred for size as for movement: the default 0.5
        // of world text becomes 50.
        Assert.Equal(50f, display.GetComponent<UIText>()!.fontSize, 3);
        rig.ui.Steps(240);
        Assert.Equal(100f, go.transform.localPosition.Y, 1); // one world unit is a hundred canvas units
    }

    [Fact]
    public void CanvasPopupFadesOnRealTimeAndSwitchesOff()
    {
        using var rig = new Rig();
        var splat = rig.floating.uITextSplat!;
        var text = splat.GetComponent<UIText>()!;
        rig.ui.Step();
        rig.floating.CreateUI("Saved!", Color.white, true);
        Assert.True(text.enabled);
        Assert.Equal("Saved!", text.text);
        Assert.Equal(Vector3.Zero, splat.transform.localScale);
        Time.timeScale = 0f;
        try
        {
            rig.ui.Steps(91); // 1.5 s of real time: the fade is done, the spin waits for game time
            Assert.Equal(0f, text.color.a, 2);
            Assert.Equal(Vector3.Zero, splat.transform.localScale);
            // Fully transparent is not yet switched off: the component stays enabled until a later
            // step, which has happened by the end of the next 151 frames.
            Assert.True(text.enabled);
        }
        finally { Time.timeScale = 1f; }
        rig.ui.Steps(31);
        Assert.Equal(1f, splat.transform.localScale.X, 2);
        Assert.Equal(724f, splat.transform.localAngle, 1);
        rig.ui.Steps(120);
        Assert.False(text.enabled);

        // Without the animation flag the popup stands at full size at once, and the new colour
        // replaces the alpha of 0 that the last fade left behind.
        rig.floating.CreateUI("Again", Color.red, false);
        Assert.Equal(Vector3.One, splat.transform.localScale);
        Assert.Equal(Color.red, text.color);
    }

    [Fact]
    public void TheGameSceneBindsTheFloatingTexts()
    {
        using var dir = new ScopedDataDir("widgets");
        using var log = new Shell.LogCapture();
        using var world = new World();
        var scene = GameSceneBuilder.Build(world);
        var bound = Context.Of(world)!.injectionBinder.GetInstance<FloatingText>();
        // The binder must hand out the very component that sits on the scene's systems object,
        // since that is the one the scene has set up.
        Assert.Same(scene.gameSystems.GetComponent<FloatingText>(), bound);
        Assert.NotNull(bound!.objectPool);
        Assert.DoesNotContain(log.Of(LogLevel.Warning), m => m.Contains("FloatingText"));
        Assert.NotNull(bound.Create(Vector3.Zero, text: "hi"));
        Assert.Equal(80, bound.uITextSplat!.GetComponentInParent<Canvas>()!.sortingOrder);
    }
}
