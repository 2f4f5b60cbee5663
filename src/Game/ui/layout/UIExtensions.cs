using SevenAges.Engine.Ui;

namespace SevenAges.Game;

/// <summary>Forced layout of a group right after it was filled, so sizes hold in the same frame.</summary>
public static class UIExtensions
{
    public static void ForceUpdate(this HorizontalLayoutGroup group)
    {
        if (group == null) return;
        Canvas.ForceUpdateCanvases();
        group.CalculateLayoutInputVertical();
        group.CalculateLayoutInputHorizontal();
        group.SetLayoutVertical();
        group.SetLayoutHorizontal();
    }

    public static void ForceUpdate(this VerticalLayoutGroup group)
    {
        if (group == null) return;
        Canvas.ForceUpdateCanvases();
        group.CalculateLayoutInputHorizontal();
        group.CalculateLayoutInputVertical();
        group.SetLayoutHorizontal();
        group.SetLayoutVertical();
    }
}
