using System.Globalization;
using Crashfield.Engine.Input;

namespace Crashfield.Desktop.Scripted;

/// <summary>
/// A script of input events by frame, one per line: <c>FRAME VERB ARGS</c>; '#' starts a comment.
/// Verbs: <c>key down|up KEY</c>, <c>pointer move X Y</c> (window pixels), <c>pointer down|up [left|right|middle]</c>,
/// <c>pad down|up BUTTON</c>, <c>screenshot PATH</c>, <c>quit</c>, and checks that fail the run when they do not hold:
/// <c>expect scene NAME</c>, <c>expect dialog NAME|none</c>, <c>expect timescale VALUE</c>, <c>expect loaded NAME</c>
/// (that scene was loaded since the last <c>mark</c>), <c>expect moved|still</c> (the player's truck since the last
/// <c>mark</c>). <c>wait dialog NAME</c> holds the script there until that dialog is open; later frames count from then.
/// </summary>
internal static class InputScript
{
    private static readonly HashSet<string> Verbs = new(StringComparer.Ordinal) { "key", "pointer", "pad", "screenshot", "quit", "expect", "mark", "wait" };

    /// <summary>Reads a script; a line it cannot use makes the whole script fail with its line number.</summary>
    public static IReadOnlyList<ScriptEvent> Parse(string text, out string? error)
    {
        var events = new List<ScriptEvent>();
        error = null;
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            string line = lines[i];
            int hash = line.IndexOf('#', StringComparison.Ordinal);
            if (hash >= 0)
            {
                line = line[..hash];
            }

            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 0)
            {
                continue;
            }

            if (parts.Length < 2 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int frame))
            {
                error = $"line {i + 1}: expected 'FRAME VERB ...'";
                return Array.Empty<ScriptEvent>();
            }

            var e = new ScriptEvent(i + 1, frame, parts[1], parts[2..]);
            if (!Verbs.Contains(e.Verb) || Validate(e) is { } problem)
            {
                error = $"line {i + 1}: {Validate(e) ?? $"unknown verb '{e.Verb}'"}";
                return Array.Empty<ScriptEvent>();
            }

            events.Add(e);
        }

        events.Sort((a, b) => a.Frame != b.Frame ? a.Frame.CompareTo(b.Frame) : a.Line.CompareTo(b.Line));
        return events;
    }

    public static bool TryKey(string name, out Key key) => Enum.TryParse(name, ignoreCase: true, out key) && key != Key.None;

    public static bool TryPad(string name, out GamepadButton button) => Enum.TryParse(name, ignoreCase: true, out button);

    public static PointerButton Pointer(IReadOnlyList<string> args) =>
        args.Count > 1 && Enum.TryParse(args[1], ignoreCase: true, out PointerButton b) ? b : PointerButton.Left;

    private static string? Validate(ScriptEvent e)
    {
        var a = e.Args;
        bool upDown = a.Count >= 1 && a[0] is "down" or "up";
        return e.Verb switch
        {
            "key" when !upDown || a.Count != 2 || !TryKey(a[1], out _) => "expected 'key down|up KEY'",
            "pad" when !upDown || a.Count != 2 || !TryPad(a[1], out _) => "expected 'pad down|up BUTTON'",
            "pointer" when a.Count == 3 && a[0] == "move" && float.TryParse(a[1], NumberStyles.Float, CultureInfo.InvariantCulture, out _)
                && float.TryParse(a[2], NumberStyles.Float, CultureInfo.InvariantCulture, out _) => null,
            "pointer" when !upDown || a.Count > 2 => "expected 'pointer move X Y' or 'pointer down|up [left|right|middle]'",
            "screenshot" when a.Count != 1 => "expected 'screenshot PATH'",
            "expect" when a.Count == 1 && a[0] is "moved" or "still" => null,
            "mark" when a.Count != 0 => "expected 'mark'",
            "wait" when a.Count != 2 || a[0] != "dialog" => "expected 'wait dialog NAME'",
            "expect" when a.Count != 2 || a[0] is not ("scene" or "dialog" or "timescale" or "loaded") => "expected 'expect scene|dialog|timescale|loaded VALUE'",
            "expect" when a[0] == "timescale" && !float.TryParse(a[1], NumberStyles.Float, CultureInfo.InvariantCulture, out _) => "expected a number",
            _ => null,
        };
    }
}
