/*
 * Tests the moving parts behind the menu: the truck showcase with its intro, the following camera,
 * the turntable, and the components that show objects or cameras in turn. Each test builds only
 * the objects it needs, through Showcase, Turntable or directly, then advances the headless host
 * by a set number of seconds and looks at the state. Many of the times lie just before or just
 * after a moment of change, so altering one can move a check into a different phase. Dispose puts
 * the static input and the Isnext flag back.
 */
using System.Numerics;
using Crashfield.Engine.Hosting;
using Crashfield.Engine.Input;
using Crashfield.Engine.Maths;
using Crashfield.Engine.Objects;
using Crashfield.Engine.Physics;
using Crashfield.Engine.Rendering;
using Crashfield.Game.Core;
using Crashfield.Game.Menus;
using Crashfield.Vehicles;
using GameInput = Crashfield.Engine.Input.Input;

namespace Crashfield.Tests.Game.Menus;

public sealed class ShowcaseTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly bool _savedIsnext = Constant.Isnext;

    public void Dispose()
    {
        _host.Dispose();
        // The turntable test replaces the static input source, so the default is restored here for
        // the tests that follow.
        GameInput.Reset();
        Constant.Isnext = _savedIsnext;
    }

    /// <summary>
    /// The first collision at 0 s starts a routine that ends at 3 s; the second comes at 0.5 s. The
    /// checks at 2.9 s and 3.1 s bracket that end, so a routine restarted by the second collision
    /// would finish too late, at 3.5 s.
    /// </summary>
    [Fact]
    public void TwoQuickCollisions_StartOneThreeSecondRoutine()
    {
        var (showcase, follow, entrance, extra) = Showcase();
        _host.Step();
        // The collision is passed as null, so the handler must not read it.
        showcase.OnCollisionEnter(null!);
        _host.RunSeconds(0.5f);
        showcase.OnCollisionEnter(null!);
        // The driver and the engine pitch change early in the routine, while the entrance and the
        // camera target wait for its end.
        Assert.False(showcase.GetComponent<AiTruckDriver>()!.Enabled);
        Assert.Equal(MainMenu3D.EngineIdlePitch, showcase.GetComponent<TruckController>()!.MinEngineSoundPitch);
        _host.RunSeconds(2.4f);
        Assert.False(entrance.Enabled);
        Assert.NotSame(extra, follow.target[0]);
        _host.RunSeconds(0.2f);
        Assert.True(entrance.Enabled);
        Assert.Same(extra, follow.target[0]);

        // Only one routine ran: disabling the entrance again is not undone later.
        entrance.Enabled = false;
        _host.RunSeconds(1f);
        Assert.False(entrance.Enabled);
    }

    [Fact]
    public void Isnext_SkipsTheIntroAtStart()
    {
        // Set before the first step, because the showcase reads the flag when it starts.
        Constant.Isnext = true;
        var (showcase, follow, entrance, extra) = Showcase();
        _host.Step();
        Assert.False(showcase.GetComponent<AiTruckDriver>()!.Enabled);
        Assert.False(showcase.AnotherCar!.ActiveSelf);
        Assert.True(entrance.Enabled);
        Assert.Same(extra, follow.target[0]);

        // The first collision still runs its steps, which changes nothing visible.
        showcase.OnCollisionEnter(null!);
        _host.RunSeconds(3.1f);
        Assert.True(entrance.Enabled);
        Assert.Same(extra, follow.target[0]);
    }

    [Fact]
    public void Follow_WithOneTarget_StaysOnIt_AndSwitchTargetKeepsTheSlotInTheCycle()
    {
        var camera = new GameObject("Camera");
        var follow = camera.AddComponent<SmoothFollowMainMenu>();
        var a = new GameObject("A").Transform;
        a.Position = new Vector3(10f, 0f, 5f);
        follow.target = new Transform?[] { a };
        // Runs well past the 5 seconds after which the camera changes target; with a single target
        // the index has to come back to 0.
        _host.RunSeconds(12f);
        Assert.Equal(0, follow.targetIndex);
        // Height is left out, so this is the horizontal distance, which settles at 20; the height
        // of 12 is checked on its own.
        var flat = new Vector2(camera.Transform.Position.X - a.Position.X, camera.Transform.Position.Z - a.Position.Z);
        Assert.Equal(20f, flat.Length(), 1);
        Assert.Equal(12f, camera.Transform.Position.Y, 1);

        var b = new GameObject("B").Transform;
        var c = new GameObject("C").Transform;
        follow.target = new Transform?[] { a, b };
        follow.extraTarget = c;
        follow.targetIndex = 0;
        // Restarts the count, so the next change comes a full 5 seconds from here and not from
        // some earlier moment.
        follow.switchTime = 0f;
        follow.switchTarget();
        // The extra target takes the place of the current one, at index 0, and b keeps its slot,
        // so the cycle goes on to 1 and back to 0.
        Assert.Equal(new Transform?[] { c, b }, follow.target);
        _host.RunSeconds(5.01f);
        Assert.Equal(1, follow.targetIndex);
        _host.RunSeconds(5f);
        Assert.Equal(0, follow.targetIndex);
    }

    [Fact]
    public void Follow_MissingTarget_LeavesTheCameraWhereItIs()
    {
        var camera = new GameObject("Camera");
        camera.Transform.Position = new Vector3(1f, 2f, 3f);
        var follow = camera.AddComponent<SmoothFollowMainMenu>();
        var gone = new GameObject("Gone").Transform;
        follow.target = new Transform?[] { gone, null };
        // The array still holds the reference, so the camera meets a destroyed object in one slot
        // and a plain null in the other.
        EngineObject.DestroyImmediate(gone.GameObject);
        _host.RunSeconds(1f);
        Assert.Equal(new Vector3(1f, 2f, 3f), camera.Transform.Position);
    }

    /// <summary>
    /// Dragging 50 pixels at 5 pixels per degree turns the pivot by 10 degrees, and -25 pixels by
    /// -5.
    /// </summary>
    [Theory]
    [InlineData(50f, 10f)] // 5 pixels per degree
    [InlineData(-25f, -5f)]
    [InlineData(0f, 0f)] // a press without moving turns nothing
    public void Turntable_DragTurnsThePivotByFivePixelsPerDegree(float dragPixels, float degrees)
    {
        var source = new HeadlessInputSource();
        GameInput.Reset(source);
        var (turntable, pivot) = Turntable(speed: 30f);
        source.MovePointer(new Vector2(400f, 300f));
        _host.Step();
        // Read after a step without a press, as the automatic spin has already turned the pivot by
        // then.
        var before = pivot.EulerAngles.Y;
        source.Hold();
        _host.Step();
        Assert.Equal(before, pivot.EulerAngles.Y, 3); // the press frame stores the position only
        source.MovePointer(new Vector2(400f + dragPixels, 300f));
        _host.Step();
        // DeltaAngle compares around the full circle, so an angle that wraps below 0 or past 360
        // still matches.
        Assert.Equal(0f, Mathx.DeltaAngle(before + degrees, pivot.EulerAngles.Y), 2);
        _host.Step(); // held still: no turn, no spin
        Assert.Equal(0f, Mathx.DeltaAngle(before + degrees, pivot.EulerAngles.Y), 2);

        // Released: the automatic spin resumes, and the truck follows the pivot.
        source.Release();
        _host.RunSeconds(1f);
        // One second at a speed of 30 adds 30 degrees. Rounding to whole degrees leaves room for
        // the frame on which the button is let go.
        Assert.Equal(0f, Mathx.DeltaAngle(before + degrees + 30f, pivot.EulerAngles.Y), 0);
        // The truck turns after the pivot with some lag, so it only has to be within 5 degrees.
        Assert.True(Mathx.Angle(turntable.MonsterObj!.Rotation, pivot.Rotation) < 5f);
    }

    /// <summary>
    /// Each round lasts one second and samples near its middle, away from the changes on the full
    /// second. The object is hidden for the first second, shown for the next, and so on.
    /// </summary>
    [Fact]
    public void RocketAndShieldActive_WithOneObject_ShowsForTThenHidesForT()
    {
        var item = new GameObject("Rocket");
        item.SetActive(false);
        var sequence = new GameObject("Seq").AddComponent<RocketAndShieldActive>();
        sequence.Products = new GameObject?[] { item };
        sequence.time = 1f;
        var seen = new List<bool>();
        for (var i = 0; i < 6; i++)
        {
            _host.RunSeconds(0.5f);
            _host.Step();
            seen.Add(item.ActiveSelf);
            // Subtracts the single frame stepped above, so that the rounds do not drift towards
            // the changes.
            _host.RunSeconds(0.5f - _host.FrameSeconds);
        }

        Assert.Equal(new[] { false, true, false, true, false, true }, seen);
    }

    [Fact]
    public void RocketAndShieldActive_ShowsEachObjectInTurn()
    {
        var items = Enumerable.Range(0, 3).Select(i =>
        {
            var go = new GameObject($"Item {i}");
            go.SetActive(false);
            return go;
        }).ToArray();
        var sequence = new GameObject("Seq").AddComponent<RocketAndShieldActive>();
        sequence.Products = items;
        sequence.time = 1f;
        var shown = new List<int>();
        // Half a second of offset puts the samples at 1.5 s, 2.5 s and so on, midway between
        // changes.
        _host.RunSeconds(0.5f);
        for (var t = 0; t < 8; t++)
        {
            _host.RunSeconds(1f);
            // FindIndex gives -1 when no object is active, which is the pause after the last one.
            // Three objects and the pause make a cycle of four seconds.
            shown.Add(Array.FindIndex(items, i => i.ActiveSelf));
            Assert.True(items.Count(i => i.ActiveSelf) <= 1);
        }

        Assert.Equal(new[] { 0, 1, 2, -1, 0, 1, 2, -1 }, shown);
    }

    /// <summary>
    /// The cameras change every 4 seconds. The first two go off when the next comes on, but the
    /// third is still on when the first returns, hence 101 at the end.
    /// </summary>
    [Fact]
    public void CutScene_SwitchesCamerasInTurn_AndLeavesTheThirdOnIntoTheNextPass()
    {
        var cams = Enumerable.Range(0, 3).Select(i =>
        {
            var go = new GameObject($"Cam {i}");
            go.SetActive(false);
            return go;
        }).ToArray();
        var cut = new GameObject("Cut").AddComponent<CutSceneController>();
        cut.CutSceneCam = cams;
        // One digit per camera in order, 1 for active, so 010 means that only the second is on.
        string State() => string.Concat(cams.Select(c => c.ActiveSelf ? "1" : "0"));
        var states = new List<string>();
        foreach (var wait in new[] { 4.1f, 4f, 4f, 4.2f })
        {
            _host.RunSeconds(wait);
            states.Add(State());
        }

        Assert.Equal(new[] { "100", "010", "001", "101" }, states);

        // Started again while running: one sequence, from its first step.
        cut.ShowMainMenu3D();
        _host.RunSeconds(4.1f);
        // 4.1 s after the restart exactly one switch has been made, so the index counts from the
        // new beginning.
        Assert.Equal(1, cut.currentCutSceneCamIndex);
    }

    [Fact]
    public void SimpleRotate_TurnsTwentyDegreesPerSecond()
    {
        var spinner = new GameObject("Spin").AddComponent<SimpleRotate>();
        _host.RunSeconds(1f);
        Assert.Equal(20f, spinner.Transform.EulerAngles.Y, 1);
    }

    /// <summary>
    /// The pivot is returned with the component because dragging turns the pivot, while the truck
    /// only follows it.
    /// </summary>
    private (CameraRotate Turntable, Transform Pivot) Turntable(float speed)
    {
        var turntable = new GameObject("Garage").AddComponent<CameraRotate>();
        turntable.MonsterObj = new GameObject("Truck").Transform;
        turntable.targetcamera = new GameObject("Pivot").Transform;
        turntable.speed = speed;
        return (turntable, turntable.targetcamera);
    }

    /// <summary>
    /// Builds the scene the showcase works on, with tags on the menu and the camera. The entrance
    /// starts disabled and the camera starts on the truck, so the end of the intro shows as a
    /// change in both. No ground is built, so the tests call OnCollisionEnter themselves.
    /// </summary>
    private (MainMenu3D Showcase, SmoothFollowMainMenu Follow, MenuEntrance Entrance, Transform Extra) Showcase()
    {
        var menu = new GameObject("Menu") { Tag = "Menu" };
        var entrance = new GameObject("Title", menu.Transform).AddComponent<MenuEntrance>();
        entrance.Enabled = false;
        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>();
        var follow = camera.AddComponent<SmoothFollowMainMenu>();
        var extra = new GameObject("Orbit").Transform;
        follow.extraTarget = extra;

        var truck = TruckRig.Create("Showcase", new Vector3(0f, 5f, 0f), Quaternion.Identity);
        truck.GameObject.AddComponent<AiTruckDriver>();
        var showcase = truck.GameObject.AddComponent<MainMenu3D>();
        showcase.AnotherCar = new GameObject("Another car");
        follow.target = new Transform?[] { truck.Transform };
        return (showcase, follow, entrance, extra);
    }
}
