/*
 * Sizes and places children along either axis for both rows and columns, with isVertical telling
 * which axis is the main one. Layout takes two steps per axis: CalcAlongAxis sums the children's
 * sizes into totals, then SetChildrenAlongAxis reads those totals to divide the real size. The
 * first must therefore run before the second on the same axis, with rectChildren already gathered.
 * Both get their figures from GetChildSizes with the same flags, so the totals agree with what is
 * handed out.
 */
namespace SevenAges.Engine.Ui;

/// <summary>
/// Lays children in a row or a column: along the main axis each child gets its minimum, then its preferred
/// size as space allows, then a share of any surplus by flexible size; across, each fills the inner size
/// (up to its preferred size unless flexible) and is aligned within it.
/// </summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    float spacing_;
    bool childForceExpandWidth_ = true, childForceExpandHeight_ = true;
    bool childControlWidth_ = true, childControlHeight_ = true;
    bool childScaleWidth_, childScaleHeight_, reverseArrangement_;

    /// <summary>
    /// A NaN or infinite spacing is ignored, as it would spread into the totals and every later
    /// child's position. Setting the current value again does not mark the layout dirty.
    /// </summary>
    public float spacing { get => spacing_; set { if (float.IsFinite(value) && value != spacing_) { spacing_ = value; SetDirty(); } } }
    public bool childForceExpandWidth { get => childForceExpandWidth_; set { if (value != childForceExpandWidth_) { childForceExpandWidth_ = value; SetDirty(); } } }
    public bool childForceExpandHeight { get => childForceExpandHeight_; set { if (value != childForceExpandHeight_) { childForceExpandHeight_ = value; SetDirty(); } } }
    public bool childControlWidth { get => childControlWidth_; set { if (value != childControlWidth_) { childControlWidth_ = value; SetDirty(); } } }
    public bool childControlHeight { get => childControlHeight_; set { if (value != childControlHeight_) { childControlHeight_ = value; SetDirty(); } } }
    public bool childScaleWidth { get => childScaleWidth_; set { if (value != childScaleWidth_) { childScaleWidth_ = value; SetDirty(); } } }
    public bool childScaleHeight { get => childScaleHeight_; set { if (value != childScaleHeight_) { childScaleHeight_ = value; SetDirty(); } } }
    public bool reverseArrangement { get => reverseArrangement_; set { if (value != reverseArrangement_) { reverseArrangement_ = value; SetDirty(); } } }

    protected void CalcAlongAxis(int axis, bool isVertical)
    {
        float combinedPadding = axis == 0 ? padding.horizontal : padding.vertical;
        bool controlSize = axis == 0 ? childControlWidth_ : childControlHeight_;
        bool useScale = axis == 0 ? childScaleWidth_ : childScaleHeight_;
        bool forceExpand = axis == 0 ? childForceExpandWidth_ : childForceExpandHeight_;
        float totalMin = combinedPadding, totalPreferred = combinedPadding, totalFlexible = 0f;
        // True when this axis runs across the children. A row (isVertical false) gives false for
        // axis 0 and true for axis 1; a column gives the reverse.
        bool alongOtherAxis = isVertical ^ (axis == 1);

        for (int i = 0; i < rectChildren.Count; i++)
        {
            var child = rectChildren[i];
            GetChildSizes(child, axis, controlSize, forceExpand, out float min, out float preferred, out float flexible);
            if (useScale)
            {
                float s = axis == 0 ? child.localScale.X : child.localScale.Y;
                // Flexible is scaled too, so that the surplus shared out later still adds up once
                // each child's size is multiplied by its scale.
                min *= s; preferred *= s; flexible *= s;
            }
            if (alongOtherAxis)
            {
                // Children sit side by side on this axis, so the largest one decides the total
                // instead of the sum.
                totalMin = MathF.Max(min + combinedPadding, totalMin);
                totalPreferred = MathF.Max(preferred + combinedPadding, totalPreferred);
                totalFlexible = MathF.Max(flexible, totalFlexible);
            }
            else
            {
                totalMin += min + spacing_;
                totalPreferred += preferred + spacing_;
                totalFlexible += flexible;
            }
        }
        if (!alongOtherAxis && rectChildren.Count > 0)
        {
            // The loop added a spacing after each child, one more than there are gaps. Three
            // children of 20 with spacing 5 and padding 10 give 85, then 80.
            totalMin -= spacing_;
            totalPreferred -= spacing_;
        }
        // Keeps preferred at or above minimum, which the blend between the two in
        // SetChildrenAlongAxis depends on.
        totalPreferred = MathF.Max(totalMin, totalPreferred);
        SetLayoutInputForAxis(totalMin, totalPreferred, totalFlexible, axis);
    }

    protected void SetChildrenAlongAxis(int axis, bool isVertical)
    {
        var rt = rectTransform!;
        float size = RectTransform.Get(rt.rect.size, axis);
        bool controlSize = axis == 0 ? childControlWidth_ : childControlHeight_;
        bool useScale = axis == 0 ? childScaleWidth_ : childScaleHeight_;
        bool forceExpand = axis == 0 ? childForceExpandWidth_ : childForceExpandHeight_;
        float alignment = GetAlignmentOnAxis(axis);
        bool alongOtherAxis = isVertical ^ (axis == 1);
        int n = rectChildren.Count;
        // Reversing only walks the list backwards; positions still grow from the start edge. With
        // no children start equals end, so neither loop runs.
        int start = reverseArrangement_ ? n - 1 : 0, end = reverseArrangement_ ? -1 : n, step = reverseArrangement_ ? -1 : 1;

        if (alongOtherAxis)
        {
            float innerSize = size - (axis == 0 ? padding.horizontal : padding.vertical);
            for (int i = start; i != end; i += step)
            {
                var child = rectChildren[i];
                GetChildSizes(child, axis, controlSize, forceExpand, out float min, out float preferred, out float flexible);
                float scale = useScale ? (axis == 0 ? child.localScale.X : child.localScale.Y) : 1f;
                // With size 100 and padding 20 the inner size is 80: a child of minimum 10 and
                // preferred 50 gets 50, or 80 if flexible. A minimum above 80 wins and the child
                // overflows.
                float required = Mathf.Clamp(innerSize, min, flexible > 0f ? size : preferred);
                float startOffset = GetStartOffset(axis, required * scale);
                if (controlSize) SetChildAlongAxisWithScale(child, axis, startOffset, required, scale);
                else
                {
                    // The child keeps its own size and is only moved within its cell: a child of
                    // 30 in a cell of 80 with alignment 0.5 shifts by 25.
                    float offsetInCell = (required - RectTransform.Get(child.sizeDelta, axis)) * alignment;
                    SetChildAlongAxisWithScale(child, axis, startOffset + offsetInCell, scale);
                }
            }
            return;
        }

        float pos = axis == 0 ? padding.left : padding.top;
        float flexMultiplier = 0f;
        float totalPreferred = GetTotalPreferredSize(axis), totalMin = GetTotalMinSize(axis), totalFlexible = GetTotalFlexibleSize(axis);
        float surplus = size - totalPreferred;
        // Space beyond the preferred total is used in one of two ways. With no flexible child the
        // whole block is shifted by the alignment; otherwise it is shared by weight, so a surplus
        // of 60 over weights 1 and 2 gives 20 and 40.
        if (surplus > 0f)
        {
            // The preferred total includes padding, which is taken off here because GetStartOffset
            // is given the size of the content alone.
            if (totalFlexible == 0f) pos = GetStartOffset(axis, totalPreferred - (axis == 0 ? padding.horizontal : padding.vertical));
            else if (totalFlexible > 0f) flexMultiplier = surplus / totalFlexible;
        }
        float minMaxLerp = 0f;
        // How far children grow from minimum to preferred. Size 100 between totals 80 and 180
        // gives 0.2, so a child ranging from 20 to 70 gets 30. Below the minimum total it stays 0
        // and the children overflow. Equal totals skip the division by zero.
        if (totalMin != totalPreferred) minMaxLerp = Mathf.Clamp01((size - totalMin) / (totalPreferred - totalMin));

        for (int i = start; i != end; i += step)
        {
            var child = rectChildren[i];
            GetChildSizes(child, axis, controlSize, forceExpand, out float min, out float preferred, out float flexible);
            float scale = useScale ? (axis == 0 ? child.localScale.X : child.localScale.Y) : 1f;
            float childSize = Mathf.LerpUnclamped(min, preferred, minMaxLerp) + flexible * flexMultiplier;
            if (controlSize) SetChildAlongAxisWithScale(child, axis, pos, childSize, scale);
            else
            {
                float offsetInCell = (childSize - RectTransform.Get(child.sizeDelta, axis)) * alignment;
                SetChildAlongAxisWithScale(child, axis, pos + offsetInCell, scale);
            }
            // Advances by the scaled size, matching the scaled totals, while the child itself was
            // given the unscaled one.
            pos += childSize * scale + spacing_;
        }
    }

    static void GetChildSizes(RectTransform child, int axis, bool controlSize, bool forceExpand, out float min, out float preferred, out float flexible)
    {
        // A child whose size is not controlled reports its current size as both minimum and
        // preferred, so it is never squeezed.
        if (!controlSize)
        {
            min = RectTransform.Get(child.sizeDelta, axis);
            preferred = min;
            flexible = 0f;
        }
        else
        {
            min = LayoutUtility.GetMinSize(child, axis);
            preferred = LayoutUtility.GetPreferredSize(child, axis);
            flexible = LayoutUtility.GetFlexibleSize(child, axis);
        }
        // Applies to uncontrolled children as well: their cell takes a share of the surplus while
        // they keep their size and are aligned inside it. A flexible size already above 1 is kept.
        if (forceExpand) flexible = MathF.Max(flexible, 1f);
    }
}
