/*
 * Install limits raylib to warnings and above and registers OnMessage, which formats each native
 * message and writes it to the log.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Crashfield.Engine.Diagnostics;
using Raylib_cs;

namespace Crashfield.Desktop;

/// <summary>Sends raylib's own messages (warnings and errors) into the game's log.</summary>
internal static unsafe class RaylibLog
{
    public static void Install()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&OnMessage);
    }

    /// <summary>
    /// Called from native code through a C function pointer, so it must stay static and cannot be
    /// called from C#.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnMessage(int level, sbyte* text, sbyte* args)
    {
        string message = Logging.GetLogMessage((IntPtr)text, (IntPtr)args);
        // Levels above Error, such as Fatal, are logged as errors too.
        var severity = level switch
        {
            >= (int)TraceLogLevel.Error => LogLevel.Error,
            (int)TraceLogLevel.Warning => LogLevel.Warning,
            _ => LogLevel.Info,
        };
        Log.Write(severity, "raylib: " + message);
    }
}
