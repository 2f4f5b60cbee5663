namespace SevenAges.Engine;

/// <summary>How many shape contacts two colliders have now, and whether they began as a trigger overlap.</summary>
internal struct ContactPair
{
    public int count;
    public bool trigger;
}
