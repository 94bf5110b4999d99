/*
 * Checks moving focus between buttons with arrow keys and the D-pad, and pressing the focused one
 * with Enter or the gamepad's A. The constructor builds a 2 x 2 grid of buttons that record their
 * events in a shared journal. Tests set or move the focus, let the host run a frame, and read the
 * focused element or the journal.
 */
using System.Numerics;
using Crashfield.Engine.Input;
using Crashfield.Engine.Rendering;
using Crashfield.Engine.UI;

namespace Crashfield.Tests.UI;

public sealed class FocusNavigationTests : IDisposable
{
    private readonly UiFixture _ui = new();
    private readonly List<string> _journal = new();
    private readonly Canvas _canvas;
    private readonly Dictionary<string, Button> _grid = new();

    public FocusNavigationTests()
    {
        // A 2 x 2 grid:  tl tr
        //                bl br
        _canvas = UiFactory.CreateCanvas("Menu");
        // The buttons are 200 x 100 with gaps of 100 between them. "tl" is created first, and it
        // is the one that takes focus when nothing has it.
        foreach (var (name, x, y) in new[] { ("tl", 100f, 100f), ("tr", 400f, 100f), ("bl", 100f, 300f), ("br", 400f, 300f) })
        {
            _grid[name] = UiFixture.MakeButton(_canvas, name, new Vector2(x, y), new Vector2(200, 100), _journal);
        }

        _ui.Host.Step();
    }

    public void Dispose() => _ui.Dispose();

    [Fact]
    public void Arrows_FromNoFocus_FocusFirstThenMoveSpatially()
    {
        var visited = new List<string?>();
        foreach (var key in new[] { Key.Down, Key.Right, Key.Down, Key.Left, Key.Up, Key.Up })
        {
            _ui.Key(key);
            visited.Add(_ui.Ui.Focused?.Name);
        }

        // The first Down only gives focus to "tl" instead of moving on from it. The last Up finds
        // nothing above "tl" and leaves the focus there.
        Assert.Equal(new[] { "tl", "tr", "br", "bl", "tl", "tl" }, visited);
        Assert.True(_grid["tl"].IsFocused);
        Assert.False(_grid["bl"].IsFocused);
    }

    [Fact]
    public void DPad_MovesFocusLikeArrows()
    {
        _ui.Ui.Focus(_grid["tl"]);
        _ui.Source.Hold(GamepadButton.DPadRight);
        _ui.Host.Step();

        Assert.Same(_grid["tr"], _ui.Ui.Focused);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Submit_OnFocusedButton_RaisesDownUpAndClick(bool gamepad)
    {
        _ui.Ui.Focus(_grid["br"]);
        if (!gamepad)
        {
            _ui.Key(Key.Enter);
        }
        else
        {
            _ui.Source.Hold(GamepadButton.A);
            // Press and release need a frame each, or the button would never be seen held.
            _ui.Host.Step();
            _ui.Source.Release(GamepadButton.A);
            _ui.Host.Step();
        }

        Assert.Equal(new[] { "br.down", "br.up", "br.click" }, _journal);
    }

    [Fact]
    public void Arrows_SkipDisabledAndCoveredButtons()
    {
        _grid["tr"].Interactable = false;
        // Spans 380..620 by 280..420, which hides "br" completely and touches no other button.
        // With "tr" disabled, Right from "tl" has no target left, while Down still reaches "bl".
        var cover = UiFactory.CreateImage(_canvas, "Cover", Color.Black).RectTransform.Place(Vector2.Zero, new Vector2(380, 280), new Vector2(240, 140));
        _ = cover;
        _ui.Ui.Focus(_grid["tl"]);

        _ui.Key(Key.Right);
        Assert.Same(_grid["tl"], _ui.Ui.Focused);

        _ui.Key(Key.Down);
        Assert.Same(_grid["bl"], _ui.Ui.Focused);
    }

    [Fact]
    public void Focus_ButtonHidden_FocusClears()
    {
        _ui.Ui.Focus(_grid["tl"]);
        _grid["tl"].GameObject.SetActive(false);
        // Focus is checked after a frame has run with the button hidden.
        _ui.Host.Step();

        Assert.Null(_ui.Ui.Focused);
    }

    [Fact]
    public void Arrows_CanvasWithoutKeyboardNavigation_TakeNoFocus()
    {
        _canvas.KeyboardNavigation = false;

        _ui.Key(Key.Down);

        // The buttons are still interactable, so the canvas setting alone keeps the key from
        // giving them focus.
        Assert.Null(_ui.Ui.Focused);
    }
}
