/*
 * Holds layout sizes, a priority and an opt-out flag for the layout passes to read, and computes
 * nothing itself. Setters that see a real change call SetDirty, which asks LayoutRebuilder to
 * queue the layout root this rectangle belongs to. While the component is disabled a change is
 * only stored, and OnEnable marks the rectangle so that it takes effect.
 */
namespace SevenAges.Engine.Ui;

/// <summary>
/// Overrides the layout sizes of its rectangle (values below 0 leave a size to the other elements), or
/// takes the rectangle out of its parent's layout group.
/// </summary>
public sealed class LayoutElement : UIBehaviour, ILayoutElement, ILayoutIgnorer
{
    bool ignoreLayout_;
    float minWidth_ = -1f, minHeight_ = -1f, preferredWidth_ = -1f, preferredHeight_ = -1f, flexibleWidth_ = -1f, flexibleHeight_ = -1f;
    /// <summary>
    /// Outranks the 0 that LayoutGroup reports by default, so on a shared object a size set here
    /// beats the group's total.
    /// </summary>
    int layoutPriority_ = 1;

    public bool ignoreLayout { get => ignoreLayout_; set { if (value != ignoreLayout_) { ignoreLayout_ = value; SetDirty(); } } }
    public float minWidth { get => minWidth_; set => Change(ref minWidth_, value); }
    public float minHeight { get => minHeight_; set => Change(ref minHeight_, value); }
    public float preferredWidth { get => preferredWidth_; set => Change(ref preferredWidth_, value); }
    public float preferredHeight { get => preferredHeight_; set => Change(ref preferredHeight_, value); }
    public float flexibleWidth { get => flexibleWidth_; set => Change(ref flexibleWidth_, value); }
    public float flexibleHeight { get => flexibleHeight_; set => Change(ref flexibleHeight_, value); }
    public int layoutPriority { get => layoutPriority_; set { if (value != layoutPriority_) { layoutPriority_ = value; SetDirty(); } } }

    public void CalculateLayoutInputHorizontal() { }
    public void CalculateLayoutInputVertical() { }

    void Change(ref float field, float value)
    {
        // NaN and infinities are dropped and the old value stays; negatives pass, since they mean
        // unset.
        if (!float.IsFinite(value) || value == field) return;
        field = value;
        SetDirty();
    }

    void SetDirty()
    {
        if (!isActiveAndEnabled || rectTransform == null) return;
        LayoutRebuilder.MarkLayoutForRebuild(rectTransform);
    }

    protected internal override void OnEnable() => SetDirty();
    protected internal override void OnTransformParentChanged() => SetDirty();

    protected internal override void OnDisable()
    {
        // Marks directly, because the enabled check in SetDirty could swallow the request.
        if (rectTransform is { } rt) LayoutRebuilder.MarkLayoutForRebuild(rt);
    }
}
