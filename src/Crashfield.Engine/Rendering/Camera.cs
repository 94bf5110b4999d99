using System.Numerics;
using Crashfield.Engine.Maths;
using Crashfield.Engine.Objects;

namespace Crashfield.Engine.Rendering;

/// <summary>
/// A perspective view from its object's transform, looking along the object's forward (-Z) with
/// its up (+Y). Several cameras may be enabled; the window shows the one with the greatest
/// <see cref="Depth"/> (the latest enabled wins a tie). Screen points are in pixels from the
/// top-left corner of a viewport of the given size.
/// </summary>
public sealed class Camera : Behaviour
{
    [NonCloned]
    private RenderRegistry? _registry;

    /// <summary>The tag that makes a camera the main one.</summary>
    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view, degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    /// <summary>Near clip distance, metres.</summary>
    public float Near { get; set; } = 0.3f;

    /// <summary>Far clip distance, metres.</summary>
    public float Far { get; set; } = 1000f;

    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.Sky;

    /// <summary>Background for <see cref="CameraClearFlags.SolidColor"/>.</summary>
    public Color ClearColor { get; set; } = new(0.19f, 0.3f, 0.47f);

    /// <summary>Of all enabled cameras the one with the greatest depth is drawn.</summary>
    public float Depth { get; set; }

    /// <summary>Layers this camera draws: bit n set draws objects on layer n.</summary>
    public int CullingMask { get; set; } = -1;

    /// <summary>The first enabled camera, in the order they were enabled, on an object tagged "MainCamera"; none if there is none.</summary>
    public static Camera? Main => RenderRegistry.Current.MainCamera;

    /// <summary>World to camera space (camera at the origin looking down -Z).</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var position = Transform.Position;
            var rotation = Transform.Rotation;
            return Matrix4x4.CreateLookAt(position, position + Vector3.Transform(-Vector3.UnitZ, rotation), Vector3.Transform(Vector3.UnitY, rotation));
        }
    }

    /// <summary>Camera space to clip space, depth 0..1 (System.Numerics convention).</summary>
    public Matrix4x4 GetProjectionMatrix(float aspect) =>
        Matrix4x4.CreatePerspectiveFieldOfView(Math.Clamp(FieldOfView, 1f, 179f) * Mathx.Deg2Rad, MathF.Max(aspect, 1e-4f), MathF.Max(Near, 1e-4f), MathF.Max(Far, Near + 1e-3f));

    public Matrix4x4 GetViewProjectionMatrix(float aspect) => ViewMatrix * GetProjectionMatrix(aspect);

    public Frustum GetFrustum(float aspect) => Frustum.FromViewProjection(GetViewProjectionMatrix(aspect));

    /// <summary>True when this camera draws objects of the given layer.</summary>
    public bool DrawsLayer(int layer) => (CullingMask & (1 << (layer & 31))) != 0;

    /// <summary>
    /// Where a world point lands on a viewport of <paramref name="width"/> x <paramref name="height"/>
    /// pixels: X from the left, Y from the top, Z the distance in front of the camera in metres
    /// (negative behind it, where X and Y are mirrored and meaningless).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world, float width, float height)
    {
        var view = Vector3.Transform(world, ViewMatrix);
        var clip = Vector4.Transform(new Vector4(view, 1f), GetProjectionMatrix(width / height));
        var w = MathF.Abs(clip.W) > 1e-6f ? clip.W : 1e-6f;
        var ndcX = clip.X / w;
        var ndcY = clip.Y / w;
        return new Vector3((ndcX + 1f) * 0.5f * width, (1f - ndcY) * 0.5f * height, -view.Z);
    }

    /// <summary>
    /// The ray from the camera through a pixel (from the top-left of a <paramref name="width"/> x
    /// <paramref name="height"/> viewport): origin on the near plane, unit direction.
    /// </summary>
    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 screen, float width, float height)
    {
        var ndcX = (screen.X / width * 2f) - 1f;
        var ndcY = 1f - (screen.Y / height * 2f);
        var tanHalf = MathF.Tan(Math.Clamp(FieldOfView, 1f, 179f) * Mathx.Deg2Rad * 0.5f);
        var local = new Vector3(ndcX * tanHalf * (width / height), ndcY * tanHalf, -1f);
        var rotation = Transform.Rotation;
        var direction = Vector3.Normalize(Vector3.Transform(local, rotation));
        var origin = Transform.Position + (Vector3.Transform(local, rotation) * MathF.Max(Near, 1e-4f));
        return (origin, direction);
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
