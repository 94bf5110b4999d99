using BenchmarkDotNet.Attributes;
using Crashfield.Engine.Hosting;
using Crashfield.Engine.Objects;

namespace Crashfield.Bench;

/// <summary>One engine frame with 1,000 objects, each with an empty per-frame behaviour.</summary>
[MemoryDiagnoser]
public class EngineLoopBenchmarks
{
    private HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = EngineLoopHarness.BuildScene(1000);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void Frame() => _host.Step();
}
