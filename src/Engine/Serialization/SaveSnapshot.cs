using System.Diagnostics;

namespace SevenAges.Engine;

/// <summary>
/// The bytes a save of the graph would write, taken a slice at a time on the caller's thread, so that a large
/// graph never costs one frame its whole writing time. Each record is written as its object is when its turn
/// comes: a graph left alone between the slices (the game paused) comes out as one save of it would. It has its
/// own writer and buffer, so saves made meanwhile are not touched. One caller thread at a time.
/// </summary>
public sealed class SaveSnapshot<T> where T : class
{
    readonly SaveTypePolicy policy = SaveTypePolicy.For(typeof(T));
    readonly SaveBuffer buffer = new();
    readonly object gate = new();
    NrbfWriter? writer, made;
    byte[]? madeData;
    bool prepared;

    /// <summary>True from <see cref="Begin"/> until the graph is written or the snapshot is cancelled.</summary>
    public bool isWriting { get; private set; }

    /// <summary>True once the last snapshot begun is written whole.</summary>
    public bool isDone { get; private set; }

    /// <summary>On a worker, once: the writer's tables and a buffer for graphs of about this many bytes, so that the
    /// first snapshot makes none of them.</summary>
    public void Prepare(int expectedBytes)
    {
        lock (gate)
        {
            if (prepared) return;
            prepared = true;
        }
        int size = Math.Max(0, expectedBytes);
        ThreadPool.UnsafeQueueUserWorkItem(static state => state.self.PrepareNow(state.size), (self: this, size), preferLocal: false);
    }

    void PrepareNow(int size)
    {
        try
        {
            var w = new NrbfWriter(policy, size);
            var data = GC.AllocateUninitializedArray<byte>(size + size / 8);
            // Touched here, so the first snapshot does not meet the memory's first use page by page.
            data.AsSpan().Clear();
            lock (gate)
            {
                made = w;
                madeData = data;
            }
        }
        catch (Exception e) { Log.Warning("The snapshot writer could not be prepared: " + e.Message); }
    }

    /// <summary>Starts a snapshot of the graph (dropping one not finished); <see cref="Continue"/> writes it.</summary>
    public void Begin(T root)
    {
        ArgumentNullException.ThrowIfNull(root);
        lock (gate)
        {
            writer ??= made ?? new NrbfWriter(policy);
            if (madeData != null && madeData.Length > buffer.data.Length) buffer.data = madeData;
            madeData = null;
        }
        isWriting = true;
        isDone = false;
        try { writer.Begin(root, buffer); }
        catch
        {
            isWriting = false;
            throw;
        }
    }

    /// <summary>Writes on for about the given time; true once the graph is written whole (and at once when nothing
    /// is being written). Throws what the graph's writing throws, which ends the snapshot.</summary>
    public bool Continue(TimeSpan budget)
    {
        if (!isWriting) return isDone;
        long deadline = budget == TimeSpan.MaxValue ? long.MaxValue : Stopwatch.GetTimestamp() + (long)(budget.TotalSeconds * Stopwatch.Frequency);
        bool done;
        try { done = writer!.Continue(deadline); }
        catch
        {
            isWriting = false;
            throw;
        }
        if (!done) return false;
        isWriting = false;
        isDone = true;
        return true;
    }

    /// <summary>Drops the snapshot being written; nothing of the graph stays reachable from it.</summary>
    public void Cancel()
    {
        if (isWriting) writer!.Abandon();
        isWriting = false;
        isDone = false;
    }

    /// <summary>The finished snapshot's bytes, in an array of their own.</summary>
    public byte[] ToArray()
    {
        if (!isDone) throw new InvalidOperationException("No snapshot is written");
        var bytes = GC.AllocateUninitializedArray<byte>(buffer.length);
        buffer.Span.CopyTo(bytes);
        return bytes;
    }
}
