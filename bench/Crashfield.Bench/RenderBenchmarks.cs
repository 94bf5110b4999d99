/*
 * Opens a raylib window, loads a chosen scene into an engine host and times whole frames. Run
 * hangs its drawing and measuring code on the driver's callbacks, which pass figures on through
 * captured locals: BeforeFrame stamps start, DrawScene and DrawOverlay draw and note the time
 * since then, and the sampling loop reads the results after each Step. BuildArena and BuildShapes
 * are registered as scenes before the load, and the two nested behaviours keep their meshes
 * moving. The option parsers are internal, so RadarHarness reads its counts through IntOption too.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Crashfield.Desktop;
using Crashfield.Desktop.Rendering;
using Crashfield.Desktop.Ui;
using Crashfield.Engine.Diagnostics;
using Crashfield.Engine.Hosting;
using Crashfield.Engine.Objects;
using Crashfield.Engine.Rendering;
using Crashfield.Engine.Scenes;
using Crashfield.Engine.UI;
using Crashfield.Game.Content;
using Crashfield.Game.Content.Arenas;
using Raylib_cs;
using static Raylib_cs.Raylib;
using Color = Crashfield.Engine.Rendering.Color;
using Material = Crashfield.Engine.Rendering.Material;
using Mesh = Crashfield.Engine.Rendering.Mesh;

namespace Crashfield.Bench;

/// <summary>
/// Whole-frame cost of the 3D renderer in a real window (run under Xvfb + llvmpipe here) at
/// 960x640, timed from the start of the engine frame to the end of the frame (EndDrawing, then destroys,
/// scene switch and saves) after a warm-up.
/// Prints median, p95 and mean frame time and the bytes allocated per frame. Scenes:
/// "arena" (default): 300 lit moving meshes as a level would have them: 10 trucks (body, four
/// wheels and an exhaust each) driving circles among 240 props (crates, blocks, drums, balls),
/// and 100 live particles; "shapes": 300 meshes, 60 each of box, beveled box, sphere, wheel and cylinder, all
/// spinning, and 100 particles (a triangle-heavy worst case); "showroom".
/// The game's own scenes can be measured too ("MainMenu" is the menu over its live showcase).
/// Arguments: [--frames N] [--warmup N] [--scene arena|shapes|showroom|sandbox|MainMenu|arena0|arena1|arena2|trucks] [--size WIDTHxHEIGHT] [--screenshot PATH] [--msaa] [--shadow-map] [--no-ui] [--visible] [--returning-player].
/// </summary>
internal static class RenderBenchmarks
{
    /// <summary>
    /// Meshes in a built scene, truck parts included but not the ground plane, which BuildStage
    /// adds on top.
    /// </summary>
    public const int MeshCount = 300;
    /// <summary>
    /// Split in half by BuildSmoke, so an odd number would lose one particle to the integer
    /// division.
    /// </summary>
    public const int ParticleCount = 100;

    /// <summary>
    /// Number of test elements Run asks ShowroomUi for, unless --no-ui is given.
    /// </summary>
    public const int UiElementCount = 50;

    /// <summary>Registers further scenes with the benchmark's runtime before the scene is loaded (other harnesses' scenes).</summary>
    public static Action? RegisterScenes { get; set; }

    /// <summary>
    /// Returns 1 when no window could be opened and 0 after a finished run. The set-up order
    /// matters: window flags, window, host, scene registration, scene load, then the renderers and
    /// callbacks. Warm-up and measured frames go through the same callbacks.
    /// </summary>
    public static int Run(string[] args)
    {
        // IntOption lets through only numbers above zero, so the divisions by frames and the
        // percentile indexes below hold even for one frame, where median and p95 both read
        // samples[0].
        var frames = IntOption(args, "--frames", 600);
        var warmup = IntOption(args, "--warmup", 120);
        var sceneName = StringOption(args, "--scene") ?? "arena";
        var screenshot = StringOption(args, "--screenshot");
        var (width, height) = SizeOption(args, 960, 640);
        Log.ConsoleEnabled = false;

        // Set ahead of InitWindow, which would otherwise print its start-up information among the
        // results.
        SetTraceLogLevel(TraceLogLevel.Warning);
        // The flags are gathered first because raylib reads them when it creates the window;
        // multisampling cannot be switched on afterwards.
        var flags = ConfigFlags.ResizableWindow;
        if (args.Contains("--msaa"))
        {
            flags |= ConfigFlags.Msaa4xHint;
        }

        if (!args.Contains("--visible"))
        {
            flags |= ConfigFlags.HiddenWindow;
        }

        var memory = args.Contains("--memory");
        if (memory)
        {
            MemoryProbe.Print("start");
        }

        SetConfigFlags(flags);
        InitWindow(width, height, "Crashfield render benchmark");
        if (memory)
        {
            MemoryProbe.Print("window open");
        }

        // Leaves before the try block, so CloseWindow is not called for a window that never
        // opened.
        if (!IsWindowReady())
        {
            Console.Error.WriteLine("render: no window (run under xvfb-run)");
            return 1;
        }

        try
        {
            // Zero lifts raylib's frame cap. With a cap, EndDrawing would wait out the rest of
            // each frame and the wait would count as frame time.
            SetTargetFPS(0);
            using var host = new HeadlessHost();
            Screen.SetSize(width, height);
            SceneManager.Register("arena", BuildArena);
            SceneManager.Register("shapes", BuildShapes);
            DemoScenes.RegisterAll();
            GameScenes.RegisterAll();
            if (args.Contains("--returning-player"))
            {
                // The first-run help has been seen: the menu opens as it does on every later launch.
                host.Runtime.Preferences.SetInt("key", 0);
            }

            // Runs after the built-in registrations and before LoadScene, so a scene added here
            // can be chosen with --scene.
            RegisterScenes?.Invoke();

            // The game settles its memory a few frames after the menu or a level arrives; so does the measured frame loop.
            var settler = new LoadSettler();
            host.LoadScene(sceneName);
            if (memory)
            {
                MemoryProbe.Print("scene loaded");
            }

            // Disposal runs in reverse order at the end of the try block: UI renderer, scene
            // renderer, then the texture cache they share, which has to outlive both. CloseWindow
            // waits in the finally block, so the GL context still exists while they let go of
            // their resources.
            using var textures = new GpuTextureCache();
            using var renderer = new RaylibSceneRenderer(textures);
            using var ui = new RaylibUiRenderer(textures: textures);
            if (memory)
            {
                MemoryProbe.Print("renderers made");
            }

            renderer.DrawShadows = !args.Contains("--no-shadows");
            renderer.DrawShadowMap = args.Contains("--shadow-map");
            renderer.DrawFarMeshes = !args.Contains("--near-only");
            // --no-overlay skips the UI renderer's draw altogether, while --no-ui only leaves out
            // the benchmark's own elements, so UI that the scene brings is still drawn.
            var drawUi = !args.Contains("--no-overlay");
            if (!args.Contains("--no-ui"))
            {
                ShowroomUi.BuildBenchmarkElements(UiElementCount);
            }

            var runtime = host.Runtime;
            var driver = host.Driver;
            // Written by the callbacks and read by the sampling loop. The times hold the latest
            // frame only, while the byte counts keep adding up.
            long start = 0;
            double update = 0, submit = 0;
            long sceneBytes = 0, uiBytes = 0;
            // Null without its option, and the ?. calls below then do nothing. With it, a charge
            // is made at each border between phases, for the phase that has just ended.
            var probe = args.Contains("--frame-alloc-probe") ? runtime.AddSystem(new FrameAllocationProbe()) : null;
            driver.BeforeFrame = () =>
            {
                probe?.BeginHostFrame();
                start = Stopwatch.GetTimestamp();
            };
            driver.DrawScene = () =>
            {
                update = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                // Closed by EndDrawing in DrawOverlay: the two callbacks together form one raylib
                // frame, so neither works without the other.
                BeginDrawing();
                probe?.Charge(FrameAllocationProbe.Phase.Update);
                var bytes = GC.GetAllocatedBytesForCurrentThread();
                renderer.Draw(runtime, GetScreenWidth(), GetScreenHeight());
                sceneBytes += GC.GetAllocatedBytesForCurrentThread() - bytes;
                probe?.Charge(FrameAllocationProbe.Phase.Scene);
            };
            driver.DrawOverlay = () =>
            {
                // The engine's GUI pass lies between the two drawing callbacks, so it is charged
                // here, before the UI renderer starts.
                probe?.Charge(FrameAllocationProbe.Phase.Gui);
                if (drawUi)
                {
                    var bytes = GC.GetAllocatedBytesForCurrentThread();
                    ui.Draw(runtime, GetScreenWidth(), GetScreenHeight());
                    uiBytes += GC.GetAllocatedBytesForCurrentThread() - bytes;
                }

                probe?.Charge(FrameAllocationProbe.Phase.Ui);

                // Read before EndDrawing, so the buffer swap and any rendering put off until then
                // are left out. It counts from start, not from the first draw call: 2 ms of update
                // and 3 ms of drawing read as 5 ms.
                submit = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                EndDrawing();
            };
            // The settler runs in both cases. With a probe its work comes before EndHostFrame, so
            // it still falls inside the probe's frame.
            driver.AfterFrame = probe is null ? settler.AfterFrame : () =>
            {
                settler.AfterFrame();
                probe.EndHostFrame();
            };

            host.RunFrames(1);
            if (memory)
            {
                MemoryProbe.Print("first frame");
            }

            // One warm-up frame has already run, so --warmup 1 leaves none here.
            host.RunFrames(warmup - 1);
            if (memory)
            {
                MemoryProbe.Print("warm");
            }

            var samples = new double[frames];
            var submits = new double[frames];
            var updates = new double[frames];
            // The callbacks have been adding to both since the first warm-up frame, so they
            // restart from zero to match the measured frames.
            sceneBytes = 0;
            uiBytes = 0;
            var mainThread = new double[frames];
            using var types = args.Contains("--frame-alloc-types") ? new AllocationTypes() : null;
            var process = Process.GetCurrentProcess();
            var cpuBefore = process.TotalProcessorTime;
            var collections = GC.CollectionCount(0);

            // Taken last, so the harness's own set-up is not counted as the frames' garbage (the first read of the
            // thread clock binds its native call, which allocates).
            _ = ThreadCpuClock.NowMs();
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < frames; i++)
            {
                var threadStart = ThreadCpuClock.NowMs();
                // Step runs the callbacks, so start is stamped anew inside it. The wall-clock
                // sample below therefore spans BeforeFrame to the return of Step, with EndDrawing
                // and AfterFrame included.
                host.Step();
                mainThread[i] = ThreadCpuClock.NowMs() - threadStart;
                samples[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                submits[i] = submit;
                updates[i] = update;
            }

            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            // Processor time of every thread (software GL draws on several): steadier than wall time on a busy machine.
            process.Refresh();
            // Adds up threads that run side by side, so it can exceed the wall time: four threads
            // busy for 5 ms each give 20 ms.
            var cpuPerFrame = (process.TotalProcessorTime - cpuBefore).TotalMilliseconds / frames;
            if (memory)
            {
                MemoryProbe.Print("end");
            }

            var gcs = GC.CollectionCount(0) - collections;
            // Figures of a single frame, not averages over the run.
            var stats = renderer.LastFrame;
            var mean = samples.Average();
            // Each array is sorted by itself, so the printed medians can come from different
            // frames and need not add up. With 600 frames the median is element 300 and the p95
            // element 570. Off Linux the thread times are NaN, and so is their median.
            Array.Sort(samples);
            Array.Sort(submits);
            Array.Sort(updates);
            Array.Sort(mainThread);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"render ({sceneName}, {width}x{height}, {(flags.HasFlag(ConfigFlags.Msaa4xHint) ? "MSAA 4x" : "no MSAA")}{(renderer.DrawShadowMap ? ", shadow map" : "")}): {frames} frames, median {samples[frames / 2]:F2} ms, p95 {samples[frames * 95 / 100]:F2} ms, mean {mean:F2} ms (medians: engine update {updates[frames / 2]:F2} ms, update and draw calls {submits[frames / 2]:F2} ms, the rest in EndDrawing), {allocated / (double)frames:F1} bytes allocated per frame ({sceneBytes / (double)frames:F1} by the 3D renderer, {uiBytes / (double)frames:F1} by the UI renderer), {gcs} gen0 collections, {cpuPerFrame:F2} ms processor time per frame (all threads), median {mainThread[frames / 2]:F2} ms of it on the frame's own thread"));
            Console.WriteLine($"render: drawn {stats.DrawnMeshes} meshes, culled {stats.CulledMeshes}, {stats.DrawnParticles} particles, {stats.DrawCalls} mesh draw calls, {stats.DrawnTriangles} triangles, {stats.GpuMeshes} GPU meshes ({renderer.GpuMeshBytes / 1048576.0:F1} MiB), {stats.GpuTextures} textures ({textures.Bytes / 1048576.0:F1} MiB), {stats.MeshUploads} mesh uploads, {stats.MeshStreamUpdates} stream updates");

            foreach (var (type, count) in types?.Counts.OrderByDescending(p => p.Value) ?? Enumerable.Empty<KeyValuePair<string, int>>())
            {
                Console.WriteLine($"  allocated: {type} x{count}");
            }

            probe?.Print(Console.Out);
            if (args.Contains("--triangles"))
            {
                PrintTriangles(runtime);
            }

            if (screenshot is not null)
            {
                // The pixels live in native memory that the garbage collector does not free, hence
                // the UnloadImage after the export.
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

    /// <summary>The meshes in view by the triangles they send to the GPU (instances times triangles), most first.</summary>
    internal static void PrintTriangles(Crashfield.Engine.Hosting.Runtime runtime)
    {
        var registry = runtime.GetSystem<RenderRegistry>();
        // Without a registry or a camera there is no view to test against, so nothing is printed.
        if (registry?.RenderCamera is not { } camera)
        {
            return;
        }

        var frustum = camera.GetFrustum(registry.Aspect);
        var eye = camera.Transform.Position;
        var byMesh = new Dictionary<string, (int Instances, int Triangles, float Distance)>();
        foreach (var renderer in registry.Renderers)
        {
            // A mesh counts with its full number of triangles as soon as its bounds meet the
            // frustum, even if only a corner is in view.
            if (renderer.MeshToDraw() is not { } mesh || !frustum.Intersects(renderer.WorldBounds))
            {
                continue;
            }

            // Objects share a row only if both names match: "Prop 0" and "Prop 1" stay apart even
            // with the same mesh.
            var key = mesh.Name + " / " + renderer.GameObject.Name;
            // A new key yields zeros, so the first instance needs no case of its own. d is a sum
            // of distances until the printing divides it by n.
            var (n, t, d) = byMesh.GetValueOrDefault(key);
            byMesh[key] = (n + 1, t + mesh.TriangleCount, d + Vector3.Distance(eye, renderer.WorldBounds.Center));
        }

        foreach (var (name, (n, t, d)) in byMesh.OrderByDescending(p => p.Value.Triangles).Take(40))
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {t,7} triangles  {n,4} x {t / n,5}  mean distance {d / n,6:F1} m  {name}"));
        }
    }

    /// <summary>A level-like crowd: 10 trucks (60 renderers) circling among 240 props, two smoke columns of 50 particles.</summary>
    private static void BuildArena()
    {
        BuildStage();
        var body = ToyTruck.BodyMesh(ToyTruck.Red);
        var wheel = MeshFactory.Wheel(0.78f, 0.7f);
        var paint = new Material(Color.White, "Paint") { Smoothness = 0.45f };
        var hubs = new Material(new Color(1f, 0.86f, 0.3f), "Hubs") { Smoothness = 0.3f };
        var trucks = new List<MeshRenderer>();
        for (var i = 0; i < 10; i++)
        {
            var truck = ToyTruck.Build(null, body: body, wheel: wheel, paint: paint, hubs: hubs);
            var drive = truck.AddComponent<BenchDriver>();
            // Radii run from 4 to 15.7, so the trucks' centres stay inside the innermost prop ring
            // at 20.
            drive.Radius = 4f + (i * 1.3f);
            drive.Angle = i * 0.9f;
            truck.GetComponentsInChildren(trucks);
        }

        var props = new (Mesh Mesh, int Count)[]
        {
            (MeshFactory.Box(1.2f, 1.2f, 1.2f), 110),
            (MeshFactory.BeveledBox(new Vector3(1.3f, 1.3f, 1.3f), 0.15f), 80),
            (MeshFactory.Cylinder(0.5f, 1.3f, 16), 40),
            (MeshFactory.Sphere(0.6f), 10),
        };
        var materials = Palette();
        var placed = 0;
        // With 60 truck renderers this is 300 - 60 = 240, the sum of the four counts above. A
        // smaller number cuts the placing short; a larger one is not filled up.
        var propCount = MeshCount - trucks.Count;
        foreach (var (mesh, count) in props)
        {
            // k counts within one mesh while placed runs on across the four, so the props form one
            // continuous ring. Prop 60 of 240 sits a quarter turn round, at radius 20.
            for (var k = 0; k < count && placed < propCount; k++, placed++)
            {
                // Around the edge of the field, as walls of crates and drums would be.
                var angle = MathF.Tau * placed / propCount;
                var ring = 20f + ((placed % 3) * 1.6f);
                var go = new GameObject("Prop " + placed);
                // Half the height makes a mesh centred on its origin stand on y = 0. The -6 gives
                // the ring the same centre as BenchDriver's circles.
                go.Transform.Position = new Vector3(MathF.Cos(angle) * ring, mesh.Bounds.Size.Y * 0.5f, (MathF.Sin(angle) * ring) - 6f);
                go.AddMesh(mesh, materials[placed % materials.Length]);
                go.AddComponent<BenchSpinner>().Speed = 10f + (placed % 5 * 7f);
            }
        }

        BuildSmoke();
    }

    /// <summary>300 moving meshes in a 20 x 15 field in front of the camera, two smoke columns of 50 particles each.</summary>
    private static void BuildShapes()
    {
        BuildStage();
        var shapes = new[]
        {
            MeshFactory.Box(1f, 1f, 1f),
            MeshFactory.BeveledBox(Vector3.One, 0.12f),
            MeshFactory.Sphere(0.55f),
            MeshFactory.Wheel(0.5f, 0.4f, 20, 12),
            MeshFactory.Cylinder(0.45f, 1f),
        };
        var materials = Palette();
        for (var i = 0; i < MeshCount; i++)
        {
            var go = new GameObject("Mesh " + i);
            // Column i % 20 gives x from -15.2 to 15.2, and row i / 20 gives z from 6 back to
            // -19.2. Mesh 45 is column 5, row 2: x = -7.2, z = 2.4.
            go.Transform.Position = new Vector3(((i % 20) - 9.5f) * 1.6f, 0.6f, -((i / 20) * 1.8f) + 6f);
            // Five shapes against six materials: a pairing comes back only after 30 meshes, and
            // each shape appears 60 times.
            go.AddMesh(shapes[i % shapes.Length], materials[i % materials.Length]);
            go.AddComponent<BenchSpinner>().Speed = 20f + (i % 7 * 9f);
        }

        BuildSmoke();
    }

    /// <summary>
    /// Camera, sun, fog and ground for both built scenes. Their layouts are placed to suit this
    /// camera, which looks down from z = 22 towards z = -4, so moving it changes how many meshes
    /// are culled.
    /// </summary>
    private static void BuildStage()
    {
        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0f, 14f, 22f);
        camera.Transform.LookAt(new Vector3(0f, 0f, -4f));
        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.Transform.Forward = Vector3.Normalize(new Vector3(-0.5f, -0.8f, -0.4f));
        RenderSettings.Current.FogEnabled = true;

        SceneFactory.CreateMesh(null, "Ground", MeshFactory.Plane(200f, 200f), new Material(new Color(0.42f, 0.66f, 0.34f)) { Smoothness = 0f });
    }

    /// <summary>
    /// ToArray fixes the six materials, so meshes that pick the same index share one instance; a
    /// lazy sequence would make new ones on each enumeration.
    /// </summary>
    private static Material[] Palette() => new[]
    {
        new Color(0.9f, 0.2f, 0.15f), new Color(1f, 0.75f, 0.1f), new Color(0.2f, 0.7f, 0.95f),
        new Color(0.3f, 0.8f, 0.35f), new Color(0.65f, 0.35f, 0.9f), new Color(1f, 0.5f, 0.15f),
    }.Select(c => new Material(c) { Smoothness = 0.5f }).ToArray();

    private static void BuildSmoke()
    {
        for (var i = 0; i < 2; i++)
        {
            var smoke = new GameObject("Smoke " + i).AddComponent<ParticleSystem>();
            smoke.Transform.Position = new Vector3(i == 0 ? -6f : 6f, 1f, -4f);
            var settings = ParticleSettings.ForKind(ParticleKind.Smoke);
            // Caps each column at 50, so the two together hold at most 100 particles however long
            // the run lasts.
            settings.MaxParticles = ParticleCount / 2;
            settings.EmissionRate = 80f;
            smoke.Settings = settings;
        }
    }

    /// <summary>
    /// Falls back when the option is missing, is not a whole number, or is zero or negative:
    /// "--frames 0" gives the fallback.
    /// </summary>
    internal static int IntOption(string[] args, string name, int fallback)
    {
        var text = StringOption(args, name);
        return text is not null && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) && value > 0 ? value : fallback;
    }

    /// <summary>
    /// Takes both numbers or neither: "1280x720" gives (1280, 720), while "1280" or "1280x0" gives
    /// the whole default size. The separator is a lower-case x.
    /// </summary>
    internal static (int Width, int Height) SizeOption(string[] args, int width, int height)
    {
        var parts = StringOption(args, "--size")?.Split('x');
        return parts is { Length: 2 }
            && int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var w) && w > 0
            && int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var h) && h > 0
            ? (w, h)
            : (width, height);
    }

    /// <summary>
    /// Gives the argument after the first exact match of the name, or null if the name is absent or
    /// comes last.
    /// </summary>
    internal static string? StringOption(string[] args, string name)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    /// <summary>Drives its truck round a circle about the field's centre.</summary>
    private sealed class BenchDriver : Behaviour
    {
        public float Radius { get; set; }

        /// <summary>
        /// In radians. BuildArena sets the starting value, and Update moves it on.
        /// </summary>
        public float Angle { get; set; }

        protected override void Update()
        {
            // Half a radian per second of engine time, so a lap takes about 12.6 s at any radius
            // and frame rate.
            Angle += 0.5f * Crashfield.Engine.Timing.Time.DeltaTime;
            var (sin, cos) = MathF.SinCos(Angle);
            Transform.Position = new Vector3(cos * Radius, 0f, (sin * Radius) - 6f);
            // The direction of travel, tangent to the circle: at angle 0 the truck is at +X from
            // the centre and faces +Z.
            Transform.Forward = new Vector3(-sin, 0f, cos);
        }
    }

    /// <summary>Keeps every mesh moving so world bounds and matrices are recomputed each frame, as in play.</summary>
    private sealed class BenchSpinner : Behaviour
    {
        public float Speed { get; set; }

        protected override void Update() => Transform.Rotate(new Vector3(0f, Speed * Crashfield.Engine.Timing.Time.DeltaTime, 0f), Space.Self);
    }
}
