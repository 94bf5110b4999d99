/*
 * Builds and tests layer masks: GetMask throws on a layer outside 0..31, while Contains answers
 * false.
 */
namespace Crashfield.Engine.Physics;

/// <summary>Layer masks are plain ints: bit i stands for layer i (0..31).</summary>
public static class LayerMask
{
    public const int Everything = -1;

    public const int Nothing = 0;

    public static int GetMask(params int[] layers)
    {
        int mask = 0;
        foreach (int layer in layers)
        {
            if ((uint)layer >= 32)
            {
                throw new ArgumentOutOfRangeException(nameof(layers), $"Layers are 0..31 (got {layer}).");
            }

            mask |= 1 << layer;
        }

        return mask;
    }

    /// <summary>
    /// C# uses just the low five bits of the shift count, so without the range check layer 32 would
    /// test bit 0.
    /// </summary>
    public static bool Contains(int mask, int layer) => (uint)layer < 32 && (mask & (1 << layer)) != 0;
}
