using System.Diagnostics;
using StbImageSharp;

namespace Crashfield.Tests.Window;

/// <summary>Starts the real game executable in a window (needs a display, e.g. Xvfb) and reads back its screenshot.</summary>
public static class GameWindowFixture
{
    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    /// <summary>Runs the game with the arguments plus a screenshot and private data folder; returns the decoded screenshot.</summary>
    public static ImageResult RunAndCapture(string workFolder, params string[] args)
    {
        string shot = Path.Combine(workFolder, "shot.png");
        var (exitCode, output) = Run(workFolder, args.Concat(new[] { "--screenshot", shot }).ToArray());
        Assert.True(exitCode == 0, $"The game exited with {exitCode}: {output}");
        Assert.True(File.Exists(shot), "No screenshot was written: " + output);
        return ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlueAlpha);
    }

    /// <summary>Runs the game with the arguments and a private data folder; <paramref name="withoutDisplay"/> hides the display from it.</summary>
    public static (int ExitCode, string Output) Run(string workFolder, string[] args, bool withoutDisplay = false)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        if (withoutDisplay)
        {
            start.Environment.Remove("DISPLAY");
            start.Environment.Remove("WAYLAND_DISPLAY");
        }

        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Crashfield.dll"));
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        start.ArgumentList.Add("--data-dir");
        start.ArgumentList.Add(Path.Combine(workFolder, "data"));
        using var process = Process.Start(start)!;
        var error = process.StandardError.ReadToEndAsync();
        string output = process.StandardOutput.ReadToEnd();
        if (!process.WaitForExit(120_000))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("The game did not quit: " + output);
        }

        return (process.ExitCode, output + error.Result);
    }

    /// <summary>How many different colours the picture holds (sampled on a grid); a blank frame has one.</summary>
    public static int DistinctColours(ImageResult image)
    {
        var colours = new HashSet<int>();
        for (int y = 0; y < image.Height; y += 4)
        {
            for (int x = 0; x < image.Width; x += 4)
            {
                int i = ((y * image.Width) + x) * 4;
                colours.Add(image.Data[i] | (image.Data[i + 1] << 8) | (image.Data[i + 2] << 16));
            }
        }

        return colours.Count;
    }
}
