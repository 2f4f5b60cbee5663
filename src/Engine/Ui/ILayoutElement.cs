namespace SevenAges.Engine.Ui;

/// <summary>
/// Something with layout sizes (texts, images, layout groups, layout elements). Sizes below 0 mean
/// "no opinion". The calculate calls come first, children before parents, horizontal before vertical.
/// </summary>
public interface ILayoutElement
{
    void CalculateLayoutInputHorizontal();
    void CalculateLayoutInputVertical();
    float minWidth { get; }
    float preferredWidth { get; }
    float flexibleWidth { get; }
    float minHeight { get; }
    float preferredHeight { get; }
    float flexibleHeight { get; }
    /// <summary>The highest priority with an opinion wins; equal priorities take the largest value.</summary>
    int layoutPriority { get; }
}
