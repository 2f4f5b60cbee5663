/*
 * Gives derived groups their shared state: the participating children, the minimum, preferred and
 * flexible totals per axis, and helpers that place a child. A pass starts with
 * CalculateLayoutInputHorizontal, which fills rectChildren; derived groups store their totals
 * through SetLayoutInputForAxis, and the size properties report them to whoever lays out this
 * rectangle. The set calls then work from the same list. Changes reach LayoutRebuilder through
 * SetDirty, while CheckChildren compares a stored fingerprint to catch activations.
 */
using System.Numerics;

namespace SevenAges.Engine.Ui;

/// <summary>
/// Base of groups that place their active child rectangles. The calculate calls gather the children
/// and total their sizes; the set calls place them. A group marks itself for rebuilding when enabled,
/// when its children change (added, removed, reordered, activated) and, as the outermost group, when resized.
/// </summary>
public abstract class LayoutGroup : UIBehaviour, ILayoutElement, ILayoutGroup
{
    RectOffset padding_;
    TextAnchor childAlignment_ = TextAnchor.UpperLeft;
    /// <summary>
    /// One list reused by each collection, so a reference obtained through children changes at the
    /// next pass.
    /// </summary>
    protected List<RectTransform> rectChildren = new();
    Vector2 totalMin, totalPreferred, totalFlexible;
    internal int childSignature;

    public RectOffset padding { get => padding_; set { padding_ = value; SetDirty(); } }
    public TextAnchor childAlignment { get => childAlignment_; set { if (value != childAlignment_) { childAlignment_ = value; SetDirty(); } } }

    /// <summary>
    /// An override must still collect the children, since the vertical and set calls of the same
    /// pass have no other step that refreshes the list.
    /// </summary>
    public virtual void CalculateLayoutInputHorizontal() => CollectChildren();
    public abstract void CalculateLayoutInputVertical();
    public abstract void SetLayoutHorizontal();
    public abstract void SetLayoutVertical();

    public virtual float minWidth => totalMin.X;
    public virtual float preferredWidth => totalPreferred.X;
    public virtual float flexibleWidth => totalFlexible.X;
    public virtual float minHeight => totalMin.Y;
    public virtual float preferredHeight => totalPreferred.Y;
    public virtual float flexibleHeight => totalFlexible.Y;
    public virtual int layoutPriority => 0;

    /// <summary>The children taking part: active rectangles that do not ignore layout.</summary>
    public IReadOnlyList<RectTransform> children => rectChildren;

    protected void CollectChildren()
    {
        rectChildren.Clear();
        var t = transform;
        for (int i = 0; i < t.childCount; i++)
        {
            if (t.GetChild(i) is not RectTransform rt || !rt.gameObject.activeInHierarchy) continue;
            if (Ignores(rt)) continue;
            rectChildren.Add(rt);
        }
        // Stored with the list it describes, so CheckChildren compares against what the last pass
        // saw.
        childSignature = ComputeSignature();
    }

    static bool Ignores(RectTransform rt)
    {
        var comps = rt.gameObject.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is ILayoutIgnorer ig && comps[i].isActiveAndEnabled && ig.ignoreLayout) return true;
        return false;
    }

    /// <summary>A cheap fingerprint of which children are active, to notice activations without hooks.</summary>
    internal int ComputeSignature()
    {
        // Mixes in the index of each active child, so swapping which child is active changes the
        // result even when the number stays equal. With three children, the first and third
        // active: 3, then 3 * 31 + 1 = 94, then 94 * 31 + 3 = 2917. Overflow just wraps.
        var t = transform;
        int sig = t.childCount;
        for (int i = 0; i < t.childCount; i++)
            if (t.GetChild(i).gameObject.activeSelf) sig = unchecked(sig * 31 + i + 1);
        return sig;
    }

    protected float GetTotalMinSize(int axis) => axis == 0 ? totalMin.X : totalMin.Y;
    protected float GetTotalPreferredSize(int axis) => axis == 0 ? totalPreferred.X : totalPreferred.Y;
    protected float GetTotalFlexibleSize(int axis) => axis == 0 ? totalFlexible.X : totalFlexible.Y;

    /// <summary>
    /// Axis 0 writes the X parts and axis 1 the Y parts, so the horizontal totals survive the
    /// vertical calculation.
    /// </summary>
    protected void SetLayoutInputForAxis(float totalMinValue, float totalPreferredValue, float totalFlexibleValue, int axis)
    {
        RectTransform.Set(ref totalMin, axis, totalMinValue);
        RectTransform.Set(ref totalPreferred, axis, totalPreferredValue);
        RectTransform.Set(ref totalFlexible, axis, totalFlexibleValue);
    }

    /// <summary>0 at the left (or top), 0.5 centred, 1 at the right (or bottom).</summary>
    protected float GetAlignmentOnAxis(int axis) =>
        axis == 0 ? ((int)childAlignment_ % 3) * 0.5f : ((int)childAlignment_ / 3) * 0.5f;

    /// <summary>Where content of this size starts, from the left (or top) edge, after padding and alignment.</summary>
    protected float GetStartOffset(int axis, float requiredSpaceWithoutPadding)
    {
        float required = requiredSpaceWithoutPadding + (axis == 0 ? padding_.horizontal : padding_.vertical);
        float available = RectTransform.Get(rectTransform!.rect.size, axis);
        float surplus = available - required;
        // With 200 available, content of 120 and padding of 10 on both sides, the surplus is 60;
        // centred, the content starts at 10 + 30 = 40. Content that is too large gives a negative
        // surplus, so centring lets it overflow at both ends. The alignment comes from the
        // anchor's number: 5 gives 5 % 3 = 2, or 1 across, and 5 / 3 = 1, or 0.5 down.
        return (axis == 0 ? padding_.left : padding_.top) + surplus * GetAlignmentOnAxis(axis);
    }

    protected void SetChildAlongAxis(RectTransform rect, int axis, float pos) => SetChildAlongAxisWithScale(rect, axis, pos, 1f);
    protected void SetChildAlongAxis(RectTransform rect, int axis, float pos, float size) => SetChildAlongAxisWithScale(rect, axis, pos, size, 1f);

    protected void SetChildAlongAxisWithScale(RectTransform rect, int axis, float pos, float scaleFactor)
    {
        if (rect == null) return;
        rect.SetAlongAxisForLayout(axis, pos, 0f, false, scaleFactor);
    }

    protected void SetChildAlongAxisWithScale(RectTransform rect, int axis, float pos, float size, float scaleFactor)
    {
        if (rect == null) return;
        rect.SetAlongAxisForLayout(axis, pos, size, true, scaleFactor);
    }

    /// <summary>
    /// Looks only at the direct parent, and a disabled group there does not count.
    /// </summary>
    bool isRootLayoutGroup => transform.parent is not RectTransform p || !LayoutRebuilder.HasEnabled<ILayoutGroup>(p);

    protected void SetDirty()
    {
        if (!isActiveAndEnabled || rectTransform == null) return;
        LayoutRebuilder.MarkLayoutForRebuild(rectTransform);
    }

    protected internal override void OnEnable()
    {
        var w = gameObject.world;
        if (w != null) UiSystem.Of(w).AddGroup(this);
        SetDirty();
    }

    protected internal override void OnDisable()
    {
        gameObjectOrNull?.world?.FindService<UiSystem>()?.RemoveGroup(this);
        // Marks without SetDirty, whose enabled check could return early, so an enclosing group
        // can close the gap.
        if (rectTransform is { } rt) LayoutRebuilder.MarkLayoutForRebuild(rt);
    }

    protected internal override void OnRectTransformDimensionsChange()
    {
        // A nested group is skipped because the parent's pass carries on into it after resizing
        // it; marking here would queue the root again for its own placement.
        if (isRootLayoutGroup) SetDirty();
    }

    protected internal override void OnTransformChildrenChanged() => SetDirty();

    internal void CheckChildren()
    {
        // The stored value is renewed only by CollectChildren, so repeated calls keep marking
        // until a horizontal calculation has run.
        if (ComputeSignature() != childSignature) SetDirty();
    }
}
