/*
 * Runs each layout pass through the inherited axis code, with 0 for horizontal, 1 for vertical,
 * and true for a vertical stack on both.
 */
namespace SevenAges.Engine.Ui;

/// <summary>Places its children top to bottom (bottom to top when reversed).</summary>
public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        CalcAlongAxis(0, true);
    }

    public override void CalculateLayoutInputVertical()
    {
        // Collects before measuring, so heights do not rest on an earlier pass's list.
        CollectChildren();
        CalcAlongAxis(1, true);
    }

    public override void SetLayoutHorizontal() => SetChildrenAlongAxis(0, true);
    public override void SetLayoutVertical() => SetChildrenAlongAxis(1, true);
}
