using System.Numerics;

namespace Crashfield.Engine.Rendering;

/// <summary>
/// How a surface looks: base colour times the optional main texture (and the mesh's vertex
/// colours), lit by the scene's sun and ambient light, plus emission that ignores lighting.
/// Materials are plain shared objects: several renderers may use one. A colour with alpha below 1
/// makes the surface transparent (drawn after the opaque ones, blended).
/// </summary>
public sealed class Material
{
    public Material(string name = "Material")
    {
        Name = name;
    }

    public Material(Color color, string name = "Material")
        : this(name)
    {
        Color = color;
    }

    public string Name { get; set; }

    /// <summary>Base colour (tint of the texture).</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Texture multiplied by <see cref="Color"/>; none = plain colour.</summary>
    public Texture2D? MainTexture { get; set; }

    /// <summary>How often the texture repeats across the mesh's 0..1 coordinates.</summary>
    public Vector2 TextureScale { get; set; } = Vector2.One;

    public Vector2 TextureOffset { get; set; }

    /// <summary>Light the surface gives off itself, added after lighting (black = none).</summary>
    public Color Emission { get; set; } = Color.Black;

    /// <summary>0 = matte (chalk, dirt), 1 = glossy (lacquered toy plastic): the size and strength of the sun's highlight.</summary>
    public float Smoothness { get; set; } = 0.35f;

    /// <summary>When set the surface shows its colour as is: no sun, ambient or shading (fog still applies).</summary>
    public bool Unlit { get; set; }

    public bool IsTransparent => Color.A < 0.999f;

    /// <summary>An independent copy (shares the texture).</summary>
    public Material Clone() => (Material)MemberwiseClone();

    public override string ToString() => $"Material '{Name}' {Color}";
}
