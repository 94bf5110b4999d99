using System.Diagnostics;
using System.Globalization;
using Crashfield.Engine.Diagnostics;
using Crashfield.Engine.Hosting;
using Crashfield.Engine.Objects;
using Crashfield.Engine.Scenes;
using Crashfield.Engine.Storage;
using Crashfield.Game.Content;
using Crashfield.Game.Content.Levels;
using Crashfield.Game.Core;
using Crashfield.Weapons;

namespace Crashfield.Bench;

/// <summary>
/// The gameplay scene as a fight: the first level with eight opponents fighting the player and 50
/// projectiles in flight (<see cref="FightStager"/>). Headless (default): 30 s of game time at 60 frames
/// per second after a warm-up and after the fight has been played on until the tiered JIT settled; prints the wall time (and the thread CPU time, which waits for a busy machine do not inflate), the median and 95th percentile frame and the bytes
/// allocated per frame. With --render the same fight is drawn with its HUD in a window (run under xvfb-run)
/// by the render harness, and the peak memory is printed.
/// Arguments (after --fight): [--seconds N] [--warmup-seconds N] [--no-settle (time straight after the warm-up, JIT still at work)] [--opponents N] [--projectiles N] [--kill-every SECONDS (default 0: nobody dies; 3 kills one every 3 s and respawns its kind from the pool)] [--alloc-types] [--render [render options]].
/// </summary>
internal static class GameplayFight
{
    public static int Run(string[] args)
    {
        Log.ConsoleEnabled = false;
        FightStager.Opponents = (int)FloatOption(args, "--opponents", 8f);
        FightStager.ProjectilesInFlight = (int)FloatOption(args, "--projectiles", 50f);
        FightStager.KillEvery = FloatOption(args, "--kill-every", 0f);
        if (args.Contains("--render"))
        {
            RenderBenchmarks.RegisterScenes = Register;
            var renderArgs = args.Where(a => a != "--render").Concat(new[] { "--scene", Constant.GameplayScreen, "--no-ui" }).ToArray();
            using var drawTypes = args.Contains("--alloc-types") ? new AllocationTypes() : null;
            int code = RenderBenchmarks.Run(renderArgs);
            Print(drawTypes);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"gameplay (rendered): peak memory {Process.GetCurrentProcess().PeakWorkingSet64 / (1024.0 * 1024.0):F0} MiB"));
            return code;
        }

        float seconds = FloatOption(args, "--seconds", 30f);
        float warmup = FloatOption(args, "--warmup-seconds", 5f);
        using var host = new HeadlessHost(new MemoryPreferenceStore());
        Register();
        host.LoadScene(Constant.GameplayScreen);
        host.RunSeconds(warmup);
        if (!args.Contains("--no-settle"))
        {
            SettleCode(host);
        }

        using var types = args.Contains("--alloc-types") ? new AllocationTypes() : null;
        int frames = (int)MathF.Round(seconds / host.FrameSeconds);
        int inFlight = 0;
        var wall = Stopwatch.StartNew();
        var samples = FrameSampler.Sample(host, frames, () => inFlight += ProjectileSystem.Current.ActiveCount);
        wall.Stop();
        int opponents = GameobjectsContainers.Instance?.enemiesCarContainer.Count(o => o.ActiveInHierarchy) ?? 0;
        int kills = GameobjectsContainers.Instance?.enemiesKilled ?? 0;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"gameplay (headless): {seconds:0} s of game time ({frames} frames) in {wall.Elapsed.TotalSeconds:F3} s wall ({samples.MeanCpuMs * frames / 1000.0:F3} s of the thread's CPU), median frame {samples.MedianMs:F3} ms, p95 {samples.P95Ms:F3} ms, {samples.MedianBytes} B allocated in the median frame ({samples.MeanBytes:F1} B mean); {opponents} opponents, {kills} killed and replaced, {inFlight / (double)frames:F1} projectiles in flight on average"));
        Print(types);
        return 0;
    }

    /// <summary>
    /// Plays the fight on in untimed rounds of 5 s until the code is compiled and settled: the tiered JIT swaps in
    /// its optimised code over the first seconds of play (the frames before run about twice as slow), and when it
    /// does so depends on the machine's load, so timing straight after a short warm-up measures the JIT as much as
    /// the fight (it waits until no new code has run for a while, and kills and respawns keep running new code
    /// for the first half minute). At least 40 s, then until a round is no faster than the best before it; the
    /// rounds are printed, so the cold cost stays visible.
    /// </summary>
    private static void SettleCode(HeadlessHost host)
    {
        const int MinRounds = 8;
        const int MaxRounds = 24;
        int frames = (int)MathF.Round(5f / host.FrameSeconds);
        double best = double.MaxValue;
        var rounds = new List<string>();
        for (int round = 0; round < MaxRounds; round++)
        {
            double median = FrameSampler.Sample(host, frames).MedianMs;
            rounds.Add((median * 1000).ToString("F0", CultureInfo.InvariantCulture));
            bool faster = median < best * 0.95;
            best = Math.Min(best, median);
            if (round + 1 >= MinRounds && !faster)
            {
                break;
            }
        }

        Console.WriteLine($"fight headless, settling the JIT: median frame per 5 s round {string.Join(", ", rounds)} µs");
    }

    private static void Print(AllocationTypes? types)
    {
        if (types is null)
        {
            return;
        }

        foreach (var (type, count) in types.Counts.OrderByDescending(p => p.Value))
        {
            Console.WriteLine($"  allocated: {type} x{count}");
        }
    }

    private static void Register()
    {
        GameScenes.RegisterAll();
        SceneManager.Register(Constant.GameplayScreen, () =>
        {
            GameplayScene.Build((arena, _) => LevelLibrary.Template(arena, 0));
            new GameObject("Fight Stager").AddComponent<FightStager>();
        });
    }

    private static float FloatOption(string[] args, string name, float fallback)
    {
        int index = Array.IndexOf(args, name);
        return index >= 0 && index + 1 < args.Length && float.TryParse(args[index + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out var value) ? value : fallback;
    }
}
