using System.Reflection;
using System.Runtime.CompilerServices;
using Crashfield.Engine.Diagnostics;
using Jitter2.Collision;

namespace Crashfield.Engine.Physics;

/// <summary>
/// Jitter keeps the broad phase's candidate pairs in an open-addressed table that never shrinks below
/// 16,384 slots, and walks every slot each step to find the pairs to test: about 8 µs a step for the
/// dozen pairs an arena has. While few pairs exist the table is kept at <see cref="TrimmedSlots"/>, so
/// the walk is sixteen times shorter; Jitter grows it back by itself when pairs pile up, and it is
/// trimmed again once they thin out. Jitter's own resize re-hashes the pairs, so the walk order stays
/// the same from run to run.
/// </summary>
internal sealed class PairTableTrim
{
    /// <summary>Slots of the trimmed table (a power of two, as Jitter's probing needs).</summary>
    internal const int TrimmedSlots = 1024;

    /// <summary>Pairs at most for a trim: Jitter grows the table past half full, so this leaves room to grow.</summary>
    private const int MostPairs = TrimmedSlots / 8;

    private static readonly FieldInfo? PairsField = typeof(DynamicTree).GetField("potentialPairs", BindingFlags.Instance | BindingFlags.NonPublic);

    private static bool _warned;

    private readonly DynamicTree _tree;
    private bool _broken;

    public PairTableTrim(DynamicTree tree)
    {
        _tree = tree;
        Trim();
    }

    /// <summary>Trims the table when it is larger than needed; call before each step.</summary>
    public void Trim()
    {
        var (slots, pairs) = _tree.HashSetInfo;
        if (_broken || slots <= TrimmedSlots || pairs > MostPairs)
        {
            return;
        }

        try
        {
            var set = PairsField?.GetValue(_tree) ?? throw new MissingFieldException(nameof(DynamicTree), "potentialPairs");
            Resize(set, TrimmedSlots);
        }
        catch (Exception e) when (e is MissingFieldException or MissingMethodException or NotSupportedException)
        {
            // Another Jitter build keeps its pairs differently: the game runs the same, a little slower.
            _broken = true;
            if (!_warned)
            {
                _warned = true;
                Log.Warning($"Physics: could not trim the broad-phase pair table ({e.Message}); stepping stays correct but slower.");
            }
        }
    }

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "Resize")]
    private static extern void Resize([UnsafeAccessorType("Jitter2.Collision.PairHashSet, Jitter2")] object set, int size);
}
