using SevenAges.Engine;

namespace SevenAges.Game;

/// <summary>Shows the fade overlay "Fades" exactly when the row "Content" holds more items than fit its width.</summary>
public sealed class FadingBar : Component
{
    public float childItemWidth = 1f;
    GameObject? fades;
    RectTransform? content;
    int maxItems;

    public int MaxItems => maxItems;

    protected override void Update()
    {
        fades ??= transform.Find("Fades")?.gameObject;
        content ??= transform.Find("Content") as RectTransform;
        if (fades == null || content == null || childItemWidth == 0f) return;
        maxItems = (int)MathF.Round(content.rect.width / childItemWidth);
        bool show = content.childCount > maxItems;
        if (fades.activeSelf != show) fades.SetActive(show);
    }
}
