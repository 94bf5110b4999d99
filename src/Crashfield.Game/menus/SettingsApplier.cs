using Crashfield.Engine.Objects;

namespace Crashfield.Game.Menus;

/// <summary>
/// Lives for the whole run (on the boot object): puts the stored volumes and key bindings into effect at launch and
/// again whenever a setting changes, and draws the frame-rate counter when it is switched on.
/// </summary>
public class SettingsApplier : Behaviour
{
    private static readonly string[] Numbers = MakeNumbers(1000);

    private int _applied = -1;
    private float _fps;
    private float _sampleTime;
    private int _sampleFrames;

    protected override void Awake() => ApplyIfChanged();

    protected override void Update()
    {
        ApplyIfChanged();
        _sampleTime += Engine.Timing.Time.UnscaledDeltaTime;
        _sampleFrames++;
        if (_sampleTime >= 0.5f)
        {
            _fps = _sampleFrames / _sampleTime;
            _sampleTime = 0f;
            _sampleFrames = 0;
        }
    }

    protected override void OnGUI()
    {
        if (!GameSettings.ShowFrameRate)
        {
            return;
        }

        var fps = Math.Clamp((int)MathF.Round(_fps), 0, Numbers.Length - 1);
        Engine.UI.GUI.Label(new Engine.UI.Rect(Engine.UI.Screen.Width - 110f, 4f, 100f, 20f), Numbers[fps], Engine.UI.TextAnchor.UpperRight);
    }

    private static string[] MakeNumbers(int count)
    {
        var numbers = new string[count];
        for (var i = 0; i < count; i++)
        {
            numbers[i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture) + " FPS";
        }

        return numbers;
    }

    private void ApplyIfChanged()
    {
        if (_applied == GameSettings.Version)
        {
            return;
        }

        _applied = GameSettings.Version;
        GameSettings.ApplyAudio();
        ControlBindings.Apply();
    }
}
