using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Crashfield.Desktop.Rendering;

/// <summary>
/// Hands the C heap's free pages back to the system. The software GL driver allocates and frees its per-frame
/// binning memory and texture and buffer storage through malloc; the freed blocks stay with the process (counted
/// in its resident size) until trimmed. glibc only; elsewhere nothing happens.
/// </summary>
internal static partial class NativeHeap
{
    private const int TrimThresholdOption = -1; // M_TRIM_THRESHOLD
    private const int MmapThresholdOption = -3; // M_MMAP_THRESHOLD
    private const int ArenaMaxOption = -8; // M_ARENA_MAX

    /// <summary>Free memory at the heap's top kept for the next frame (and the largest block taken from the heap rather than mapped).</summary>
    private const int KeptFrameBytes = 32 << 20;

    /// <summary>Frames between looks at the resident size (a second at 60 frames a second).</summary>
    internal const int ResidentCheckInterval = 60;

    /// <summary>Growth of the resident size since the last trim that makes the next one.</summary>
    internal const long GrowthBeforeTrim = 2 << 20;

    private static bool _unavailable = !OperatingSystem.IsLinux();
    private static bool _keepsFrameMemory;
    private static SafeFileHandle? _statm;
    private static long _residentAfterTrim;

    /// <summary>
    /// Keeps the driver's per-frame memory in the heap between frames. By default glibc hands the heap's top back
    /// after every large free and maps big blocks afresh, so the software GL driver's vertex and binning buffers
    /// were grown, faulted in page by page and given back on every draw: about a third of the frame's own thread
    /// went to the kernel. <see cref="Trim"/> still returns what is free now and then.
    /// </summary>
    public static void KeepFrameMemory()
    {
        if (_unavailable || _keepsFrameMemory)
        {
            return;
        }

        try
        {
            _keepsFrameMemory = MallOpt(MmapThresholdOption, KeptFrameBytes) == 1 & MallOpt(TrimThresholdOption, KeptFrameBytes) == 1;
            _residentAfterTrim = ResidentBytes(); // opens the size file now, not in a frame
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _unavailable = true;
        }
    }

    /// <summary>
    /// Every thread allocates from the one main heap. By default glibc gives threads that allocate at the same
    /// time heaps of their own (up to eight a core: the software GL driver runs one rasteriser thread a core, the
    /// runtime its compiler and pool threads), and each keeps its own part-used and free pages resident, 2-3 MiB
    /// in all. Call before the window opens, while few threads have allocated.
    /// </summary>
    public static void UseOneHeap()
    {
        if (_unavailable)
        {
            return;
        }

        try
        {
            _ = MallOpt(ArenaMaxOption, 1);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _unavailable = true;
        }
    }

    /// <summary>
    /// Trims once the resident size has grown <see cref="GrowthBeforeTrim"/> since the last trim (looked at every
    /// <see cref="ResidentCheckInterval"/> frames). The GL driver's frame-to-frame allocations wander through the
    /// heap, leaving freed pages resident: 5-8 MiB in ten seconds of a busy fight, which a fixed ten-second trim let
    /// pile up. A fixed short interval would make the driver fault the same pages back in for nothing in calm play;
    /// this trims only when there has been growth, at most once a second.
    /// </summary>
    public static void TrimWhenGrown(int frame)
    {
        if (_unavailable || frame % ResidentCheckInterval != 0 || ResidentBytes() is not (> 0 and var resident))
        {
            return;
        }

        if (ShouldTrim(resident, ref _residentAfterTrim))
        {
            Trim();
            _residentAfterTrim = ResidentBytes();
        }
    }

    /// <summary>Whether <paramref name="resident"/> has grown enough over <paramref name="baseline"/> (the size after the last trim, lowered when the size falls).</summary>
    internal static bool ShouldTrim(long resident, ref long baseline)
    {
        if (resident - baseline >= GrowthBeforeTrim)
        {
            return true;
        }

        baseline = Math.Min(baseline, resident);
        return false;
    }

    /// <summary>The process's resident size from /proc/self/statm, read without allocating; 0 when it cannot be read.</summary>
    private static long ResidentBytes()
    {
        try
        {
            _statm ??= File.OpenHandle("/proc/self/statm");
            Span<byte> text = stackalloc byte[128];
            int length = RandomAccess.Read(_statm, text, 0);
            // "size resident shared ...", in pages.
            int field = 0;
            long pages = 0;
            for (int i = 0; i < length; i++)
            {
                byte c = text[i];
                if (c == (byte)' ')
                {
                    if (++field > 1)
                    {
                        break;
                    }
                }
                else if (field == 1 && c is >= (byte)'0' and <= (byte)'9')
                {
                    pages = (pages * 10) + (c - '0');
                }
            }

            return pages * Environment.SystemPageSize;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _unavailable = true;
            return 0;
        }
    }

    public static void Trim()
    {
        if (_unavailable)
        {
            return;
        }

        try
        {
            _ = MallocTrim(0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _unavailable = true; // not glibc (musl has no malloc_trim)
        }
    }

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int MallOpt(int option, int value);

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);
}
