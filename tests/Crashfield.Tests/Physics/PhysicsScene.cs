/*
 * Gives physics tests a running engine: build objects with Ground and Box, advance with Run, and
 * dispose the scene to dispose its host.
 */
using System.Numerics;
using Crashfield.Engine.Hosting;
using Crashfield.Engine.Objects;
using Crashfield.Engine.Physics;

namespace Crashfield.Tests.Physics;

/// <summary>A headless host at 50 frames per second (one 0.02 s fixed step per frame) with helpers to build bodies.</summary>
internal sealed class PhysicsScene : IDisposable
{
    public HeadlessHost Host { get; } = new(frameSeconds: 0.02f);

    public PhysicsWorld World => PhysicsWorld.Current;

    /// <summary>
    /// The 1 m thick slab is centred at y = -0.5, so its top is at y = 0 and a unit box rests on it
    /// at y = 0.5.
    /// </summary>
    public GameObject Ground(float size = 100f)
    {
        var ground = new GameObject("ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(size, 1f, size);
        return ground;
    }

    public GameObject Box(string name, Vector3 position, Vector3? size = null, float? mass = 1f, Quaternion? rotation = null)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.Transform.Rotation = rotation ?? Quaternion.Identity;
        go.AddComponent<BoxCollider>().Size = size ?? Vector3.One;
        // A null mass leaves the object with a collider and no Rigidbody, which makes it fixed
        // scenery.
        if (mass is float kilograms)
        {
            go.AddComponent<Rigidbody>().Mass = kilograms;
        }

        return go;
    }

    public void Run(int frames) => Host.RunFrames(frames);

    public void Dispose() => Host.Dispose();
}
