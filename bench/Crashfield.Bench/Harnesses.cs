/*
 * Looks up a harness by name and runs it with the remaining arguments; when TryRun returns false,
 * Main hands the whole command line to BenchmarkDotNet instead.
 */
namespace Crashfield.Bench;

/// <summary>Whole-program measurements that BenchmarkDotNet cannot host (a window, a long steady state).</summary>
internal static class Harnesses
{
    /// <summary>
    /// Names match by exact case, so "Fight" does not find "fight".
    /// </summary>
    private static readonly Dictionary<string, Func<string[], int>> All = new(StringComparer.Ordinal)
    {
        ["engine-loop"] = EngineLoopHarness.Run,
        ["vehicles"] = VehicleBenchmarks.RunHarness,
        ["render"] = RenderBenchmarks.Run,
        ["gameplay"] = GameplayBenchmarks.Run,
        ["services"] = ServicesHarness.Run,
        ["radar"] = RadarHarness.Run,
        ["fight"] = GameplayFight.Run,
    };

    public static IEnumerable<string> Names => All.Keys;

    public static bool TryRun(string name, string[] args, out int exitCode)
    {
        exitCode = 0;
        if (!All.TryGetValue(name, out var run))
        {
            return false;
        }

        exitCode = run(args);
        return true;
    }
}
