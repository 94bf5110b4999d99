namespace Crashfield.Engine.Physics;

/// <summary>Which of the 32 layers collide with which; symmetric, everything collides by default.</summary>
internal sealed class LayerCollisionMatrix
{
    public const int LayerCount = 32;

    private readonly uint[] _masks = new uint[LayerCount];

    public LayerCollisionMatrix()
    {
        Array.Fill(_masks, uint.MaxValue);
    }

    /// <summary>Bit i of the result is set when <paramref name="layer"/> collides with layer i.</summary>
    public uint MaskOf(int layer) => _masks[layer & (LayerCount - 1)];

    public bool Collides(int a, int b) => (MaskOf(a) & (1u << (b & (LayerCount - 1)))) != 0;

    public void Ignore(int a, int b, bool ignore)
    {
        if ((uint)a >= LayerCount || (uint)b >= LayerCount)
        {
            throw new ArgumentOutOfRangeException(nameof(a), $"Layers are 0..{LayerCount - 1} (got {a} and {b}).");
        }

        if (ignore)
        {
            _masks[a] &= ~(1u << b);
            _masks[b] &= ~(1u << a);
        }
        else
        {
            _masks[a] |= 1u << b;
            _masks[b] |= 1u << a;
        }
    }
}
