using System.Runtime.InteropServices;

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

    private static bool _unavailable = !OperatingSystem.IsLinux();
    private static bool _keepsFrameMemory;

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
