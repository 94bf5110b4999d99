/*
 * Builds the settings overlay in code and keeps its labels in step with the stored settings and
 * control bindings. Build creates both pages once and leaves the root inactive; Open and Close
 * then switch that object on and off, and OnEnable and OnDisable carry the state into the static
 * IsOpen. On the general page an arrow click runs the row's change delegate and re-reads the shown
 * values. On the controls page a click sets _capture, Update polls input from then on, and
 * Captured ends the wait once a press has been stored. GameSettings and ControlBindings hold the
 * data; the labels only mirror it.
 */
using System.Globalization;
using System.Numerics;
using Crashfield.Engine.Hosting;
using Crashfield.Engine.Input;
using Crashfield.Engine.Objects;
using Crashfield.Engine.Timing;
using Crashfield.Engine.UI;

namespace Crashfield.Game.Menus;

/// <summary>
/// The settings overlay, shared by the main menu and the gameplay pause dialog: volumes, display, quality, mouse
/// sensitivity and the frame-rate counter on one page, rebindable keys and gamepad buttons on the other. Every change
/// is stored at once and takes effect at once (multisampling after a restart).
/// </summary>
public class SettingsPanel : Behaviour
{
    /// <summary>
    /// The rows use fixed x offsets that rely on this width: the stepper's right arrow ends at 546
    /// + 46 = 592 and the gamepad column at 470 + 130 = 600.
    /// </summary>
    private const float Width = 640f;
    private const float Height = 580f;
    private const float RowHeight = 38f;

    /// <summary>
    /// Enum.GetValues builds a new array per call, so the lists are kept for Update, which scans
    /// them each frame during a capture.
    /// </summary>
    private static readonly Key[] AllKeys = Enum.GetValues<Key>();
    private static readonly GamepadButton[] AllPads = Enum.GetValues<GamepadButton>();

    /// <summary>
    /// Each value label with the delegate that produces its current text; RefreshValues runs them
    /// all.
    /// </summary>
    private readonly List<(Text Text, Func<string> Value)> _values = new();
    /// <summary>
    /// Entry i belongs to ControlBindings.Controls[i]; RefreshBindings and _capture use the same
    /// index, so the rows must be added in that order.
    /// </summary>
    private readonly List<(Text Key, Text Pad)> _bindings = new();
    private GameObject? _general;
    private GameObject? _controls;
    private MenuPanel? _menuPanel;
    private Button? _close;
    private Button? _generalTab;
    private Button? _controlsTab;
    private int _capture = -1;
    /// <summary>
    /// Which column is waiting; it has meaning only while _capture is 0 or more.
    /// </summary>
    private bool _capturePad;
    /// <summary>
    /// Negative infinity makes the time since the last binding infinite, so the first BeginCapture
    /// passes its 0.4 second check.
    /// </summary>
    private float _capturedAt = float.NegativeInfinity;
    private static int _closedFrame = -1;

    // Frame numbers start again with every runtime: a close in an earlier one must not claim this one's Esc.
    static SettingsPanel() => ProcessStatics.Register(static () =>
    {
        IsOpen = false;
        _closedFrame = -1;
    });

    /// <summary>True while some settings panel is on screen.</summary>
    public static bool IsOpen { get; private set; }

    /// <summary>Esc belongs to the settings this frame (open, or closed by this very press): the pause dialog leaves it alone.</summary>
    public static bool OwnsEscape => IsOpen || _closedFrame == Time.FrameCount;

    /// <summary>The control waiting for a key or button, or -1.</summary>
    public int Capturing => _capture;

    /// <summary>Builds the overlay, hidden, on top of everything else in <paramref name="parent"/>.</summary>
    public static SettingsPanel Build(Component parent, int layer = 50)
    {
        var root = MenuStyle.Shade(parent, "Settings overlay");
        // Added before the buttons because their click handlers capture this instance.
        var settings = root.GameObject.AddComponent<SettingsPanel>();
        var panel = MenuStyle.Panel(root, "Settings panel", new Vector2(0.5f), Vector2.Zero, new Vector2(Width, Height));
        MenuStyle.Label(panel, "Title", "SETTINGS", 34f).Place(new Vector2(0.5f, 0f), new Vector2(0f, 16f), new Vector2(400f, 44f));
        settings._generalTab = MenuStyle.Button(panel, "General tab", "GENERAL", MenuStyle.Primary, new Vector2(0f, 0f), new Vector2(30f, 70f), new Vector2(180f, 40f), 20f,
            () => settings.ShowPage(controls: false));
        settings._controlsTab = MenuStyle.Button(panel, "Controls tab", "CONTROLS", MenuStyle.Steel, new Vector2(0f, 0f), new Vector2(220f, 70f), new Vector2(180f, 40f), 20f,
            () => settings.ShowPage(controls: true));
        settings._close = MenuStyle.Button(panel, "Close", "DONE", MenuStyle.Go, new Vector2(1f, 1f), new Vector2(-24f, -18f), new Vector2(160f, 48f), 24f, settings.Close);
        MenuStyle.Button(panel, "Reset", "DEFAULTS", MenuStyle.Steel, new Vector2(0f, 1f), new Vector2(24f, -18f), new Vector2(160f, 48f), 20f, settings.ResetDefaults);

        settings._general = UiFactory.CreateRect(panel, "General").Stretch().GameObject;
        settings._controls = UiFactory.CreateRect(panel, "Controls").Stretch().GameObject;
        settings.BuildGeneral(settings._general.GetComponent<RectTransform>()!);
        settings.BuildControls(settings._controls.GetComponent<RectTransform>()!);

        // The overlay answers Esc and B itself (the gameplay HUD has no menu navigator), so its panel has no back button.
        settings._menuPanel = root.GameObject.AddComponent<MenuPanel>();
        // MenuPanel.Topmost picks the highest layer, so this must exceed the layer of the screens
        // beneath for the focus to stay in the overlay.
        settings._menuPanel.Layer = layer;
        settings._menuPanel.DefaultButtons = new[] { settings._generalTab };
        FocusRing.Create(root);
        // Runs after _menuPanel and both pages are set, since it hides the controls page and sets
        // the panel's default button.
        settings.ShowPage(controls: false);
        root.GameObject.SetActive(false);
        return settings;
    }

    public void Open()
    {
        MenuSounds.Click();
        GameObject.SetActive(true);
        ShowPage(controls: false);
        // The focus is set here directly because the gameplay HUD has no navigator to move it into
        // the overlay.
        UiSystem.Of(Runtime.Current).Focus(_generalTab);
    }

    public void Close()
    {
        EndCapture();
        MenuSounds.Click();
        // Switching the object off clears IsOpen at once, so the frame is noted to keep OwnsEscape
        // true until the frame ends. Without it, a pause dialog updated later in the same frame
        // would react to the same Esc.
        _closedFrame = Time.FrameCount;
        GameObject.SetActive(false);
    }

    /// <summary>Starts waiting for the next key (or gamepad button) for control <paramref name="control"/>.</summary>
    public void BeginCapture(int control, bool pad)
    {
        // The press that just bound a gamepad button ends in a click on this very button; that must not start again.
        if (Time.UnscaledTime - _capturedAt < 0.4f)
        {
            return;
        }

        // If another control was already waiting, the wait simply moves to this one.
        _capture = control;
        _capturePad = pad;
        RefreshBindings();
    }

    protected override void OnEnable() => IsOpen = true;

    /// <summary>
    /// Ending the capture here also covers the object being switched off without Close, so a later
    /// showing does not start out waiting for a key.
    /// </summary>
    protected override void OnDisable()
    {
        IsOpen = false;
        EndCapture();
    }

    protected override void Update()
    {
        // The closing keys count only while nothing is being captured, which lets gamepad B be
        // bound like any other button.
        if (_capture < 0)
        {
            if (Input.GetKeyDown(Key.Escape) || Input.GetKeyDown(Key.Backspace) || Input.GetGamepadButtonDown(GamepadButton.B))
            {
                Close();
            }

            return;
        }

        // Tested before both scans, so Esc cancels a key or a gamepad capture and leaves the
        // overlay open.
        if (Input.GetKeyDown(Key.Escape))
        {
            EndCapture();
            return;
        }

        if (_capturePad)
        {
            // If several buttons go down in one frame, the first in enum value order is bound.
            foreach (var pad in AllPads)
            {
                if (Input.GetGamepadButtonDown(pad))
                {
                    ControlBindings.SetPad(_capture, pad);
                    Captured();
                    return;
                }
            }

            // While a gamepad button is awaited, keys other than Esc are ignored.
            return;
        }

        foreach (var key in AllKeys)
        {
            // A reserved key is passed over and the wait goes on.
            if (!ControlBindings.IsReserved(key) && Input.GetKeyDown(key))
            {
                ControlBindings.SetKey(_capture, key);
                Captured();
                return;
            }
        }
    }

    private void Captured()
    {
        // Starts the 0.4 second pause that BeginCapture checks: after a binding at 10.0, a click
        // at 10.1 is ignored and one at 10.5 is accepted.
        _capturedAt = Time.UnscaledTime;
        EndCapture();
        ControlBindings.Apply();
    }

    /// <summary>
    /// Also called with nothing pending, when it only repaints the binding labels.
    /// </summary>
    private void EndCapture()
    {
        _capture = -1;
        RefreshBindings();
    }

    private void ShowPage(bool controls)
    {
        // A capture left running would keep taking input for a row that the page switch may hide.
        EndCapture();
        _general?.SetActive(!controls);
        _controls?.SetActive(controls);
        if (_menuPanel is not null)
        {
            // The navigator's fallback focus follows the visible page's tab.
            _menuPanel.DefaultButtons = new[] { controls ? _controlsTab : _generalTab };
        }

        RefreshValues();
    }

    private void ResetDefaults()
    {
        MenuSounds.Click();
        GameSettings.ResetAll();
        ControlBindings.ResetAll();
        ControlBindings.Apply();
        GameSettings.ApplyAudio();
        RefreshValues();
        RefreshBindings();
    }

    private void BuildGeneral(RectTransform page)
    {
        // Stepper advances y by 42 per row, so eight rows end at 130 + 8 * 42 = 466 and the note
        // starts at 470.
        var y = 130f;
        Stepper(page, ref y, "MUSIC VOLUME", () => Percent(GameSettings.MusicVolume), d => GameSettings.MusicVolume += d * 0.1f);
        Stepper(page, ref y, "EFFECTS VOLUME", () => Percent(GameSettings.EffectsVolume), d => GameSettings.EffectsVolume += d * 0.1f);
        // On/off rows ignore the direction; both arrows flip the value.
        Stepper(page, ref y, "FULL SCREEN", () => OnOff(GameSettings.FullScreen), _ => GameSettings.FullScreen = !GameSettings.FullScreen);
        // Adding the length before the remainder keeps the index from going negative: with 4
        // sizes, stepping down from 0 gives (0 - 1 + 4) % 4 = 3, whereas -1 % 4 is -1 in C#.
        // Quality wraps the same way.
        Stepper(page, ref y, "WINDOW SIZE", WindowSizeText,
            d => GameSettings.WindowSize = (GameSettings.WindowSize + d + GameSettings.WindowSizes.Length) % GameSettings.WindowSizes.Length);
        Stepper(page, ref y, "VSYNC", () => OnOff(GameSettings.VSync), _ => GameSettings.VSync = !GameSettings.VSync);
        Stepper(page, ref y, "QUALITY", () => GameSettings.QualityNames[GameSettings.Quality],
            d => GameSettings.Quality = (GameSettings.Quality + d + GameSettings.QualityNames.Length) % GameSettings.QualityNames.Length);
        Stepper(page, ref y, "TURNTABLE MOUSE SPEED", () => GameSettings.MouseSensitivity.ToString("0.00", CultureInfo.InvariantCulture) + "x",
            d => GameSettings.MouseSensitivity += d * 0.25f);
        Stepper(page, ref y, "SHOW FRAME RATE", () => OnOff(GameSettings.ShowFrameRate), _ => GameSettings.ShowFrameRate = !GameSettings.ShowFrameRate);
        MenuStyle.Body(page, "Note", "Quality HIGH adds sun shadows, and multisampling from the next start; LOW turns off ground shadows and particle effects.", 15f, TextAnchor.UpperCenter)
            .Place(new Vector2(0.5f, 0f), new Vector2(0f, y + 4f), new Vector2(Width - 60f, 40f));
    }

    private void Stepper(RectTransform page, ref float y, string label, Func<string> value, Action<int> change)
    {
        MenuStyle.Label(page, label, label, 19f, TextAnchor.MiddleLeft).Place(Vector2.Zero, new Vector2(40f, y), new Vector2(300f, RowHeight));
        var text = MenuStyle.Label(page, label + " value", value(), 19f, TextAnchor.MiddleCenter, MenuStyle.Gold);
        text.Place(Vector2.Zero, new Vector2(420f, y), new Vector2(120f, RowHeight));
        _values.Add((text, value));
        MenuStyle.Button(page, label + " down", "<", MenuStyle.Steel, Vector2.Zero, new Vector2(370f, y + 2f), new Vector2(46f, RowHeight - 4f), 20f,
            () => Changed(change, -1));
        MenuStyle.Button(page, label + " up", ">", MenuStyle.Steel, Vector2.Zero, new Vector2(546f, y + 2f), new Vector2(46f, RowHeight - 4f), 20f,
            () => Changed(change, 1));
        y += RowHeight + 4f;
    }

    /// <summary>
    /// Direction is -1 or 1. Audio is applied after any change, so the volume rows need no special
    /// case.
    /// </summary>
    private void Changed(Action<int> change, int direction)
    {
        MenuSounds.Click();
        change(direction);
        GameSettings.ApplyAudio();
        RefreshValues();
    }

    private void BuildControls(RectTransform page)
    {
        MenuStyle.Label(page, "Key heading", "KEY", 16f, TextAnchor.MiddleCenter, MenuStyle.Muted).Place(Vector2.Zero, new Vector2(330f, 116f), new Vector2(130f, 20f));
        MenuStyle.Label(page, "Pad heading", "GAMEPAD", 16f, TextAnchor.MiddleCenter, MenuStyle.Muted).Place(Vector2.Zero, new Vector2(470f, 116f), new Vector2(130f, 20f));
        var y = 138f;
        const float Row = 30f;
        for (var i = 0; i < ControlBindings.Controls.Length; i++)
        {
            // A for loop has one variable shared by all passes, so handlers capturing i would all
            // see its final value, the number of controls. The copy gives each row its own index.
            var control = i;
            var c = ControlBindings.Controls[i];
            MenuStyle.Label(page, c.Label, c.Label, 16f, TextAnchor.MiddleLeft).Place(Vector2.Zero, new Vector2(40f, y), new Vector2(280f, Row));
            // With an empty label MenuStyle.Button creates no text, so the row adds its own and
            // keeps it for RefreshBindings to fill.
            var key = MenuStyle.Button(page, c.Label + " key", string.Empty, MenuStyle.Steel, Vector2.Zero, new Vector2(330f, y + 1f), new Vector2(130f, Row - 2f), 16f,
                () => BeginCapture(control, pad: false));
            var keyText = MenuStyle.Label(key, "Label", string.Empty, 15f);
            keyText.RectTransform.Stretch();
            var padButton = MenuStyle.Button(page, c.Label + " pad", string.Empty, MenuStyle.Steel, Vector2.Zero, new Vector2(470f, y + 1f), new Vector2(130f, Row - 2f), 16f,
                () => BeginCapture(control, pad: true));
            // A control without a default gamepad button cannot be rebound in this column.
            padButton.Interactable = c.DefaultPad is not null;
            var padText = MenuStyle.Label(padButton, "Label", string.Empty, 15f);
            padText.RectTransform.Stretch();
            _bindings.Add((keyText, padText));
            y += Row + 2f;
        }

        RefreshBindings();
    }

    private void RefreshValues()
    {
        foreach (var (text, value) in _values)
        {
            text.Value = value();
        }
    }

    private void RefreshBindings()
    {
        for (var i = 0; i < _bindings.Count; i++)
        {
            var waiting = i == _capture;
            _bindings[i].Key.Value = waiting && !_capturePad ? "PRESS A KEY" : ControlBindings.KeyName(ControlBindings.GetKey(i));
            // Outside a capture, a control's FixedPad text takes precedence over the name of its
            // bound button.
            _bindings[i].Pad.Value = waiting && _capturePad ? "PRESS A BUTTON"
                : ControlBindings.Controls[i].FixedPad ?? ControlBindings.PadName(ControlBindings.GetPad(i));
        }
    }

    /// <summary>
    /// Rounding comes before the cast because repeated 0.1 steps gather float error: 0.6999999
    /// shows as 70%, where plain truncation would show 69%.
    /// </summary>
    private static string Percent(float value) => ((int)MathF.Round(value * 100f)).ToString(CultureInfo.InvariantCulture) + "%";

    private static string OnOff(bool on) => on ? "ON" : "OFF";

    private static string WindowSizeText()
    {
        // GameSettings.WindowSize is an index into WindowSizes, not a size in pixels.
        var (w, h) = GameSettings.WindowSizes[GameSettings.WindowSize];
        return w.ToString(CultureInfo.InvariantCulture) + " x " + h.ToString(CultureInfo.InvariantCulture);
    }
}
