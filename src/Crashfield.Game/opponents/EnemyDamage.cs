using System.Numerics;
using System.Runtime.CompilerServices;
using Crashfield.Engine.Maths;
using Crashfield.Engine.Objects;
using Crashfield.Engine.Physics;
using Crashfield.Engine.Rendering;
using Crashfield.Engine.Timing;

namespace Crashfield.Game.Opponents;

/// <summary>
/// Dents the truck's body meshes where it is hit hard enough, never the wheels or the floating health bar.
/// Impacts along the truck's up axis (landings) are weakened away; no vertex moves farther than
/// <see cref="maximumDamage"/> from where it was built.
/// </summary>
public sealed class EnemyDamage : Behaviour, IReusable
{
    /// <summary>Tag of the floating health bar, which never dents.</summary>
    public const string HealthBarTag = "Health";

    public bool useDamage;

    public MeshRenderer[] deformableMeshFilters = Array.Empty<MeshRenderer>();

    public Transform? FrontLeftWheelTransform;
    public Transform? FrontRightWheelTransform;
    public Transform? RearLeftWheelTransform;
    public Transform? RearRightWheelTransform;

    public float minimumVertDistanceForDamagedMesh = 0.002f;
    public float minimumCollisionForce = 5f;
    public Vector3 localVector;
    public float damageMultiplier = 1f;
    public float damageRadius = 0.5f;
    public float randomizeVertices = 1f;
    public float maximumDamage = 0.5f;
    public Quaternion rot = Quaternion.Identity;

    [NonCloned]
    public originalMeshVerts[] originalMeshData = Array.Empty<originalMeshVerts>();

    public bool sleep = true;
    public bool repairNow;

    [NonCloned]
    private Vector3[] _points = new Vector3[4];

    protected override void Start() => DamageInit();

    /// <summary>
    /// Lists the dent-able meshes (unless set) and, when this truck dents, makes their own copies and notes the
    /// rest positions now, with the truck (a pooled truck does it once), so that a hit in play only moves
    /// vertices and streams those, never copies a mesh.
    /// </summary>
    public void DamageInit()
    {
        if (deformableMeshFilters.Length == 0)
        {
            var all = new List<MeshRenderer>();
            GameObject.GetComponentsInChildren(all, includeInactive: true);
            all.RemoveAll(r => IsExempt(r.Transform));
            deformableMeshFilters = all.ToArray();
        }

        if (useDamage && originalMeshData.Length != deformableMeshFilters.Length)
        {
            LoadOriginalMeshData();
        }
    }

    void IReusable.Reuse() => ResetDents();

    /// <summary>Puts every moved vertex back at rest at once (a pooled truck coming back into play); only those are streamed again.</summary>
    public void ResetDents()
    {
        for (int m = 0; m < deformableMeshFilters.Length && m < originalMeshData.Length; m++)
        {
            if (!deformableMeshFilters[m].IsAlive() || deformableMeshFilters[m].Mesh is not { } mesh || originalMeshData[m].meshVerts.Length != mesh.VertexCount)
            {
                continue;
            }

            var rest = originalMeshData[m].meshVerts;
            var vertices = mesh.Vertices;
            int first = int.MaxValue;
            int last = -1;
            for (int i = 0; i < rest.Length; i++)
            {
                if (vertices[i] != rest[i])
                {
                    mesh.SetVertex(i, rest[i]);
                    first = Math.Min(first, i);
                    last = i;
                }
            }

            if (last >= first)
            {
                mesh.RecalculateNormals(first, last - first + 1);
                mesh.RecalculateBounds();
            }
        }

        localVector = Vector3.Zero;
        sleep = true;
        repairNow = false;
    }

    public override void OnCollisionEnter(Collision collision)
    {
        if (collision.ContactCount == 0 || collision.RelativeVelocity.Length() < minimumCollisionForce || !useDamage)
        {
            return;
        }

        var contacts = collision.Contacts;
        if (_points.Length < contacts.Length)
        {
            _points = new Vector3[contacts.Length];
        }

        for (int i = 0; i < contacts.Length; i++)
        {
            _points[i] = contacts[i].Point;
        }

        Dent(collision.RelativeVelocity, contacts[0].Normal, new ReadOnlySpan<Vector3>(_points, 0, contacts.Length));
    }

    /// <summary>
    /// Dents the listed meshes for an impact at <paramref name="relativeVelocity"/> whose first contact has
    /// <paramref name="normal"/>, touching at the world points <paramref name="contacts"/>; the part along the truck's up axis does not count. True when it dented.
    /// </summary>
    public bool Dent(Vector3 relativeVelocity, Vector3 normal, ReadOnlySpan<Vector3> contacts)
    {
        var v = relativeVelocity * (1f - MathF.Abs(Vector3.Dot(Transform.Up, normal)));
        if (v.LengthSquared() < 1e-12f)
        {
            return false;
        }

        float c = MathF.Abs(Vector3.Dot(normal, Vector3.Normalize(v)));
        if (v.Length() * c < minimumCollisionForce)
        {
            return false;
        }

        sleep = false;
        localVector = Transform.InverseTransformDirection(v) * (damageMultiplier / 50f);
        if (originalMeshData.Length != deformableMeshFilters.Length)
        {
            LoadOriginalMeshData();
        }

        for (int i = 0; i < deformableMeshFilters.Length; i++)
        {
            if (deformableMeshFilters[i].IsAlive())
            {
                DeformMesh(deformableMeshFilters[i], originalMeshData[i].meshVerts, contacts, c);
            }
        }

        return true;
    }

    /// <summary>The repair step: idle unless <see cref="repairNow"/> is set.</summary>
    protected override void Update() => Damage();

    public void Damage()
    {
        if (sleep || !repairNow)
        {
            return;
        }

        sleep = true;
        float step = 2f * Time.DeltaTime;
        for (int m = 0; m < deformableMeshFilters.Length && m < originalMeshData.Length; m++)
        {
            if (!deformableMeshFilters[m].IsAlive() || deformableMeshFilters[m].Mesh is not { } mesh)
            {
                continue;
            }

            var rest = originalMeshData[m].meshVerts;
            var vertices = mesh.EditVertices();
            for (int i = 0; i < vertices.Length && i < rest.Length; i++)
            {
                vertices[i] += (rest[i] - vertices[i]) * step;
                if (Vector3.Distance(vertices[i], rest[i]) >= minimumVertDistanceForDamagedMesh)
                {
                    sleep = false;
                }
            }

            mesh.RecalculateNormals();
            mesh.RecalculateBounds();
        }

        if (sleep)
        {
            repairNow = false;
        }
    }

    /// <summary>
    /// Each body mesh gets its own copy (trucks share meshes), its flat panels split finely enough to dent
    /// (it looks the same), and its rest positions are noted. The split is worked out once per shared mesh and
    /// kept; every truck copies that (splitting costs milliseconds and megabytes of scratch, a copy very little),
    /// and trucks of one kind share the rest positions, which nothing writes.
    /// </summary>
    public void LoadOriginalMeshData()
    {
        originalMeshData = new originalMeshVerts[deformableMeshFilters.Length];
        for (int i = 0; i < deformableMeshFilters.Length; i++)
        {
            var renderer = deformableMeshFilters[i];
            var rest = Array.Empty<Vector3>();
            if (renderer.Mesh is { ExpectsEdits: true } own)
            {
                // Already this truck's dent-able copy.
                rest = own.GetVertices();
            }
            else if (renderer.Mesh is { } shared)
            {
                var split = Dentable.Of(shared, damageRadius);
                var copy = split.Mesh.Clone();
                copy.ExpectsEdits = true;
                renderer.Mesh = copy;
                renderer.DrawLookalikeUntilEdited(shared);
                rest = split.Rest;
            }

            originalMeshData[i] = new originalMeshVerts { meshVerts = rest };
        }
    }

    /// <summary>Pushes the vertices near every contact point along the impact, limited to <see cref="maximumDamage"/> from rest.</summary>
    public void DeformMesh(MeshRenderer renderer, Vector3[] rest, ReadOnlySpan<Vector3> contacts, float c)
    {
        if (renderer.Mesh is not { } mesh || rest.Length != mesh.VertexCount)
        {
            return;
        }

        // Only moved vertices are written, so only they go to the GPU again.
        var vertices = mesh.Vertices;
        int first = int.MaxValue;
        int last = -1;
        foreach (var contact in contacts)
        {
            var p = renderer.Transform.InverseTransformPoint(contact);
            for (int i = 0; i < vertices.Length; i++)
            {
                var vertex = vertices[i];
                float d = Vector3.Distance(vertex, p);
                if (d >= damageRadius)
                {
                    continue;
                }

                var jitter = RandomUnit() * (randomizeVertices / 500f);
                vertex += Vector3.Transform((localVector * ((damageRadius - d) / damageRadius) * c) + jitter, rot);
                var offset = vertex - rest[i];
                if (maximumDamage > 0f && offset.Length() > maximumDamage)
                {
                    vertex = rest[i] + (Vector3.Normalize(offset) * maximumDamage);
                }

                mesh.SetVertex(i, vertex);
                first = Math.Min(first, i);
                last = Math.Max(last, i);
            }
        }

        if (last >= first)
        {
            // Normals too, so the dent catches the light.
            mesh.RecalculateNormals(first, last - first + 1);
            mesh.RecalculateBounds();
        }
    }

    private bool IsExempt(Transform part)
    {
        foreach (var wheel in new[] { FrontLeftWheelTransform, FrontRightWheelTransform, RearLeftWheelTransform, RearRightWheelTransform })
        {
            if (wheel is not null && part.IsChildOf(wheel))
            {
                return true;
            }
        }

        for (var t = part; t is not null; t = t.Parent)
        {
            if (t.CompareTag(HealthBarTag))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>A shared body mesh split for denting, and its rest positions: made once, copied for every truck.</summary>
    private sealed class Dentable
    {
        private static readonly ConditionalWeakTable<Mesh, Dentable> Made = new();

        private Dentable(Mesh shared, float radius)
        {
            Radius = radius;
            SourceVersion = shared.Version;
            Mesh = shared.Clone();
            // Edges up to 1.2 times the reach: halving stops above half of that (0.3 m instead of 0.25 m on the long panels, a
            // third fewer triangles to draw), and every point of a panel still has a vertex within its reach.
            MeshSubdivision.Subdivide(Mesh, radius * 1.2f);
            Rest = Mesh.GetVertices();
        }

        public float Radius { get; }

        public int SourceVersion { get; }

        public Mesh Mesh { get; }

        public Vector3[] Rest { get; }

        public static Dentable Of(Mesh shared, float radius)
        {
            if (!Made.TryGetValue(shared, out var split) || split.Radius != radius || split.SourceVersion != shared.Version)
            {
                split = new Dentable(shared, radius);
                Made.AddOrUpdate(shared, split);
            }

            return split;
        }
    }

    private static Vector3 RandomUnit() =>
        Mathx.NormalizeSafe(new Vector3(GameRandom.Range(-1f, 1f), GameRandom.Range(-1f, 1f), GameRandom.Range(-1f, 1f)), Vector3.UnitY);
}
