/*
 * Checks the tab view twice: built by hand on plain rectangles, and built by the widget factory
 * and clicked with scripted input. The first class assembles the view through its Tabs helper and
 * reads button colours, panel activity and click listeners straight after each call, without
 * stepping the world. The second goes through a whole press and release, so there frames must be
 * stepped for anything to happen.
 */
using SevenAges.Engine;
using SevenAges.Engine.Ui;

namespace SevenAges.Game.Tests.Ui;

public sealed class TabViewTests
{
    static readonly Color Focus = new(1, 1, 1, 1), Blur = new(0.3f, 0.3f, 0.3f, 1);

    static UITabView Tabs(UiWorld w, int buttons, int panels, out Button[] b, out Graphic[] p)
    {
        var rt = w.Rect("Tabs");
        // The view is switched off while it is put together, so it first becomes active with its
        // buttons, panels and colours assigned; both tests rely on the wiring being done when this
        // helper returns.
        rt.gameObject.SetActive(false);
        var view = rt.gameObject.AddComponent<UITabView>();
        b = new Button[buttons];
        for (int i = 0; i < buttons; i++)
        {
            var br = w.Rect("Tab" + i, rt);
            br.gameObject.AddComponent<ColorRect>();
            b[i] = br.gameObject.AddComponent<Button>();
            // Without a transition of its own the button leaves its graphic alone, so the colours
            // asserted are the ones the view set.
            b[i].transition = Selectable.Transition.None;
        }
        p = new Graphic[panels];
        for (int i = 0; i < panels; i++) p[i] = w.Rect("Panel" + i, rt).gameObject.AddComponent<ColorRect>();
        view.tabButtons = b;
        view.tabPanels = p;
        view.focusColor = Focus;
        view.blurColor = Blur;
        rt.gameObject.SetActive(true);
        return view;
    }

    [Fact]
    public void WiresButtonsAndFocusesByIndex()
    {
        using var w = new UiWorld();
        var view = Tabs(w, 3, 3, out var b, out var p);
        Assert.Equal(Focus, b[0].targetGraphic!.color);
        Assert.Equal(Blur, b[1].targetGraphic!.color);
        Assert.All(p, x => Assert.True(x.gameObject.activeSelf)); // panels untouched until the first focus

        b[2].onClick.Invoke();
        Assert.Equal(new[] { false, false, true }, p.Select(x => x.gameObject.activeSelf));
        Assert.Equal(Focus, p[2].color);
        Assert.Equal(Blur, b[0].targetGraphic!.color);

        // Index 7 matches none of the tabs 0 to 2, so every panel is hidden and every button
        // blurred.
        view.FocusTab(7);
        Assert.All(p, x => Assert.False(x.gameObject.activeSelf));
        Assert.All(b, x => Assert.Equal(Blur, x.targetGraphic!.color));

        view.HideTabs();
        Assert.All(b, x => Assert.False(x.gameObject.activeSelf));
    }

    [Fact]
    public void UnequalButtonsAndPanelsWireNothing()
    {
        using var w = new UiWorld();
        // The capture must start before Tabs, because the warning is logged while the view is
        // being activated.
        using var log = new Shell.LogCapture();
        Tabs(w, 3, 2, out var b, out _);
        Assert.Contains("Must have same number of tab buttons and panels", log.Of(LogLevel.Warning));
        Assert.All(b, x => Assert.Equal(0, x.onClick.listenerCount));
    }
}

public sealed class TabViewFactoryTests
{
    [Fact]
    public void ClickingATabShowsItsPanel()
    {
        using var w = new UiWorld();
        var view = WidgetFactory.CreateTabView(w.root, new[] { "Build", "Research", "Trade" });
        w.Step();
        Assert.Equal(new[] { true, false, false }, view.tabPanels!.Select(p => p.gameObject.activeSelf));
        var tab = view.tabButtons![2].GetComponent<RectTransform>()!.worldRect.center;
        // Press and release need a Step each, since input reaches the world once per step.
        w.input.MoveTo(tab.X, tab.Y).Press();
        w.Step();
        w.input.Release();
        w.Step();
        Assert.Equal(new[] { false, false, true }, view.tabPanels!.Select(p => p.gameObject.activeSelf));
        Assert.Equal(WidgetFactory.tabFocus, view.tabButtons[2].targetGraphic!.color);
        Assert.Equal(WidgetFactory.tabBlur, view.tabButtons[0].targetGraphic!.color);
    }
}
