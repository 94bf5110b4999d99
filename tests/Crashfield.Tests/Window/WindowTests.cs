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
        Assert.True(GameWindowFixture.DistinctColours(image) > 50, "The screenshot is blank.");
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
}
