using System.Runtime.InteropServices;

namespace SevenAges.Bench;

/// <summary>The calling thread's CPU time, so a window bench counts the main thread's work and not the machine's other load.</summary>
static class ThreadClock
{
    [StructLayout(LayoutKind.Sequential)]
    struct TimeSpec { public long seconds, nanoseconds; }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    static extern int ClockGetTime(int clock, out TimeSpec time);

    const int ThreadCpuClock = 3;

    public static double CpuMs()
    {
        ClockGetTime(ThreadCpuClock, out var t);
        return t.seconds * 1000.0 + t.nanoseconds / 1e6;
    }
}
