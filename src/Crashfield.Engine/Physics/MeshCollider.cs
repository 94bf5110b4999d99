using System.Numerics;
using Crashfield.Engine.Diagnostics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Crashfield.Engine.Physics;

/// <summary>
/// A triangle mesh for arenas and ramps: static or kinematic only (a triangle mesh has no volume, so
/// no mass). Triangles are wound counter-clockwise seen from the side they face. On a dynamic body it
/// is left out with a warning: use <see cref="ConvexMeshCollider"/> there.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Vector3[] _vertices = Array.Empty<Vector3>();
    private int[] _triangles = Array.Empty<int>();

    /// <summary>Object-space vertices.</summary>
    public Vector3[] Vertices
    {
        get => _vertices;
        set
        {
            _vertices = value ?? Array.Empty<Vector3>();
            ShapeChanged();
        }
    }

    /// <summary>Three vertex indices per triangle.</summary>
    public int[] Triangles
    {
        get => _triangles;
        set
        {
            _triangles = value ?? Array.Empty<int>();
            ShapeChanged();
        }
    }

    /// <summary>Sets both arrays with one rebuild.</summary>
    public void SetMesh(Vector3[] vertices, int[] triangles)
    {
        _vertices = vertices ?? Array.Empty<Vector3>();
        _triangles = triangles ?? Array.Empty<int>();
        ShapeChanged();
    }

    internal override bool IsConvex => false;

    internal override void BuildShapes(ColliderBinding binding, in Matrix4x4 pose, List<RigidBodyShape> shapes)
    {
        if (Owner is { IsKinematic: false })
        {
            Log.Warning($"MeshCollider on '{GameObject.Name}' belongs to a dynamic Rigidbody; it is left out (use ConvexMeshCollider).");
            return;
        }

        if (!IsValidMesh())
        {
            Log.Warning($"MeshCollider on '{GameObject.Name}' has no usable triangles ({_vertices.Length} vertices, {_triangles.Length} indices); it is left out.");
            return;
        }

        var vertices = new JVector[_vertices.Length];
        for (int i = 0; i < vertices.Length; i++)
        {
            vertices[i] = Vector3.Transform(_vertices[i], pose);
        }

        var mesh = new TriangleMesh(vertices, _triangles, ignoreDegenerated: true);
        if (mesh.Indices.Length == 0)
        {
            Log.Warning($"MeshCollider on '{GameObject.Name}' has only degenerate triangles; it is left out.");
            return;
        }

        for (int i = 0; i < mesh.Indices.Length; i++)
        {
            shapes.Add(new MeshTriangleShape(binding, mesh, i));
        }
    }

    private bool IsValidMesh()
    {
        if (_triangles.Length < 3 || _triangles.Length % 3 != 0)
        {
            return false;
        }

        foreach (int index in _triangles)
        {
            if ((uint)index >= (uint)_vertices.Length)
            {
                return false;
            }
        }

        return true;
    }
}
