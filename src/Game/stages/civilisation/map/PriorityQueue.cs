/*
 * Keeps its entries in an array as a binary heap, with the next item to leave at index 0. Enqueue
 * appends and lifts the entry with Up; both Dequeue methods go through RemoveAt, which fills the
 * gap with the last entry and moves that one to its place. Before is the one ordering rule they
 * all share.
 */
namespace SevenAges.Game.Civilisation;

/// <summary>
/// The route search's open list: the oldest item of the lowest priority leaves first. A binary heap ordered by
/// priority and then by arrival, so equal priorities leave in the order they came; it allocates only while it grows.
/// </summary>
public sealed class PriorityQueue<T>
{
    public const string emptyDequeueError = "Please check that priorityQueue is not empty before dequeing";
    public const string emptyPeekError = "Please check that priorityQueue is not empty before peeking";

    struct Entry
    {
        public int priority;
        /// <summary>
        /// Arrival number, the tie-break between equal priorities.
        /// </summary>
        public long order;
        public T item;
    }

    /// <summary>
    /// Slots from total_size on are unused; the array doubles when full (64, then 128) and does not
    /// shrink.
    /// </summary>
    Entry[] storage = new Entry[64];
    int total_size;
    long arrivals;

    public int Count => total_size;
    public bool IsEmpty => total_size == 0;

    public void Enqueue(T item, int priority)
    {
        if (total_size == storage.Length) Array.Resize(ref storage, storage.Length * 2);
        storage[total_size] = new Entry { priority = priority, order = arrivals++, item = item };
        Up(total_size++);
    }

    public T Dequeue()
    {
        if (total_size == 0) throw new InvalidOperationException(emptyDequeueError);
        return RemoveAt(0);
    }

    /// <summary>The oldest item of that priority.</summary>
    public T Dequeue(int priority)
    {
        int found = -1;
        for (int i = 0; i < total_size; i++)
            if (storage[i].priority == priority && (found < 0 || storage[i].order < storage[found].order)) found = i;
        if (found < 0) throw new InvalidOperationException(emptyDequeueError);
        return RemoveAt(found);
    }

    public T Peek()
    {
        if (total_size == 0) throw new InvalidOperationException(emptyPeekError);
        return storage[0].item;
    }

    public void Clear()
    {
        // Drops the references held by the used slots but keeps the array for the next search.
        Array.Clear(storage, 0, total_size);
        total_size = 0;
        arrivals = 0;
    }

    T RemoveAt(int i)
    {
        var item = storage[i].item;
        total_size--;
        if (i < total_size)
        {
            storage[i] = storage[total_size];
            // Cleared so that the queue does not keep the removed item alive.
            storage[total_size] = default;
            // The moved entry may come from another branch and rank before its new parent, so it
            // can have to rise instead of sink.
            if (i > 0 && Before(i, (i - 1) / 2)) Up(i);
            else Down(i);
        }
        else storage[total_size] = default;
        return item;
    }

    bool Before(int a, int b) =>
        storage[a].priority < storage[b].priority || (storage[a].priority == storage[b].priority && storage[a].order < storage[b].order);

    void Up(int i)
    {
        while (i > 0)
        {
            int parent = (i - 1) / 2;
            if (!Before(i, parent)) return;
            (storage[i], storage[parent]) = (storage[parent], storage[i]);
            i = parent;
        }
    }

    void Down(int i)
    {
        while (true)
        {
            // The children of i are 2i + 1 and 2i + 2: those of 3 are 7 and 8.
            int l = 2 * i + 1, r = l + 1, best = i;
            if (l < total_size && Before(l, best)) best = l;
            if (r < total_size && Before(r, best)) best = r;
            if (best == i) return;
            (storage[i], storage[best]) = (storage[best], storage[i]);
            i = best;
        }
    }
}
