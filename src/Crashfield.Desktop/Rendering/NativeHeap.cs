using System.Runtime.InteropServices;

namespace Crashfield.Desktop.Rendering;

/// <summary>
/// Hands the C heap's free pages back to the system. The software GL driver allocates and frees its per-frame
/// binning memory and texture and buffer storage through malloc; the freed blocks stay with the process (counted
/// in its resident size) until trimmed. glibc only; elsewhere nothing happens.
/// </summary>
internal static partial class NativeHeap
{
    private static bool _unavailable = !OperatingSystem.IsLinux();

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

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);
}
