using System.Numerics;
using BenchmarkDotNet.Attributes;
using Crashfield.Engine.Diagnostics;
using Crashfield.Engine.Hosting;
using Crashfield.Engine.Objects;
using Crashfield.Engine.Physics;
using Crashfield.Vehicles;

namespace Crashfield.Bench;

/// <summary>
/// Ten trucks (40 wheel rays per step) driving circles in an arena with 300 static boxes: the cost of
/// one physics step (one 0.02 s frame holding exactly one fixed step), with the truck controllers
/// running and, for comparison, with them switched off (bodies resting on their colliders).
/// </summary>
[MemoryDiagnoser]
public class VehicleBenchmarks
{
    public const int Trucks = 10;
    public const int Boxes = 300;

    private HeadlessHost _host = null!;
    private TruckController[] _trucks = null!;

    [GlobalSetup]
    public void Setup() => (_host, _trucks) = BuildArena(Trucks, Boxes);

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Baseline = true)]
    public void StepTrucksOff()
    {
        SetControllers(false);
        _host.Step();
    }

    [Benchmark]
    public void StepTrucksDriving()
    {
        SetControllers(true);
        _host.Step();
    }

    private void SetControllers(bool enabled)
    {
        foreach (var truck in _trucks)
        {
            truck.Enabled = enabled;
        }
    }

    /// <summary>
    /// The arena: ground, 300 boxes on a grid east of the trucks, and the trucks driving circles of about
    /// 25 m to the west, warmed up until they drive steadily.
    /// </summary>
    public static (HeadlessHost Host, TruckController[] Trucks) BuildArena(int trucks, int boxes)
    {
        Log.ConsoleEnabled = false;
        var host = new HeadlessHost(frameSeconds: 0.02f);
        var ground = new GameObject("ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(600f, 1f, 600f);

        int perRow = (int)MathF.Ceiling(MathF.Sqrt(boxes));
        for (int i = 0; i < boxes; i++)
        {
            var box = new GameObject("box " + i);
            box.Transform.Position = new Vector3(60f + ((i % perRow) * 8f), 1f, -80f + ((i / perRow) * 8f));
            box.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * 0.37f);
            box.AddComponent<BoxCollider>().Size = new Vector3(2f, 2f + (i % 3), 3f);
        }

        var design = TruckDesign.MonsterTruck;
        var all = new TruckController[trucks];
        for (int i = 0; i < trucks; i++)
        {
            var at = new Vector3(-260f + ((i % 5) * 60f), TruckRig.RideHeight(design), -60f + ((i / 5) * 60f));
            all[i] = TruckRig.Create("truck " + i, at, Quaternion.Identity, design);
            all[i].Input = new TruckInput(0.5f, 0f, 0.6f);
        }

        host.RunFrames(500);
        return (host, all);
    }

    /// <summary>Median and 95th percentile of single steps and the bytes allocated per step, printed.</summary>
    public static int RunHarness(string[] args)
    {
        var (host, trucks) = BuildArena(Trucks, Boxes);
        using (host)
        {
            foreach (bool driving in new[] { false, true })
            {
                foreach (var truck in trucks)
                {
                    truck.Enabled = driving;
                }

                host.RunFrames(200);
                const int steps = 3000;
                var (median, p95, bytes) = FrameSampler.Measure(host, steps);
                Console.WriteLine($"vehicles: {Trucks} trucks {(driving ? "driving" : "off")}, {Boxes} boxes: median {median:F4} ms, " +
                                  $"p95 {p95:F4} ms per step, {bytes:F1} bytes per step");
            }
        }

        return 0;
    }
}
