namespace Crashfield.Engine.Diagnostics;

/// <summary>Writes log lines to standard output (info) and standard error (warnings and errors).</summary>
public sealed class ConsoleLogSink : ILogSink
{
    public void Write(LogLevel level, ReadOnlySpan<char> message) =>
        LogFormat.WriteLine(level == LogLevel.Info ? Console.Out : Console.Error, level, message);
}
