/*
 * Launches the game as a separate process and checks its exit code, its output and the files it
 * leaves behind. Each test case gets its own temporary folder, which GameWindowFixture also uses
 * for the game's data and screenshot. Successful launches go through RunAndCapture, which insists
 * on exit code 0 and a screenshot, while expected failures use Run so that the code and message
 * can be examined.
 */
namespace Crashfield.Tests.Window;

/// <summary>The real window, under a real (or virtual) display. Skipped where there is no display.</summary>
public sealed class WindowTests : IDisposable
{
    private readonly string _work = Path.Combine(Path.GetTempPath(), "crashfield-window-" + Guid.NewGuid().ToString("N"));

    public WindowTests() => Directory.CreateDirectory(_work);

    public void Dispose() => Directory.Delete(_work, recursive: true);

    [SkippableFact]
    public void Boot_OpensTheWindowAndDrawsTheMainMenu()
    {
        Skip.IfNot(GameWindowFixture.HasDisplay, "No display: run under xvfb-run.");
        var image = GameWindowFixture.RunAndCapture(_work, "--frames", "20");
        Assert.Equal(960, image.Width);
        Assert.Equal(640, image.Height);
        // A blank frame counts as one colour, so more than 50 means that something was drawn.
        Assert.True(GameWindowFixture.DistinctColours(image) > 50, "The screenshot is blank.");
        // The fixture passes the work folder's "data" subfolder as --data-dir, so the store is
        // looked for there.
        Assert.True(File.Exists(Path.Combine(_work, "data", "preferences.json")), "The first launch did not save its seeded store.");
    }

    [SkippableTheory]
    [InlineData("showroom", 960, 640)]
    [InlineData("showroom", 1280, 800)]
    [InlineData("sandbox", 960, 640)]
    public void DemoScene_DrawsAtTheWindowSize(string scene, int width, int height)
    {
        Skip.IfNot(GameWindowFixture.HasDisplay, "No display: run under xvfb-run.");
        var image = GameWindowFixture.RunAndCapture(_work, "--scene", scene, "--size", $"{width}x{height}", "--frames", "30");
        Assert.Equal((width, height), (image.Width, image.Height));
        Assert.True(GameWindowFixture.DistinctColours(image) > 200, "The screenshot shows too little: is the 3D pass drawing?");
    }

    [SkippableFact]
    public void Launch_WindowWithoutADisplay_SaysSoAndExitsInsteadOfCrashing()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "Only X11 and Wayland hosts need a display server.");

        // The display variables are removed from the child process only, so this also works on a
        // machine that has a display.
        var (exitCode, output) = GameWindowFixture.Run(_work, new[] { "--frames", "2" }, withoutDisplay: true);

        Assert.Equal(1, exitCode);
        Assert.Contains("no display: use --headless or a virtual display", output);
    }

    [Fact]
    public void Launch_ScreenshotWhileHeadless_SaysItNeedsAWindow()
    {
        var (exitCode, output) = GameWindowFixture.Run(_work, new[] { "--headless", "--screenshot", Path.Combine(_work, "shot.png") });

        // Asking for a screenshot while headless gives exit code 2, unlike the 1 expected for a
        // missing display or a failed save.
        Assert.Equal(2, exitCode);
        Assert.Contains("--screenshot needs a window", output);
    }

    [SkippableFact]
    public void Screenshot_FolderCannotBeCreated_AnErrorLineAndAFailedExit()
    {
        Skip.IfNot(GameWindowFixture.HasDisplay, "No display: run under xvfb-run.");
        // A plain file stands where the screenshot's parent folder would have to be, so creating
        // that folder must fail.
        string blocker = Path.Combine(_work, "a-file");
        File.WriteAllText(blocker, "not a folder");

        var (exitCode, output) = GameWindowFixture.Run(_work, new[] { "--frames", "2", "--screenshot", Path.Combine(blocker, "shot.png") });

        Assert.Equal(1, exitCode);
        Assert.Contains($"Screenshot could not be saved to '{Path.Combine(blocker, "shot.png")}'", output);
        // .NET stack trace lines start with this text, so its absence shows that the error was
        // reported as a message and not as an unhandled exception.
        Assert.DoesNotContain("   at ", output);
    }
}
