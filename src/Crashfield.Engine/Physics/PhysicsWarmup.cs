using System.Runtime.CompilerServices;
using Crashfield.Engine.Diagnostics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Crashfield.Engine.Physics;

/// <summary>
/// Jitter grows its bookkeeping the first time things happen: the first island to split makes its search
/// queues (about 35 KB, once per thread), the first contacts fill its arbiter table and pools. Without a
/// rehearsal that growth lands in the frame where the first crash of a scene happens. A few clusters of
/// boxes are made to touch, then pulled apart and removed before anything of the game exists, so those
/// first times are over and the pools hold arbiters and islands for later. The world is left as it was,
/// apart from the ids the boxes used. Bodies and pooled islands are also given room for the contacts and
/// members a pile-up brings, so those sets do not grow while crates tumble.
/// </summary>
internal static class PhysicsWarmup
{
    /// <summary>Columns of <see cref="ClusterSize"/> boxes: enough arbiters and islands for a crate wall coming down.</summary>
    private const int Clusters = 8;

    private const int ClusterSize = 16;

    private const float StepSeconds = 0.02f;

    private const int IslandRoom = 24;

    private const int ContactRoom = 8;

    /// <summary>Shapes of one body: a truck's compound has a dozen or so.</summary>
    private const int ShapeRoom = 16;

    private static readonly object Gate = new();
    private static Task? _codeWarmup;

    /// <summary>
    /// Runs the rehearsal once on a scratch world on the thread pool, so that the physics code has run (its types
    /// loaded, its first calls bound) before the game's first world needs it. A launch starts it while the window
    /// opens.
    /// </summary>
    public static void StartCodeWarmup()
    {
        lock (Gate)
        {
            // The hash seed is fixed before the scratch world hashes anything, so it never changes under it.
            StableHashing.Apply();
            _codeWarmup ??= Task.Run(() =>
            {
                try
                {
                    using var scratch = new World();
                    scratch.SubstepCount = 2;
                    Rehearse(scratch);
                }
                catch (Exception e)
                {
                    Log.Warning($"Physics warm-up failed ({e.Message}); the first scene starts a little slower.");
                }
            });
        }
    }

    /// <summary>
    /// Waits for a warm-up that was started: the scratch world takes body and shape ids from Jitter's process-wide
    /// counter, so the game's world is made after it, always, and its ids (which order contacts) are the same every run.
    /// </summary>
    public static void WaitForCodeWarmup()
    {
        Task? warmup;
        lock (Gate)
        {
            warmup = _codeWarmup;
        }

        warmup?.Wait();
    }

    public static void Rehearse(World world)
    {
        var boxes = new RigidBody[Clusters * ClusterSize];
        for (int c = 0; c < Clusters; c++)
        {
            for (int i = 0; i < ClusterSize; i++)
            {
                // A column of overlapping boxes far below the arena, weightless; each touches the two above and below.
                var box = world.CreateRigidBody();
                box.AddShape(new BoxShape(1f));
                box.AffectedByGravity = false;
                box.Position = new JVector(c * 10f, -1000f + (i * 0.45f), 0f);
                boxes[(c * ClusterSize) + i] = box;
            }
        }

        world.Step(StepSeconds, multiThread: false);

        // Lifting the top half of every column away breaks contacts and splits each island in two big halves.
        for (int c = 0; c < Clusters; c++)
        {
            for (int i = ClusterSize / 2; i < ClusterSize; i++)
            {
                boxes[(c * ClusterSize) + i].Position += new JVector(0f, 50f, 0f);
            }
        }

        // Jitter drops the broken contacts, and splits the islands, over the next two steps.
        world.Step(StepSeconds, multiThread: false);
        world.Step(StepSeconds, multiThread: false);
        foreach (var box in boxes)
        {
            world.Remove(box);
        }

        foreach (var island in IslandPool(world))
        {
            IslandBodies(island).EnsureCapacity(IslandRoom);
        }
    }

    /// <summary>
    /// Room for the shapes, contacts and touching bodies of a new body (a crate in a wall has a handful of contacts);
    /// Jitter starts a body's shape list at one, and a pooled truck put into play would otherwise grow it there.
    /// </summary>
    public static void MakeRoom(RigidBody body)
    {
        Shapes(body).EnsureCapacity(ShapeRoom);
        Contacts(body).EnsureCapacity(ContactRoom);
        Connections(body).Capacity = Math.Max(Connections(body).Capacity, ContactRoom);
        if (BodyIsland(body) is { } island)
        {
            IslandBodies(island).EnsureCapacity(IslandRoom);
        }
    }

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalIsland")]
    private static extern ref Island? BodyIsland(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "islandPool")]
    private static extern ref Stack<Island> IslandPool(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalBodies")]
    private static extern ref HashSet<RigidBody> IslandBodies(Island island);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalShapes")]
    private static extern ref List<RigidBodyShape> Shapes(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalContacts")]
    private static extern ref HashSet<Arbiter> Contacts(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalConnections")]
    private static extern ref List<RigidBody> Connections(RigidBody body);
}
