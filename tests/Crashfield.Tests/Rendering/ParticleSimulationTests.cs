/*
 * Checks the particle simulation on its own, without a host or scene. Each test fills in
 * ParticleSettings or takes a preset, calls Play and then advances time by hand in fixed steps,
 * mostly through Run. A burst appears in the first step after Play with age 0, so a particle's age
 * is one step behind the number of steps run. The tests cover lifetimes, emission, the pool limit,
 * looping, stopping, change over life, repeatability and allocation.
 */
using System.Numerics;
using Crashfield.Engine.Rendering;

namespace Crashfield.Tests.Rendering;

public class ParticleSimulationTests
{
    /// <summary>
    /// The step counts in the tests rest on this value: 60 steps make one second.
    /// </summary>
    private const float Dt = 1f / 60f;

    [Fact]
    public void Burst_FixedLifetime_DiesAfterExactlyItsLifetimeAndStopsPlaying()
    {
        var settings = new ParticleSettings
        {
            Looping = false,
            Duration = 0.1f,
            EmissionRate = 0f,
            BurstCount = 10,
            MaxParticles = 10,
            Lifetime = new Vector2(0.5f, 0.5f),
        };
        var simulation = new ParticleSimulation(settings);
        simulation.Play();

        simulation.Step(Dt, Vector3.Zero, Quaternion.Identity);
        Assert.Equal(10, simulation.Count);

        // Born in step 1 with age 0; 29 more steps make 0.483 s, the 30th makes 0.5 s.
        Run(simulation, 29);
        Assert.Equal(10, simulation.Count);
        // Emission ended after 0.1 s, but a simulation that runs out by itself counts as playing
        // until its last particle dies.
        Assert.True(simulation.IsPlaying);

        Run(simulation, 1);
        Assert.Equal(0, simulation.Count);
        Assert.False(simulation.IsPlaying);
    }

    [Fact]
    public void EmissionRate_OneSecond_EmitsRateParticles()
    {
        var settings = new ParticleSettings { EmissionRate = 12f, Lifetime = new Vector2(5f, 5f), MaxParticles = 100, Duration = 2f };
        var simulation = new ParticleSimulation(settings);
        simulation.Play();

        Run(simulation, 60);

        // Sixty steps of 1/60 s may add up to just under a second, leaving the twelfth particle
        // unborn, so 11 passes too. With lifetimes of 5 s none has died yet.
        Assert.InRange(simulation.Count, 11, 12);
    }

    [Fact]
    public void Emission_PoolFull_DropsExtraParticlesWithoutGrowing()
    {
        // The burst alone asks for 500 places and each step for about 166 more, against a pool of
        // 20. Half a second is too short for any particle to die and free its place.
        var settings = new ParticleSettings { EmissionRate = 10_000f, BurstCount = 500, MaxParticles = 20, Lifetime = new Vector2(5f, 5f) };
        var simulation = new ParticleSimulation(settings);
        simulation.Play();

        Run(simulation, 30);

        Assert.Equal(20, simulation.Count);
        Assert.Equal(20, simulation.Capacity);
    }

    [Fact]
    public void Looping_EachCycle_FiresItsBurstAgain()
    {
        // The 10 s lifetime outlasts the run, so Count equals the total emitted: three bursts of
        // 3.
        var settings = new ParticleSettings { Duration = 0.5f, Looping = true, EmissionRate = 0f, BurstCount = 3, MaxParticles = 50, Lifetime = new Vector2(10f, 10f) };
        var simulation = new ParticleSimulation(settings);
        simulation.Play();

        // Bursts in step 1, step 31 (0.5 s) and step 61 (1 s, the start of the third cycle).
        Run(simulation, 61);

        Assert.Equal(9, simulation.Count);
        Assert.True(simulation.IsPlaying);
    }

    [Fact]
    public void Stop_LiveParticles_FinishTheirLives()
    {
        var settings = ParticleSettings.ForKind(ParticleKind.Smoke);
        var simulation = new ParticleSimulation(settings);
        simulation.Play();
        Run(simulation, 60);
        var alive = simulation.Count;

        simulation.Stop();
        Run(simulation, 1);

        // Unlike a natural end, Stop clears IsPlaying at once, even with particles still alive.
        Assert.False(simulation.IsPlaying);
        Assert.InRange(simulation.Count, 1, alive);
        // Lifetime.Y is the longest life a particle can draw. The cast drops a part step, and the
        // extra step makes up for it.
        Run(simulation, (int)(settings.Lifetime.Y / Dt) + 1);
        Assert.Equal(0, simulation.Count);
    }

    [Fact]
    public void StopWithClear_RemovesEveryParticleAtOnce()
    {
        var simulation = new ParticleSimulation(ParticleSettings.ForKind(ParticleKind.Explosion));
        simulation.Play();
        Run(simulation, 2);

        simulation.Stop(clear: true);

        Assert.Equal(0, simulation.Count);
    }

    [Fact]
    public void Particles_OverLifetime_FadeAndGrowTowardsTheirEndValues()
    {
        var settings = new ParticleSettings
        {
            BurstCount = 1,
            EmissionRate = 0f,
            Looping = false,
            Lifetime = new Vector2(1f, 1f),
            StartSize = new Vector2(2f, 2f),
            EndSizeFactor = 3f,
            StartColor = Color.White,
            EndColor = Color.Black.WithAlpha(0f),
            StartSpeed = Vector2.Zero,
        };
        var simulation = new ParticleSimulation(settings);
        simulation.Play();
        Run(simulation, 31); // born in step 1, age 0.5 s after 30 more

        var particle = simulation.Particles[0];
        Assert.Equal(0.5f, particle.Age, 3);
        // Size runs from 2 to 2 * 3 = 6, so halfway through its life the particle measures 4.
        Assert.Equal(4f, particle.Size, 2);
        Assert.Equal(0.5f, particle.Color.A, 2);
        Assert.Equal(0.5f, particle.Color.R, 2);
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(0.125f, 0.75f)]
    [InlineData(0.25f, 0.5f)]
    [InlineData(0.625f, 0.25f)]
    [InlineData(1f, 0f)]
    public void ColorAt_WithMidColour_RunsThroughItAtMidTime(float t, float expectedRed)
    {
        // The colour runs in two straight legs that meet at MidTime. Time 0.125 is halfway along
        // the first, between 1 and 0.5, giving 0.75; time 0.625 is halfway along the second,
        // between 0.5 and 0, giving 0.25.
        var settings = new ParticleSettings
        {
            StartColor = Color.White,
            MidColor = new Color(0.5f, 0.5f, 0.5f),
            MidTime = 0.25f,
            EndColor = Color.Black,
        };

        Assert.Equal(expectedRed, settings.ColorAt(t).R, 4);
    }

    [Fact]
    public void Sparks_WithGravity_FallBackDown()
    {
        var settings = ParticleSettings.ForKind(ParticleKind.Sparks);
        settings.Direction = Vector3.UnitY;
        settings.SpreadAngle = 0f;
        // Must outlast the 150 steps (2.5 s) below, because Assert.All passes on an empty list.
        settings.Lifetime = new Vector2(3f, 3f);
        var simulation = new ParticleSimulation(settings);
        simulation.Play();
        Run(simulation, 150);

        Assert.All(simulation.Particles.ToArray(), p => Assert.True(p.Velocity.Y < 0f));
    }

    [Theory]
    [InlineData(ParticleKind.Smoke, true)]
    [InlineData(ParticleKind.Explosion, false)]
    [InlineData(ParticleKind.MuzzleFlash, false)]
    [InlineData(ParticleKind.Sparks, false)]
    public void Preset_Played_EmitsAtOnceAndOnlyLoopingOnesKeepPlaying(ParticleKind kind, bool stillPlaying)
    {
        var simulation = new ParticleSimulation(ParticleSettings.ForKind(kind));
        simulation.Play();

        Run(simulation, 6);
        Assert.True(simulation.Count > 0, $"{kind} emitted nothing in its first frames");

        // Ten more seconds give the one-shot presets time to emit, die out and stop.
        Run(simulation, 600);
        Assert.Equal(stillPlaying, simulation.IsPlaying);
    }

    [Fact]
    public void Step_WhilePlaying_AllocatesNothing()
    {
        var smoke = new ParticleSimulation(ParticleSettings.ForKind(ParticleKind.Smoke));
        var explosion = new ParticleSimulation(ParticleSettings.ForKind(ParticleKind.Explosion));
        smoke.Play();
        explosion.Play();
        Run(smoke, 10);
        Run(explosion, 10);

        void Play600Frames()
        {
            for (var frame = 0; frame < 600; frame++)
            {
                smoke.Step(Dt, new Vector3(frame * 0.01f, 0f, 0f), Quaternion.Identity);
                explosion.Step(Dt, Vector3.Zero, Quaternion.Identity);
                // Restarts the explosion and adds extra smoke on frames 0, 90 and so on up to 540,
                // so the measured pass also covers bursts and direct emission, not just ageing.
                if (frame % 90 == 0)
                {
                    explosion.Play();
                    smoke.Emit(5, Vector3.Zero, Quaternion.Identity);
                }
            }
        }

        // The first pass lets the JIT settle (tiering may allocate on this thread); the second is measured.
        Play600Frames();
        var before = GC.GetAllocatedBytesForCurrentThread();
        Play600Frames();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void SameSeed_SameSteps_GiveTheSameParticles()
    {
        // Both get the same seed and the same steps, so the positions must match exactly, without
        // a tolerance.
        var a = new ParticleSimulation(ParticleSettings.ForKind(ParticleKind.Explosion), seed: 42);
        var b = new ParticleSimulation(ParticleSettings.ForKind(ParticleKind.Explosion), seed: 42);
        a.Play();
        b.Play();

        Run(a, 20);
        Run(b, 20);

        Assert.Equal(a.Particles.ToArray().Select(p => p.Position), b.Particles.ToArray().Select(p => p.Position));
    }

    /// <summary>
    /// Steps with the emitter held at the origin, unrotated; a test that moves it calls Step
    /// itself.
    /// </summary>
    private static void Run(ParticleSimulation simulation, int steps)
    {
        for (var i = 0; i < steps; i++)
        {
            simulation.Step(Dt, Vector3.Zero, Quaternion.Identity);
        }
    }
}
