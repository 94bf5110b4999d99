namespace Crashfield.Engine.Diagnostics;

/// <summary>
/// The game's one logger. Every line goes to all attached sinks (console, log file, test captures);
/// a sink that fails is skipped, so logging never stops the game.
/// Thread-safe; the sink list is copied on change so that logging never allocates a lock-free snapshot.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static ILogSink[] _sinks = { new ConsoleLogSink() };

    /// <summary>The wall clock of the time stamps on every line.</summary>
    public static TimeProvider Clock { get; set; } = TimeProvider.System;

    /// <summary>When false, the console sink is skipped (tests keep their output quiet).</summary>
    public static bool ConsoleEnabled { get; set; } = true;

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>An error line composed in a caller's buffer: logging it allocates nothing.</summary>
    public static void Error(ReadOnlySpan<char> message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, ReadOnlySpan<char> message)
    {
        foreach (var sink in Volatile.Read(ref _sinks))
        {
            if (!ConsoleEnabled && sink is ConsoleLogSink)
            {
                continue;
            }

            try
            {
                sink.Write(level, message);
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException or InvalidOperationException)
            {
                // A sink that cannot take the line (a closed console) never takes the game down with it.
            }
        }
    }

    public static void AddSink(ILogSink sink)
    {
        lock (Gate)
        {
            _sinks = _sinks.Append(sink).ToArray();
        }
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (Gate)
        {
            _sinks = _sinks.Where(s => !ReferenceEquals(s, sink)).ToArray();
        }
    }

    /// <summary>Starts recording every line until the returned capture is disposed.</summary>
    public static LogCapture Capture()
    {
        var capture = new LogCapture();
        AddSink(capture);
        return capture;
    }
}
