/*
 * Checks what immediate-mode GUI calls record: rectangle, colour, matrix, clip and text. A test
 * assigns its drawing code to the probe, whose OnGUI runs it when the host steps a frame, and then
 * reads the commands from the static GUI class in the order they were drawn. Each command keeps
 * the state in force when it was recorded, so tint, rotation and groups must be set before the
 * draw they should affect. The last test runs the pass by hand to measure its allocations.
 */
using System.Numerics;
using Crashfield.Engine.Hosting;
using Crashfield.Engine.Objects;
using Crashfield.Engine.Rendering;
using Crashfield.Engine.UI;

namespace Crashfield.Tests.UI;

public sealed class GuiRecordingTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly GuiProbe _probe;
    private readonly Texture2D _blip = new(16, 16, Color.White, "Blip");

    public GuiRecordingTests()
    {
        // The probe sits on a live GameObject so that the host's frames call its OnGUI.
        _probe = new GameObject("Radar").AddComponent<GuiProbe>();
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void DrawTexture_WithTint_RecordsRectTextureColourAndScreenClip()
    {
        var tint = new Color(1, 0.5f, 0.5f, 0.8f);
        // This only stores the code; the GUI calls run during the Step below, so commands can be
        // read after it and not before.
        _probe.Draw = () =>
        {
            GUI.Color = tint;
            GUI.DrawTexture(new Rect(10, 20, 30, 40), _blip);
        };

        _host.Step();

        var c = Assert.Single(GUI.Commands.Commands.ToArray());
        Assert.Equal(GuiCommandKind.Texture, c.Kind);
        Assert.Equal(new Rect(10, 20, 30, 40), c.Rect);
        Assert.Same(_blip, c.Texture);
        Assert.Equal(tint, c.Color);
        // Without rotation or groups, a command has the identity matrix and a clip covering the
        // whole screen.
        Assert.Equal(Matrix3x2.Identity, c.Matrix);
        Assert.Equal(new Rect(0, 0, Screen.Width, Screen.Height), c.Clip);
    }

    [Fact]
    public void RotateAroundPivot_Clockwise90_TurnsPointsAboutThePivotOnScreen()
    {
        _probe.Draw = () =>
        {
            GUIUtility.RotateAroundPivot(90, new Vector2(100, 100));
            GUI.DrawTexture(new Rect(100, 90, 20, 20), _blip);
        };

        _host.Step();

        var c = GUI.Commands[0];
        // (110, 100) lies right of the pivot; a clockwise quarter turn on a y-down screen puts it below.
        AssertNear(new Vector2(100, 110), c.ToScreen(new Vector2(110, 100)));
        // The pivot itself must stay where it is, which rules out a rotation about the screen
        // origin.
        AssertNear(new Vector2(100, 100), c.ToScreen(new Vector2(100, 100)));
    }

    [Fact]
    public void RotateAroundPivot_Twice_ComposesAndOppositeTurnsCancel()
    {
        _probe.Draw = () =>
        {
            var centre = new Vector2(200, 150);
            GUIUtility.RotateAroundPivot(-35, centre);
            GUI.DrawTexture(new Rect(0, 0, 1, 1), _blip);
            // Undoes the -35 turn, so the second draw is unrotated. The 30 and 60 that follow add
            // up to a quarter turn for the third.
            GUIUtility.RotateAroundPivot(35, centre);
            GUI.DrawTexture(new Rect(0, 0, 1, 1), _blip);
            GUIUtility.RotateAroundPivot(30, centre);
            GUIUtility.RotateAroundPivot(60, centre);
            GUI.DrawTexture(new Rect(0, 0, 1, 1), _blip);
        };

        _host.Step();

        // The probe point lies 50 right of the centre. Turned by -35 degrees it moves up the
        // screen to about (240.96, 121.32); the quarter turn puts it 50 below the centre, at (200,
        // 200).
        AssertNear(new Vector2(200, 150) + Rotate(new Vector2(50, 0), -35), GUI.Commands[0].ToScreen(new Vector2(250, 150)));
        AssertNear(new Vector2(250, 150), GUI.Commands[1].ToScreen(new Vector2(250, 150)));
        AssertNear(new Vector2(200, 200), GUI.Commands[2].ToScreen(new Vector2(250, 150)));
    }

    [Fact]
    public void Groups_Nested_OffsetRectsAndIntersectClips()
    {
        _probe.Draw = () =>
        {
            GUI.BeginGroup(new Rect(10, 10, 200, 200));
            GUI.DrawTexture(new Rect(0, 0, 10, 10), _blip);
            GUI.BeginGroup(new Rect(50, 50, 500, 500));
            GUI.DrawTexture(new Rect(5, 5, 10, 10), _blip);
            GUI.EndGroup();
            GUI.DrawTexture(new Rect(1, 1, 10, 10), _blip);
            GUI.EndGroup();
            GUI.DrawTexture(new Rect(1, 1, 10, 10), _blip);
        };

        _host.Step();

        var c = GUI.Commands.Commands.ToArray();
        Assert.Equal((new Rect(10, 10, 10, 10), new Rect(10, 10, 200, 200)), (c[0].Rect, c[0].Clip));
        // The inner origin is 10 + 50 = 60, so the draw at 5 lands at 65. The inner group asks for
        // 60..560 but the outer one ends at 210, which leaves a clip 150 wide and high.
        Assert.Equal((new Rect(65, 65, 10, 10), new Rect(60, 60, 150, 150)), (c[1].Rect, c[1].Clip));
        // EndGroup brings back the outer offset and clip: 1 + 10 = 11.
        Assert.Equal((new Rect(11, 11, 10, 10), new Rect(10, 10, 200, 200)), (c[2].Rect, c[2].Clip));
        Assert.Equal((new Rect(1, 1, 10, 10), new Rect(0, 0, Screen.Width, Screen.Height)), (c[3].Rect, c[3].Clip));
    }

    [Fact]
    public void RotateAroundPivot_InsideGroup_PivotIsInGroupCoordinates()
    {
        _probe.Draw = () =>
        {
            GUI.BeginGroup(new Rect(100, 100, 300, 300));
            GUIUtility.RotateAroundPivot(180, new Vector2(50, 50));
            GUI.DrawTexture(new Rect(50, 50, 10, 10), _blip);
            GUI.EndGroup();
        };

        _host.Step();

        var c = GUI.Commands[0];
        // The recorded rectangle has the group's offset but not the rotation, which stays in the
        // matrix until ToScreen applies it.
        Assert.Equal(new Rect(150, 150, 10, 10), c.Rect);
        // The pivot (50, 50) in the group is (150, 150) on screen, so a half turn takes the point
        // 10 to its right to 10 on its left.
        AssertNear(new Vector2(140, 150), c.ToScreen(new Vector2(160, 150)));
    }

    [Fact]
    public void Pass_NextFrame_StartsWithIdentityWhiteAndNoGroups()
    {
        var frame = 0;
        _probe.Draw = () =>
        {
            // The first frame changes the state and draws nothing; the second draws with whatever
            // state it is given. A leaked group would move the rectangle to (40, 40).
            if (frame++ == 0)
            {
                GUI.Color = Color.Red;
                GUIUtility.RotateAroundPivot(45, Vector2.Zero);
                GUI.BeginGroup(new Rect(40, 40, 10, 10));
                return; // a careless OnGUI: group left open, state left changed
            }

            GUI.DrawTexture(new Rect(0, 0, 5, 5), _blip);
        };

        _host.RunFrames(2);

        var c = Assert.Single(GUI.Commands.Commands.ToArray());
        Assert.Equal(Color.White, c.Color);
        Assert.Equal(Matrix3x2.Identity, c.Matrix);
        Assert.Equal(new Rect(0, 0, 5, 5), c.Rect);
    }

    [Fact]
    public void Label_AndBox_RecordTextAndSize()
    {
        _probe.Draw = () =>
        {
            GUI.FontSize = 20;
            GUI.Label(new Rect(5, 5, 100, 20), "Score", TextAnchor.MiddleRight);
            GUI.Box(new Rect(0, 0, 50, 50), "Radar");
        };

        _host.Step();

        var c = GUI.Commands.Commands.ToArray();
        Assert.Equal((GuiCommandKind.Label, "Score", 20f, TextAnchor.MiddleRight), (c[0].Kind, c[0].Text, c[0].FontSize, c[0].Alignment));
        Assert.Equal((GuiCommandKind.Box, "Radar"), (c[1].Kind, c[1].Text));
        // FontSize is static and outlives this test, so the 20 set above is replaced before other
        // tests can pick it up.
        GUI.FontSize = 16;
    }

    [Fact]
    public void Recording_SteadyState_DoesNotAllocate()
    {
        var pivot = new Vector2(480, 320);
        // The delegate and its closure are created here, ahead of the measurement, so they do not
        // count as allocations of the pass.
        _probe.Draw = () =>
        {
            GUI.Color = Color.Green;
            GUIUtility.RotateAroundPivot(10, pivot);
            GUI.BeginGroup(new Rect(0, 0, 960, 640));
            for (var i = 0; i < 200; i++)
            {
                GUI.DrawTexture(new Rect(i, i, 8, 8), _blip);
            }

            GUI.EndGroup();
        };
        // Warm-up frames let buffers grow to hold 200 commands and let first-call costs pass
        // before anything is measured.
        _host.RunFrames(3);
        var system = GuiSystem.Of(_host.Runtime);

        // The counter covers this thread alone. The pass is run directly, with BeforeGui and
        // AfterGui around the drawing, so that the rest of a host frame stays out of the figure.
        var before = GC.GetAllocatedBytesForCurrentThread();
        ((IRuntimeSystem)system).BeforeGui();
        _probe.Draw();
        ((IRuntimeSystem)system).AfterGui();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Exactly one pass's worth: commands from the warm-up frames must have been dropped, or
        // the count would be higher. It also shows that the measured pass really recorded.
        Assert.Equal(200, GUI.Commands.Count);
    }

    /// <summary>
    /// Works out the expected position independently of the GUI's matrices. With y pointing down, a
    /// positive angle turns clockwise on screen: (50, 0) by 90 degrees gives (0, 50).
    /// </summary>
    private static Vector2 Rotate(Vector2 v, float degrees)
    {
        var r = degrees * MathF.PI / 180f;
        return new Vector2(v.X * MathF.Cos(r) - v.Y * MathF.Sin(r), v.X * MathF.Sin(r) + v.Y * MathF.Cos(r));
    }

    /// <summary>
    /// Allows a distance of a thousandth of a pixel, since sines and cosines in floats rarely give
    /// exact coordinates.
    /// </summary>
    private static void AssertNear(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}
