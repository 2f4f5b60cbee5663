namespace SevenAges.Engine;

/// <summary>An array that grows and is reused frame after frame (Clear keeps the storage).</summary>
internal sealed class GrowBuffer<T>
{
    public T[] items;
    public int count;

    public GrowBuffer(int capacity = 64) { items = new T[Math.Max(4, capacity)]; }

    public ref T Add()
    {
        if (count == items.Length) Array.Resize(ref items, items.Length * 2);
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
        int size = items.Length;
        while (size < n) size *= 2;
        Array.Resize(ref items, size);
    }

    public void Clear() => count = 0;
    public Span<T> Span => items.AsSpan(0, count);
}
