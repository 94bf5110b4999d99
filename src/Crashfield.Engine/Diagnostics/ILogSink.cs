namespace Crashfield.Engine.Diagnostics;

/// <summary>Receives every line written through <see cref="Log"/>. Called on the thread that logged.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message);
}
