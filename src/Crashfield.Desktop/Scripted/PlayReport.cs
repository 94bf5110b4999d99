using System.Diagnostics;
using System.Text.Json;
using Crashfield.Engine.Scenes;
using Crashfield.Engine.Storage;
using Crashfield.Engine.Timing;
using Crashfield.Game.Core;

namespace Crashfield.Desktop.Scripted;

/// <summary>
/// What a scripted run reports at exit (--report): the outcome, kills against the target, game seconds
/// and frames in the level, coins before and after, and the frame cost (median and 95th-percentile
/// milliseconds, bytes allocated per frame in steady play).
/// </summary>
internal sealed class PlayReport
{
    /// <summary>Frames of a level not counted as steady play (loading, the first spawns, warm-up).</summary>
    public const int WarmUpFrames = 120;

    private readonly List<double> _frameMs = new(1 << 14);
    private readonly List<long> _allocated = new(1 << 14);
    private readonly Stopwatch _watch = new();
    private long _allocatedAtStart;
    private int _levelFrames;

    public string Outcome { get; set; } = "none";

    public int Kills { get; private set; }

    public int Target { get; private set; }

    public int? Arena { get; private set; }

    public int? Level { get; private set; }

    public double GameSeconds { get; private set; }

    public int Frames { get; private set; }

    public int? CoinsBefore { get; private set; }

    public int CoinsAfter { get; private set; }

    public void FrameStarted()
    {
        _allocatedAtStart = GC.GetAllocatedBytesForCurrentThread();
        _watch.Restart();
    }

    /// <summary>After a frame: its cost, and what the level shows now.</summary>
    public void FrameEnded()
    {
        double ms = _watch.Elapsed.TotalMilliseconds;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - _allocatedAtStart;
        Frames++;
        CoinsAfter = Preferences.GetInt(Constant.PlayerCoins, 0);
        if (SceneManager.ActiveScene.Name != Constant.GameplayScreen || GameobjectsContainers.Instance is not { } registry)
        {
            return;
        }

        if (CoinsBefore is null)
        {
            CoinsBefore = CoinsAfter;
            Arena = PlayerPrefsHandler.SelectedEnvironment;
            Level = PlayerPrefsHandler.SelectedLevelWRTEnv;
        }

        GameSeconds += Time.DeltaTime;
        Kills = registry.enemiesKilled;
        Target = registry.totalEnimiesToKill;
        if (registry.isLevelWinCalledFlag || registry.isLevelFailedCalledFlag)
        {
            Outcome = registry.isLevelWinCalledFlag ? "won" : "failed";
        }

        if (++_levelFrames > WarmUpFrames)
        {
            _frameMs.Add(ms);
            _allocated.Add(bytes);
        }
    }

    public void Write(string path)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        using var stream = File.Create(full);
        using var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
        json.WriteStartObject();
        json.WriteString("outcome", Outcome);
        json.WriteNumber("kills", Kills);
        json.WriteNumber("target", Target);
        WriteNullable(json, "arena", Arena);
        WriteNullable(json, "level", Level);
        json.WriteNumber("gameSeconds", Math.Round(GameSeconds, 3));
        json.WriteNumber("frames", Frames);
        WriteNullable(json, "coinsBefore", CoinsBefore);
        json.WriteNumber("coinsAfter", CoinsAfter);
        json.WriteNumber("steadyFrames", _frameMs.Count);
        json.WriteNumber("medianFrameMs", Math.Round(Percentile(_frameMs, 0.5), 3));
        json.WriteNumber("p95FrameMs", Math.Round(Percentile(_frameMs, 0.95), 3));
        json.WriteNumber("bytesAllocatedPerFrame", Math.Round(Percentile(_allocated.ConvertAll(b => (double)b), 0.5), 1));
        json.WriteNumber("meanBytesAllocatedPerFrame", _allocated.Count == 0 ? 0 : Math.Round(_allocated.Average(), 1));
        using (var process = System.Diagnostics.Process.GetCurrentProcess())
        {
            // The process's peak resident size (Linux VmHWM) over the whole run.
            json.WriteNumber("peakMemoryMiB", Math.Round(process.PeakWorkingSet64 / (1024.0 * 1024.0), 1));
        }

        // The managed share of it, at exit: live heap and what the collector holds committed for it.
        var gc = GC.GetGCMemoryInfo();
        json.WriteNumber("managedHeapMiB", Math.Round(gc.HeapSizeBytes / (1024.0 * 1024.0), 1));
        json.WriteNumber("managedCommittedMiB", Math.Round(gc.TotalCommittedBytes / (1024.0 * 1024.0), 1));

        json.WriteEndObject();
    }

    private static void WriteNullable(Utf8JsonWriter json, string name, int? value)
    {
        if (value is int v)
        {
            json.WriteNumber(name, v);
        }
        else
        {
            json.WriteNull(name);
        }
    }

    private static double Percentile(List<double> values, double p)
    {
        if (values.Count == 0)
        {
            return 0;
        }

        var sorted = values.ToArray();
        Array.Sort(sorted);
        return sorted[Math.Min(sorted.Length - 1, (int)Math.Floor(p * (sorted.Length - 1) + 0.5))];
    }
}
