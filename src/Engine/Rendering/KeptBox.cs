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

/// <summary>
/// The box around the kept boxes of a run of slots, while it is sealed: every slot of the run was empty or had its box
/// kept when it was worked out, and none has changed since (any change unseals it).
/// </summary>
internal struct SlotBlock
{
    public float xMin, yMin, xMax, yMax;
    /// <summary>How many of the run's slots have a kept box (what the render pass counts as left out when it skips the run).</summary>
    public int kept;
    public bool isSealed;
}
