using System.Runtime.InteropServices;
using System.Text;

namespace Crashfield.Engine.Storage;

/// <summary>
/// The C library's open, write, fsync, rename and close on Linux, called with names encoded once.
/// Saves happen in play (ammunition is stored at every shot), and the managed file calls make a handle
/// object and normalised path strings at every one of them; these make nothing.
/// </summary>
internal static unsafe class NativeFileCalls
{
    private const int WriteOnly = 0x1;
    private const int Create = 0x40;
    private const int Truncate = 0x200;
    private const int CloseOnExec = 0x80000;
    private const int Interrupted = 4;
    private const int OwnerReadWriteOthersRead = 420; // 0644

    /// <summary>Linux only: the flag values above are Linux's.</summary>
    public static bool Available { get; } = OperatingSystem.IsLinux() && Probe();

    /// <summary>A name as the C library takes it: UTF-8 with a closing zero.</summary>
    public static byte[] Encode(string path)
    {
        byte[] bytes = new byte[Encoding.UTF8.GetByteCount(path) + 1];
        Encoding.UTF8.GetBytes(path, bytes);
        return bytes;
    }

    /// <summary>Creates or truncates the file, writes every byte and flushes them to the disk; IOException or UnauthorizedAccessException on failure.</summary>
    public static void WriteDurably(byte[] path, ReadOnlySpan<byte> bytes, string pathForErrors)
    {
        int fd;
        fixed (byte* name = path)
        {
            do
            {
                fd = Open(name, WriteOnly | Create | Truncate | CloseOnExec, OwnerReadWriteOthersRead);
            }
            while (fd < 0 && Marshal.GetLastPInvokeError() == Interrupted);
        }

        if (fd < 0)
        {
            throw Failure("open", pathForErrors);
        }

        try
        {
            fixed (byte* start = bytes)
            {
                int done = 0;
                while (done < bytes.Length)
                {
                    nint written = Write(fd, start + done, bytes.Length - done);
                    if (written < 0)
                    {
                        if (Marshal.GetLastPInvokeError() == Interrupted)
                        {
                            continue;
                        }

                        throw Failure("write", pathForErrors);
                    }

                    done += (int)written;
                }
            }

            if (Fsync(fd) != 0)
            {
                throw Failure("flush", pathForErrors);
            }
        }
        finally
        {
            _ = Close(fd);
        }
    }

    /// <summary>Renames <paramref name="source"/> over <paramref name="destination"/> in one step; IOException or UnauthorizedAccessException on failure.</summary>
    public static void Rename(byte[] source, byte[] destination, string destinationForErrors)
    {
        fixed (byte* from = source)
        fixed (byte* to = destination)
        {
            if (RenameFile(from, to) != 0)
            {
                throw Failure("rename", destinationForErrors);
            }
        }
    }

    /// <summary>The exception the managed calls would throw: no permission (EPERM, EACCES, EROFS) or another IOException.</summary>
    private static Exception Failure(string call, string path)
    {
        int errno = Marshal.GetLastPInvokeError();
        string message = $"{call} '{path}': {Marshal.GetPInvokeErrorMessage(errno)}";
        return errno is 1 or 13 or 30 ? new UnauthorizedAccessException(message) : new IOException(message);
    }

    private static bool Probe()
    {
        try
        {
            _ = Marshal.GetLastPInvokeError();
            return Close(-1) == -1;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int Open(byte* path, int flags, int mode);

    [DllImport("libc", EntryPoint = "write", SetLastError = true)]
    private static extern nint Write(int fd, byte* bytes, nint count);

    [DllImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static extern int Fsync(int fd);

    [DllImport("libc", EntryPoint = "rename", SetLastError = true)]
    private static extern int RenameFile(byte* source, byte* destination);

    [DllImport("libc", EntryPoint = "close", SetLastError = true)]
    private static extern int Close(int fd);
}
