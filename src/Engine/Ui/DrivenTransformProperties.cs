/*
 * Bit flags naming single rectangle properties per axis, plus unions of them for whole properties.
 */
namespace SevenAges.Engine.Ui;

/// <summary>Which rectangle properties a layout component sets itself (recorded by <see cref="DrivenRectTransformTracker"/>).</summary>
[Flags]
public enum DrivenTransformProperties
{
    None = 0,
    AnchoredPositionX = 1 << 1, AnchoredPositionY = 1 << 2,
    AnchorMinX = 1 << 8, AnchorMinY = 1 << 9, AnchorMaxX = 1 << 10, AnchorMaxY = 1 << 11,
    SizeDeltaX = 1 << 12, SizeDeltaY = 1 << 13,
    PivotX = 1 << 14, PivotY = 1 << 15,
    /// <summary>
    /// Unions let one test cover both axes: this is 2 | 4 = 6, so IsDriven with it matches an entry
    /// that drives just X.
    /// </summary>
    AnchoredPosition = AnchoredPositionX | AnchoredPositionY,
    AnchorMin = AnchorMinX | AnchorMinY,
    AnchorMax = AnchorMaxX | AnchorMaxY,
    Anchors = AnchorMin | AnchorMax,
    SizeDelta = SizeDeltaX | SizeDeltaY,
    Pivot = PivotX | PivotY,
    All = AnchoredPosition | Anchors | SizeDelta | Pivot,
}
