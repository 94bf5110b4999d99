/*
 * Splits the time of a headless frame among nine phases by charging the time since the last mark
 * to the phase that has just ended. Run registers a census with the host's runtime, hooks the
 * start and end of the frame, steps the host and prints averages. The marks come from those hooks,
 * the IRuntimeSystem callbacks and the physics world's PreStep and PostStep events. They share one
 * clock mark, so a phase holds the right work only while the calls arrive in phase order. The mark
 * after a physics step also gathers Jitter's timings and counters.
 */
using System.Diagnostics;
using System.Globalization;
using Crashfield.Engine.Hosting;
using Crashfield.Engine.Physics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;

namespace Crashfield.Bench;

/// <summary>
/// `gameplay --census`: where a headless frame of the level goes, phase by phase (mean microseconds a frame, from
/// marks the runtime gives its systems and the physics world's step events), with Jitter's own stage timings, and
/// what the physics world holds (bodies by kind and state, shapes, candidate pairs, pairs tested, contacts).
/// Its marks cost a little themselves, so the phases add up to slightly more than the plain frame.
/// </summary>
internal sealed class GameplayCensus : IRuntimeSystem
{
    /// <summary>
    /// The index of a name is the number passed to Charge, so a phase inserted here needs the later
    /// Charge calls renumbered; _phase takes its length from this array.
    /// </summary>
    private static readonly string[] PhaseNames =
    {
        "host before frame", "systems' BeginFrame (input, UI layout, ...)", "starts, FixedUpdate, physics follow and forces",
        "Jitter step", "physics transforms after the step", "collision and trigger callbacks",
        "Update, timers, coroutines, LateUpdate, LateFrame (visibility)", "GUI pass (HUD, radar)", "end of frame",
    };

    private readonly double[] _phase = new double[PhaseNames.Length];
    /// <summary>
    /// Sized by the enum's Last member and indexed by stage value, which lets Print cast an index
    /// back to World.Timings for the stage's name.
    /// </summary>
    private readonly double[] _jitter = new double[(int)World.Timings.Last];
    private readonly double[] _tree = new double[(int)DynamicTree.Timings.Last];
    private readonly World _world;
    private long _mark;
    private int _frames;
    private int _steps;
    private long _pairsTested;
    private long _pairsKept;
    private long _candidatePairs;
    private long _activeBodies;
    private long _contacts;
    private long _updatedProxies;
    private long _slots;

    private GameplayCensus(World world)
    {
        _world = world;
        _world.PreStep += _ => Charge(2);
        _world.PostStep += _ => Charge(3);
        // Wraps the filter already in place, so counting leaves the choice of pairs unchanged.
        _world.BroadPhaseFilter = new CountingFilter(this, _world.BroadPhaseFilter);
    }

    public static void Run(HeadlessHost host, int frames, string title)
    {
        // The census binds to the physics world that is current now, so the world to be measured
        // must exist before Run is called.
        var census = host.Runtime.AddSystem(new GameplayCensus(PhysicsWorld.Current.Simulation.World));
        census.Describe(title);
        host.Driver.BeforeFrame = census.BeginHostFrame;
        host.Driver.AfterFrame = census.EndHostFrame;
        for (int i = 0; i < frames; i++)
        {
            host.Step();
        }

        host.Driver.BeforeFrame = null;
        host.Driver.AfterFrame = null;
        census.Print();
    }

    private void Describe(string title)
    {
        int dynamicBodies = 0, kinematic = 0, staticBodies = 0, shapes = 0, staticShapes = 0;
        foreach (var body in _world.RigidBodies)
        {
            shapes += body.Shapes.Count;
            switch (body.MotionType)
            {
                case MotionType.Dynamic:
                    dynamicBodies++;
                    break;
                case MotionType.Kinematic:
                    kinematic++;
                    break;
                default:
                    staticBodies++;
                    staticShapes += body.Shapes.Count;
                    break;
            }
        }

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{title}: {_world.RigidBodies.Count} bodies ({dynamicBodies} dynamic, {kinematic} kinematic, {staticBodies} static), {shapes} shapes ({staticShapes} static), {_world.DynamicTree.Proxies.Count} tree proxies"));
    }

    private void BeginHostFrame()
    {
        // Restarting the mark keeps whatever ran between two host frames out of the phases.
        _mark = Stopwatch.GetTimestamp();
        Charge(0);
    }

    private void EndHostFrame()
    {
        Charge(8);
        _frames++;
    }

    private void Charge(int phase)
    {
        long now = Stopwatch.GetTimestamp();
        _phase[phase] += Stopwatch.GetElapsedTime(_mark, now).TotalMilliseconds;
        // The clock is read again so that the sum above is charged to no phase, while the
        // gathering for phase 3 below falls into the phase charged next.
        _mark = Stopwatch.GetTimestamp();
        // Phase 3 ends in PostStep, so the timings and counts are read before another step can
        // change them. A frame with several steps adds several times, hence Print divides these
        // sums by _steps and not by _frames.
        if (phase == 3)
        {
            _steps++;
            for (int i = 0; i < _jitter.Length; i++)
            {
                _jitter[i] += _world.DebugTimings[i];
            }

            for (int i = 0; i < _tree.Length; i++)
            {
                _tree[i] += _world.DynamicTree.DebugTimings[i];
            }

            _candidatePairs += _world.DynamicTree.HashSetInfo.Count;
            _slots += _world.DynamicTree.HashSetInfo.TotalSize;
            _activeBodies += _world.RawData.ActiveRigidBodies.Length;
            _contacts += _world.RawData.ActiveContacts.Length;
            _updatedProxies += _world.DynamicTree.UpdatedProxyCount;
        }
    }

    private void Print()
    {
        double total = _phase.Sum();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {_frames} frames, {_steps} steps; {total * 1000 / _frames:F1} µs a frame with the marks"));
        for (int i = 0; i < _phase.Length; i++)
        {
            // Sums are in milliseconds, so 30 ms over 600 frames prints as 30 * 1000 / 600 = 50.0
            // µs.
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {_phase[i] * 1000 / _frames,7:F1} µs  {PhaseNames[i]}"));
        }

        Console.WriteLine("  Jitter's stages, µs a step:");
        for (int i = 0; i < _jitter.Length; i++)
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {_jitter[i] * 1000 / _steps,7:F1} µs  {(World.Timings)i}"));
        }

        Console.WriteLine("  Jitter's tree update, µs a step:");
        for (int i = 0; i < _tree.Length; i++)
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {_tree[i] * 1000 / _steps,7:F1} µs  {(DynamicTree.Timings)i}"));
        }

        // The casts to double keep the fraction: 7 contacts over 2 steps print as 3.5, where
        // whole-number division would give 3.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  a step: {_activeBodies / (double)_steps:F1} active bodies, {_updatedProxies / (double)_steps:F1} proxies updated, {_candidatePairs / (double)_steps:F1} candidate pairs in {_slots / (double)_steps:F0} slots, {_pairsTested / (double)_steps:F1} pairs filtered, {_pairsKept / (double)_steps:F1} passed to the narrow phase, {_contacts / (double)_steps:F1} active contacts"));
    }

    void IRuntimeSystem.BeginFrame() => Charge(1);

    void IRuntimeSystem.FixedStep(float deltaTime) => Charge(4);

    void IRuntimeSystem.AfterFixedStep() => Charge(5);

    /// <summary>
    /// If no step mark has come since BeginFrame, phases 2 to 5 gain nothing and this charge covers
    /// all the time since then.
    /// </summary>
    void IRuntimeSystem.LateFrame() => Charge(6);

    void IRuntimeSystem.AfterGui() => Charge(7);

    private sealed class CountingFilter : IBroadPhaseFilter
    {
        private readonly GameplayCensus _census;
        private readonly IBroadPhaseFilter? _inner;

        public CountingFilter(GameplayCensus census, IBroadPhaseFilter? inner)
        {
            _census = census;
            _inner = inner;
        }

        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            _census._pairsTested++;
            // With no inner filter each pair passes, and both counts rise together.
            bool keep = _inner?.Filter(proxyA, proxyB) ?? true;
            _census._pairsKept += keep ? 1 : 0;
            return keep;
        }
    }
}
