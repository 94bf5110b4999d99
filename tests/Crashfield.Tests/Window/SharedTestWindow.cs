using System.Collections.Concurrent;
using System.Runtime.ExceptionServices;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Crashfield.Tests.Window;

/// <summary>
/// One hidden raylib window for every in-process drawing test. It opens on first use and stays
/// open for the rest of the test run: opening and closing GLFW windows over and over in one process
/// crashes now and then, and a crash there takes the whole test host down.
/// </summary>
/// <remarks>
/// A GL context is current on the one thread that opened the window, while xunit moves from thread
/// to thread between tests (after any awaited test). Every GL call of a test therefore goes through
/// <see cref="Run"/>, which runs it on the window's own thread; on any other thread GL calls do
/// nothing and read back black.
/// </remarks>
internal static class SharedTestWindow
{
    public const int Width = 320;
    public const int Height = 240;
    private static readonly BlockingCollection<Action> Work = new();
    private static readonly object Gate = new();
    private static Thread? _thread;

    /// <summary>Runs <paramref name="work"/> on the window's thread (opening the window first) and waits; what it throws (a failed assertion) is thrown here.</summary>
    public static void Run(Action work)
    {
        if (Environment.CurrentManagedThreadId == _thread?.ManagedThreadId)
        {
            work();
            return;
        }

        Start();
        ExceptionDispatchInfo? failure = null;
        using var done = new ManualResetEventSlim();
        Work.Add(() =>
        {
            try
            {
                work();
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

    /// <summary>Runs <paramref name="work"/> on the window's thread and hands back its result.</summary>
    public static T Run<T>(Func<T> work)
    {
        T result = default!;
        Action store = () => result = work();
        Run(store);
        return result;
    }

    private static void Start()
    {
        lock (Gate)
        {
            if (_thread is not null)
            {
                return;
            }

            _thread = new Thread(Serve) { IsBackground = true, Name = "Test window" };
            _thread.Start();
        }
    }

    private static void Serve()
    {
        SetTraceLogLevel(TraceLogLevel.Warning);
        SetConfigFlags(ConfigFlags.HiddenWindow);
        InitWindow(Width, Height, "Crashfield tests");
        SetTargetFPS(0);
        foreach (var work in Work.GetConsumingEnumerable())
        {
            work();
        }
    }
}
