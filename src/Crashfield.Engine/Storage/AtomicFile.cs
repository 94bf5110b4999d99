namespace Crashfield.Engine.Storage;

/// <summary>
/// Whole-file writes that never leave a half-written file: the bytes go to a temporary file beside
/// the target (named after this process), are flushed to the disk and renamed over the target,
/// as the preference store does. Safe to call off the main thread; one writer per target at a time.
/// </summary>
public static class AtomicFile
{
    /// <summary>Replaces <paramref name="path"/> with <paramref name="bytes"/>; throws IOException or UnauthorizedAccessException on failure, leaving the old file.</summary>
    public static void Write(string path, ReadOnlySpan<byte> bytes)
    {
        string temporary = PreferenceFileSystem.TemporaryPathFor(path, Environment.ProcessId);
        try
        {
            PreferenceFileSystem.Real.WriteDurably(temporary, bytes);
            PreferenceFileSystem.Real.Replace(temporary, path);
        }
        catch
        {
            try
            {
                File.Delete(temporary);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // The write failure is what the caller needs to hear about.
            }

            throw;
        }
    }

    /// <summary>The whole file, or null when there is none; files over <paramref name="maxBytes"/> are refused with InvalidDataException.</summary>
    public static byte[]? Read(string path, long maxBytes)
    {
        var info = new FileInfo(path);
        if (!info.Exists)
        {
            return null;
        }

        if (info.Length > maxBytes)
        {
            throw new InvalidDataException($"'{path}' is {info.Length} bytes, more than {maxBytes}");
        }

        return File.ReadAllBytes(path);
    }
}
