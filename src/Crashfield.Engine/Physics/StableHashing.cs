using System.Runtime.CompilerServices;
using Crashfield.Engine.Diagnostics;

namespace Crashfield.Engine.Physics;

/// <summary>
/// Jitter keeps its broad-phase pairs in a hash set keyed by <see cref="HashCode.Combine{T1, T2}"/>, whose
/// seed is random per process, so two runs of the game would find the same contacts in a different order
/// and solve them in a different order: the same input would not give the same game. Fixing the seed
/// makes every process walk the pairs alike. Nothing the game hashes this way comes from outside (string
/// keys hash separately), so the randomised seed protects nothing here.
/// </summary>
internal static class StableHashing
{
    private const uint Seed = 0x9E3779B9u;

    private static bool _warned;

    /// <summary>Sets the process-wide seed; call before the physics world exists.</summary>
    public static void Apply()
    {
        try
        {
            HashSeed(default) = Seed;
        }
        catch (MissingFieldException e)
        {
            // A runtime that keeps its seed elsewhere: the game still runs, only replays may drift.
            if (!_warned)
            {
                _warned = true;
                Log.Warning($"Physics: could not fix the hash seed ({e.Message}); runs may not repeat exactly in another process.");
            }
        }
    }

    [UnsafeAccessor(UnsafeAccessorKind.StaticField, Name = "s_seed")]
    private static extern ref uint HashSeed(HashCode owner);
}
