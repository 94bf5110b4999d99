namespace Crashfield.Engine.Diagnostics;

/// <summary>The one-line layout shared by the console and the log file.</summary>
internal static class LogFormat
{
    public static string Line(LogLevel level, string message)
    {
        string tag = level switch
        {
            LogLevel.Warning => "WARN ",
            LogLevel.Error => "ERROR",
            _ => "INFO ",
        };
        return $"{Log.Clock.GetLocalNow():HH:mm:ss.fff} {tag} {message}";
    }
}
