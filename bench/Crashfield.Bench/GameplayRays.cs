using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Crashfield.Engine.Hosting;
using Crashfield.Engine.Objects;
using Crashfield.Engine.Physics;
using Crashfield.Vehicles;

namespace Crashfield.Bench;

/// <summary>
/// `gameplay --rays`: the ray casts the trucks make every step (14 m feelers fanned round the nose, 1.5 m rays down
/// from the centre), cast against level 1 of an arena with its fight going on, timed in rounds until the compiled code
/// has settled. Prints microseconds per ray and the hits, which must not change when the ray code is made faster.
/// </summary>
internal static class GameplayRays
{
    private const int RaysPerRound = 40000;

    public static int Run(HeadlessHost host, int arena)
    {
        var trucks = EngineObject.FindObjectsOfType<TruckController>();
        if (trucks.Count == 0)
        {
            Console.Error.WriteLine("gameplay --rays: no trucks in the level");
            return 1;
        }

        var rounds = new List<double>();
        int hits = 0;
        for (int round = 0; round < 16; round++)
        {
            hits = 0;
            long start = Stopwatch.GetTimestamp();
            for (int i = 0; i < RaysPerRound / 2; i++)
            {
                var truck = trucks[i % trucks.Count].Transform;
                var nose = truck.Position + (truck.Forward * 2.5f) + (Vector3.UnitY * 0.4f);
                var fan = Quaternion.CreateFromAxisAngle(Vector3.UnitY, ((i % 7) - 3) * 0.3f);
                hits += Physics.Raycast(nose, Vector3.Transform(truck.Forward, fan), out _, 14f) ? 1 : 0;
                hits += Physics.Raycast(truck.Position, -truck.Up, out _, 1.5f) ? 1 : 0;
            }

            rounds.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds * 1000.0 / RaysPerRound);
        }

        // The last rounds, once the tiered compiler is done with the query code.
        var settled = rounds.Skip(rounds.Count / 2).OrderBy(r => r).ToList();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"gameplay rays, arena {arena} level 1: median {settled[settled.Count / 2]:F3} µs per ray over the settled rounds, {hits} of {RaysPerRound} rays hit"));
        return 0;
    }
}
