/*
 * Tests the engine's clock, its fixed steps, timers started by method name, and coroutines. Each
 * test gets its own headless host with 10 ms frames, since xUnit builds a new instance per test,
 * and moves time on only by stepping that host. Waits are therefore checked by counting frames:
 * one check just short of the due time, one just past it. Small behaviours at the end of the class
 * count calls, and the Steps iterator serves as the common coroutine.
 */
using System.Collections;
using Crashfield.Engine.Hosting;
using Crashfield.Engine.Objects;
using Crashfield.Engine.Scenes;
using Crashfield.Engine.Timing;

namespace Crashfield.Tests.Engine;

public sealed class TimingTests : IDisposable
{
    /// <summary>
    /// At 0.01 s a frame, 100 frames make one second; the frame counts in the tests depend on this
    /// value.
    /// </summary>
    private readonly HeadlessHost _host = new(frameSeconds: 0.01f);

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(1f, 0.01f)]
    [InlineData(0.5f, 0.005f)]
    [InlineData(1e-4f, 1e-6f)]
    [InlineData(0f, 0f)]
    public void DeltaTime_IsScaledByTimeScale(float scale, float expected)
    {
        // The scale is set before the step because it applies to the frame that follows: 0.01 s at
        // scale 0.5 gives 0.005 s, while the unscaled time stays at 0.01 s.
        Time.TimeScale = scale;
        _host.Step();
        Assert.Equal(expected, Time.DeltaTime, 6);
        Assert.Equal(0.01f, Time.UnscaledDeltaTime, 6);
    }

    /// <summary>
    /// The expected count is frame * frames * scale / 0.02, for example 0.05 * 20 / 0.02 = 50.
    /// </summary>
    [Theory]
    [InlineData(0.01f, 100, 1f, 50)] // two frames per fixed step
    [InlineData(0.05f, 20, 1f, 50)] // several fixed steps in one frame
    [InlineData(0.02f, 50, 0.5f, 25)] // half speed halves the steps
    [InlineData(0.02f, 500, 1e-4f, 0)] // paused: 10 s of real time is 1 ms of game time
    public void FixedSteps_FollowScaledTime(float frame, int frames, float scale, int expectedSteps)
    {
        _host.FrameSeconds = frame;
        var counter = new GameObject("c").AddComponent<FixedCounter>();
        Time.TimeScale = scale;
        _host.RunFrames(frames);
        // One step fewer is accepted because summed float time can end just short of the last
        // step. For the paused row only zero can pass, as a count is never negative.
        Assert.InRange(counter.Steps, expectedSteps - 1, expectedSteps);
        Assert.True(counter.AllStepsSawFixedDelta);
    }

    [Fact]
    public void LongStall_RunsAtMostTheCappedNumberOfSteps()
    {
        var counter = new GameObject("c").AddComponent<FixedCounter>();
        // Without the cap, 5 s would be 250 steps of 0.02 s.
        _host.Step(5f);
        Assert.Equal(5, counter.Steps); // a frame counts at most 0.1 s
    }

    [Fact]
    public void Invoke_CallsMethodByNameAfterScaledDelay()
    {
        var b = new GameObject("t").AddComponent<TimerTarget>();
        b.Invoke(nameof(TimerTarget.Ring), 0.5f);
        Assert.True(b.IsInvoking(nameof(TimerTarget.Ring)));
        // 49 frames make 0.49 s, just short of the delay; two more pass it with a frame to spare
        // for float rounding.
        _host.RunFrames(49);
        Assert.Equal(0, b.Rings);
        _host.RunFrames(2);
        Assert.Equal(1, b.Rings);
        Assert.False(b.IsInvoking(nameof(TimerTarget.Ring)));
    }

    [Fact]
    public void Invoke_WithTimeScalePaused_DoesNotFire()
    {
        var b = new GameObject("t").AddComponent<TimerTarget>();
        b.Invoke(nameof(TimerTarget.Ring), 0.1f);
        // 300 frames are 3 s of real time but only 0.0003 s of game time, so nearly the whole 0.1
        // s is still to wait. Back at normal speed, 11 frames cover it, which shows that the timer
        // was held and not lost.
        Time.TimeScale = 1e-4f;
        _host.RunFrames(300);
        Assert.Equal(0, b.Rings);
        Time.TimeScale = 1f;
        _host.RunFrames(11);
        Assert.Equal(1, b.Rings);
    }

    [Fact]
    public void CancelInvoke_ByName_LeavesOthers()
    {
        var b = new GameObject("t").AddComponent<TimerTarget>();
        b.Invoke(nameof(TimerTarget.Ring), 0.1f);
        b.Invoke(nameof(TimerTarget.Knock), 0.1f);
        // Both timers belong to the same behaviour and fall due together, so the name alone
        // decides which one goes.
        b.CancelInvoke(nameof(TimerTarget.Ring));
        _host.RunFrames(20);
        Assert.Equal(0, b.Rings);
        Assert.Equal(1, b.Knocks);
    }

    [Fact]
    public void InvokeRepeating_InSteadyState_AllocatesNothing()
    {
        var b = new GameObject("t").AddComponent<TimerTarget>();
        b.InvokeRepeating(nameof(TimerTarget.Ring), 0.01f, 0.02f);
        // Warm-up: one-off allocations have to happen before the counter is read, so that the
        // difference covers steady running only.
        _host.RunFrames(200);
        long before = GC.GetAllocatedBytesForCurrentThread();
        _host.RunFrames(200);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // 400 frames are 4 s, and a call every 0.02 s makes about 200; the lower bound leaves room
        // for rounding.
        Assert.InRange(b.Rings, 195, 200);
    }

    [Fact]
    public void Invoke_ScheduledAgainAndAgain_AllocatesNothingOnceWarm()
    {
        var b = new GameObject("t").AddComponent<TimerTarget>();
        // One round covers scheduling, firing and cancelling. Ring is due after 0.02 s and fires
        // within the five frames, and Knock is cancelled long before its 0.5 s, so no timer is
        // left pending for the next round.
        void Round()
        {
            b.Invoke(nameof(TimerTarget.Ring), 0.02f);
            b.Invoke(nameof(TimerTarget.Knock), 0.5f);
            b.CancelInvoke(nameof(TimerTarget.Knock));
            _host.RunFrames(5);
        }

        for (int i = 0; i < 3; i++)
        {
            Round();
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 50; i++)
        {
            Round();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // 3 warm-up rounds and 50 measured ones, with one ring each.
        Assert.Equal(53, b.Rings);
        Assert.Equal(0, b.Knocks);
    }

    [Fact]
    public void Invoke_ScheduledFromATimersOwnCall_FiresOnItsOwnTime()
    {
        var b = new GameObject("t").AddComponent<ChainTarget>();
        b.Invoke(nameof(ChainTarget.First), 0.05f);
        // First fires at about 0.05 s and schedules Second from inside its own call. At 0.06 s
        // only the first may have run; at 0.12 s the second, due near 0.10 s, has run too.
        _host.RunFrames(6);
        Assert.Equal(new[] { "first" }, b.Calls);
        _host.RunFrames(6);
        Assert.Equal(new[] { "first", "second" }, b.Calls);
    }

    [Fact]
    public void Invoke_UnknownMethod_IsLoggedNotThrown()
    {
        var b = new GameObject("t").AddComponent<TimerTarget>();
        using var log = Crashfield.Engine.Diagnostics.Log.Capture();
        b.Invoke("Nope", 0.1f);
        // No frame has run, so the message must come from the Invoke call itself and not from the
        // moment the timer would fire.
        Assert.Contains("Trying to Invoke method: TimerTarget.Nope couldn't be called.", log.Messages);
    }

    [Fact]
    public void Coroutine_WaitsScaledSecondsAndFrames()
    {
        var b = new GameObject("t").AddComponent<TimerTarget>();
        var log = new List<string>();
        b.StartCoroutine(Steps(log));
        Assert.Equal(new[] { "start" }, log); // runs at once up to the first yield
        _host.Step();
        Assert.Equal(new[] { "start", "frame" }, log);
        // The 0.2 s wait begins in the first frame. 19 more frames reach 0.19 s and must add
        // nothing; the next two pass the end.
        _host.RunFrames(19);
        Assert.Equal(2, log.Count);
        _host.RunFrames(2);
        Assert.Equal(new[] { "start", "frame", "after 0.2 s" }, log);
    }

    [Fact]
    public void Coroutine_EndsWhenObjectIsDeactivatedOrDestroyed()
    {
        var b = new GameObject("t").AddComponent<TimerTarget>();
        var log = new List<string>();
        var c = b.StartCoroutine(Steps(log));
        // Deactivating the object ends the routine at its first yield. The handle then reports
        // finished although the later entries were never logged, and 30 frames would have been
        // enough for all of them.
        b.GameObject.SetActive(false);
        _host.RunFrames(30);
        Assert.True(c.IsFinished);
        Assert.Equal(new[] { "start" }, log);
    }

    [Fact]
    public void Coroutine_KeepsRunningWhenOnlyTheBehaviourIsDisabled()
    {
        var b = new GameObject("t").AddComponent<TimerTarget>();
        var log = new List<string>();
        b.StartCoroutine(Steps(log));
        // Unlike deactivating the object, disabling the behaviour leaves its routine alone, so all
        // three entries arrive.
        b.Enabled = false;
        _host.RunFrames(30);
        Assert.Equal(3, log.Count);
    }

    [Fact]
    public void Coroutine_WaitsForAsyncOperation()
    {
        SceneManager.Register("Next", () => { });
        var b = new GameObject("keeper").AddComponent<TimerTarget>();
        // The scene load would otherwise destroy the object and the coroutine waiting on it.
        EngineObject.DontDestroyOnLoad(b.GameObject);
        bool done = false;
        IEnumerator Wait()
        {
            yield return SceneManager.LoadSceneAsync("Next");
            done = true;
        }

        b.StartCoroutine(Wait());
        _host.Step();
        Assert.False(done); // the load completes at the end of this frame
        _host.Step();
        Assert.True(done);
    }

    [Fact]
    public void StopCoroutine_StopsOnlyThatOne()
    {
        var b = new GameObject("t").AddComponent<TimerTarget>();
        var first = new List<string>();
        var second = new List<string>();
        var c = b.StartCoroutine(Steps(first));
        b.StartCoroutine(Steps(second));
        // Both routines come from the same iterator method on the same behaviour, so only the
        // handle tells them apart. The first keeps its single "start" entry and the second runs to
        // its end.
        b.StopCoroutine(c);
        _host.RunFrames(30);
        Assert.Single(first);
        Assert.Equal(3, second.Count);
    }

    [Fact]
    public void StopCoroutine_WithAHandleKeptAfterItsRoutineEnded_StopsNothing()
    {
        var b = new GameObject("t").AddComponent<TimerTarget>();
        var ended = b.StartCoroutine(Steps(new List<string>()));
        _host.RunFrames(30);
        Assert.True(ended.IsFinished);

        // The next routine runs in the slot the first one left: the old handle must not reach it.
        var log = new List<string>();
        var running = b.StartCoroutine(Steps(log));
        b.StopCoroutine(ended);
        _host.RunFrames(30);
        Assert.Equal(3, log.Count);
        Assert.True(running.IsFinished);
        // Equality has to distinguish two uses of one slot, or a kept handle would pass for the
        // running routine.
        Assert.NotEqual(ended, running);
    }

    [Fact]
    public void WaitForSeconds_YieldedByTwoRoutinesAtOnce_EndsEachAtItsOwnTime()
    {
        var b = new GameObject("t").AddComponent<TimerTarget>();
        // One wait object is shared, so the due time must be kept per routine and not in the
        // object. The first routine is due at 0.2 s and the second, started at 0.1 s, at 0.3 s;
        // the checks fall at 0.21 s and 0.31 s.
        var wait = new WaitForSeconds(0.2f);
        var log = new List<string>();
        IEnumerator Waiter(string name)
        {
            yield return wait;
            log.Add(name);
        }

        b.StartCoroutine(Waiter("first"));
        _host.RunFrames(10);
        b.StartCoroutine(Waiter("second"));
        _host.RunFrames(11);
        Assert.Equal(new[] { "first" }, log);
        _host.RunFrames(10);
        Assert.Equal(new[] { "first", "second" }, log);
    }

    [Fact]
    public void Coroutine_YieldingAnother_WaitsUntilThatOneEnds()
    {
        var b = new GameObject("t").AddComponent<TimerTarget>();
        var inner = new List<string>();
        bool after = false;
        IEnumerator Outer()
        {
            // The inner routine needs one frame and then 0.2 s. After 10 frames the outer one must
            // still be waiting; after 30 both have ended.
            yield return b.StartCoroutine(Steps(inner));
            after = true;
        }

        b.StartCoroutine(Outer());
        _host.RunFrames(10);
        Assert.False(after);
        _host.RunFrames(20);
        Assert.Equal(3, inner.Count);
        Assert.True(after);
    }

    [Fact]
    public void ReusableRoutine_StartedAgainAndAgain_AllocatesNothing()
    {
        var b = new GameObject("t").AddComponent<TimerTarget>();
        var routine = new TwoStepRoutine(new WaitForSeconds(0.05f));
        for (int i = 0; i < 3; i++)
        {
            // Restart reuses the same routine object, so each run has to end before the next
            // begins: 10 frames give 0.1 s for a wait of 0.05 s.
            b.StartCoroutine(routine.Restart());
            _host.RunFrames(10);
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++)
        {
            var run = b.StartCoroutine(routine.Restart());
            _host.RunFrames(10);
            Assert.True(run.IsFinished);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(23, routine.Ends);
    }

    /// <summary>
    /// Step 0 hands out the wait, and the next step counts the run and returns Done to end it. The
    /// wait object comes from outside and is reused, so a run creates nothing.
    /// </summary>
    private sealed class TwoStepRoutine : ReusableRoutine
    {
        private readonly WaitForSeconds _wait;

        public TwoStepRoutine(WaitForSeconds wait) => _wait = wait;

        public int Ends { get; private set; }

        protected override object? Step(int step)
        {
            if (step == 0)
            {
                return _wait;
            }

            Ends++;
            return Done;
        }
    }

    /// <summary>
    /// The number of entries shows how far a routine has come: one at the start, two after a frame,
    /// three once the scaled wait is over. It creates a new wait on each run, so the allocation
    /// test uses TwoStepRoutine instead.
    /// </summary>
    private static IEnumerator Steps(List<string> log)
    {
        log.Add("start");
        yield return null;
        log.Add("frame");
        yield return new WaitForSeconds(0.2f);
        log.Add("after 0.2 s");
    }

    private sealed class FixedCounter : Behaviour
    {
        public int Steps;
        public bool AllStepsSawFixedDelta = true;

        protected override void FixedUpdate()
        {
            Steps++;
            // The flag starts true and &= can only clear it, so a single wrong step is remembered
            // to the end. Inside a fixed step DeltaTime must equal the fixed delta exactly.
            AllStepsSawFixedDelta &= Time.DeltaTime == Time.FixedDeltaTime && Time.InFixedStep;
        }
    }

    private sealed class ChainTarget : Behaviour
    {
        public List<string> Calls { get; } = new();

        public void First()
        {
            Calls.Add("first");
            // Schedules a new timer while the engine is still in the call of the old one.
            Invoke(nameof(Second), 0.05f);
        }

        public void Second() => Calls.Add("second");
    }

    /// <summary>
    /// The timers find Ring and Knock by name. Both only raise a counter, so they add no
    /// allocations of their own to the measured runs.
    /// </summary>
    private sealed class TimerTarget : Behaviour
    {
        public int Rings;
        public int Knocks;

        public void Ring() => Rings++;

        public void Knock() => Knocks++;
    }
}
