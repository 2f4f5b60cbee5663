namespace SevenAges.Tests;

/// <summary>
/// Counts what this thread allocates over a stretch of work. A background collection running beside the stretch can
/// take back what was left of the thread's allocation buffer, and the runtime then counts that remainder (up to about
/// 8 KB) as allocated by the thread though it made nothing. <see cref="Start"/> collects fully first, which leaves the
/// buffer empty: a stretch that makes nothing counts 0 whatever runs beside it, and whatever it makes counts as before.
/// </summary>
public static class ThreadAllocations
{
    /// <summary>The thread's count straight after a full collection; allocate nothing between this and the stretch.</summary>
    public static long Start()
    {
        GC.Collect();
        return GC.GetAllocatedBytesForCurrentThread();
    }

    /// <summary>Bytes this thread allocated since <paramref name="start"/>.</summary>
    public static long Since(long start) => GC.GetAllocatedBytesForCurrentThread() - start;
}
