namespace SevenAges.Engine.Ui;

/// <summary>Places its children left to right (right to left when reversed).</summary>
public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        CalcAlongAxis(0, false);
    }

    public override void CalculateLayoutInputVertical()
    {
        // Gathered again so the vertical pass can run first, as some callers do.
        CollectChildren();
        CalcAlongAxis(1, false);
    }

    public override void SetLayoutHorizontal() => SetChildrenAlongAxis(0, false);
    public override void SetLayoutVertical() => SetChildrenAlongAxis(1, false);
}
