namespace SevenAges.Engine;

/// <summary>
/// A renderer's world box as the render pass last worked it out, kept (<see cref="kept"/>) until its transform, one
/// above it or a setting that shapes it changes: a still renderer out of view then costs one read of this.
/// </summary>
internal struct KeptBox
{
    public Rect box;
    public bool kept;
}
