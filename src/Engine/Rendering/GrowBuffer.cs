namespace SevenAges.Engine;

/// <summary>An array that grows and is reused frame after frame (Clear keeps the storage).</summary>
internal sealed class GrowBuffer<T>
{
    public T[] items;
    public int count;

    /// <summary>Capacity 0 allocates nothing until the first add.</summary>
    public GrowBuffer(int capacity = 64) { items = capacity > 0 ? new T[capacity] : []; }

    public ref T Add()
    {
        if (count == items.Length) Array.Resize(ref items, Math.Max(4, items.Length * 2));
        return ref items[count++];
    }

    public void Add(T v) { Add() = v; }

    public int AddRange(ReadOnlySpan<T> values)
    {
        int start = count;
        Reserve(count + values.Length);
        values.CopyTo(items.AsSpan(count));
        count += values.Length;
        return start;
    }

    public void Reserve(int n)
    {
        if (n <= items.Length) return;
        // The first growth takes just what is asked; later ones double so repeated growth stays cheap.
        Array.Resize(ref items, items.Length == 0 ? n : Math.Max(n, items.Length * 2));
    }

    public void Clear() => count = 0;
    public Span<T> Span => items.AsSpan(0, count);
}
