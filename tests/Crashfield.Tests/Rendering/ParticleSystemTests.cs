/*
 * Checks the ParticleSystem component as part of a scene: starting by itself or on request,
 * removing its object when finished, following its emitter, slowing with the time scale, and being
 * copied or taken from a pool. Nothing advances until the headless host runs frames, so a test
 * adds and sets up its components first and steps afterwards. xUnit creates a new instance per
 * test, so each has its own host, and Dispose ends it.
 */
using System.Numerics;
using Crashfield.Engine.Hosting;
using Crashfield.Engine.Objects;
using Crashfield.Engine.Rendering;
using Crashfield.Engine.Timing;

namespace Crashfield.Tests.Rendering;

public sealed class ParticleSystemTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Explosion_DestroyWhenFinished_RemovesItsObjectAfterTheLastParticle()
    {
        var go = new GameObject("boom");
        var explosion = go.AddComponent<ParticleSystem>();
        explosion.Kind = ParticleKind.Explosion;
        explosion.DestroyWhenFinished = true;

        _host.Step();
        Assert.True(explosion.IsPlaying);
        // Kind was set after the component was added, and the burst must still follow that preset.
        Assert.Equal(explosion.Settings.BurstCount, explosion.ParticleCount);

        // Duration 1.2 s, last particles live up to 1.1 s after the burst.
        _host.RunSeconds(1.1f);
        Assert.True(go.IsAlive());
        // Brings the total to about 1.3 s, past both the 1.2 s duration and the death of the last
        // particle.
        _host.RunSeconds(0.2f);
        Assert.False(go.IsAlive());
    }

    [Fact]
    public void APrewarmedCopy_LitForTheFirstTime_HasItsOwnSettingsAndBuildsNothing()
    {
        var template = Template.Create("Wreck Fire");
        var flames = new GameObject("Flames", template.Transform);
        flames.AddComponent<ParticleSystem>().Kind = ParticleKind.Smoke;
        // Switched off in the template, so a copy arrives unlit and the test decides when its fire
        // starts.
        flames.SetActive(false);
        var pool = TemplatePool.Current;
        // Called three times to match the three calls of Light, which take copies and don't give
        // them back.
        pool.Prewarm(template);
        pool.Prewarm(template);
        pool.Prewarm(template);

        // The first ones lit fill the engine's lists; the last shows what lighting a copy costs.
        ParticleSystem Light(bool measure)
        {
            var taken = pool.Take(template, Vector3.Zero, Quaternion.Identity);
            var fire = taken.Transform.Find("Flames")!.GetComponent<ParticleSystem>()!;
            _host.Step();
            // The count starts after the copy has been taken, searched and stepped, so only
            // SetActive is measured.
            long before = GC.GetAllocatedBytesForCurrentThread();
            fire.GameObject.SetActive(true);
            if (measure)
            {
                Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
            }

            _host.Step();
            return fire;
        }

        Light(measure: false);
        Light(measure: false);
        var second = Light(measure: true);
        Assert.True(second.IsPlaying);
        Assert.NotSame(template.Transform.Find("Flames")!.GetComponent<ParticleSystem>()!.Settings, second.Settings);
    }

    [Fact]
    public void Particles_Paused_Freeze()
    {
        var smoke = new GameObject("smoke").AddComponent<ParticleSystem>();
        smoke.Kind = ParticleKind.Smoke;
        _host.RunSeconds(1f);
        var before = smoke.Particles.ToArray().Select(p => p.Age).ToArray();

        // Close to zero, so a second of running ages the smoke by only about 0.0001 s, well within
        // the tolerance of 0.001. A birth or death would also fail the comparison, as the arrays
        // would differ in length.
        Time.TimeScale = 1e-4f;
        _host.RunSeconds(1f);
        // The scale is static and outlives this test's objects, so it is put back before the
        // assertion, which may throw.
        Time.TimeScale = 1f;

        Assert.Equal(before, smoke.Particles.ToArray().Select(p => p.Age).ToArray(), new ToleranceComparer(1e-3f));
    }

    [Fact]
    public void Particles_FollowTheEmitterInWorldSpace()
    {
        var go = new GameObject("exhaust");
        go.Transform.Position = new Vector3(50f, 0f, 0f);
        var smoke = go.AddComponent<ParticleSystem>();
        smoke.Kind = ParticleKind.Smoke;

        _host.RunSeconds(0.5f);

        // The emitter stands at x = 50; positions kept relative to it would lie near 0.
        Assert.All(smoke.Particles.ToArray(), p => Assert.InRange(p.Position.X, 49f, 51f));
    }

    [Fact]
    public void Instantiate_Copies_HaveTheirOwnSettings()
    {
        var template = Template.Create("flash");
        var flash = template.AddComponent<ParticleSystem>();
        flash.Kind = ParticleKind.MuzzleFlash;
        var copy = EngineObject.Instantiate(template).GetComponent<ParticleSystem>()!;

        copy.Settings.BurstCount = 99;

        Assert.Equal(ParticleKind.MuzzleFlash, copy.Kind);
        // The preset's burst of 6 must survive the change to 99 made on the copy.
        Assert.Equal(6, flash.Settings.BurstCount);
    }

    [Fact]
    public void PlayOnAwakeOff_StaysQuietUntilPlay()
    {
        var go = new GameObject("sparks");
        // The object is inactive while the component is added, so PlayOnAwake can be cleared
        // before activation wakes it.
        go.SetActive(false);
        var sparks = go.AddComponent<ParticleSystem>();
        sparks.Kind = ParticleKind.Sparks;
        sparks.PlayOnAwake = false;
        go.SetActive(true);
        _host.RunFrames(5);
        Assert.Equal(0, sparks.ParticleCount);

        sparks.Play();
        _host.Step();

        Assert.Equal(sparks.Settings.BurstCount, sparks.ParticleCount);
    }

    [Fact]
    public void Playing_SteadyState_AllocatesNothingPerFrame()
    {
        var smoke = new GameObject("smoke").AddComponent<ParticleSystem>();
        smoke.Kind = ParticleKind.Smoke;
        var sparks = new GameObject("sparks").AddComponent<ParticleSystem>();
        sparks.Kind = ParticleKind.Sparks;
        // Two seconds' worth of warm-up at 60 frames a second lets one-off allocations happen
        // before the measured stretches.
        _host.RunFrames(120);

        // The fewest bytes of three stretches: a frame that allocates does so in every stretch, while the runtime's
        // own one-off work on the thread (seen once in many full runs) lands in one at most.
        long fewest = long.MaxValue;
        for (var stretch = 0; stretch < 3; stretch++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var frame = 0; frame < 100; frame++)
            {
                // Restarts the sparks on frames 0, 30, 60 and 90, so each stretch includes bursts
                // as well as steady smoke.
                if (frame % 30 == 0)
                {
                    sparks.Play();
                }

                _host.Step();
            }

            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Assert.Equal(0L, fewest);
    }

    private sealed class ToleranceComparer : IEqualityComparer<float>
    {
        private readonly float _tolerance;

        public ToleranceComparer(float tolerance) => _tolerance = tolerance;

        public bool Equals(float x, float y) => MathF.Abs(x - y) <= _tolerance;

        /// <summary>
        /// Values within the tolerance count as equal and so must share a hash code, which only a
        /// constant guarantees.
        /// </summary>
        public int GetHashCode(float obj) => 0;
    }
}
