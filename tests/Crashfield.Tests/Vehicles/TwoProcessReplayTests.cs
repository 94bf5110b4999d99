/*
 * Starts two game processes side by side, waits for both to exit and compares the trace files they
 * write as text. Run builds the command line, guards the process with a timeout and returns the
 * trace; the test owns the temporary folder the runs write into and deletes it whatever the
 * outcome. The input script is found by walking up to the repository root.
 */
using System.Diagnostics;
using Xunit.Abstractions;

namespace Crashfield.Tests.Vehicles;

/// <summary>
/// Runs repeat: the built game, started twice at once headless in the sandbox with the same seed and the same
/// minute of scripted driving (three chasers, ramps, walls, ramming), ends with every truck in exactly the same place.
/// </summary>
public sealed class TwoProcessReplayTests
{
    private readonly ITestOutputHelper _output;

    public TwoProcessReplayTests(ITestOutputHelper output) => _output = output;

    [Fact]
    public async Task SameSeedAndInputScript_TwoProcesses_WriteIdenticalPositionsAfterAMinute()
    {
        // The GUID keeps test runs on the same machine out of each other's folders.
        string work = Path.Combine(Path.GetTempPath(), "crashfield-replay-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(work);
        try
        {
            string script = Path.Combine(RepositoryRoot(), "tests", "scripts", "sandbox-drive.txt");
            // Run goes on without yielding until it waits for the exit, so both processes are
            // started before either is awaited.
            var runs = new[] { Run(work, "a", script), Run(work, "b", script) };
            string[] traces = await Task.WhenAll(runs);

            _output.WriteLine(traces[0]);
            var lines = traces[0].Split('\n', StringSplitOptions.RemoveEmptyEntries);
            // One line per truck: the player and three chasers. This stops two empty or cut-short
            // traces from passing as equal.
            Assert.Equal(4, lines.Length);
            Assert.Contains(lines, l => l.StartsWith("Player truck ", StringComparison.Ordinal));
            Assert.Equal(traces[0], traces[1]);
        }
        finally
        {
            Directory.Delete(work, recursive: true);
        }
    }

    /// <summary>One headless minute (3600 frames at 60 Hz); returns the trace it wrote.</summary>
    private static async Task<string> Run(string work, string name, string script)
    {
        string trace = Path.Combine(work, name + ".txt");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        // Trace file and data folder carry the run's name, so the two processes share no output;
        // seed and script are the same for both.
        foreach (string arg in new[]
                 {
                     Path.Combine(AppContext.BaseDirectory, "Crashfield.dll"), "--headless", "--scene", "sandbox", "--frames", "3600",
                     "--seed", "2026", "--input", script, "--trace", trace, "--data-dir", Path.Combine(work, name),
                 })
        {
            start.ArgumentList.Add(arg);
        }

        using var process = Process.Start(start)!;
        // Both streams are read while the process runs. Waiting for the exit first could deadlock
        // once a redirected pipe fills up.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromMinutes(2));
        // After two minutes the token cancels the wait, and the exception fails the test.
        await process.WaitForExitAsync(timeout.Token);
        Assert.True(process.ExitCode == 0, $"run {name} exited with {process.ExitCode}: {await output}{await errors}");
        return await File.ReadAllTextAsync(trace);
    }

    private static string RepositoryRoot()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "Crashfield.sln")))
            {
                return folder.FullName;
            }
        }

        throw new DirectoryNotFoundException("The repository root (Crashfield.sln) is not above " + AppContext.BaseDirectory);
    }
}
