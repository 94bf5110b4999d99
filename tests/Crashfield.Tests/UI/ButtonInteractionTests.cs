/*
 * Checks how pointer presses reach buttons, from hit testing to events, game input and tint. The
 * constructor lays out two overlapping buttons that write their down, up and click events to a
 * shared journal, and the tests compare that journal with the expected order. xUnit builds a new
 * instance for each test case, so the journal starts empty. The fixture's press, move and release
 * helpers advance the host, which is why results can be read right after them.
 */
using System.Numerics;
using Crashfield.Engine.Input;
using Crashfield.Engine.Rendering;
using Crashfield.Engine.UI;
using Crashfield.Game.Core;
using GameInput = Crashfield.Engine.Input.Input;

namespace Crashfield.Tests.UI;

public sealed class ButtonInteractionTests : IDisposable
{
    private readonly UiFixture _ui = new();
    private readonly List<string> _journal = new();
    private readonly Canvas _canvas;
    private readonly Button _under;
    private readonly Button _over;

    public ButtonInteractionTests()
    {
        // "under" spans x 100..300, "over" x 200..400, both y 100..200; "over" is the later sibling, so it is on top.
        _canvas = UiFactory.CreateCanvas("Hud");
        _under = UiFixture.MakeButton(_canvas, "under", new Vector2(100, 100), new Vector2(200, 100), _journal);
        _over = UiFixture.MakeButton(_canvas, "over", new Vector2(200, 100), new Vector2(200, 100), _journal);
        // One frame runs before any input, so the buttons have their screen rectangles when the
        // first press is hit-tested.
        _ui.Host.Step();
    }

    public void Dispose() => _ui.Dispose();

    [Theory]
    [InlineData(150f, "under")]
    [InlineData(250f, "over")]
    [InlineData(350f, "over")]
    public void Tap_OverlappingButtons_TopmostUnderPointerGetsIt(float x, string expected)
    {
        // At y 150, x 150 lies in "under" alone, 250 in both and 350 in "over" alone. The middle
        // case is the one that depends on sibling order.
        _ui.Tap(new Vector2(x, 150));

        Assert.Equal(new[] { expected + ".down", expected + ".up", expected + ".click" }, _journal);
    }

    [Fact]
    public void Tap_NonInteractableButtonOnTop_BlocksTheButtonBelow()
    {
        _over.Interactable = false;

        _ui.Tap(new Vector2(250, 150));

        Assert.Empty(_journal);
        // A disabled button still takes the hit, so the press neither falls through to "under" nor
        // counts as being off the UI.
        Assert.True(_ui.Ui.IsPointerOverUi);
    }

    [Fact]
    public void Tap_PlainPanelOnTop_Blocks_ButTextOnTopDoesNot()
    {
        var label = UiFactory.CreateText(_canvas, "Caption", "caption");
        // The caption covers 100..200 on both axes, so the tap at (150, 150) passes through it to
        // reach "under".
        label.RectTransform.Place(Vector2.Zero, new Vector2(100, 100), new Vector2(100, 100));
        _ui.Tap(new Vector2(150, 150));
        Assert.Contains("under.click", _journal);

        _journal.Clear();
        // Stretched over the whole canvas and created last, this image lies on top. It has no
        // click handler, yet it stops the tap.
        UiFactory.CreateImage(_canvas, "Modal", new Color(0, 0, 0, 0.5f)).RectTransform.Stretch();
        _ui.Tap(new Vector2(150, 150));
        Assert.Empty(_journal);
    }

    [Fact]
    public void Press_Held_DownOnceThenUpAndClickOnRelease()
    {
        _ui.PressAt(new Vector2(150, 150));
        Assert.Equal(new[] { "under.down" }, _journal);
        Assert.True(_under.IsPressed);

        // Ten more frames with the pointer held must not repeat the down event.
        _ui.Host.RunFrames(10);
        Assert.Equal(new[] { "under.down" }, _journal);
        Assert.True(_under.IsPressed);

        _ui.Release();
        Assert.Equal(new[] { "under.down", "under.up", "under.click" }, _journal);
        Assert.False(_under.IsPressed);
    }

    [Theory]
    [InlineData("released off the button: up, no click", 150f, 150f, 600f, 500f, "under.down under.up")]
    [InlineData("released over another button: neither clicks", 150f, 150f, 350f, 150f, "under.down under.up")]
    [InlineData("slides onto a button while held: not pressed", 600f, 500f, 150f, 150f, "")]
    [InlineData("moves within the button: clicks", 150f, 150f, 120f, 180f, "under.down under.up under.click")]
    public void Press_MoveThenRelease_ButtonEventsAsExpected(string scenario, float pressX, float pressY, float moveX, float moveY, string events)
    {
        _ui.PressAt(new Vector2(pressX, pressY));
        _ui.MoveTo(new Vector2(moveX, moveY));
        _ui.Release();

        // Dropping empty entries lets a scenario without events match an empty journal; a plain
        // split would yield one empty string.
        Assert.True(events.Split(' ', StringSplitOptions.RemoveEmptyEntries).SequenceEqual(_journal), $"{scenario}: {string.Join(' ', _journal)}");
    }

    [Fact]
    public void Press_ButtonHiddenWhileHeld_GetsItsUpSoHeldFlagsClear()
    {
        _ui.PressAt(new Vector2(150, 150));
        // Hiding the button mid-press must still deliver its up event on the next frame, without a
        // click. Code that sets a flag on down and clears it on up would otherwise stay stuck.
        _under.GameObject.SetActive(false);
        _ui.Host.Step();

        Assert.Equal(new[] { "under.down", "under.up" }, _journal);
    }

    [Fact]
    public void Press_OnButton_DoesNotFirePointerBoundActions()
    {
        GameControls.Install();
        var fired = false;
        _ui.PressAt(new Vector2(150, 150));
        // The held state and the down edge are both checked while the button has the pointer; the
        // up edge is checked after release.
        fired |= GameInput.GetAction(InputAction.FireBullets) || GameInput.GetActionDown(InputAction.FireBullets);
        _ui.Release();
        fired |= GameInput.GetActionUp(InputAction.FireBullets);

        Assert.False(fired);

        // A press away from the buttons does fire the action, which proves that the pointer
        // binding exists and that the silence above came from the button.
        _ui.PressAt(new Vector2(600, 500));
        Assert.True(GameInput.GetActionDown(InputAction.FireBullets));
    }

    [Fact]
    public void Tint_PressedAndDisabled_ReachTheDrawList()
    {
        _ui.PressAt(new Vector2(150, 150));
        Assert.Equal(_under.PressedColor, ColorOf("under"));

        _ui.Release();
        _over.Interactable = false;
        // The draw list is rebuilt by a frame, so the change of Interactable needs one before its
        // colour can be read.
        _ui.Host.Step();
        Assert.Equal(_over.DisabledColor, ColorOf("over"));
    }

    /// <summary>
    /// Finds the first draw command whose source has this name, so names must be unique on the
    /// canvas. It throws if the element was not drawn in the latest frame.
    /// </summary>
    private Color ColorOf(string name) => _ui.Ui.DrawList.Commands.ToArray().First(c => c.Source!.Name == name).Color;
}
