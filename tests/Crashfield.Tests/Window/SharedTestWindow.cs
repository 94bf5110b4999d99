using System.Collections.Concurrent;
using System.Runtime.ExceptionServices;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Crashfield.Tests.Window;

/// <summary>
/// One hidden raylib window for every in-process drawing test, and the one thread that draws in it.
/// An OpenGL context belongs to the thread that made it, and xunit runs tests on whatever pool
/// thread is free, so every drawing test runs its body through <see cref="Run"/>: the window opens on
/// first use on that thread and stays open for the rest of the run (opening and closing GLFW windows
/// over and over in one process crashes now and then, taking the whole test host down).
/// </summary>
internal static class SharedTestWindow
{
    /// <summary>The test collection of every class that draws into the window, so that their tests run one after another.</summary>
    public const string Collection = "Shared test window";

    public const int Width = 320;
    public const int Height = 240;
    private static readonly BlockingCollection<Action> Work = new();
    private static readonly Lazy<Thread> Drawer = new(Start);

    /// <summary>Runs <paramref name="body"/> on the window's thread, with the window open; its exception (a skip too) comes back here.</summary>
    public static void Run(Action body)
    {
        Skip.IfNot(GameWindowFixture.HasDisplay, "No display: run under xvfb-run.");
        if (Thread.CurrentThread == Drawer.Value)
        {
            body();
            return;
        }

        ExceptionDispatchInfo? failure = null;
        using var done = new ManualResetEventSlim();
        Work.Add(() =>
        {
            try
            {
                body();
            }
            catch (Exception e)
            {
                failure = ExceptionDispatchInfo.Capture(e);
            }
            finally
            {
                done.Set();
            }
        });
        done.Wait();
        failure?.Throw();
    }

    private static Thread Start()
    {
        var thread = new Thread(() =>
        {
            SetTraceLogLevel(TraceLogLevel.Warning);
            SetConfigFlags(ConfigFlags.HiddenWindow);
            InitWindow(Width, Height, "Crashfield tests");
            SetTargetFPS(0);
            foreach (var work in Work.GetConsumingEnumerable())
            {
                work();
            }
        })
        {
            IsBackground = true,
            Name = "Test window",
        };
        thread.Start();
        return thread;
    }
}
