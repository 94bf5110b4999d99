using Jitter2.Collision.Shapes;

namespace Crashfield.Engine.Physics;

/// <summary>
/// One triangle of a mesh collider. It stays a plain <see cref="TriangleShape"/> underneath, so Jitter's
/// edge filter still smooths the seams between neighbouring triangles.
/// </summary>
internal sealed class MeshTriangleShape : TriangleShape, IColliderShape
{
    public MeshTriangleShape(ColliderBinding binding, TriangleMesh mesh, int index)
        : base(mesh, index)
    {
        Binding = binding;
    }

    public ColliderBinding Binding { get; }
}
