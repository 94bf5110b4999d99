using System.Numerics;
using Crashfield.Engine.Physics;
using PhysicsQueries = Crashfield.Engine.Physics.Physics;

namespace Crashfield.Engine.Navigation;

/// <summary>
/// The navigation baker's view of the current physics world: ground and obstacles are the static
/// colliders (no rigidbody, or a kinematic one) on the given layers; trucks, pickups and triggers
/// are ignored. Bake after the arena's colliders exist (for example at the end of a scene builder).
/// </summary>
public sealed class PhysicsNavigationSource : INavigationSource
{
    private readonly int _layerMask;
    private readonly RaycastHit[] _hits = new RaycastHit[16];
    private readonly Collider[] _overlaps = new Collider[16];

    public PhysicsNavigationSource(int layerMask = LayerMask.Everything) => _layerMask = layerMask;

    public bool SampleGround(float x, float z, float fromHeight, float maxDrop, out GroundSample ground)
    {
        int count = PhysicsQueries.RaycastNonAlloc(new Vector3(x, fromHeight, z), -Vector3.UnitY, _hits, maxDrop, _layerMask);
        for (int i = 0; i < count; i++)
        {
            if (IsStatic(_hits[i].Collider))
            {
                ground = new GroundSample(_hits[i].Point.Y, _hits[i].Normal);
                return true;
            }
        }

        ground = default;
        return false;
    }

    public bool IsClear(Vector3 bottomCentre, float halfWidth, float height)
    {
        // A column of spheres as wide as the box: a cylinder is an equally good answer for the baker.
        float radius = MathF.Max(halfWidth, 0.05f);
        int spheres = Math.Max(1, (int)MathF.Ceiling(height / (radius * 2f)));
        float spacing = spheres > 1 ? (height - (2f * radius)) / (spheres - 1) : 0f;
        for (int s = 0; s < spheres; s++)
        {
            var centre = bottomCentre + new Vector3(0f, radius + (s * spacing), 0f);
            int count = PhysicsQueries.OverlapSphereNonAlloc(centre, radius, _overlaps, _layerMask);
            for (int i = 0; i < count; i++)
            {
                if (IsStatic(_overlaps[i]))
                {
                    return false;
                }
            }
        }

        return true;
    }

    private static bool IsStatic(Collider collider) =>
        !collider.IsTrigger && (collider.AttachedRigidbody is null || collider.AttachedRigidbody.IsKinematic);
}
