using System.Numerics;
using Crashfield.Engine.Objects;

namespace Crashfield.Engine.Rendering;

/// <summary>
/// A soft dark patch on the ground under its object, turning with the object's heading: grounds
/// trucks and pickups without a shadow pass. It lies on a flat surface at
/// <see cref="SurfaceHeight"/> and fades out as the object rises above it.
/// </summary>
public sealed class BlobShadow : Behaviour
{
    [NonCloned]
    private RenderRegistry? _registry;

    /// <summary>Extent along the object's right (X) and forward (Z) axes, metres.</summary>
    public Vector2 Size { get; set; } = new(2f, 2f);

    /// <summary>World height of the ground the shadow lies on.</summary>
    public float SurfaceHeight { get; set; }

    /// <summary>Darkness when the object stands on the surface (0..1).</summary>
    public float Opacity { get; set; } = 0.45f;

    /// <summary>Height above the surface, metres, at which the shadow has faded away.</summary>
    public float FadeHeight { get; set; } = 6f;

    /// <summary>Darkness for the object's current height (0 once it is <see cref="FadeHeight"/> above the surface or below it).</summary>
    public float CurrentOpacity
    {
        get
        {
            var above = Transform.Position.Y - SurfaceHeight;
            if (above < -0.5f || FadeHeight <= 0f)
            {
                return 0f;
            }

            return Math.Clamp(Opacity, 0f, 1f) * Math.Clamp(1f - (MathF.Max(above, 0f) / FadeHeight), 0f, 1f);
        }
    }

    /// <summary>
    /// The shadow's centre on the surface and its two half-axes, world space. The centre is where
    /// the object's pivot would cast along <paramref name="lightDirection"/> (the way the sun's light
    /// travels), so raised objects show their shadow beside them rather than hidden underneath.
    /// </summary>
    public void GetQuad(Vector3 lightDirection, out Vector3 center, out Vector3 halfRight, out Vector3 halfForward)
    {
        var position = Transform.Position;
        var above = MathF.Max(position.Y - SurfaceHeight, 0f);
        if (lightDirection.Y < -0.2f)
        {
            // Never slide the patch further than three times the height (a low sun would stretch it away).
            var slide = new Vector2(lightDirection.X, lightDirection.Z) * (above / -lightDirection.Y);
            var limit = above * 3f;
            if (slide.LengthSquared() > limit * limit)
            {
                slide = Vector2.Normalize(slide) * limit;
            }

            position += new Vector3(slide.X, 0f, slide.Y);
        }

        var forward = Transform.Forward;
        var flat = new Vector3(forward.X, 0f, forward.Z);
        flat = flat.LengthSquared() > 1e-8f ? Vector3.Normalize(flat) : -Vector3.UnitZ;
        var right = new Vector3(-flat.Z, 0f, flat.X);
        center = new Vector3(position.X, SurfaceHeight, position.Z);
        halfRight = right * (Size.X * 0.5f);
        halfForward = flat * (Size.Y * 0.5f);
    }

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
