using System.Buffers;
using System.Globalization;

namespace Crashfield.Engine.Diagnostics;

/// <summary>The one-line layout shared by the console and the log file.</summary>
internal static class LogFormat
{
    private const string TimeFormat = "HH:mm:ss.fff";

    /// <summary>Writes "time TAG message" as one line, composed in a pooled buffer so that a line logged in play allocates nothing.</summary>
    public static void WriteLine(TextWriter writer, LogLevel level, ReadOnlySpan<char> message)
    {
        string tag = level switch
        {
            LogLevel.Warning => "WARN ",
            LogLevel.Error => "ERROR",
            _ => "INFO ",
        };
        var buffer = ArrayPool<char>.Shared.Rent(TimeFormat.Length + tag.Length + message.Length + 2);
        try
        {
            var line = buffer.AsSpan();
            Log.Clock.GetLocalNow().TryFormat(line, out int length, TimeFormat, CultureInfo.InvariantCulture);
            line[length++] = ' ';
            tag.CopyTo(line[length..]);
            length += tag.Length;
            line[length++] = ' ';
            message.CopyTo(line[length..]);
            length += message.Length;

            // One write per line, so that lines logged from two threads never interleave.
            writer.WriteLine(line[..length]);
        }
        finally
        {
            ArrayPool<char>.Shared.Return(buffer);
        }
    }
}
