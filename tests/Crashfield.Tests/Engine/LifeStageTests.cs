/*
 * Puts a Recorder component through named scenarios and checks the life stage it ends in, how
 * often its Start hook ran and whether it counts as active and enabled. The name is the only link
 * between a row of the table and its steps in Run; a name that Run has no case for yields a
 * recorder that was added and given no frame.
 */
using Crashfield.Engine.Hosting;
using Crashfield.Engine.Objects;

namespace Crashfield.Tests.Engine;

public sealed class LifeStageTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    /// <summary>
    /// The journal is static, so entries of earlier tests would be counted as Start calls.
    /// </summary>
    public LifeStageTests() => Recorder.Journal.Clear();

    public void Dispose() => _host.Dispose();

    public static TheoryData<string, LifeStage, int> Scenarios => new()
    {
        // scenario, stage reached, Start calls
        { "on a template", LifeStage.Created, 0 },
        { "on an inactive object", LifeStage.Created, 0 },
        { "added, no frame yet", LifeStage.Enabled, 0 },
        { "added, one frame", LifeStage.Started, 1 },
        { "disabled before its first frame", LifeStage.Awoken, 0 },
        { "disabled after starting", LifeStage.Disabled, 1 },
        { "disabled and enabled again", LifeStage.Started, 1 },
        { "toggled twice before its first frame", LifeStage.Started, 1 },
        { "destroyed", LifeStage.Destroyed, 1 },
        { "destroyed before waking", LifeStage.Destroyed, 0 },
    };

    [Theory]
    [MemberData(nameof(Scenarios))]
    public void Stage_AfterScenario_IsTheOneValueExpected(string scenario, LifeStage expected, int starts)
    {
        var r = Run(scenario);

        Assert.Equal(expected, r.Stage);
        Assert.Equal(starts, Recorder.Journal.Count(e => e == "r.Start"));
        // Enabled means switched on with Start still due, so it counts as active just as Started
        // does.
        Assert.Equal(expected is LifeStage.Enabled or LifeStage.Started, r.IsActiveAndEnabled);
    }

    private Recorder Run(string scenario)
    {
        // These cases need a recorder that has not woken, so they build their own object and
        // return early; the others share the live one made below.
        switch (scenario)
        {
            case "on a template":
                return Template.Create("t").AddComponent<Recorder>();
            case "on an inactive object":
            {
                var go = new GameObject("off");
                go.SetActive(false);
                return go.AddComponent<Recorder>();
            }

            case "destroyed before waking":
            {
                var go = new GameObject("off");
                go.SetActive(false);
                var r = go.AddComponent<Recorder>();
                // Takes effect without a frame, so the recorder goes from Created straight to
                // Destroyed.
                EngineObject.DestroyImmediate(go);
                return r;
            }
        }

        // Adding to an active object wakes and enables the component at once, which is why "added,
        // no frame yet" needs no case below.
        var recorder = new GameObject("on").AddComponent<Recorder>();
        switch (scenario)
        {
            case "added, one frame":
                _host.Step();
                break;
            case "disabled before its first frame":
                // Awake has run but Start has not, so the stage goes back to Awoken; Disabled is
                // for a component that had started.
                recorder.Enabled = false;
                _host.Step();
                break;
            case "disabled after starting":
                _host.Step();
                recorder.Enabled = false;
                break;
            case "disabled and enabled again":
                _host.Step();
                recorder.Enabled = false;
                recorder.Enabled = true;
                _host.Step();
                break;
            case "toggled twice before its first frame":
                recorder.Enabled = false;
                recorder.Enabled = true;
                recorder.Enabled = false;
                recorder.Enabled = true;
                // The toggles end on enabled; a second frame would bring out a Start that had been
                // queued twice.
                _host.RunFrames(2);
                break;
            case "destroyed":
                _host.Step();
                // Only marks the object; the following step carries out the destruction.
                EngineObject.Destroy(recorder.GameObject);
                _host.Step();
                break;
        }

        return recorder;
    }
}
