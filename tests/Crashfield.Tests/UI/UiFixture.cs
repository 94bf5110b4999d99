/*
 * Gives UI tests a running host, a known screen size and an input source they can script. The
 * constructor installs `Source` as the game's input, and the pointer and key helpers change that
 * source and then step the host, so their effect has been processed when they return. Screen and
 * input are static, so a test must dispose its fixture before another relies on them.
 */
using System.Numerics;
using Crashfield.Engine.Hosting;
using Crashfield.Engine.Input;
using Crashfield.Engine.Objects;
using Crashfield.Engine.Rendering;
using Crashfield.Engine.UI;
using GameInput = Crashfield.Engine.Input.Input;

namespace Crashfield.Tests.UI;

/// <summary>A headless host at 60 fps with scripted input and a 960 x 640 screen; restores the statics afterwards.</summary>
public sealed class UiFixture : IDisposable
{
    public UiFixture(int screenWidth = 960, int screenHeight = 640)
    {
        Host = new HeadlessHost();
        Screen.SetSize(screenWidth, screenHeight);
        // `Source` is already set here because property initialisers run before the constructor
        // body.
        GameInput.Reset(Source);
    }

    public HeadlessHost Host { get; }

    public HeadlessInputSource Source { get; } = new();

    public UiSystem Ui => UiSystem.Of(Host.Runtime);

    /// <summary>
    /// With a journal, each event is added as name plus suffix, such as "Ok.down", so a test can
    /// compare the order of events across several buttons.
    /// </summary>
    public static Button MakeButton(Component parent, string name, Vector2 topLeft, Vector2 size, List<string>? journal = null)
    {
        var button = UiFactory.CreateButton(parent, name, "", Color.White);
        button.GetComponent<RectTransform>()!.Place(Vector2.Zero, topLeft, size);
        if (journal is not null)
        {
            button.OnPointerDown.AddListener(() => journal.Add(name + ".down"));
            button.OnPointerUp.AddListener(() => journal.Add(name + ".up"));
            button.OnClick.AddListener(() => journal.Add(name + ".click"));
        }

        return button;
    }

    /// <summary>Moves the pointer and holds the left button from the next frame.</summary>
    public void PressAt(Vector2 point)
    {
        Source.MovePointer(point).Hold();
        Host.Step();
    }

    public void MoveTo(Vector2 point)
    {
        Source.MovePointer(point);
        Host.Step();
    }

    public void Release()
    {
        Source.Release();
        Host.Step();
    }

    /// <summary>
    /// Takes two frames, so that press and release are seen as separate changes.
    /// </summary>
    public void Tap(Vector2 point)
    {
        PressAt(point);
        Release();
    }

    public void Key(Key key)
    {
        Source.Hold(key);
        Host.Step();
        Source.Release(key);
        Host.Step();
    }

    public void Dispose()
    {
        // The host goes first, while its input source and screen size are still in place.
        Host.Dispose();
        GameInput.Reset();
        Screen.SetSize(Screen.DefaultWidth, Screen.DefaultHeight);
    }
}
