using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Crashfield.Desktop.Rendering;
using Crashfield.Engine.Diagnostics;
using Crashfield.Engine.Hosting;
using Crashfield.Engine.Objects;
using Crashfield.Engine.Rendering;
using Crashfield.Engine.Scenes;
using Raylib_cs;
using static Raylib_cs.Raylib;
using Color = Crashfield.Engine.Rendering.Color;
using Material = Crashfield.Engine.Rendering.Material;

namespace Crashfield.Bench;

/// <summary>
/// Whole-frame cost of the 3D renderer in a real window (run under Xvfb + llvmpipe here):
/// 300 lit, moving meshes of mixed shapes and 100 live particles at 960x640, timed from the start
/// of the engine frame to the end of EndDrawing, after a warm-up. Prints median, p95 and mean
/// frame time and the bytes allocated per frame.
/// Arguments: [--frames N] [--warmup N] [--scene stress|showroom] [--screenshot PATH] [--no-msaa] [--visible].
/// </summary>
internal static class RenderBenchmarks
{
    public const int MeshCount = 300;
    public const int ParticleCount = 100;

    /// <summary>Optional extra scene content added after the 3D stress scene is built (the UI stress: 50 elements).</summary>
    public static Action? BuildOverlay { get; set; }

    /// <summary>Optional drawing after the 3D pass, before the GUI pass, each frame (width, height).</summary>
    public static Action<Runtime, int, int>? DrawOverlay { get; set; }

    public static int Run(string[] args)
    {
        var frames = IntOption(args, "--frames", 600);
        var warmup = IntOption(args, "--warmup", 120);
        var sceneName = StringOption(args, "--scene") ?? "stress";
        var screenshot = StringOption(args, "--screenshot");
        Log.ConsoleEnabled = false;

        SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        if (!args.Contains("--no-msaa"))
        {
            flags |= ConfigFlags.Msaa4xHint;
        }

        if (!args.Contains("--visible"))
        {
            flags |= ConfigFlags.HiddenWindow;
        }

        SetConfigFlags(flags);
        InitWindow(960, 640, "Crashfield render benchmark");
        if (!IsWindowReady())
        {
            Console.Error.WriteLine("render: no window (run under xvfb-run)");
            return 1;
        }

        try
        {
            SetTargetFPS(0);
            using var host = new HeadlessHost();
            SceneManager.Register("stress", BuildStress);
            SceneManager.Register("showroom", ShowroomScene.Build);
            host.LoadScene(sceneName);
            using var renderer = new RaylibSceneRenderer();
            var runtime = host.Runtime;

            for (var i = 0; i < warmup; i++)
            {
                Frame(runtime, renderer, host.FrameSeconds, out _);
            }

            var samples = new double[frames];
            var submits = new double[frames];
            var updates = new double[frames];
            var before = GC.GetAllocatedBytesForCurrentThread();
            var collections = GC.CollectionCount(0);
            for (var i = 0; i < frames; i++)
            {
                var start = Stopwatch.GetTimestamp();
                submits[i] = Frame(runtime, renderer, host.FrameSeconds, out updates[i]);
                samples[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            }

            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            var gcs = GC.CollectionCount(0) - collections;
            var stats = renderer.LastFrame;
            var mean = samples.Average();
            Array.Sort(samples);
            Array.Sort(submits);
            Array.Sort(updates);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"render ({sceneName}, 960x640, {(flags.HasFlag(ConfigFlags.Msaa4xHint) ? "MSAA 4x" : "no MSAA")}): {frames} frames, median {samples[frames / 2]:F2} ms, p95 {samples[frames * 95 / 100]:F2} ms, mean {mean:F2} ms (medians: engine update {updates[frames / 2]:F2} ms, update and draw calls {submits[frames / 2]:F2} ms, the rest in EndDrawing), {allocated / (double)frames:F1} bytes allocated per frame, {gcs} gen0 collections"));
            Console.WriteLine($"render: drawn {stats.DrawnMeshes} meshes, culled {stats.CulledMeshes}, {stats.DrawnParticles} particles, {stats.DrawCalls} mesh draw calls, {stats.GpuMeshes} GPU meshes, {stats.GpuTextures} textures, {stats.MeshUploads} mesh uploads, {stats.MeshStreamUpdates} stream updates");

            if (screenshot is not null)
            {
                var image = LoadImageFromScreen();
                ExportImage(image, Path.GetFullPath(screenshot));
                UnloadImage(image);
            }

            return 0;
        }
        finally
        {
            CloseWindow();
        }
    }

    /// <summary>One frame; returns the milliseconds spent before EndDrawing (engine update and draw calls).</summary>
    private static double Frame(Runtime runtime, RaylibSceneRenderer renderer, float seconds, out double update)
    {
        var start = Stopwatch.GetTimestamp();
        runtime.RunFrame(seconds);
        update = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        BeginDrawing();
        var width = GetScreenWidth();
        var height = GetScreenHeight();
        renderer.Draw(runtime, width, height);
        DrawOverlay?.Invoke(runtime, width, height);
        runtime.RunGui();
        var submit = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        EndDrawing();
        runtime.EndFrame();
        return submit;
    }

    /// <summary>300 moving meshes in a 20 x 15 field in front of the camera, two smoke columns of 50 particles each.</summary>
    private static void BuildStress()
    {
        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0f, 14f, 22f);
        camera.Transform.LookAt(new Vector3(0f, 0f, -4f));
        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.Transform.Forward = Vector3.Normalize(new Vector3(-0.5f, -0.8f, -0.4f));

        var ground = new GameObject("Ground").AddComponent<MeshRenderer>();
        ground.Mesh = MeshFactory.Plane(200f, 200f);
        ground.Material = new Material(new Color(0.42f, 0.68f, 0.32f)) { Smoothness = 0f };

        var shapes = new[]
        {
            MeshFactory.Box(1f, 1f, 1f),
            MeshFactory.BeveledBox(Vector3.One, 0.12f),
            MeshFactory.Sphere(0.55f),
            MeshFactory.Wheel(0.5f, 0.4f, 20, 12),
            MeshFactory.Cylinder(0.45f, 1f),
        };
        var palette = new[]
        {
            new Color(0.9f, 0.2f, 0.15f), new Color(1f, 0.75f, 0.1f), new Color(0.2f, 0.7f, 0.95f),
            new Color(0.3f, 0.8f, 0.35f), new Color(0.65f, 0.35f, 0.9f), new Color(1f, 0.5f, 0.15f),
        };
        var materials = palette.Select(c => new Material(c) { Smoothness = 0.5f }).ToArray();
        for (var i = 0; i < MeshCount; i++)
        {
            var go = new GameObject("Mesh " + i);
            go.Transform.Position = new Vector3(((i % 20) - 9.5f) * 1.6f, 0.6f, -((i / 20) * 1.8f) + 6f);
            var renderer = go.AddComponent<MeshRenderer>();
            renderer.Mesh = shapes[i % shapes.Length];
            renderer.Material = materials[i % materials.Length];
            go.AddComponent<BenchSpinner>().Speed = 20f + (i % 7 * 9f);
        }

        for (var i = 0; i < 2; i++)
        {
            var smoke = new GameObject("Smoke " + i).AddComponent<ParticleSystem>();
            smoke.Transform.Position = new Vector3(i == 0 ? -6f : 6f, 1f, -4f);
            var settings = ParticleSettings.ForKind(ParticleKind.Smoke);
            settings.MaxParticles = ParticleCount / 2;
            settings.EmissionRate = 80f;
            smoke.Settings = settings;
        }

        BuildOverlay?.Invoke();
    }

    private static int IntOption(string[] args, string name, int fallback)
    {
        var text = StringOption(args, name);
        return text is not null && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) && value > 0 ? value : fallback;
    }

    private static string? StringOption(string[] args, string name)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    /// <summary>Keeps every mesh moving so world bounds and matrices are recomputed each frame, as in play.</summary>
    private sealed class BenchSpinner : Behaviour
    {
        public float Speed { get; set; }

        protected override void Update() => Transform.Rotate(new Vector3(0f, Speed * Crashfield.Engine.Timing.Time.DeltaTime, 0f), Space.Self);
    }
}
