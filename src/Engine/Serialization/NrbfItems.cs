using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace SevenAges.Engine;

/// <summary>The elements of the model's arrays, lists and sets of one element type, written and filled typed, so
/// that no element is boxed on the way out and none is added through reflection on the way in.</summary>
internal abstract class NrbfItems
{
    /// <summary>Writes one value element (set when the policy prepares writing); null for references, which the writer takes as they are.</summary>
    public Delegate? writeOne;

    public abstract void Store(Array array, int index, object? value);
    public abstract void FillList(object list, Array items, int size);
    public abstract void FillSet(object set, Array items);
    public abstract int CountOf(object listOrSet);
    public abstract object ComparerOf(object set);
    public abstract void WriteArray(NrbfWriter w, object array);
    public abstract void WriteList(NrbfWriter w, object list);
    public abstract void WriteSet(NrbfWriter w, object set);
}

internal sealed class NrbfItems<T> : NrbfItems
{
    readonly SaveTypeInfo element;
    /// <summary>Primitives whose bytes in memory are their bytes in the file.</summary>
    readonly bool raw;

    public NrbfItems(SaveTypeInfo element)
    {
        this.element = element;
        raw = element.kind == SaveKind.Primitive && BitConverter.IsLittleEndian
            && element.primitive is not (NrbfPrimitive.Char or NrbfPrimitive.DateTime or NrbfPrimitive.TimeSpan);
    }

    public override void Store(Array array, int index, object? value) => ((T[])array)[index] = (T)value!;

    public override void FillList(object list, Array items, int size)
    {
        var l = (List<T>)list;
        l.Capacity = size;
        l.AddRange(new ReadOnlySpan<T>((T[])items, 0, size));
    }

    public override void FillSet(object set, Array items)
    {
        var s = (HashSet<T>)set;
        s.EnsureCapacity(items.Length);
        // A null the game never writes is the model's to mend after the load: refusing it here would start the
        // player's whole game afresh over one missing record.
        foreach (var item in (T[])items) s.Add(item);
    }

    public override int CountOf(object listOrSet) => listOrSet is List<T> list ? list.Count : ((HashSet<T>)listOrSet).Count;
    public override object ComparerOf(object set) => ((HashSet<T>)set).Comparer;
    public override void WriteArray(NrbfWriter w, object array) => Write(w, (T[])array);
    public override void WriteList(NrbfWriter w, object list) => Write(w, CollectionsMarshal.AsSpan((List<T>)list));

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void Write(NrbfWriter w, ReadOnlySpan<T> items)
    {
        if (raw)
        {
            w.WriteRaw(MemoryMarshal.CreateReadOnlySpan(ref Unsafe.As<T, byte>(ref MemoryMarshal.GetReference(items)), items.Length * Unsafe.SizeOf<T>()));
            return;
        }
        int nulls = 0;
        foreach (var item in items) WriteOne(w, item, ref nulls);
        w.FlushNulls(ref nulls);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override void WriteSet(NrbfWriter w, object set)
    {
        int nulls = 0;
        foreach (var item in (HashSet<T>)set) WriteOne(w, item, ref nulls);
        w.FlushNulls(ref nulls);
    }

    // Runs of nulls (of references and "or none" values) are written as one record, as the framework writes them.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void WriteOne(NrbfWriter w, T item, ref int nulls)
    {
        if (item is null)
        {
            nulls++;
            return;
        }
        if (nulls > 0) w.FlushNulls(ref nulls);
        if (writeOne != null) Unsafe.As<Action<NrbfWriter, T>>(writeOne)(w, item);
        else w.WriteReference(item, element);
    }
}
