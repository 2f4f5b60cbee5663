namespace SevenAges.Game;

/// <summary>The rectangle properties a fitter controls, so other tools leave them alone.</summary>
[Flags]
public enum DrivenTransformProperties
{
    None = 0,
    AnchoredPositionX = 1 << 1,
    AnchoredPositionY = 1 << 2,
    AnchorMinX = 1 << 3,
    AnchorMinY = 1 << 4,
    AnchorMaxX = 1 << 5,
    AnchorMaxY = 1 << 6,
    SizeDeltaX = 1 << 7,
    SizeDeltaY = 1 << 8,
    AnchoredPosition = AnchoredPositionX | AnchoredPositionY,
    Anchors = AnchorMinX | AnchorMinY | AnchorMaxX | AnchorMaxY,
    SizeDelta = SizeDeltaX | SizeDeltaY,
}
