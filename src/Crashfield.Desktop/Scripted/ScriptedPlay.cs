/*
 * Runs the game from launch options: feeds it scripted input, checks its state, starts a chosen
 * level and records the outcome. Create parses the script up front, Attach swaps the input source
 * and subscribes to the driver, and Finish, called after the run, turns what was gathered into a
 * report and an exit code. In between, BeforeFrame applies the events that have come due, and
 * AfterFrame closes the timing and saves the screenshots those events asked for. The script
 * position, the frames spent waiting and the last mark carry over from frame to frame.
 */
using System.Globalization;
using System.Numerics;
using Crashfield.Engine.Diagnostics;
using Crashfield.Engine.Hosting;
using Crashfield.Engine.Input;
using Crashfield.Engine.Objects;
using Crashfield.Engine.Scenes;
using Crashfield.Engine.Timing;
using Crashfield.Game.Core;
using Crashfield.Game.Play;
using GameInput = Crashfield.Engine.Input.Input;

namespace Crashfield.Desktop.Scripted;

/// <summary>
/// Scripted play on top of the frame driver: --level (straight into a level through the loading scene,
/// once the main menu is up), --autopilot (a computer player), --input (a script of input events by
/// frame, with screenshots and checks) and --report (a JSON summary at exit).
/// </summary>
internal sealed class ScriptedPlay
{
    private readonly LaunchOptions _options;
    private readonly IReadOnlyList<ScriptEvent> _events;
    private readonly List<string> _failures = new();
    /// <summary>
    /// Scene names in load order since Attach or the last mark; a check reads the list without
    /// clearing it.
    /// </summary>
    private readonly List<string> _loadedSinceCheck = new();
    private readonly List<string> _screenshotsDue = new();
    private readonly PlayReport _report = new();
    /// <summary>
    /// Set in Attach when the script has events, which is also the condition for Apply to run, so
    /// Apply can rely on it.
    /// </summary>
    private HeadlessInputSource? _input;
    private Autopilot? _autopilot;
    private Func<string, bool>? _screenshot;
    private FrameDriver? _driver;
    /// <summary>
    /// Index of the first event not yet applied; this works because Parse sorts by frame, then by
    /// line.
    /// </summary>
    private int _next;
    /// <summary>
    /// Frames spent held at waits, added to the frame of each pending event. If a wait at frame 100
    /// sees its dialog at frame 130, this is 30, and an event written for frame 110 runs at 140.
    /// </summary>
    private int _waited;
    private bool _levelStarted;
    private Vector3? _mark;

    private ScriptedPlay(LaunchOptions options, IReadOnlyList<ScriptEvent> events)
    {
        _options = options;
        _events = events;
    }

    /// <summary>True when any scripted-play option was given.</summary>
    public static bool IsWanted(LaunchOptions options) =>
        options.Level is not null || options.Autopilot || options.InputScript is not null || options.ReportPath is not null;

    /// <summary>Reads the input script, if any; null (with the reason) when it cannot be used.</summary>
    public static ScriptedPlay? Create(LaunchOptions options, out string? error)
    {
        error = null;
        IReadOnlyList<ScriptEvent> events = Array.Empty<ScriptEvent>();
        if (options.InputScript is { } path)
        {
            string text;
            try
            {
                text = File.ReadAllText(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                error = $"The input script '{path}' cannot be read: {e.Message}";
                return null;
            }

            // The problem text already starts with the line number, so the message below adds just
            // the path.
            events = InputScript.Parse(text, out var problem);
            if (problem is not null)
            {
                error = $"Input script '{path}', {problem}.";
                return null;
            }
        }

        return new ScriptedPlay(options, events);
    }

    /// <summary>Checks that failed; the run's exit code is 3 when there are any.</summary>
    public IReadOnlyList<string> Failures => _failures;

    /// <summary>
    /// Hooks into <paramref name="driver"/> once the host has set up its input; <paramref name="screenshot"/> saves
    /// what the window shows (null without a window).
    /// </summary>
    public void Attach(FrameDriver driver, Func<string, bool>? screenshot)
    {
        _driver = driver;
        _screenshot = screenshot;
        // A script holding nothing but comments has no events and leaves the existing input source
        // in place.
        if (_events.Count > 0)
        {
            // The script is the only input: nothing the real devices do disturbs a replay.
            _input = new HeadlessInputSource();
            GameInput.Reset(_input);
        }

        if (_options.Autopilot)
        {
            _autopilot = Autopilot.Create();
        }

        // Subscribes without a matching unsubscribe, so call Attach once per run.
        SceneManager.SceneLoaded += scene => _loadedSinceCheck.Add(scene.Name);
        driver.BeforeFrame += BeforeFrame;
        driver.AfterFrame += AfterFrame;
    }

    /// <summary>At exit: the report, and the checks that failed.</summary>
    public int Finish()
    {
        // Events left over count as a failure, so a wait whose dialog did not open, or a run that
        // quit early, cannot pass. The first pending event stands for the rest.
        if (_next < _events.Count)
        {
            _failures.Add($"the run ended at frame {_driver?.FramesRun} before {_events[_next]}");
        }

        if (_options.ReportPath is { } path)
        {
            // A win or loss seen by the report takes precedence; the autopilot's own verdict just
            // fills in for "none".
            if (_autopilot is not null && _report.Outcome == "none")
            {
                _report.Outcome = _autopilot.Outcome;
            }

            _report.Write(path);
            Log.Info($"Report written to '{Path.GetFullPath(path)}': {_report.Outcome}, {_report.Kills}/{_report.Target} kills in {_report.GameSeconds:0.0} s.");
        }

        foreach (var failure in _failures)
        {
            Log.Error($"Scripted play: {failure}");
        }

        return _failures.Count == 0 ? 0 : 3;
    }

    private void BeforeFrame()
    {
        StartLevelOnce();
        int frame = _driver!.FramesRun;
        // Applies several events in one frame if they are due together, in script order.
        while (_next < _events.Count && _events[_next].Frame + _waited <= frame)
        {
            var e = _events[_next];
            if (e.Verb == "wait" && !string.Equals(OpenDialog(), e.Args[1], StringComparison.OrdinalIgnoreCase))
            {
                // Hold here; every later event moves on by the frames waited.
                _waited++;
                break;
            }

            _next++;
            Apply(e);
        }

        // Timing starts after the level launch and the script's work, which keeps their cost out
        // of the frame figures.
        _report.FrameStarted();
    }

    private void AfterFrame()
    {
        // Stops the clock before screenshots are saved, so writing them does not count towards the
        // frame.
        _report.FrameEnded();
        foreach (var path in _screenshotsDue)
        {
            // A run without a window skips the picture and still passes; a failed save does not.
            if (_screenshot is null)
            {
                Log.Info($"No window: screenshot '{path}' skipped.");
            }
            else if (!_screenshot(path))
            {
                _failures.Add($"screenshot '{path}' could not be saved");
            }
        }

        _screenshotsDue.Clear();
    }

    /// <summary>--level: once the main menu is up, start the level as the level screen would.</summary>
    private void StartLevelOnce()
    {
        // Starts once per run: coming back to the main menu later does not launch the level again.
        if (_levelStarted || _options.Level is not { } choice || SceneManager.ActiveScene.Name != Constant.HomeScreen)
        {
            return;
        }

        var (arena, level) = choice;
        _levelStarted = true;
        // The level is counted from zero here, so level 0 is logged as 1.
        Log.Info($"Starting arena {arena}, level {level + 1}.");
        LevelLaunch.Start(arena, level);
    }

    private void Apply(ScriptEvent e)
    {
        // Parse has validated the arguments, so they are indexed and parsed unchecked, and
        // whatever is not "down" is "up".
        var a = e.Args;
        var input = _input!;
        switch (e.Verb)
        {
            case "key":
                InputScript.TryKey(a[1], out var key);
                _ = a[0] == "down" ? input.Hold(key) : input.Release(key);
                break;
            case "pad":
                InputScript.TryPad(a[1], out var button);
                _ = a[0] == "down" ? input.Hold(button) : input.Release(button);
                break;
            // Must stay ahead of the plain pointer case, which would take "move" for a button
            // release.
            case "pointer" when a[0] == "move":
                input.MovePointer(new Vector2(float.Parse(a[1], CultureInfo.InvariantCulture), float.Parse(a[2], CultureInfo.InvariantCulture)));
                break;
            case "pointer":
                _ = a[0] == "down" ? input.Hold(InputScript.Pointer(a)) : input.Release(InputScript.Pointer(a));
                break;
            case "screenshot":
                _screenshotsDue.Add(a[0]);
                break;
            case "quit":
                Runtime.Current.Quit();
                break;
            case "mark":
                // Becomes null when there is no live player truck, which makes later movement
                // checks fail.
                _mark = PlayerPosition();
                _loadedSinceCheck.Clear();
                break;
            // Reached once the dialog is open, since BeforeFrame holds the event until then.
            case "wait":
                Log.Info($"Scripted play: {e} holds.");
                break;
            case "expect":
                Check(e);
                break;
        }
    }

    private void Check(ScriptEvent e)
    {
        var a = e.Args;
        // Null means the check holds; other text is what was found instead. Checks run before the
        // frame, so they see what the previous frame left. Scene and dialog names ignore case, but
        // "loaded" needs an exact match.
        string? found = a[0] switch
        {
            "scene" => Differs(SceneManager.ActiveScene.Name, a[1]),
            "dialog" => Differs(OpenDialog(), a[1]),
            "timescale" => MathF.Abs(Time.TimeScale - float.Parse(a[1], CultureInfo.InvariantCulture)) < 1e-6f ? null : Time.TimeScale.ToString(CultureInfo.InvariantCulture),
            "loaded" => _loadedSinceCheck.Contains(a[1]) ? null : "[" + string.Join(", ", _loadedSinceCheck) + "]",
            "moved" or "still" => Movement(a[0] == "moved"),
            _ => null,
        };
        if (found is not null)
        {
            _failures.Add($"{e}: found {found}");
        }
        else
        {
            Log.Info($"Scripted play: {e} holds.");
        }
    }

    private string? Movement(bool wanted)
    {
        // Without both positions "still" fails as well as "moved", so a missing truck cannot pass
        // as a parked one.
        if (_mark is not Vector3 from || PlayerPosition() is not Vector3 now)
        {
            return "no player truck (or no mark)";
        }

        // Straight-line distance from the mark, so a truck that circles back counts as still. At
        // 0.03 m "still" holds and "moved" fails.
        float moved = Vector3.Distance(from, now);
        bool hasMoved = moved > 0.05f;
        return hasMoved == wanted ? null : $"moved {moved:0.###} m";
    }

    private static string? Differs(string actual, string wanted) => string.Equals(actual, wanted, StringComparison.OrdinalIgnoreCase) ? null : actual;

    private static Vector3? PlayerPosition() =>
        GameobjectsContainers.Instance?.playerObject is { } player && player.IsAlive() && !player.IsTemplate ? player.Transform.Position : null;

    /// <summary>The dialog on top, by the names scripts use.</summary>
    private static string OpenDialog()
    {
        if (GamePlayHud.Instance is not { } hud)
        {
            return "none";
        }

        (GameObject? Dialog, string Name)[] dialogs =
        {
            (hud.rateUs, "rateus"), (hud.PauseDialog, "pause"), (hud.InventoryPanel, "inventory"), (hud.LevelupDialog, "levelup"),
            (hud.LevelFail, "failed"), (hud.LevelComplete, "complete"), (hud.Objectivedialog, "objective"),
        };
        // The first active dialog in the list wins: with pause and inventory both open, the answer
        // is "pause".
        foreach (var (dialog, name) in dialogs)
        {
            if (dialog.IsAlive() && dialog.ActiveSelf)
            {
                return name;
            }
        }

        // An ordinary name to the callers, so "wait dialog none" holds until the listed dialogs
        // are closed.
        return "none";
    }
}
