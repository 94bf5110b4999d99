using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Crashfield.Tests.Window;

/// <summary>
/// One hidden raylib window for every in-process drawing test. It opens on first use and stays
/// open for the rest of the test run: opening and closing GLFW windows over and over in one process
/// crashes now and then, and a crash there takes the whole test host down.
/// </summary>
internal static class SharedTestWindow
{
    /// <summary>
    /// The test collection of every class that draws into the window. The GL context belongs to the thread that opened
    /// the window; one collection runs its tests one after another on one runner task, so they stay on that thread
    /// instead of landing on whatever thread the class before them left behind.
    /// </summary>
    public const string Collection = "Shared test window";

    public const int Width = 320;
    public const int Height = 240;
    private static bool _open;

    public static void Ensure()
    {
        if (_open)
        {
            return;
        }

        SetTraceLogLevel(TraceLogLevel.Warning);
        SetConfigFlags(ConfigFlags.HiddenWindow);
        InitWindow(Width, Height, "Crashfield tests");
        SetTargetFPS(0);
        _open = true;
    }
}
