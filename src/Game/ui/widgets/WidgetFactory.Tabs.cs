/*
 * Builds a tab strip with its panels and hands both to a UITabView, which does the switching. The
 * view stays inactive until its arrays are filled, because its Awake attaches the click listeners
 * from them and needs equal lengths.
 */
using System.Numerics;
using SevenAges.Engine;
using SevenAges.Engine.Ui;

namespace SevenAges.Game;

public static partial class WidgetFactory
{
    public static readonly Color tabFocus = "9D7BE8".HexToColor();
    public static readonly Color tabBlur = "3A2D5C".HexToColor();

    /// <summary>
    /// A tab view: a row of rounded tab buttons along the top and one panel per tab below them, wired when it
    /// wakes. Fill each panel (<see cref="UITabView.tabPanels"/>) with the tab's content.
    /// </summary>
    public static UITabView CreateTabView(Transform parent, string[] tabs, float width = 680, float height = 600, string name = "TabView")
    {
        tabs ??= Array.Empty<string>();
        var rt = NewRect(name, parent, width, height);
        rt.gameObject.SetActive(false);
        var view = rt.gameObject.AddComponent<UITabView>();
        const float tabHeight = 72f, gap = 8f;
        int n = tabs.Length;
        // The gaps are taken off before sharing the width: four tabs in 680 get (680 - 24) / 4 =
        // 164 each, starting at 0, 172, 344 and 516. Without tabs the division is skipped.
        float tabWidth = n > 0 ? (width - gap * (n - 1)) / n : width;
        var buttons = new Button[n];
        var panels = new Graphic[n];
        for (int i = 0; i < n; i++)
        {
            var tab = CreateRounded(rt, "Tab" + i, 18f, Color.white);
            var trt = tab.rectTransform!;
            trt.anchorMin = trt.anchorMax = trt.pivot = new Vector2(0f, 1f);
            trt.sizeDelta = new Vector2(tabWidth, tabHeight);
            trt.anchoredPosition = new Vector2(i * (tabWidth + gap), 0f);
            var label = CreateText(tab.transform, "Text", tabs[i], 30, lightText);
            Stretch(label.rectTransform!, 6, 0, 6, 0);
            var b = tab.gameObject.AddComponent<Button>();
            // The view colours the tabs itself, so the button must not tint the same graphic.
            b.transition = Selectable.Transition.None;
            b.targetGraphic = tab;
            buttons[i] = b;

            var panel = CreateRounded(rt, "Panel" + i, 24f, Color.white);
            // Starts 68 below the top, under the last 4 units of the 72-high tabs, so no gap shows
            // between them.
            Stretch(panel.rectTransform!, 0, 0, 0, tabHeight - 4f);
            panel.gameObject.SetActive(i == 0);
            panels[i] = panel;
        }
        view.tabButtons = buttons;
        view.tabPanels = panels;
        view.focusColor = tabFocus;
        view.blurColor = tabBlur;
        rt.gameObject.SetActive(true);
        // Awake colours only the buttons; this also colours the panels and leaves just the first
        // one shown.
        if (n > 0) view.FocusTab(0);
        return view;
    }
}
