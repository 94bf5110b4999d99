using System.Numerics;
using Crashfield.Engine.Objects;
using Crashfield.Engine.Physics;

namespace Crashfield.Tests.Physics;

/// <summary>
/// The first crash of a scene (a truck through a crate wall) must not allocate: Jitter's first contacts and island
/// splits, new contact pairs and the first collision callback of a behaviour type all come ready-made.
/// </summary>
public sealed class PileUpAllocationTests
{
    [Fact]
    public void RamThroughACrateWall_AfterTheSceneSettled_AllocatesNothing()
    {
        // The fewest bytes of three fresh scenes: a first crash that allocates does so in every scene, while the
        // runtime's own one-off work on the thread (seen once in many full runs) lands in one at most.
        long fewest = long.MaxValue;
        for (int scene = 0; scene < 3; scene++)
        {
            fewest = Math.Min(fewest, BytesAllocatedByTheFirstCrash());
        }

        Assert.Equal(0L, fewest);
    }

    private static long BytesAllocatedByTheFirstCrash()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var crates = new List<Transform>();
        for (int row = 0; row < 3; row++)
        {
            for (int column = 0; column < 4; column++)
            {
                crates.Add(scene.Box($"crate {row}.{column}", new Vector3((column - 1.5f) * 1.02f, 0.5f + row, 0f), mass: 20f).Transform);
            }
        }

        var ram = scene.Box("ram", new Vector3(0f, 0.8f, 12f), new Vector3(2f, 1.5f, 4f), mass: 2000f);
        var counter = ram.AddComponent<CrashCounter>();
        var body = ram.GetComponent<Rigidbody>()!;
        scene.Run(10);
        body.Velocity = new Vector3(0f, 0f, -15f);
        var start = crates.Select(c => c.Position).ToArray();

        long before = GC.GetAllocatedBytesForCurrentThread();
        scene.Run(150);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(counter.Enters > 0, "the ram never hit the wall");
        Assert.Contains(crates, c => Vector3.Distance(c.Position, start[crates.IndexOf(c)]) > 1f);
        return allocated;
    }

    private sealed class CrashCounter : Behaviour
    {
        public int Enters { get; private set; }

        public override void OnCollisionEnter(Collision collision) => Enters++;
    }
}
