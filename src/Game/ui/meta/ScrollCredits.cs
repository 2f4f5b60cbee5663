using System.Numerics;
using SevenAges.Engine;
using SevenAges.Engine.Ui;

namespace SevenAges.Game;

/// <summary>
/// Scrolls the credits text up on unscaled time, speeding up gently over the first <see cref="delay"/>
/// seconds, faster while the pointer is held.
/// </summary>
public class ScrollCredits : InjectedView
{
    [Inject] public InputService? input { get; private set; }

    public float delay = 4f;
    /// <summary>Canvas units a second.</summary>
    public float scrollSpeed = 60f;
    public float clickScrollSpeedBonus = 240f;
    public RectTransform? textToScroll;

    public float scrollPos;
    public float timer;
    RectTransform? rect;

    protected override void Awake()
    {
        base.Awake();
        rect = textToScroll;
        if (rect == null) return;
        // Measured from the parent's top edge, keeping the text's height.
        float height = rect.rect.height;
        rect.anchorMin = new Vector2(rect.anchorMin.X, 1f);
        rect.anchorMax = new Vector2(rect.anchorMax.X, 1f);
        rect.pivot = new Vector2(rect.pivot.X, 1f);
        rect.sizeDelta = new Vector2(rect.sizeDelta.X, height);
        rect.anchoredPosition = new Vector2(rect.anchoredPosition.X, scrollPos);
    }

    public bool IsFinishedScrolling => rect != null && scrollPos >= rect.rect.height;

    protected override void Update()
    {
        float dt = Time.unscaledDeltaTime;
        timer += dt;
        float factor = timer < delay && delay > 0f ? 1f - MathF.Cos(Mathf.Clamp01(timer / delay) * MathF.PI / 2f) : 1f;
        float bonus = input != null && input.ButtonIsDown(InputService.defaultButton, false) ? clickScrollSpeedBonus : 0f;
        if (rect == null || IsFinishedScrolling) return;
        scrollPos += dt * factor * (scrollSpeed + bonus);
        rect.anchoredPosition = new Vector2(rect.anchoredPosition.X, scrollPos);
    }
}
