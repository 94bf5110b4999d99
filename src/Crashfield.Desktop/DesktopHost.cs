using System.Diagnostics;
using System.Globalization;
using Crashfield.Desktop.Audio;
using Crashfield.Desktop.Input;
using Crashfield.Engine.Audio;
using Crashfield.Engine.Diagnostics;
using Crashfield.Engine.Hosting;
using Crashfield.Engine.Physics;
using Crashfield.Engine.Platform;
using Crashfield.Engine.UI;
using Crashfield.Game.Content;
using Crashfield.Game.Services;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Crashfield.Desktop;

/// <summary>
/// The windowed game loop: one engine frame per drawn frame, the 3D pass, the GUI pass and the UI
/// on top. F11 toggles full screen, F12 saves a screenshot into the data folder.
/// </summary>
internal static class DesktopHost
{
    /// <summary>Opens the window and the sound device; the first scene is loaded by <paramref name="loadFirstScene"/> once they exist.</summary>
    /// <param name="configure">Adds the run's own hooks to the driver (scripted play), after the window's.</param>
    public static int Run(Runtime runtime, LaunchOptions options, int frames, Action loadFirstScene, Action<FrameDriver>? configure = null)
    {
        // Without a display the window library crashes the process instead of failing.
        if (!DisplayCheck.IsAvailable())
        {
            Log.Error("no display: use --headless or a virtual display");
            return 1;
        }

        // The sound clips are made in code: making them while the window opens takes them off the launch's path. The
        // gameplay music, as long to make as all the boot scene's other clips together, is made beside them.
        _ = Task.Run(GameSounds.Prepare);
        _ = Task.Run(() => GameSounds.GameplayMusic);

        // So is the first use of the menu's code: the truck line-up (the JSON reader's first document), the showcase
        // trucks' models and the physics.
        _ = Task.Run(MenuShowcase.PrepareModels);
        PhysicsWorld.PrepareCode();
        RaylibLog.Install();
        SetConfigFlags(DisplaySettings.WindowFlags());
        var (width, height) = DisplaySettings.WindowSize(options);
        InitWindow(width, height, "Crashfield");
        if (!IsWindowReady())
        {
            Log.Error("The game window could not be opened (is a display available?). Try --headless.");
            return 1;
        }

        try
        {
            SetWindowMinSize(640, 400);
            SetExitKey(KeyboardKey.Null); // Escape pauses the game; closing the window quits.
            SetTargetFPS(60);
            Engine.Input.Input.Reset(new RaylibInputSource());
            runtime.AddSystem(new AudioSystem(RaylibAudioBackend.CreateOrSilent()));
            Screen.SetSize(GetScreenWidth(), GetScreenHeight());
            using var painters = new FramePainters();
            var driver = new FrameDriver(runtime);
            driver.BeforeFrame = () =>
            {
                if (WindowShouldClose())
                {
                    runtime.Quit();
                    return;
                }

                painters.Display.Update();
                Screen.SetSize(GetScreenWidth(), GetScreenHeight());
            };
            painters.Attach(driver);
            var launch = new LaunchTimer();
            var levelLoad = new LevelLoadTimer();
            var settler = new LoadSettler();
            driver.AfterFrame = () =>
            {
                launch.AfterFrame();
                levelLoad.AfterFrame();
                settler.AfterFrame();
                if (IsKeyPressed(KeyboardKey.F12))
                {
                    SaveScreenshot(Path.Combine(Application.PersistentDataPath, "screenshots",
                        $"crashfield-{DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture)}.png"));
                }
            };
            configure?.Invoke(driver);
            loadFirstScene();
            var clock = Stopwatch.StartNew();
            double last = 0;
            driver.Run(frames, () =>
            {
                double now = clock.Elapsed.TotalSeconds;
                float delta = (float)(now - last);
                last = now;
                return delta;
            });

            bool shot = options.ScreenshotPath is not { } path || SaveScreenshot(path);
            runtime.Quit();
            return shot ? 0 : 1;
        }
        finally
        {
            // GPU and audio resources go before the window and device they live on.
            runtime.Dispose();
            CloseWindow();
        }
    }

    /// <summary>Saves what the window shows now as a PNG; the folder is created if needed. A failure is an error line and false.</summary>
    public static bool SaveScreenshot(string path)
    {
        string full;
        try
        {
            full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"Screenshot could not be saved to '{path}': {e.Message}");
            return false;
        }

        var image = LoadImageFromScreen();
        bool saved = ExportImage(image, full);
        UnloadImage(image);
        if (saved)
        {
            Log.Info($"Screenshot saved to '{full}'.");
        }
        else
        {
            Log.Error($"Screenshot could not be saved to '{full}'.");
        }

        return saved;
    }
}
