/*
 * Resizes an object's own rectangle to the size LayoutUtility reports for its content, one axis at
 * a time. Enabling, disabling, a changed mode or changed dimensions mark the rectangle for
 * rebuild; the size itself is written by Fit, which both ILayoutSelfController methods call.
 */
namespace SevenAges.Engine.Ui;

/// <summary>Sizes its own rectangle, per axis, to the minimum or preferred size of its content, keeping the anchors.</summary>
public sealed class ContentSizeFitter : UIBehaviour, ILayoutSelfController
{
    public enum FitMode { Unconstrained, MinSize, PreferredSize }

    FitMode horizontalFit_, verticalFit_;

    public FitMode horizontalFit { get => horizontalFit_; set { if (value != horizontalFit_) { horizontalFit_ = value; SetDirty(); } } }
    public FitMode verticalFit { get => verticalFit_; set { if (value != verticalFit_) { verticalFit_ = value; SetDirty(); } } }

    public void SetLayoutHorizontal() => Fit(0);
    public void SetLayoutVertical() => Fit(1);

    void Fit(int axis)
    {
        var rt = rectTransform;
        if (rt == null) return;
        var mode = axis == 0 ? horizontalFit_ : verticalFit_;
        // An unconstrained axis leaves before a size is written, so its current size stands.
        if (mode == FitMode.Unconstrained) return;
        float size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, axis) : LayoutUtility.GetPreferredSize(rt, axis);
        rt.SetSizeWithCurrentAnchors((RectTransform.Axis)axis, size);
    }

    public void SetDirty()
    {
        if (!isActiveAndEnabled || rectTransform == null) return;
        LayoutRebuilder.MarkLayoutForRebuild(rectTransform);
    }

    protected internal override void OnEnable() => SetDirty();
    protected internal override void OnRectTransformDimensionsChange() => SetDirty();

    protected internal override void OnDisable()
    {
        // Asks for the rebuild directly, because SetDirty does nothing once isActiveAndEnabled is
        // false.
        if (rectTransform is { } rt) LayoutRebuilder.MarkLayoutForRebuild(rt);
    }
}
