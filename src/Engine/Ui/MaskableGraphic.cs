namespace SevenAges.Engine.Ui;

/// <summary>
/// A graphic that rect masks above it clip (unless <see cref="maskable"/> is off). Derive from it for a
/// custom canvas graphic: override <see cref="Graphic.OnPopulateMesh"/> and fill the mesh in local space.
/// </summary>
public abstract class MaskableGraphic : Graphic
{
    bool maskable_ = true;

    public bool maskable { get => maskable_; set { if (value != maskable_) { maskable_ = value; SetVerticesDirty(); } } }
}
