using System.Numerics;
using SevenAges.Engine;
using SevenAges.Engine.Ui;

namespace SevenAges.Game;

/// <summary>Reaches down past the safe area's bottom inset to the screen's bottom edge (a bar's background).</summary>
public sealed class CounterSafeAreaBottom : UIBehaviour
{
    /// <summary>The rectangle the safe-area handling insets.</summary>
    public RectTransform? safeArea;
    RectTransform? rect;

    protected override void Start() => rect = rectTransform;

    protected override void Update()
    {
        if (rect == null || safeArea == null) return;
        var want = new Vector2(0f, -safeArea.offsetMin.Y);
        if (rect.offsetMin != want) rect.offsetMin = want;
    }
}
