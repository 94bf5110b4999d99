using System.Diagnostics;
using System.Numerics;
using Crashfield.Engine.Hosting;
using Crashfield.Engine.Objects;
using Crashfield.Engine.UI;
using Crashfield.Game.Core;
using Crashfield.Game.Radar;

namespace Crashfield.Bench;

/// <summary>
/// The radar's GUI pass on its own: the HUD radar (background, compass, sweep, turning map) on a player truck with
/// 20 opponents around it, in a scene of some 400 other objects (the tag search walks them all every pass). Times
/// the whole GUI pass per frame in steady state and counts the bytes it allocates. Arguments: [--frames N] [--blips N].
/// </summary>
internal static class RadarHarness
{
    public static int Run(string[] args)
    {
        var frames = RenderBenchmarks.IntOption(args, "--frames", 20000);
        var blips = RenderBenchmarks.IntOption(args, "--blips", 20);
        using var host = new HeadlessHost();
        var player = new GameObject("Player truck") { Tag = Constant.Playertag };
        RadarMount.Attach(player, 176f, AlignmentOfRadar.LeftBot, new Vector2(14f, -14f), 90f, mapRotation: true);
        for (var i = 0; i < blips; i++)
        {
            var angle = i * 2.4f;
            var enemy = new GameObject("Enemy " + i) { Tag = Constant.Enemytag };
            enemy.Transform.Position = new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * (10f + (i * 3.5f));
        }

        // Scenery the search has to walk past: 100 props of 4 parts each.
        for (var i = 0; i < 100; i++)
        {
            var prop = new GameObject("Prop " + i);
            for (var j = 0; j < 3; j++)
            {
                _ = new GameObject("Part", prop.Transform);
            }
        }

        var radar = player.GetComponent<RadarSystem>()!;
        host.RunFrames(200);
        var samples = new double[frames];
        long start = 0;
        double gui = 0;

        // The GUI pass lies between the driver's two drawing callbacks.
        host.Driver.DrawScene = () => start = Stopwatch.GetTimestamp();
        host.Driver.DrawOverlay = () => gui = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < frames; i++)
        {
            player.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * 0.01f);
            host.Step(1f / 60f);
            samples[i] = gui;
        }

        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Array.Sort(samples);
        var drawn = GUI.Commands.Count;
        Console.WriteLine(
            $"radar: {blips} opponents, {drawn} GUI commands per pass, GUI pass median {samples[frames / 2] * 1000.0:0.0} us, " +
            $"p95 {samples[frames * 95 / 100] * 1000.0:0.0} us, {allocated / (double)frames:0.0} bytes allocated per frame ({radar.Size:0} px square)");
        return 0;
    }
}
