using BenchmarkDotNet.Running;

namespace Crashfield.Bench;

/// <summary>
/// Benchmarks. BenchmarkDotNet runs the micro benchmarks (`-- --filter '*'`); a few whole-frame
/// harnesses that need a window or a long warm-up run by name (`-- frame-render`).
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        // The game's C heap settings, so memory and frame times are the game's.
        Desktop.Rendering.NativeHeap.UseOneHeap();
        if (args.Length > 0 && Harnesses.TryRun(args[0], args.Skip(1).ToArray(), out int code))
        {
            return code;
        }

        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
