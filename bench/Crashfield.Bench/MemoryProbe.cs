using System.Globalization;
using System.Runtime.InteropServices;

namespace Crashfield.Bench;

/// <summary>
/// Where the memory is at a point of a run: the process's resident and peak resident size from /proc/self/status
/// (anonymous and file-backed apart) beside the managed heap, so native use (the GL driver, its threads, raylib's
/// copies) shows as the difference. Prints nothing off Linux.
/// </summary>
internal static class MemoryProbe
{
    public static void Print(string stage)
    {
        var status = "/proc/self/status";
        if (!File.Exists(status))
        {
            return;
        }

        var fields = new Dictionary<string, long>();
        foreach (var line in File.ReadLines(status))
        {
            var colon = line.IndexOf(':');
            if (colon > 0 && line.EndsWith(" kB", StringComparison.Ordinal)
                && long.TryParse(line.AsSpan(colon + 1, line.Length - colon - 4).Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var kb))
            {
                fields[line[..colon]] = kb;
            }
        }

        var gc = GC.GetGCMemoryInfo();
        var malloc = OperatingSystem.IsLinux() ? MallInfo2() : default;
        double Mib(long kb) => kb / 1024.0;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"memory at {stage}: peak {Mib(fields.GetValueOrDefault("VmHWM")):F0} MiB, resident {Mib(fields.GetValueOrDefault("VmRSS")):F0} MiB (anonymous {Mib(fields.GetValueOrDefault("RssAnon")):F0}, files {Mib(fields.GetValueOrDefault("RssFile")):F0}, shared {Mib(fields.GetValueOrDefault("RssShmem")):F0}); managed heap {gc.HeapSizeBytes / 1048576.0:F1} MiB, committed {gc.TotalCommittedBytes / 1048576.0:F1} MiB, native malloc in use {malloc.Uordblks / 1048576.0:F1} MiB of {(malloc.Arena + malloc.Hblkhd) / 1048576.0:F1} MiB (mmapped {malloc.Hblkhd / 1048576.0:F1})"));
    }

    [DllImport("libc", EntryPoint = "mallinfo2")]
    private static extern MallocInfo MallInfo2();

    [StructLayout(LayoutKind.Sequential)]
    private struct MallocInfo
    {
        public nuint Arena;
        public nuint Ordblks;
        public nuint Smblks;
        public nuint Hblks;
        public nuint Hblkhd;
        public nuint Usmblks;
        public nuint Fsmblks;
        public nuint Uordblks;
        public nuint Fordblks;
        public nuint Keepcost;
    }
}
