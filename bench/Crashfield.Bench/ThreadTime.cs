using System.Runtime.InteropServices;

namespace Crashfield.Bench;

/// <summary>
/// Processor time of the calling thread. The frame's own thread does the update, the draw calls and the GL driver's
/// vertex work; its time is what a busy machine changes least, so it shows what a change saved when wall times swing.
/// Zero off Linux.
/// </summary>
internal static partial class ThreadTime
{
    private const int ThreadCpuClock = 3; // CLOCK_THREAD_CPUTIME_ID

    public static double Milliseconds()
    {
        if (!OperatingSystem.IsLinux())
        {
            return 0;
        }

        _ = ClockGetTime(ThreadCpuClock, out var time);
        return (time.Seconds * 1000.0) + (time.Nanoseconds / 1e6);
    }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }
}
