using System.Diagnostics;
using System.Globalization;
using Crashfield.Desktop.Rendering;
using Crashfield.Desktop.Ui;
using Crashfield.Engine.Diagnostics;
using Crashfield.Engine.Hosting;
using Crashfield.Engine.Objects;
using Crashfield.Engine.Storage;
using Crashfield.Engine.UI;
using Crashfield.Game.Combat;
using Crashfield.Game.Content;
using Crashfield.Game.Content.Levels;
using Crashfield.Engine.Scenes;
using Crashfield.Game.Core;
using Crashfield.Game.Play;
using Crashfield.Game.Radar;
using Crashfield.Vehicles;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Crashfield.Bench;

/// <summary>
/// Level 1 (or with --level L, level index L, 0-19) of each arena as it plays: the HUD up, the player's truck driven by the autopilot and three
/// computer trucks chasing it (kept alive for the measurement). Headless (default): median and p95 frame
/// time, bytes allocated per frame, the speed-up over real time, and where the time goes (the same level
/// with parts switched off). With --render: the whole frame in a hidden 960x640 window (run under Xvfb).
/// Arguments: [--render] [--frames N] [--warmup N] [--arena E] [--level L] [--keep-alive] [--size WxH] [--msaa] [--shadow-map] [--no-ui] [--screenshot PATH];
/// [--profile [--variant N] [--repeat N]] plays one variant again and again for a sampling profiler; [--rays] times the trucks' ray casts.
/// With --fight: eight opponents fighting and 50 projectiles in flight instead (<see cref="GameplayFight"/>).
/// </summary>
internal static class GameplayBenchmarks
{
    private const float FrameSeconds = 1f / 60f;

    /// <summary>More than any one frame's fire can take away.</summary>
    private const float OpponentHealth = 1e6f;

    private static bool _keepAlive;

    /// <summary>The level played in every arena (0-based, as the game's own --level takes it).</summary>
    private static int _level;

    /// <summary>The level as played, then with parts switched off one by one, to show where the time goes.</summary>
    private static readonly (string Name, Action Change)[] Variants =
    {
        ("whole level", () => { }),
        ("without the HUD", () => SetCanvases(false)),
        ("without the radar", () => SetRadar(false)),
        ("opponents parked (no computer driving)", ParkOpponents),
        ("player parked too", () => { ParkOpponents(); ParkPlayer(); }),
    };

    public static int Run(string[] args)
    {
        int frames = RenderBenchmarks.IntOption(args, "--frames", 1200);
        int warmup = RenderBenchmarks.IntOption(args, "--warmup", 300);
        var arenaText = RenderBenchmarks.StringOption(args, "--arena");
        int[] arenas = arenaText is null ? new[] { 0, 1, 2 } : new[] { int.Parse(arenaText, CultureInfo.InvariantCulture) };
        Log.ConsoleEnabled = false;
        _keepAlive = args.Contains("--keep-alive");
        _level = Math.Clamp(RenderBenchmarks.IntOption(args, "--level", 0), 0, 19);
        if (args.Contains("--fight"))
        {
            return GameplayFight.Run(args);
        }

        if (args.Contains("--rays"))
        {
            using var host = Level(arenas[0], warmup);
            return GameplayRays.Run(host, arenas[0]);
        }

        if (args.Contains("--profile"))
        {
            return Profile(arenas[0], frames, warmup, RenderBenchmarks.IntOption(args, "--repeat", 10), RenderBenchmarks.IntOption(args, "--variant", 0));
        }

        if (args.Contains("--census"))
        {
            return Census(arenas, frames, warmup);
        }

        if (args.Contains("--frame-alloc-probe") && !args.Contains("--render"))
        {
            return ProbeAllocations(arenas, frames, warmup);
        }

        return args.Contains("--render") ? Render(args, arenas, frames, warmup) : Headless(arenas, frames, warmup);
    }

    /// <summary>
    /// The whole level of each arena, untimed, with every frame that allocated listed by phase (`--frame-alloc-probe`):
    /// tells a spawn's, a death's or a pickup's bytes from a steady leak.
    /// </summary>
    private static int ProbeAllocations(int[] arenas, int frames, int warmup)
    {
        foreach (int arena in arenas)
        {
            // The probe joins before the level warms up: a system added later makes every cached system lookup look again once.
            using var host = Level(arena, 0);
            var probe = host.Runtime.AddSystem(new FrameAllocationProbe { Live = Console.Out });
            Prepare(host, warmup);
            Log.ConsoleEnabled = true;
            host.Driver.BeforeFrame = probe.BeginHostFrame;
            host.Driver.AfterFrame = probe.EndHostFrame;
            Play(host, frames);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"gameplay headless, arena {arena} level {_level + 1}:"));
            Log.ConsoleEnabled = false;
            probe.Print(Console.Out);
        }

        return 0;
    }

    private static int Headless(int[] arenas, int frames, int warmup)
    {
        SettleCode(arenas, frames, warmup);

        foreach (int arena in arenas)
        {
            using (var host = Level(arena, warmup))
            {
                int stacked = 0;
                for (int frame = 0; frame < frames; frame++)
                {
                    host.Step();
                    KeepOpponentsAlive();
                    stacked += TruckOnATruck() ? 1 : 0;
                }

                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"gameplay headless, arena {arena} level {_level + 1}: a truck on another truck in {stacked} of {frames} frames (untimed)"));
            }

            foreach (var (name, change) in Variants)
            {
                using var host = Level(arena, warmup);
                change();
                Play(host, 60);
                var s = FrameSampler.Sample(host, frames, KeepOpponentsAlive);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"gameplay headless, arena {arena} level {_level + 1}, {name}: median {s.MedianMs * 1000:F0} µs, p95 {s.P95Ms * 1000:F0} µs, {s.MedianBytes} B median frame ({s.MeanBytes:F1} B mean), {FrameSeconds * 1000 / s.MedianMs:F0}x real time; CPU {s.MeanCpuMs * 1000:F0} µs a frame on average"));
            }
        }

        return 0;
    }

    /// <summary>`--census`: each variant of each arena's level with its frame split into phases and its physics world counted.</summary>
    private static int Census(int[] arenas, int frames, int warmup)
    {
        SettleCode(arenas, frames, warmup);
        foreach (int arena in arenas)
        {
            foreach (var (name, change) in Variants)
            {
                using var host = Level(arena, warmup);
                change();
                Play(host, 60);
                GameplayCensus.Run(host, frames, string.Create(CultureInfo.InvariantCulture, $"gameplay census, arena {arena} level {_level + 1}, {name}"));
            }
        }

        return 0;
    }

    /// <summary>
    /// Untimed levels first, until the code of every part is compiled and settled: the tiered JIT takes several
    /// seconds of play (and its profile-guided recompiles) to reach the code the game runs from then on, so the
    /// first levels after start run two to four times slower than the rest. It stops once a round of levels is
    /// no faster than the best round before it, and prints the rounds so the cold cost stays visible.
    /// </summary>
    private static void SettleCode(int[] arenas, int frames, int warmup)
    {
        const int MinRounds = 5;
        const int MaxRounds = 12;
        double best = double.MaxValue;
        var rounds = new List<string>();
        for (int round = 0; round < MaxRounds; round++)
        {
            double total = 0;
            foreach (int arena in arenas)
            {
                using var warm = Level(arena, warmup);
                total += FrameSampler.Sample(warm, frames, KeepOpponentsAlive).MedianMs;
            }

            rounds.Add((total * 1000 / arenas.Length).ToString("F0", CultureInfo.InvariantCulture));
            bool faster = total < best * 0.95;
            best = Math.Min(best, total);
            if (round + 1 >= MinRounds && !faster)
            {
                break;
            }
        }

        Console.WriteLine($"gameplay headless, settling the JIT: mean of the arenas' medians per round {string.Join(", ", rounds)} µs");
    }

    /// <summary>
    /// One variant of one level only (`--variant N`, 0 the whole level), played afresh `--repeat` times, for a sampling
    /// profiler (`--profile`): each run is as long as a timed one, so the fight looks the same as when it is timed.
    /// </summary>
    private static int Profile(int arena, int frames, int warmup, int repeat, int variant)
    {
        var (name, change) = Variants[variant];
        for (int i = 0; i < repeat; i++)
        {
            using var host = Level(arena, warmup);
            change();
            Play(host, 60);
            var s = FrameSampler.Sample(host, frames, KeepOpponentsAlive);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"gameplay headless profile, arena {arena} level {_level + 1}, {name}, run {i + 1}: median {s.MedianMs * 1000:F0} µs, p95 {s.P95Ms * 1000:F0} µs"));
        }

        return 0;
    }

    private static int Render(string[] args, int[] arenas, int frames, int warmup)
    {
        var (width, height) = RenderBenchmarks.SizeOption(args, 960, 640);
        SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.HiddenWindow;
        if (args.Contains("--msaa"))
        {
            flags |= ConfigFlags.Msaa4xHint;
        }

        SetConfigFlags(flags);
        InitWindow(width, height, "Crashfield gameplay benchmark");
        if (!IsWindowReady())
        {
            Console.Error.WriteLine("gameplay: no window (run under xvfb-run)");
            return 1;
        }

        try
        {
            SetTargetFPS(0);
            foreach (int arena in arenas)
            {
                using var renderer = new RaylibSceneRenderer();
                using var ui = new RaylibUiRenderer();
                renderer.DrawShadowMap = args.Contains("--shadow-map");
                renderer.DrawFarMeshes = !args.Contains("--near-only");
                Screen.SetSize(width, height);
                using var host = Level(arena, 0);
                var runtime = host.Runtime;
                long start = 0;
                var probe = args.Contains("--frame-alloc-probe") ? runtime.AddSystem(new FrameAllocationProbe()) : null;
                host.Driver.BeforeFrame = () =>
                {
                    probe?.BeginHostFrame();
                    start = Stopwatch.GetTimestamp();
                };
                host.Driver.DrawScene = () =>
                {
                    probe?.Charge(FrameAllocationProbe.Phase.Update);
                    BeginDrawing();
                    ClearBackground(new Raylib_cs.Color(142, 196, 236, 255));
                    renderer.Draw(runtime, GetScreenWidth(), GetScreenHeight());
                    probe?.Charge(FrameAllocationProbe.Phase.Scene);
                };
                host.Driver.DrawOverlay = () =>
                {
                    probe?.Charge(FrameAllocationProbe.Phase.Gui);
                    ui.Draw(runtime, GetScreenWidth(), GetScreenHeight());

                    probe?.Charge(FrameAllocationProbe.Phase.Ui);
                    EndDrawing();
                };
                if (probe is not null)
                {
                    host.Driver.AfterFrame = probe.EndHostFrame;
                }

                Prepare(host, warmup);
                if (args.Contains("--no-ui"))
                {
                    SetCanvases(false);
                }

                var samples = new double[frames];
                var bytes = new long[frames];
                var mainThread = new double[frames];
                long triangles = 0;
                long before = GC.GetAllocatedBytesForCurrentThread();
                var cpuBefore = Process.GetCurrentProcess().TotalProcessorTime;
                for (int i = 0; i < frames; i++)
                {
                    long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
                    var threadStart = ThreadCpuClock.NowMs();
                    host.Step();
                    samples[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                    mainThread[i] = ThreadCpuClock.NowMs() - threadStart;
                    triangles += renderer.LastFrame.DrawnTriangles;
                    bytes[i] = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
                    KeepOpponentsAlive();
                }

                double mean = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames;
                var cpuPerFrame = (Process.GetCurrentProcess().TotalProcessorTime - cpuBefore).TotalMilliseconds / frames;
                var stats = renderer.LastFrame;
                Array.Sort(samples);
                Array.Sort(bytes);
                Array.Sort(mainThread);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"gameplay render, arena {arena} level {_level + 1}, {width}x{height}, {(flags.HasFlag(ConfigFlags.Msaa4xHint) ? "MSAA 4x" : "no MSAA")}{(renderer.DrawShadowMap ? ", shadow map" : "")}{(renderer.DrawFarMeshes ? "" : ", near meshes only")}: median {samples[frames / 2]:F2} ms, p95 {samples[frames * 95 / 100]:F2} ms, {bytes[frames / 2]} B median frame ({mean:F1} B mean, with spawns and wrecks); drawn {stats.DrawnMeshes} meshes, culled {stats.CulledMeshes}, {stats.DrawCalls} draw calls, {stats.DrawnTriangles} triangles (mean {triangles / frames} a frame); {cpuPerFrame:F1} ms processor time per frame (all threads), median {mainThread[frames / 2]:F2} ms of it on the frame's own thread"));
                probe?.Print(Console.Out);
                if (args.Contains("--triangles"))
                {
                    RenderBenchmarks.PrintTriangles(runtime);
                }

                if (RenderBenchmarks.StringOption(args, "--screenshot") is { } path)
                {
                    var image = LoadImageFromScreen();
                    ExportImage(image, Path.GetFullPath(path.Replace("{arena}", arena.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal)));
                    UnloadImage(image);
                }
            }

            return 0;
        }
        finally
        {
            CloseWindow();
        }
    }

    /// <summary>
    /// A fresh game on the chosen level of <paramref name="arena"/>, played by the autopilot, with three opponents out. The
    /// level's groups never run dry and its target is out of reach, so the fight goes on for as long as it is timed.
    /// </summary>
    private static HeadlessHost Level(int arena, int warmup)
    {
        var host = new HeadlessHost(new MemoryPreferenceStore(), FrameSeconds);
        GameScenes.RegisterAll();
        SceneManager.Register(Constant.GameplayScreen, () => GameplayScene.Build((a, l) => EndlessLevel(a)));
        host.Runtime.Preferences.SetInt("SelectedEnvironment", arena);
        Constant.Selected_Level = _level;
        host.LoadScene(Constant.GameplayScreen);
        Autopilot.Create();
        if (warmup > 0)
        {
            Prepare(host, warmup);
        }

        return host;
    }

    private static GameObject? EndlessLevel(int arena)
    {
        var file = LevelLibrary.Load(arena, _level)!;
        var endless = file with
        {
            tagetkill = 999,
            Groups = file.Groups.Select(g => g with { Quota = 100_000 }).ToArray(),
        };
        return LevelTemplateBuilder.Build(endless);
    }

    /// <summary>
    /// Plays until three opponents are out, then warms up. The autopilot kills a rammer quicker than the group sends
    /// the next, so nobody dies until the three are out; from then on the fight goes on as it plays (kills, wrecks
    /// and spawns), or with <c>--keep-alive</c> the three stay alive throughout.
    /// </summary>
    private static void Prepare(HeadlessHost host, int warmup)
    {
        var registry = GameobjectsContainers.Instance!;
        for (int frame = 0; registry.enemiesCarContainer.Count < 3; frame++)
        {
            if (frame == 60 * 60)
            {
                throw new InvalidOperationException("fewer than three opponents came out within a minute");
            }

            host.Step();
            TopUpOpponents();
        }

        Play(host, warmup);
    }

    private static void Play(HeadlessHost host, int frames)
    {
        for (int frame = 0; frame < frames; frame++)
        {
            host.Step();
            KeepOpponentsAlive();
        }
    }

    /// <summary>Between frames (never inside a timed one), with <c>--keep-alive</c>: see <see cref="TopUpOpponents"/>.</summary>
    private static void KeepOpponentsAlive()
    {
        if (_keepAlive)
        {
            TopUpOpponents();
        }
    }

    /// <summary>Tops up every opponent's health, more than one frame's fire can take away.</summary>
    private static void TopUpOpponents()
    {
        foreach (var opponent in GameobjectsContainers.Instance!.enemiesCarContainer)
        {
            if (opponent.GetComponent<HealthScript>() is { } health)
            {
                health.currentHealth = OpponentHealth;
            }
        }
    }

    /// <summary>True while a truck stands more than a metre above another and within 3 m of it across.</summary>
    private static bool TruckOnATruck()
    {
        var trucks = EngineObject.FindObjectsOfType<TruckController>();
        foreach (var upper in trucks)
        {
            foreach (var lower in trucks)
            {
                var offset = upper.Transform.Position - lower.Transform.Position;
                if (offset.Y > 1f && ((offset.X * offset.X) + (offset.Z * offset.Z)) < 9f)
                {
                    return true;
                }
            }
        }

        return false;
    }

    private static void SetCanvases(bool on)
    {
        foreach (var canvas in EngineObject.FindObjectsOfType<Canvas>())
        {
            canvas.Enabled = on;
        }
    }

    private static void SetRadar(bool on)
    {
        foreach (var radar in EngineObject.FindObjectsOfType<RadarSystem>())
        {
            radar.Enabled = on;
        }
    }

    private static void ParkOpponents()
    {
        foreach (var opponent in GameobjectsContainers.Instance!.enemiesCarContainer)
        {
            if (opponent.GetComponent<AiTruckDriver>() is { } driver)
            {
                driver.Enabled = false;
            }
        }
    }

    private static void ParkPlayer()
    {
        foreach (var pilot in EngineObject.FindObjectsOfType<Autopilot>())
        {
            pilot.Enabled = false;
        }

        if (GameobjectsContainers.Instance!.playerObject?.GetComponent<AiTruckDriver>() is { } driver)
        {
            driver.Enabled = false;
        }
    }
}
