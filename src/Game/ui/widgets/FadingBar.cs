using SevenAges.Engine;

namespace SevenAges.Game;

/// <summary>Shows the fade overlay <see cref="fades"/> exactly when the row <see cref="content"/> holds more items than fit its width.</summary>
public sealed class FadingBar : Component
{
    public float childItemWidth = 1f;
    public GameObject? fades;
    public RectTransform? content;
    int maxItems;

    public int MaxItems => maxItems;

    protected override void Update()
    {
        if (fades == null || content == null || childItemWidth == 0f) return;
        maxItems = (int)MathF.Round(content.rect.width / childItemWidth);
        bool show = content.childCount > maxItems;
        if (fades.activeSelf != show) fades.SetActive(show);
    }
}
