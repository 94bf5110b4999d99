/*
 * Pins the order in which the engine calls component hooks, and how objects behave across scene
 * loads. Recorder components write "label.hook" entries into one static journal; a test acts,
 * steps the host and compares the entries, and Recorder.Take also empties the journal, so the next
 * Take sees only what came later. For the table-driven test, each row of Scenarios holds the
 * expected entries and the case of the same name holds the steps.
 */
using Crashfield.Engine.Hosting;
using Crashfield.Engine.Objects;
using Crashfield.Engine.Scenes;

namespace Crashfield.Tests.Engine;

public sealed class LifecycleTests : IDisposable
{
    // 50 fps frames: exactly one 0.02 s fixed step per frame.
    private readonly HeadlessHost _host = new(frameSeconds: 0.02f);

    /// <summary>
    /// Entries left by an earlier test would break the exact comparisons below.
    /// </summary>
    public LifecycleTests() => Recorder.Journal.Clear();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The hooks a started component gets in one frame, in calling order; rows and Both put a label
    /// before each.
    /// </summary>
    private static readonly string[] Frame = { "FixedUpdate", "Update", "LateUpdate", "OnGUI" };

    /// <summary>
    /// A row lists only what follows the last Clear in its case, so "destroyed" has no Awake or
    /// Start although the object went through both.
    /// </summary>
    public static TheoryData<string, string[]> Scenarios => new()
    {
        {
            "created at run time, one frame",
            new[] { "r.Awake", "r.OnEnable", "r.Start", "r.FixedUpdate", "r.Update", "r.LateUpdate", "r.OnGUI" }
        },
        {
            "deactivated for a frame, then reactivated",
            new[] { "r.OnDisable", "r.OnEnable", "r.FixedUpdate", "r.Update", "r.LateUpdate", "r.OnGUI" }
        },
        {
            "destroyed",
            new[] { "r.FixedUpdate", "r.Update", "r.LateUpdate", "r.OnGUI", "r.OnDisable", "r.OnDestroy" }
        },
        {
            "instantiated from a template with a child",
            new[] { "t.Awake", "t.OnEnable", "c.Awake", "c.OnEnable", "t.Start", "c.Start" }.Concat(Both("t", "c")).ToArray()
        },
        {
            "scene load replaces the old scene",
            Frame.Select(h => "old." + h)
                .Concat(new[] { "old.OnDisable", "old.OnDestroy", "a.Awake", "a.OnEnable", "b.Awake", "b.OnEnable", "a.Start", "b.Start" })
                .Concat(Both("a", "b")).ToArray()
        },
    };

    [Theory]
    [MemberData(nameof(Scenarios))]
    public void Hooks_RunInEngineOrder(string scenario, string[] expected)
    {
        switch (scenario)
        {
            case "created at run time, one frame":
                new GameObject("a").AddComponent<Recorder>();
                _host.Step();
                break;
            case "deactivated for a frame, then reactivated":
                var go = new GameObject("a");
                go.AddComponent<Recorder>();
                _host.Step();
                Recorder.Journal.Clear();
                // OnDisable and later OnEnable come from the SetActive calls themselves; the step
                // between adds nothing, and Start does not run a second time.
                go.SetActive(false);
                _host.Step();
                go.SetActive(true);
                _host.Step();
                break;
            case "destroyed":
                var doomed = new GameObject("a");
                doomed.AddComponent<Recorder>();
                _host.Step();
                Recorder.Journal.Clear();
                EngineObject.Destroy(doomed);
                Assert.True(doomed.IsAlive()); // destroy waits for the end of the frame
                _host.Step();
                // The variable still holds the reference; the comparison is true because a
                // destroyed engine object equals null.
                Assert.True(doomed == null);
                // One more frame, which would add entries if a destroyed object still got hooks.
                _host.Step();
                break;
            case "instantiated from a template with a child":
                var template = Template.Create("truck");
                template.AddComponent<Recorder>().Label = "t";
                // Being parented to the template makes the child part of it, so it stays dormant
                // as well.
                new GameObject("wheel", template.Transform).AddComponent<Recorder>().Label = "c";
                _host.Step();
                Assert.Empty(Recorder.Journal); // templates never run
                // The copy carries over the labels t and c. The parent gets both Awake and
                // OnEnable before the child gets either, while Start waits for the next frame.
                EngineObject.Instantiate(template);
                _host.Step();
                break;
            case "scene load replaces the old scene":
                // Starts at -1 so that a builder that never ran is not mistaken for one that saw
                // no hooks.
                int deferredSeen = -1;
                SceneManager.Register("Next", () =>
                {
                    new GameObject("a").AddComponent<Recorder>().Label = "a";
                    new GameObject("b").AddComponent<Recorder>().Label = "b";
                    deferredSeen = Recorder.Journal.Count(e => e.StartsWith("a.") || e.StartsWith("b."));
                });
                new GameObject("old").AddComponent<Recorder>().Label = "old";
                _host.Step();
                Recorder.Journal.Clear();
                // Only asks for the load: the first step still runs a full frame of the old scene
                // before the switch, and the second gives a and b their Start and first frame.
                SceneManager.LoadScene("Next");
                _host.Step();
                _host.Step();
                Assert.Equal(0, deferredSeen); // creation waits until the builder returns
                break;
        }

        // Compares order and count, so an extra hook fails as surely as a missing one.
        Assert.Equal(expected, Recorder.Take());
    }

    /// <summary>
    /// Goes hook by hook, not object by object: for t and c it yields t.FixedUpdate, c.FixedUpdate,
    /// t.Update, c.Update and so on.
    /// </summary>
    private static IEnumerable<string> Both(string first, string second) =>
        Frame.SelectMany(h => new[] { $"{first}.{h}", $"{second}.{h}" });

    [Fact]
    public void ObjectCreatedInactive_AwakensOnFirstActivation()
    {
        var go = new GameObject("panel");
        go.SetActive(false);
        go.AddComponent<Recorder>();
        _host.Step();
        Assert.Empty(Recorder.Journal);
        // Both hooks run inside this call, with no frame needed.
        go.SetActive(true);
        Assert.Equal(new[] { "r.Awake", "r.OnEnable" }, Recorder.Take());
    }

    [Fact]
    public void DisabledBehaviour_AwakensButDoesNotStartOrUpdate()
    {
        var go = new GameObject("a");
        go.SetActive(false);
        var r = go.AddComponent<Recorder>();
        // Switched off while the object is inactive, so activation finds it disabled: it gets
        // Awake, but OnEnable and Start wait until it is enabled.
        r.Enabled = false;
        go.SetActive(true);
        _host.Step();
        Assert.Equal(new[] { "r.Awake" }, Recorder.Take());
        r.Enabled = true;
        _host.Step();
        // The first Take empties the journal, the second is LINQ's and keeps the first four
        // entries, leaving out the rest of the frame.
        Assert.Equal(new[] { "r.OnEnable", "r.Start", "r.FixedUpdate", "r.Update" }, Recorder.Take().Take(4));
    }

    [Fact]
    public void ObjectMarkedToSurvive_OutlivesSceneLoads()
    {
        SceneManager.Register("A", () => new GameObject("scenery").AddComponent<Recorder>().Label = "scenery");
        SceneManager.Register("B", () => { });
        _host.LoadScene("A");
        var keeper = new GameObject("keeper");
        keeper.AddComponent<Recorder>().Label = "keeper";
        // Takes the keeper out of the fate of scene A, while the unmarked scenery goes with it.
        EngineObject.DontDestroyOnLoad(keeper);
        // Looked up before the load, since the check below needs a reference to the object that is
        // destroyed.
        var scenery = GameObject.Find("scenery");
        _host.Step();
        SceneManager.LoadScene("B");
        _host.Step();
        Assert.True(scenery == null);
        Assert.True(keeper.IsAlive());
        Assert.Same(keeper, GameObject.Find("keeper"));
        Assert.Equal("B", SceneManager.ActiveScene.Name);
    }

    [Fact]
    public void UnknownScene_IsLoggedAndCurrentSceneKeepsRunning()
    {
        SceneManager.Register("A", () => new GameObject("scenery"));
        _host.LoadScene("A");
        using var log = Crashfield.Engine.Diagnostics.Log.Capture();
        SceneManager.LoadScene("Nowhere");
        // Even for an unknown name this returns an operation, which ends as done and failed, so a
        // caller waiting on IsDone does not hang.
        var op = SceneManager.LoadSceneAsync("Nowhere");
        _host.Step();
        Assert.Equal("A", SceneManager.ActiveScene.Name);
        Assert.NotNull(GameObject.Find("scenery"));
        Assert.True(op.IsDone && op.Failed);
        // One line for each of the two requests.
        Assert.Equal(2, log.Lines.Count(l => l.Message.Contains("'Nowhere'")));
    }

    [Fact]
    public void AsyncLoad_WaitsForActivationThenCompletes()
    {
        SceneManager.Register("A", () => { });
        SceneManager.Register("B", () => new GameObject("b"));
        _host.LoadScene("A");
        var op = SceneManager.LoadSceneAsync("B");
        // Has to be set before a frame runs, or the load could complete at once.
        op.AllowSceneActivation = false;
        _host.RunFrames(3);
        Assert.False(op.IsDone);
        // A held load rests at 0.9; it completes only after activation is allowed.
        Assert.Equal(0.9f, op.Progress);
        op.AllowSceneActivation = true;
        _host.Step();
        Assert.True(op.IsDone);
        Assert.Equal("B", SceneManager.ActiveScene.Name);
    }

    [Fact]
    public void HookThatThrows_IsLoggedAndOthersStillRun()
    {
        // Created before the good object, so its exception comes first and would cut off the
        // other's Update if it were not caught per hook.
        new GameObject("bad").AddComponent<Throwing>();
        new GameObject("good").AddComponent<Recorder>();
        using var log = Crashfield.Engine.Diagnostics.Log.Capture();
        _host.Step();
        Assert.Contains("r.Update", Recorder.Journal);
        // The log entry names the hook, the component type and the object, which is what the
        // prefix checks.
        Assert.Contains(log.Messages, m => m.StartsWith("Update of Throwing on 'bad' failed"));
    }

    private sealed class Throwing : Behaviour
    {
        protected override void Update() => throw new InvalidOperationException("boom");
    }
}
