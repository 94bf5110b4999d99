/*
 * Builds bodies and colliders directly on a PhysicsSimulation and steps it by hand. Add or Ground
 * fills the world, Run advances it and lets the caller look in after each step, and Dispose
 * releases the simulation.
 */
using Crashfield.Engine.Physics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Crashfield.Tests.Physics;

/// <summary>Builds bodies straight on the physics internals, without game objects.</summary>
internal sealed class SimulationFixture : IDisposable
{
    public const float Step = 0.02f;

    public PhysicsSimulation Simulation { get; } = new();

    public (BodyBinding Body, ColliderBinding Collider) Add(RigidBodyShape shape, JVector position, MotionType motion = MotionType.Dynamic,
        float mass = 1f, JQuaternion? orientation = null, bool trigger = false, int layer = 0)
    {
        var body = Simulation.CreateBody(null, motion, position, orientation ?? JQuaternion.Identity);
        var collider = Simulation.CreateCollider(null);
        collider.IsTrigger = trigger;
        collider.Layer = layer;
        // The shape goes on before SetMass, so the mass is given to a body that already has its
        // shape.
        Simulation.SetShapes(collider, body, new List<RigidBodyShape> { new ColliderShape(collider, shape, JVector.Zero, JMatrix.Identity) });
        PhysicsSimulation.SetMass(body, mass);
        return (body, collider);
    }

    /// <summary>
    /// The box is 1 high and centred at -0.5, which puts its top at y = 0.
    /// </summary>
    public (BodyBinding Body, ColliderBinding Collider) Ground(float size = 100f) =>
        Add(new BoxShape(size, 1f, size), new JVector(0, -0.5f, 0), MotionType.Static);

    public void Run(int steps, Action? afterEachStep = null)
    {
        for (int i = 0; i < steps; i++)
        {
            Simulation.Step(Step);
            // Called between Step and EndDispatch, so the caller sees the step's results before
            // its dispatch is closed.
            afterEachStep?.Invoke();
            Simulation.EndDispatch();
        }
    }

    public void Dispose() => Simulation.Dispose();
}
