/*
 * Runs the static input facade, aliased GameInput, against a scripted HeadlessInputSource to check
 * what game code sees frame by frame. Each BeginFrame call takes the next frame from the source,
 * and the getters then answer for that frame until the next call. The facade is static, so the
 * constructor points it at this test's source and installs the game's bindings, and Dispose resets
 * it so that later tests don't inherit either.
 */
using System.Numerics;
using Crashfield.Engine.Hosting;
using Crashfield.Engine.Input;
using Crashfield.Game.Core;
using GameInput = Crashfield.Engine.Input.Input;

namespace Crashfield.Tests.Input;

public sealed class InputFacadeTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly HeadlessInputSource _source = new();

    public InputFacadeTests()
    {
        GameInput.Reset(_source);
        GameControls.Install();
    }

    public void Dispose()
    {
        GameInput.Reset();
        _host.Dispose();
    }

    [Fact]
    public void Key_PressedForTwoFrames_DownOnFirstHeldOnBothUpAfter()
    {
        _source.PressKey(Key.W, frame: 1, frames: 2);
        var log = new List<(bool Down, bool Held, bool Up)>();

        for (var i = 0; i < 4; i++)
        {
            GameInput.BeginFrame();
            // Entry i of the log belongs to source frame i: the key is held in frames 1 and 2, and
            // its release shows in frame 3 alone.
            log.Add((GameInput.GetKeyDown(Key.W), GameInput.GetKey(Key.W), GameInput.GetKeyUp(Key.W)));
        }

        Assert.Equal(new[] { (false, false, false), (true, true, false), (false, true, false), (false, false, true) }, log);
    }

    [Fact]
    public void Pointer_Moved_ReportsPositionAndDelta()
    {
        _source.MovePointer(new Vector2(100, 50));
        GameInput.BeginFrame();
        // The first sample has no earlier position to compare with, so the delta is zero and not
        // (100, 50).
        Assert.Equal(Vector2.Zero, GameInput.PointerDelta);

        _source.MovePointer(new Vector2(130, 40));
        GameInput.BeginFrame();

        Assert.Equal(new Vector2(130, 40), GameInput.PointerPosition);
        Assert.Equal(new Vector2(30, -10), GameInput.PointerDelta);
    }

    [Fact]
    public void Wheel_Scrolled_ReportsForOneFrameOnly()
    {
        _source.Scroll(1);
        GameInput.BeginFrame();
        Assert.Equal(1f, GameInput.Wheel);

        GameInput.BeginFrame();
        Assert.Equal(0f, GameInput.Wheel);
    }

    [Fact]
    public void Action_PointerPressLandsOnUi_NeitherDownNorUpNorHeld()
    {
        _source.Tap(new Vector2(10, 10), frame: 0, frames: 2);
        var fired = 0;

        for (var i = 0; i < 4; i++)
        {
            GameInput.BeginFrame();
            // The button goes down in frame 0 alone, so the UI captures the pointer once. That
            // capture has to outlast the hold in frame 1 and the release in frame 2, or fired
            // would rise above 0.
            if (GameInput.GetPointerButtonDown(PointerButton.Left))
            {
                GameInput.CapturePointer();
            }

            fired += (GameInput.GetActionDown(InputAction.FireBullets) ? 1 : 0)
                + (GameInput.GetAction(InputAction.FireBullets) ? 1 : 0)
                + (GameInput.GetActionUp(InputAction.FireBullets) ? 1 : 0);
        }

        Assert.Equal(0, fired);
        // By the last frame the button is up and the capture has ended without an explicit
        // release.
        Assert.False(GameInput.PointerCapturedByUi);
    }

    [Fact]
    public void Action_PointerPressOffUi_DownThenUp()
    {
        _source.Tap(new Vector2(10, 10), frame: 0, frames: 1);

        GameInput.BeginFrame();
        Assert.True(GameInput.GetActionDown(InputAction.FireBullets));
        GameInput.BeginFrame();
        Assert.True(GameInput.GetActionUp(InputAction.FireBullets));
    }
}
