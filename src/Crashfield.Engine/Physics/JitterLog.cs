/*
 * Hooks Jitter's logger once; from then on its messages pass through Forward, which picks the game
 * log's level from Jitter's.
 */
using Crashfield.Engine.Diagnostics;
using Jitter2;

namespace Crashfield.Engine.Physics;

/// <summary>Sends Jitter's own log lines to the game's log (Jitter's logger is process-wide).</summary>
internal static class JitterLog
{
    private static int _installed;

    public static void Install()
    {
        // Exchange returns the previous value, so even with concurrent callers just the first sees
        // 0 and sets the listener.
        if (Interlocked.Exchange(ref _installed, 1) == 0)
        {
            Logger.Listener = Forward;
        }
    }

    private static void Forward(Logger.LogLevel level, string message)
    {
        var line = "Jitter: " + message;
        switch (level)
        {
            case Logger.LogLevel.Error:
                Log.Error(line);
                break;
            case Logger.LogLevel.Warning:
                Log.Warning(line);
                break;
            default:
                Log.Info(line);
                break;
        }
    }
}
