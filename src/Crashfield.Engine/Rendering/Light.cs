using System.Numerics;
using Crashfield.Engine.Objects;

namespace Crashfield.Engine.Rendering;

/// <summary>
/// A directional light (the sun): it shines along its object's forward (-Z) from infinitely far
/// away. The renderer uses the first enabled light; further lights are ignored.
/// </summary>
public sealed class Light : Behaviour
{
    [NonCloned]
    private RenderRegistry? _registry;

    public Color Color { get; set; } = new(1f, 0.93f, 0.8f);

    /// <summary>Multiplies <see cref="Color"/>; 1 is a bright midday sun.</summary>
    public float Intensity { get; set; } = 1f;

    /// <summary>World direction the light travels (unit length).</summary>
    public Vector3 Direction => Transform.Forward;

    protected override void OnEnable()
    {
        _registry = RenderRegistry.Current;
        _registry.Add(this);
    }

    protected override void OnDisable()
    {
        _registry?.Remove(this);
        _registry = null;
    }
}
