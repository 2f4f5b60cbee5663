namespace SevenAges.Engine.Ui;

/// <summary>
/// Remembers which properties of which rectangles a layout component drives, so it can release them.
/// There is no scene editor to lock them in, so this is bookkeeping only; <see cref="IsDriven"/> answers
/// for tests and for components that want to leave driven values alone.
/// </summary>
public struct DrivenRectTransformTracker
{
    List<(RectTransform rect, DrivenTransformProperties props)>? entries;

    public void Add(object driver, RectTransform rectTransform, DrivenTransformProperties drivenProperties)
    {
        if (rectTransform == null) return;
        (entries ??= new()).Add((rectTransform, drivenProperties));
    }

    public void Clear() => entries?.Clear();

    public readonly bool IsDriven(RectTransform rect, DrivenTransformProperties props)
    {
        if (entries == null) return false;
        foreach (var (r, p) in entries) if (r == rect && (p & props) != 0) return true;
        return false;
    }
}
