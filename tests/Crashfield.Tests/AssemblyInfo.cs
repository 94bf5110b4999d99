using System.Runtime.CompilerServices;
using Crashfield.Engine.Diagnostics;

// Engine state (the current runtime, the game's statics) is process-wide: tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Crashfield.Tests;

internal static class TestSetup
{
    [ModuleInitializer]
    internal static void Init() => Log.ConsoleEnabled = false;
}
