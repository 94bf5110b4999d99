using Crashfield.Engine.Diagnostics;
using Crashfield.Engine.Hosting;
using Crashfield.Engine.Objects;

namespace Crashfield.Bench;

/// <summary>
/// Steady-state frame cost of the engine loop: 1,000 objects with an empty per-frame behaviour,
/// timed frame by frame after a warm-up; prints the median and the bytes allocated per frame.
/// </summary>
internal static class EngineLoopHarness
{
    public static HeadlessHost BuildScene(int objects)
    {
        Log.ConsoleEnabled = false;
        var host = new HeadlessHost();
        for (int i = 0; i < objects; i++)
        {
            new GameObject("o" + i).AddComponent<EmptyUpdate>();
        }

        host.RunFrames(10);
        return host;
    }

    public static int Run(string[] args)
    {
        using var host = BuildScene(1000);
        const int frames = 5000;
        host.RunFrames(2000);
        var (median, p95, bytes) = FrameSampler.Measure(host, frames);
        Console.WriteLine($"engine-loop: 1000 objects, median {median:F4} ms, p95 {p95:F4} ms, {bytes:F1} bytes allocated per frame");
        return 0;
    }

    public sealed class EmptyUpdate : Behaviour
    {
        protected override void Update()
        {
        }
    }
}
