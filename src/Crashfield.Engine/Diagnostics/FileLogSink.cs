namespace Crashfield.Engine.Diagnostics;

/// <summary>
/// Appends log lines to a file in the data folder. The file is flushed after every line so that
/// the last words before a crash are on disk. A file that cannot be opened, or stops taking lines
/// (a full disk), is reported once on the console and the sink goes silent: the console keeps the
/// log, and logging never takes the game down.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly object _gate = new();
    private StreamWriter? _writer;

    public FileLogSink(string path)
    {
        Path = path;
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!);
            var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            _writer = new StreamWriter(stream) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            ReportOnConsole($"Log file '{path}' cannot be opened ({e.Message}); logging to the console only.");
        }
    }

    public string Path { get; }

    /// <summary>False once the file could not be opened or written; the console then has the log alone.</summary>
    public bool IsWriting => _writer is not null;

    public void Write(LogLevel level, ReadOnlySpan<char> message)
    {
        lock (_gate)
        {
            if (_writer is null)
            {
                return;
            }

            try
            {
                LogFormat.WriteLine(_writer, level, message);
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException)
            {
                Abandon();
                ReportOnConsole($"Log file '{Path}' cannot be written any more ({e.Message}); logging to the console only.");
            }
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            Abandon();
        }
    }

    private static void ReportOnConsole(string message)
    {
        try
        {
            Console.Error.WriteLine(message);
        }
        catch (IOException)
        {
            // Nowhere left to say it.
        }
    }

    // Drops the writer; its buffer may still hold a line the disk refused.
    private void Abandon()
    {
        var writer = _writer;
        _writer = null;
        try
        {
            writer?.Dispose();
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            // The file was already failing; what was written stays written.
        }
    }
}
