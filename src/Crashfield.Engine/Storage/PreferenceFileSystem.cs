using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;

namespace Crashfield.Engine.Storage;

/// <summary>
/// The file operations of <see cref="FilePreferenceStore"/>. Tests derive from it to inject the
/// failures a real disk produces (permission denied, disk full, a crash just before the rename).
/// </summary>
internal class PreferenceFileSystem
{
    // The last file written and the last one replaced, each with its folder's name, as one reference
    // (the shared instance may be used from several threads).
    private FileNames? _lastWritten;
    private FileNames? _lastReplaced;

    /// <summary>Files above this size are not preference files; reading one would only waste memory.</summary>
    public const long MaximumFileBytes = 16 * 1024 * 1024;

    public static readonly PreferenceFileSystem Real = new();

    /// <summary>The wall clock that names files set aside.</summary>
    public virtual DateTime UtcNow => TimeProvider.System.GetUtcNow().UtcDateTime;

    /// <summary>The whole file, or null when there is no file (nor folder) at <paramref name="path"/>.</summary>
    public virtual byte[]? ReadAll(string path)
    {
        // Opening a pipe or a device would wait for a writer forever; such files report no length.
        var info = new FileInfo(path);
        if (info.Exists && info.Length == 0)
        {
            throw new InvalidDataException("the file is empty or not a regular file");
        }

        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1);
            long length = stream.Length;
            if (length > MaximumFileBytes)
            {
                throw new InvalidDataException($"the file is {length} bytes, more than {MaximumFileBytes}");
            }

            byte[] bytes = new byte[length];
            stream.ReadExactly(bytes);
            return bytes;
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Creates or truncates <paramref name="path"/>, writes <paramref name="bytes"/> and flushes them to the disk.</summary>
    public virtual void WriteDurably(string path, ReadOnlySpan<byte> bytes)
    {
        // Saves happen in play (ammunition is stored at every shot): the names are kept, encoded, and only a
        // missing folder is made, so a save makes no garbage where the C library's calls are there.
        var last = NamesFor(ref _lastWritten, path);
        if (!Directory.Exists(last.Folder))
        {
            Directory.CreateDirectory(last.Folder);
        }

        if (NativeFileCalls.Available)
        {
            NativeFileCalls.WriteDurably(last.Native, bytes, path);
            return;
        }

        using var handle = File.OpenHandle(path, FileMode.Create, FileAccess.Write, FileShare.None);
        RandomAccess.Write(handle, bytes, fileOffset: 0);
        RandomAccess.FlushToDisk(handle);
    }

    /// <summary>
    /// Atomically puts <paramref name="source"/> in the place of <paramref name="destination"/> (a rename), then
    /// flushes the folder, so that a power cut right after cannot bring the old file back.
    /// </summary>
    public virtual void Replace(string source, string destination)
    {
        var target = NamesFor(ref _lastReplaced, destination);
        if (NativeFileCalls.Available)
        {
            NativeFileCalls.Rename(NamesFor(ref _lastWritten, source).Native, target.Native, destination);
        }
        else
        {
            File.Move(source, destination, overwrite: true);
        }

        FlushFolder(target.Folder);
    }

    /// <summary>The cached names of <paramref name="path"/>, made anew only when another path comes.</summary>
    private static FileNames NamesFor(ref FileNames? slot, string path)
    {
        var names = slot;
        if (names is null || !string.Equals(names.File, path, StringComparison.Ordinal))
        {
            names = new FileNames(path, Path.GetDirectoryName(path)!, NativeFileCalls.Encode(path));
            slot = names;
        }

        return names;
    }

    /// <summary>Flushes a folder's entries (renames, new files) to the disk; best effort, and nothing to do on Windows.</summary>
    public virtual void FlushFolder(string folder)
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        try
        {
            int fd = NativeOpen(folder, 0);
            if (fd >= 0)
            {
                _ = NativeFsync(fd);
                _ = NativeClose(fd);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // A system without the C library's calls: the rename itself has been done.
        }
    }

    /// <summary>Renames a file or a folder to a name that must not exist yet.</summary>
    public virtual void MoveAside(string path, string asidePath)
    {
        if (Directory.Exists(path))
        {
            Directory.Move(path, asidePath);
        }
        else
        {
            File.Move(path, asidePath, overwrite: false);
        }
    }

    public virtual bool Exists(string path) => File.Exists(path) || Directory.Exists(path);

    public virtual void Delete(string path) => File.Delete(path);

    public virtual IEnumerable<string> TemporaryFiles(string finalPath)
    {
        string folder = Path.GetDirectoryName(finalPath)!;
        return Directory.Exists(folder)
            ? Directory.EnumerateFiles(folder, Path.GetFileName(finalPath) + ".*.tmp")
            : Array.Empty<string>();
    }

    /// <summary>The temporary file this process writes before renaming it over <paramref name="finalPath"/>.</summary>
    public static string TemporaryPathFor(string finalPath, int processId) =>
        finalPath + "." + processId.ToString(CultureInfo.InvariantCulture) + ".tmp";

    /// <summary>The process id in a temporary file's name, or -1 when the name is not one of ours.</summary>
    public static int ProcessIdOf(string temporaryPath, string finalPath)
    {
        string name = Path.GetFileName(temporaryPath);
        string prefix = Path.GetFileName(finalPath) + ".";
        if (!name.StartsWith(prefix, StringComparison.Ordinal) || !name.EndsWith(".tmp", StringComparison.Ordinal))
        {
            return -1;
        }

        var digits = name.AsSpan(prefix.Length, name.Length - prefix.Length - ".tmp".Length);
        return int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out int id) ? id : -1;
    }

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int NativeOpen([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static extern int NativeFsync(int fd);

    [DllImport("libc", EntryPoint = "close", SetLastError = true)]
    private static extern int NativeClose(int fd);

    public virtual bool IsProcessRunning(int processId)
    {
        try
        {
            using var process = Process.GetProcessById(processId);
            return !process.HasExited;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException)
        {
            return false;
        }
    }

    private sealed record FileNames(string File, string Folder, byte[] Native);
}
