/*
 * Takes the game from its command line to an exit code. Main parses the options, opens the log in
 * the data folder, builds the runtime, registers the scenes and then runs either the headless loop
 * or the windowed host. It returns 2 for bad options, an unknown scene or a script that cannot be
 * created, and 1 for an exception caught while running. Otherwise the result is the loop's code
 * or, when that is 0, the script's.
 */
using Crashfield.Desktop.Platform;
using Crashfield.Desktop.Scripted;
using Crashfield.Engine.Diagnostics;
using Crashfield.Engine.Hosting;
using Crashfield.Engine.Platform;
using Crashfield.Engine.Storage;
using Crashfield.Game.Content;
using Crashfield.Game.Services;

namespace Crashfield.Desktop;

public static class Program
{
    public const string LogFileName = "crashfield.log";

    public static int Main(string[] args)
    {
        Rendering.NativeHeap.UseOneHeap();
        var options = LaunchOptions.Parse(args, out string? error);
        if (options is null)
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(LaunchOptions.Usage);
            return 2;
        }

        if (options.ShowHelp)
        {
            Console.WriteLine(LaunchOptions.Usage);
            return 0;
        }

        string dataFolder = DataFolder.Resolve(options.DataDir);
        using var logFile = new FileLogSink(Path.Combine(dataFolder, LogFileName));
        Log.AddSink(logFile);
        Log.Info($"Crashfield {ApplicationInfo.Version} starting; data folder '{dataFolder}'.");
        try
        {
            var store = new FilePreferenceStore(dataFolder);
            // Disposed in reverse order of declaration, so the runtime goes before the platform
            // services it was given.
            using var platform = new DesktopPlatformServices(dataFolder);
            using var runtime = new Runtime(store, platform, options.Seed);
            // An address missing from the options keeps its default.
            ServiceSettings.Current = ServiceSettings.Default with
            {
                RemoteConfigUrl = options.RemoteConfigUrl ?? ServiceSettings.Default.RemoteConfigUrl,
                CrossPromUrl = options.PromoListUrl ?? ServiceSettings.Default.CrossPromUrl,
                RemindersEnabled = !options.NoReminders,
            };
            GameScenes.RegisterAll(options.ClearData);
            DemoScenes.RegisterAll();
            string firstScene = options.Scene ?? GameScenes.Boot;
            // Checked after both registrations, since a scene from either set may be named.
            if (!Engine.Scenes.SceneManager.IsRegistered(firstScene))
            {
                Log.Error($"There is no scene '{firstScene}'.");
                return 2;
            }

            // An explicit frame count wins; without one, a screenshot run gets 3 frames and any
            // other run int.MaxValue.
            int frames = options.Frames ?? (options.ScreenshotPath is not null ? 3 : int.MaxValue);
            ScriptedPlay? scripted = null;
            if (ScriptedPlay.IsWanted(options))
            {
                scripted = ScriptedPlay.Create(options, out string? problem);
                if (scripted is null)
                {
                    Log.Error(problem!);
                    return 2;
                }
            }

            int code;
            if (options.Headless)
            {
                runtime.LoadSceneNow(firstScene);
                code = HeadlessLoop.Run(runtime, frames, driver =>
                {
                    // Headless runs pass null where the windowed run passes its screenshot saver.
                    scripted?.Attach(driver, null);
                    TruckTrace.Attach(driver, options.TracePath, frames);
                });
            }
            else
            {
                code = DesktopHost.Run(runtime, options, frames, () => runtime.LoadSceneNow(firstScene),
                    driver =>
                    {
                        scripted?.Attach(driver, DesktopHost.SaveScreenshot);
                        TruckTrace.Attach(driver, options.TracePath, frames);
                    });
            }

            // A failing loop code is returned as it is, and Finish is then not called.
            return code != 0 || scripted is null ? code : scripted.Finish();
        }
        catch (Exception e)
        {
            Log.Error($"Crashfield stopped on an unexpected error: {e}");
            return 1;
        }
        finally
        {
            // Written before the sink is removed so it reaches the file, which is closed only when
            // Main is left.
            Log.Info("Crashfield stopped.");
            Log.RemoveSink(logFile);
        }
    }
}
