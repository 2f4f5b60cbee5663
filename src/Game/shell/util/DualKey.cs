namespace SevenAges.Game;

/// <summary>A pair of keys; the hash is the XOR of the two keys' hashes (not for seeded results).</summary>
public readonly struct DualKey<T0, T1> : IEquatable<DualKey<T0, T1>>
{
    public T0 Key0 { get; }
    public T1 Key1 { get; }

    public DualKey(T0 key0, T1 key1) { Key0 = key0; Key1 = key1; }

    public bool Equals(DualKey<T0, T1> o) => EqualityComparer<T0>.Default.Equals(Key0, o.Key0) && EqualityComparer<T1>.Default.Equals(Key1, o.Key1);
    public override bool Equals(object? obj) => obj is DualKey<T0, T1> k && Equals(k);
    public override int GetHashCode() => (Key0?.GetHashCode() ?? 0) ^ (Key1?.GetHashCode() ?? 0);
}
