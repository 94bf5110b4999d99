/*
 * Turns the command-line arguments into a LaunchOptions object or a single error message. Parse
 * walks the arguments once, left to right, starting from the defaults on the properties; options
 * that take a value pull it from the next argument through a local function. Each value is checked
 * as it is read, and the first mistake ends parsing with null, so a caller never receives a
 * half-filled object. Rules that involve two options are checked after the loop. The setters are
 * private, so the values stay fixed once Parse has returned.
 */
using System.Globalization;

namespace Crashfield.Desktop;

/// <summary>What the command line asked for.</summary>
public sealed class LaunchOptions
{
    /// <summary>
    /// The defaults and ranges in this text are typed by hand. When changing one, change the
    /// property default, TryParseLevel or the matching error message with it.
    /// </summary>
    public const string Usage = """
        Crashfield - monster-truck arena combat.

        Usage: Crashfield [options]
          --headless          run without a window (fixed 60 Hz clock)
          --frames N          quit after N frames
          --screenshot PATH   save a PNG of the last frame to PATH, then quit (default 3 frames)
          --data-dir DIR      keep preferences and the log in DIR instead of the user data folder
          --scene NAME        start in scene NAME instead of the boot scene (e.g. showroom, sandbox)
          --size WxH          initial window size (default 960x640)
          --clear-data        wipe all saved progress at boot (developer switch)
          --level E:L         play level L (0-19) of arena E (0-2), through the loading scene as the level screen would
          --autopilot         a computer player drives the player's truck and quits once the level is decided
          --input FILE        replay a script of input events by frame (see the README)
          --report FILE       write a JSON summary of the run at exit
          --remote-config URL address of the remote ads switch (http or https)
          --promo-list URL    address of the cross-promotion list (http or https)
          --no-reminders      schedule no "We miss you!" reminders
          --seed N            seed of the game's random numbers (default 12345)
          --trace FILE        write every truck's exact position and rotation after the last frame
          --help              show this text
        """;

    public bool Headless { get; private set; }

    /// <summary>
    /// Null means the option was not given. Parse fills in no default, so the 3 frames that the
    /// usage text promises for --screenshot have to come from the caller.
    /// </summary>
    public int? Frames { get; private set; }

    /// <summary>
    /// DesktopHost.Run saves to this path after the last frame, and a failed save makes its exit
    /// code 1.
    /// </summary>
    public string? ScreenshotPath { get; private set; }

    public string? DataDir { get; private set; }

    public string? Scene { get; private set; }

    /// <summary>
    /// DisplaySettings.WindowSize compares against the literals 960 and 640 to decide whether to
    /// use the stored window size instead, so these two defaults must change together with that
    /// test.
    /// </summary>
    public int Width { get; private set; } = 960;

    public int Height { get; private set; } = 640;

    public bool ClearData { get; private set; }

    /// <summary>--level: arena and level, both 0-based.</summary>
    public (int Arena, int Level)? Level { get; private set; }

    public bool Autopilot { get; private set; }

    public string? InputScript { get; private set; }

    public string? ReportPath { get; private set; }

    public bool ShowHelp { get; private set; }

    public string? RemoteConfigUrl { get; private set; }

    public string? PromoListUrl { get; private set; }

    public bool NoReminders { get; private set; }

    /// <summary>Seed of the runtime's random source.</summary>
    public int Seed { get; private set; } = 12345;

    /// <summary>Where to write the trucks' final positions (--trace).</summary>
    public string? TracePath { get; private set; }

    /// <summary>Parses the arguments; on a mistake returns null and says why in <paramref name="error"/>.</summary>
    public static LaunchOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        // Options are applied in order, so when one is repeated with valid values the last wins:
        // --frames 5 --frames 9 leaves 9.
        var options = new LaunchOptions();
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            // Takes the following argument as a value and moves the loop's own index past it, so
            // it is not read again as an option. With "--frames", "5" and i at 0 it returns "5"
            // and leaves i at 1; the loop then steps to 2. At the end of the list it returns null
            // and leaves i alone, and the caller's check turns that null into its error.
            string? Next()
            {
                if (i + 1 < args.Count)
                {
                    return args[++i];
                }

                return null;
            }

            // Matching is exact and case-sensitive, and a value must be its own argument:
            // "--frames=5" falls through to the unknown-option error.
            switch (arg)
            {
                case "--headless":
                    options.Headless = true;
                    break;
                case "--frames":
                    // NumberStyles.None accepts digits only, so "-5", "+5" and " 5" fail, as do a
                    // missing value and a number too large for int. "0" parses but is refused by
                    // the second test.
                    if (!int.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out int frames) || frames < 1)
                    {
                        error = "--frames needs a whole number of at least 1.";
                        return null;
                    }

                    options.Frames = frames;
                    break;
                case "--screenshot":
                    options.ScreenshotPath = Next();
                    // Catches both a missing value and a blank one. Whether the path can be
                    // written is not tested here; that shows only when the file is saved.
                    if (string.IsNullOrWhiteSpace(options.ScreenshotPath))
                    {
                        error = "--screenshot needs a file path.";
                        return null;
                    }

                    break;
                case "--data-dir":
                    options.DataDir = Next();
                    if (string.IsNullOrWhiteSpace(options.DataDir))
                    {
                        error = "--data-dir needs a folder.";
                        return null;
                    }

                    break;
                case "--scene":
                    options.Scene = Next();
                    if (string.IsNullOrWhiteSpace(options.Scene))
                    {
                        error = "--scene needs a scene name.";
                        return null;
                    }

                    break;
                case "--size":
                    if (!TryParseSize(Next(), out int w, out int h))
                    {
                        error = "--size needs WIDTHxHEIGHT, for example 1280x800.";
                        return null;
                    }

                    options.Width = w;
                    options.Height = h;
                    break;
                case "--clear-data":
                    options.ClearData = true;
                    break;
                case "--level":
                    if (!TryParseLevel(Next(), out int arena, out int level))
                    {
                        error = "--level needs ARENA:LEVEL, arena 0-2 and level 0-19, for example 0:0.";
                        return null;
                    }

                    options.Level = (arena, level);
                    break;
                case "--autopilot":
                    options.Autopilot = true;
                    break;
                case "--input":
                    options.InputScript = Next();
                    if (string.IsNullOrWhiteSpace(options.InputScript))
                    {
                        error = "--input needs a script file.";
                        return null;
                    }

                    break;
                case "--report":
                    options.ReportPath = Next();
                    if (string.IsNullOrWhiteSpace(options.ReportPath))
                    {
                        error = "--report needs a file path.";
                        return null;
                    }

                    break;
                case "--remote-config":
                    options.RemoteConfigUrl = Next();
                    // LinkPolicy decides which addresses are accepted; a missing value reaches it
                    // as null.
                    if (!Engine.Platform.LinkPolicy.IsOpenable(options.RemoteConfigUrl))
                    {
                        error = "--remote-config needs an http or https address.";
                        return null;
                    }

                    break;
                case "--promo-list":
                    options.PromoListUrl = Next();
                    if (!Engine.Platform.LinkPolicy.IsOpenable(options.PromoListUrl))
                    {
                        error = "--promo-list needs an http or https address.";
                        return null;
                    }

                    break;
                case "--no-reminders":
                    options.NoReminders = true;
                    break;
                case "--seed":
                    // A leading sign is allowed here, unlike for --frames, so "-7" and "0" are
                    // valid seeds. Only text that is not a whole number within int's range is
                    // refused.
                    if (!int.TryParse(Next(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int seed))
                    {
                        error = "--seed needs a whole number.";
                        return null;
                    }

                    options.Seed = seed;
                    break;
                case "--trace":
                    options.TracePath = Next();
                    if (string.IsNullOrWhiteSpace(options.TracePath))
                    {
                        error = "--trace needs a file path.";
                        return null;
                    }

                    break;
                // Parsing goes on after the help switch, so a mistake in a later argument still
                // returns null with its error.
                case "--help" or "-h" or "-?":
                    options.ShowHelp = true;
                    break;
                default:
                    error = $"Unknown option '{arg}'. Try --help.";
                    return null;
            }
        }

        // Checked after the loop because the two options may come in either order. A headless run
        // opens no window, so there would be no picture to save.
        if (options.Headless && options.ScreenshotPath is not null)
        {
            error = "--screenshot needs a window, so it cannot be used with --headless.";
            return null;
        }

        return options;
    }

    private static bool TryParseLevel(string? text, out int arena, out int level)
    {
        // Out parameters must be set on each path, and the && chain below can stop before either
        // TryParse runs.
        arena = level = 0;
        var parts = text?.Split(':');
        // The length pattern also fails on null, so a missing value never reaches the indexing.
        // "1:5" gives arena 1, level 5; "1" and "1:5:2" fail on the count of parts, and "3:0"
        // parses but fails the range test.
        return parts is { Length: 2 }
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out arena)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out level)
            && arena is >= 0 and <= 2 && level is >= 0 and <= 19;
    }

    private static bool TryParseSize(string? text, out int width, out int height)
    {
        width = height = 0;
        // Either case of the separator works: "1280x800" and "1280X800" both split into 1280 and
        // 800.
        var parts = text?.Split('x', 'X');
        // Both bounds are inclusive, so 320x240 is the smallest size accepted and 7680x4320 the
        // largest. As both numbers are digits only, a sign or a space around the x is refused.
        return parts is { Length: 2 }
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width is >= 320 and <= 7680 && height is >= 240 and <= 4320;
    }
}
