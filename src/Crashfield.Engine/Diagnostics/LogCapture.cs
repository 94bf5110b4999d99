/*
 * Keeps log lines in memory from Log.Capture, which attaches it as a sink, until Dispose detaches
 * it; what was recorded stays readable afterwards.
 */
namespace Crashfield.Engine.Diagnostics;

/// <summary>Records log lines while it is attached; tests use it to assert diagnostic lines verbatim.</summary>
public sealed class LogCapture : ILogSink, IDisposable
{
    private readonly object _gate = new();
    private readonly List<(LogLevel Level, string Message)> _lines = new();

    internal LogCapture()
    {
    }

    public IReadOnlyList<(LogLevel Level, string Message)> Lines
    {
        get
        {
            lock (_gate)
            {
                // Copied under the lock, so a caller can walk the result while other threads go on
                // logging.
                return _lines.ToArray();
            }
        }
    }

    public IEnumerable<string> Messages => Lines.Select(l => l.Message);

    public bool Contains(string message) => Messages.Contains(message);

    public int Count(string message) => Messages.Count(m => m == message);

    public void Write(LogLevel level, ReadOnlySpan<char> message)
    {
        // The span is valid only during the call.
        var line = message.ToString();
        lock (_gate)
        {
            _lines.Add((level, line));
        }
    }

    public void Dispose() => Log.RemoveSink(this);
}
