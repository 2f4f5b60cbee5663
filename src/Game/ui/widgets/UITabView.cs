using SevenAges.Engine;
using SevenAges.Engine.Ui;

namespace SevenAges.Game;

/// <summary>
/// A row of tab buttons with one panel each. When created it wires each button to focus its tab and
/// colours the first focused; the panels stay as they are until the first <see cref="FocusTab"/>.
/// </summary>
public sealed class UITabView : Component
{
    public Button[]? tabButtons;
    public Graphic[]? tabPanels;
    public Color focusColor = Color.white;
    public Color blurColor = new(1f, 1f, 1f, 0.5f);

    protected override void Awake()
    {
        if (tabButtons == null || tabButtons.Length == 0) return;
        if (tabPanels == null || tabPanels.Length != tabButtons.Length)
        {
            Log.Warning("Must have same number of tab buttons and panels");
            return;
        }
        for (int i = 0; i < tabButtons.Length; i++)
        {
            var b = tabButtons[i];
            if (b == null) continue;
            int idx = i;
            b.onClick.AddListener(() => FocusTab(idx));
            if (Target(b) is { } g) g.color = i == 0 ? focusColor : blurColor;
        }
    }

    /// <summary>Shows tab <paramref name="idx"/>'s panel and focuses its button; an index outside blurs and hides all.</summary>
    public void FocusTab(int idx)
    {
        if (tabPanels == null) return;
        for (int i = 0; i < tabPanels.Length; i++)
        {
            var c = i == idx ? focusColor : blurColor;
            if (tabButtons != null && i < tabButtons.Length && Target(tabButtons[i]) is { } g) g.color = c;
            var panel = tabPanels[i];
            if (panel == null) continue;
            panel.color = c;
            panel.gameObject.SetActive(i == idx);
        }
    }

    // A button that has not woken yet has no target graphic set: its own graphic is the one it will take.
    static Graphic? Target(Button? b) => b == null ? null : b.targetGraphic ?? b.GetComponent<Graphic>();

    public void HideTabs()
    {
        if (tabButtons == null) return;
        foreach (var b in tabButtons) b?.gameObject.SetActive(false);
    }
}
