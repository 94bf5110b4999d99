namespace Crashfield.Engine.Diagnostics;

/// <summary>
/// Receives every line written through <see cref="Log"/>. Called on the thread that logged; the message is only
/// valid during the call (lines logged in play are composed in reused buffers).
/// </summary>
public interface ILogSink
{
    void Write(LogLevel level, ReadOnlySpan<char> message);
}
