using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Crashfield.Engine.Physics;

/// <summary>Mass, centre and inertia of a set of shapes at unit density, summed about one origin.</summary>
internal struct MassProperties
{
    public float Mass;

    /// <summary>Mass-weighted centre of the shapes (volume centroid).</summary>
    public JVector Center;

    /// <summary>Inertia about the origin the shapes are placed in.</summary>
    public JSymmetricMatrix Inertia;

    /// <summary>Adds shapes placed around <paramref name="origin"/> (their centres are moved by it; inertia is not).</summary>
    public void Add(List<RigidBodyShape> shapes, in JVector origin)
    {
        foreach (var shape in shapes)
        {
            if (shape is not TriangleShape)
            {
                Add(shape, origin);
            }
        }
    }

    public void Add(RigidBodyShape shape, in JVector origin = default)
    {
        shape.CalculateMassInertia(out var inertia, out var center, out float mass);
        center += origin;
        float total = Mass + mass;
        if (total > 0f)
        {
            Center = (Mass * Center + mass * center) * (1f / total);
        }

        Mass = total;
        Inertia += inertia;
    }

    /// <summary>
    /// The inertia tensor about <paramref name="origin"/> for a body of <paramref name="bodyMass"/>:
    /// shifted with the parallel-axis rule from the shapes' origin and scaled to the mass. A body without
    /// solid shapes gets the inertia of a 1 m ball.
    /// </summary>
    public readonly JSymmetricMatrix InertiaFor(float bodyMass, in JVector origin)
    {
        if (Mass <= 0f)
        {
            float ball = 0.1f * bodyMass;
            return new JSymmetricMatrix(ball, 0, 0, ball, 0, ball);
        }

        // Move the tensor to the centroid, then out to the requested origin.
        var toCenter = Inertia - Steiner(Mass, Center);
        var atOrigin = toCenter + Steiner(Mass, Center - origin);
        return atOrigin * (bodyMass / Mass);
    }

    private static JSymmetricMatrix Steiner(float mass, in JVector d)
    {
        float xx = d.X * d.X, yy = d.Y * d.Y, zz = d.Z * d.Z;
        return new JSymmetricMatrix(
            mass * (yy + zz), -mass * d.X * d.Y, -mass * d.X * d.Z,
            mass * (xx + zz), -mass * d.Y * d.Z,
            mass * (xx + yy));
    }
}
