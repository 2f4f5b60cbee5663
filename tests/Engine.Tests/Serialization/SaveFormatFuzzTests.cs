/*
 * Damages a good save in 10,000 ways and checks that reading each one either succeeds or throws
 * SaveFormatException, within limits on processor time and memory. Mutate makes the damaged copy,
 * and the loop reads it and keeps the worst time and allocation. The loop runs on a thread of its
 * own, because both measurements are per thread and a Join with a timeout can then report a hang.
 */
using System.Runtime.InteropServices;

namespace SevenAges.Engine.Tests.Serialization;

public partial class SaveFormatFuzzTests
{
    /// <summary>
    /// The fields must keep this order and width, since the native call fills them in place. A tick
    /// is 100 nanoseconds, hence the division by 100 in ThreadCpuTime.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    struct TimeSpec { public long seconds, nanoseconds; }

    [LibraryImport("libc")]
    private static partial int clock_gettime(int clock, out TimeSpec time);

    const int ThreadCpuClock = 3;

    // The calling thread's processor time (Linux; elsewhere the wall clock): a load that spins shows in it, a
    // load that a loaded machine keeps waiting for a processor does not.
    static TimeSpan ThreadCpuTime() => OperatingSystem.IsLinux() && clock_gettime(ThreadCpuClock, out var t) == 0
        ? TimeSpan.FromTicks(t.seconds * TimeSpan.TicksPerSecond + t.nanoseconds / 100)
        : TimeSpan.FromMilliseconds(Environment.TickCount64);

    [Fact]
    public void AMutatedSaveLoadsOrFailsCleanly()
    {
        var good = SaveFormat.ToBytes(FixtureFactory.Full());
        string? failure = null;
        int loaded = 0, rejected = 0;
        long worstAllocation = 0;
        var worstTime = TimeSpan.Zero;

        var run = new Thread(() =>
        {
            // The fixed seed repeats the same mutations on each run, so the number in a failure
            // message leads back to its bytes.
            var rng = new XorShift(12345);
            for (int i = 0; i < 10_000 && failure == null; i++)
            {
                var bytes = Mutate(good, rng);
                long before = GC.GetAllocatedBytesForCurrentThread();
                var started = ThreadCpuTime();
                try
                {
                    SaveFormat.Read<FixtureRoot>(new MemoryStream(bytes));
                    loaded++;
                }
                catch (SaveFormatException)
                {
                    rejected++;
                }
                catch (Exception e)
                {
                    // Any other exception type means the reader let an internal error out;
                    // recording it also ends the loop.
                    failure = $"mutation {i}: {e.GetType().Name} escaped: {e}";
                }
                var took = ThreadCpuTime() - started;
                worstAllocation = Math.Max(worstAllocation, GC.GetAllocatedBytesForCurrentThread() - before);
                if (took > worstTime) worstTime = took;
            }
        }, 16 * 1024 * 1024);
        run.Start();

        // One generous guard against a load that never returns; not a measure of speed.
        Assert.True(run.Join(TimeSpan.FromSeconds(120)), "the fuzz run hung");
        Assert.Null(failure);
        Assert.True(worstTime < TimeSpan.FromSeconds(1), $"a load took {worstTime} of processor time");
        Assert.True(worstAllocation < 64L * 1024 * 1024, $"a load allocated {worstAllocation} bytes");
        // The sum shows that each round ended in one of the two permitted ways, and the floor on
        // rejections shows that the mutations really do damage.
        Assert.True(rejected > 1000 && loaded + rejected == 10_000, $"loaded {loaded}, rejected {rejected}");
    }

    static byte[] Mutate(byte[] good, XorShift rng)
    {
        // Works on a copy, because the good bytes are the start of each round.
        var bytes = new List<byte>(good);
        int edits = 1 + rng.Next(4);
        // Edits pile up on the same list. A cut at index 0 empties it, and the loop must stop
        // there because no index is left to pick.
        for (int e = 0; e < edits && bytes.Count > 0; e++)
        {
            int at = rng.Next(bytes.Count);
            switch (rng.Next(6))
            {
                case 0:
                    // Flips a single bit: a draw of 3 toggles the value 8.
                    bytes[at] ^= (byte)(1 << rng.Next(8));
                    break;
                case 1:
                    bytes.RemoveRange(at, bytes.Count - at);
                    break;
                case 2:
                    for (int n = 1 + rng.Next(8); n > 0; n--) bytes.Insert(at, (byte)rng.NextUInt());
                    break;
                case 3:
                    // Clamped to what is left: at index 98 of 100 no more than 2 bytes go.
                    bytes.RemoveRange(at, Math.Min(1 + rng.Next(8), bytes.Count - at));
                    break;
                case 4:
                    // Lengths and ids are 32-bit: try the values that break them.
                    int[] extremes = [int.MaxValue, int.MinValue, -1, 0, 1_000_000, 65536, 255];
                    int v = extremes[rng.Next(extremes.Length)];
                    // Writes the value lowest byte first, so 65536 becomes 0, 0, 1, 0. Near the
                    // end only the bytes that fit are written.
                    for (int k = 0; k < 4 && at + k < bytes.Count; k++) bytes[at + k] = (byte)(v >> (8 * k));
                    break;
                default:
                    bytes[at] = (byte)rng.NextUInt();
                    break;
            }
        }
        return bytes.ToArray();
    }
}
