/*
 * Lets a writer handle a dictionary it knows just as an object: the abstract members take the map
 * untyped, and the generic subclass casts it and hands each pair to two typed delegates.
 */
using System.Runtime.CompilerServices;

namespace SevenAges.Engine;

/// <summary>Writes the pairs of the model's maps of one type, typed, so that no key or value is boxed.</summary>
internal abstract class NrbfPairs
{
    public abstract int CountOf(object map);
    public abstract object ComparerOf(object map);
    public abstract void Write(NrbfWriter w, object map);
}

internal sealed class NrbfPairs<TKey, TValue>(NrbfShape pairShape, Action<NrbfWriter, TKey> writeKey, Action<NrbfWriter, TValue> writeValue)
    : NrbfPairs where TKey : notnull
{
    public override int CountOf(object map) => ((Dictionary<TKey, TValue>)map).Count;
    public override object ComparerOf(object map) => ((Dictionary<TKey, TValue>)map).Comparer;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override void Write(NrbfWriter w, object map)
    {
        foreach (var (key, value) in (Dictionary<TKey, TValue>)map)
        {
            // The pair's record is opened before its key and value are written into it, key first.
            w.BeginInline(pairShape);
            writeKey(w, key);
            writeValue(w, value);
        }
    }
}
