using Crashfield.Engine.Physics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Crashfield.Tests.Physics;

public sealed class ColliderShapeRayTests
{
    /// <summary>
    /// Placed, turned boxes answer rays exactly, and placed balls rays from inside them: the same hits, distances
    /// and normals as the general iterative ray cast (to its tolerance), lambda and normal zero from inside.
    /// </summary>
    [Theory]
    [InlineData("box", 0f, 0f, 0f)]
    [InlineData("box", 0.3f, 0f, 0f)]
    [InlineData("box", 0.7f, 1.1f, -0.4f)]
    [InlineData("ball", 0f, 0f, 0f)]
    [InlineData("ball", 0.7f, 1.1f, -0.4f)]
    public void PlacedShape_MatchesTheGeneralRayCast(string kind, float rx, float ry, float rz)
    {
        var rotation = JMatrix.CreateFromQuaternion(JQuaternion.CreateFromMatrix(
            JMatrix.CreateRotationX(rx) * JMatrix.CreateRotationY(ry) * JMatrix.CreateRotationZ(rz)));
        RigidBodyShape original = kind == "box" ? new BoxShape(2f, 0.5f, 3f) : new SphereShape(0.8f);
        var shape = new ColliderShape(new ColliderBinding(1, null), original, new JVector(0.4f, -0.2f, 1f), rotation);
        var random = new Random(11);
        int hits = 0;
        int disagreements = 0;
        for (int i = 0; i < 2000; i++)
        {
            var origin = i % 4 == 0 && kind == "ball"
                ? new JVector(0.4f, -0.2f, 1f) + new JVector(Next(random, 0.45f), Next(random, 0.45f), Next(random, 0.45f))
                : new JVector(Next(random, 4f), Next(random, 4f), Next(random, 4f));
            // Aimed round the shape, so about half the rays hit and many graze it.
            var target = new JVector(0.4f + Next(random, 2f), -0.2f + Next(random, 2f), 1f + Next(random, 2f));
            var direction = (target - origin) * (0.5f + (float)random.NextDouble());
            bool exact = shape.LocalRayCast(origin, direction, out var normal, out float lambda);
            bool general = NarrowPhase.RayCast(shape, origin, direction, out float expectedLambda, out var expectedNormal);

            // The iterative method reports some misses as hits thousands of kilometres away.
            general &= expectedLambda < 1000f;
            if (exact != general)
            {
                // A ray that grazes an edge may be judged either way within the iterative method's tolerance.
                disagreements++;
                continue;
            }

            if (!exact)
            {
                continue;
            }

            hits++;
            Assert.Equal(expectedLambda, lambda, 2);
            if (expectedLambda > 0f)
            {
                // Near an edge the iterative method blends the two faces' normals a little.
                Assert.True(JVector.Dot(normal, expectedNormal) > 0.99f, $"ray {i}: normal {normal}, expected {expectedNormal}");
            }
            else
            {
                Assert.Equal(JVector.Zero, normal);
            }
        }

        Assert.True(hits > 300, $"only {hits} rays hit");
        Assert.True(disagreements <= 2, $"{disagreements} rays hit one way and missed the other");
    }

    /// <summary>
    /// A placed ball answers every ray exactly: a ray from inside at 0 with no normal (some a hair under the
    /// surface), a hit on the surface with the outward normal, and a miss only when the ray passes the ball by or
    /// heads away from it.
    /// </summary>
    [Fact]
    public void PlacedBall_AnswersExactly()
    {
        const float Radius = 0.6f;
        var rotation = JMatrix.CreateRotationX(0.7f) * JMatrix.CreateRotationY(1.1f);
        var translation = new JVector(0.4f, -0.2f, 1f);
        var ball = new ColliderShape(new ColliderBinding(1, null), new SphereShape(Radius), translation, rotation);
        var random = new Random(3);
        int inside = 0;
        int missed = 0;
        int hits = 0;
        for (int i = 0; i < 3000; i++)
        {
            // Every third ray starts within the ball, some of them a hair under its surface.
            var origin = i % 3 == 0
                ? translation + (JVector.Normalize(new JVector(Next(random, 1f), Next(random, 1f), Next(random, 1f))) * (Radius * (float)random.NextDouble()))
                : new JVector(Next(random, 3f), Next(random, 3f), Next(random, 3f));
            // Every other ray is aimed round the ball, so that many hit it and many graze it.
            var direction = i % 2 == 0
                ? (translation + new JVector(Next(random, 0.8f), Next(random, 0.8f), Next(random, 0.8f)) - origin) * (0.5f + (float)random.NextDouble())
                : new JVector(Next(random, 1f), Next(random, 1f), Next(random, 1f));
            bool hit = ball.LocalRayCast(origin, direction, out var normal, out float lambda);
            var offset = origin - translation;
            if (offset.LengthSquared() <= Radius * Radius)
            {
                Assert.True(hit);
                Assert.Equal(0f, lambda);
                Assert.Equal(JVector.Zero, normal);
                inside++;
                continue;
            }

            // The nearest the line comes to the centre, and whether that lies ahead of the origin.
            float along = -JVector.Dot(offset, direction) / direction.LengthSquared();
            float closest = (offset + (MathF.Max(along, 0f) * direction)).Length();
            if (!hit)
            {
                Assert.True(closest >= Radius - 1e-4f, $"ray {i} missed, passing {closest} from the centre");
                missed++;
                continue;
            }

            hits++;
            var point = offset + (lambda * direction);
            Assert.InRange(lambda, 0f, along + 1e-4f);
            Assert.Equal(Radius, point.Length(), 4);
            Assert.True(JVector.Dot(normal, JVector.Normalize(point)) > 0.9999f, $"ray {i}: normal {normal}");
        }

        Assert.True(inside > 500, $"only {inside} rays started inside");
        Assert.True(missed > 500, $"only {missed} rays missed");
        Assert.True(hits > 200, $"only {hits} rays hit");
    }

    /// <summary>The ball a placed shape reports as its reach holds all of it, however it is turned in its body.</summary>
    [Theory]
    [InlineData("box")]
    [InlineData("ball")]
    [InlineData("capsule")]
    public void PlacedShape_ReachHoldsTheWholeShape(string kind)
    {
        RigidBodyShape original = kind switch
        {
            "box" => new BoxShape(2f, 0.5f, 3f),
            "ball" => new SphereShape(0.8f),
            _ => new CapsuleShape(0.3f, 1.4f),
        };
        var rotation = JMatrix.CreateRotationX(0.7f) * JMatrix.CreateRotationY(1.1f);
        var translation = new JVector(0.4f, -0.2f, 1f);
        var shape = new ColliderShape(new ColliderBinding(1, null), original, translation, rotation);
        var random = new Random(5);
        float farthest = 0f;
        for (int i = 0; i < 500; i++)
        {
            var direction = JVector.Normalize(new JVector(Next(random, 1f), Next(random, 1f), Next(random, 1f)));
            shape.SupportMap(direction, out var point);
            farthest = MathF.Max(farthest, (point - translation).Length());
        }

        Assert.InRange(farthest, shape.Reach * 0.7f, shape.Reach + 1e-4f);
    }

    /// <summary>
    /// Placed boxes and balls, turned every way, overlap exactly when the general iterative test says they do; only
    /// pairs that barely touch (within its tolerance) may be judged either way.
    /// </summary>
    [Theory]
    [InlineData("box", "box")]
    [InlineData("box", "ball")]
    [InlineData("ball", "box")]
    [InlineData("ball", "ball")]
    public void PlacedShapes_OverlapAsTheGeneralTestSays(string kindA, string kindB)
    {
        var random = new Random(17);
        int overlaps = 0;
        int disagreements = 0;
        const int Pairs = 4000;
        for (int i = 0; i < Pairs; i++)
        {
            var a = Placed(kindA, random);
            var b = Placed(kindB, random);
            var orientationA = RandomTurn(random);
            var orientationB = RandomTurn(random);
            var positionA = new JVector(Next(random, 1f), Next(random, 1f), Next(random, 1f));
            var positionB = new JVector(Next(random, 1.6f), Next(random, 1.6f), Next(random, 1.6f));
            var centreA = positionA + JVector.Transform(a.Translation, orientationA);
            var centreB = positionB + JVector.Transform(b.Translation, orientationB);
            bool exact = PlacedShapeOverlap.Test(a, orientationA, centreA, b, orientationB, centreB, out bool settled);
            Assert.True(settled);
            bool general = NarrowPhase.Overlap(a, b, orientationA, orientationB, positionA, positionB);
            overlaps += general ? 1 : 0;
            disagreements += exact == general ? 0 : 1;
        }

        Assert.InRange(overlaps, Pairs / 5, Pairs * 4 / 5);
        Assert.True(disagreements <= Pairs / 500, $"{disagreements} pairs judged otherwise");
    }

    /// <summary>
    /// A box or ball moved in a straight line is never called clear of another while it touches it anywhere on the
    /// way (the sweep it spares would have found that), plainly clear pairs are told apart, and a pair sunk into
    /// each other is one the sweep stops at where it starts.
    /// </summary>
    [Theory]
    [InlineData("box", "box")]
    [InlineData("box", "ball")]
    [InlineData("ball", "box")]
    [InlineData("ball", "ball")]
    public void MovingPlacedShapes_AreNeverCalledClearOfWhatTheyTouchOnTheWay(string kindA, string kindB)
    {
        var random = new Random(29);
        int clear = 0;
        int inside = 0;
        const int Pairs = 1500;
        for (int i = 0; i < Pairs; i++)
        {
            var a = Placed(kindA, random);
            var b = Placed(kindB, random);
            var orientationA = RandomTurn(random);
            var orientationB = RandomTurn(random);
            var positionA = new JVector(Next(random, 2f), Next(random, 2f), Next(random, 2f));
            var positionB = new JVector(Next(random, 2f), Next(random, 2f), Next(random, 2f));
            var centreA = positionA + JVector.Transform(a.Translation, orientationA);
            var centreB = positionB + JVector.Transform(b.Translation, orientationB);
            var motion = new JVector(Next(random, 3f), Next(random, 1f), Next(random, 3f));
            bool mayMeet = PlacedShapeOverlap.MayMeetMoving(a, orientationA, centreA, motion, b, orientationB, centreB, 0.01f, out bool settled);
            Assert.True(settled);
            bool touches = false;
            for (int step = 0; step <= 400 && !touches; step++)
            {
                touches = PlacedShapeOverlap.Test(a, orientationA, centreA + (step / 400f * motion), b, orientationB, centreB, out _);
            }

            Assert.False(touches && !mayMeet, $"pair {i} was called clear but touches on the way");
            bool swept = NarrowPhase.Sweep(a, b, orientationA, orientationB, positionA, positionB, motion, JVector.Zero, out _, out _, out _, out float lambda) &&
                         lambda <= 1f;
            Assert.False(swept && !mayMeet, $"pair {i} was called clear but the sweep meets it at {lambda}");

            // One sunk into the other (a millimetre and more) is where the sweep stops at once.
            if (PlacedShapeOverlap.Test(a, orientationA, centreA, b, orientationB, centreB, out _, -1e-3f))
            {
                inside++;
                Assert.True(swept && lambda == 0f, $"pair {i} starts inside, but the sweep gave {swept} at {lambda}");
            }
            clear += mayMeet ? 0 : 1;
        }

        Assert.True(clear > Pairs / 5, $"only {clear} pairs were called clear");
        Assert.True(inside > Pairs / 20, $"only {inside} pairs started inside each other");
    }

    private static ColliderShape Placed(string kind, Random random)
    {
        var turn = JMatrix.CreateRotationX(Next(random, 3f)) * JMatrix.CreateRotationY(Next(random, 3f));
        var offset = new JVector(Next(random, 0.5f), Next(random, 0.5f), Next(random, 0.5f));
        RigidBodyShape shape = kind == "box"
            ? new BoxShape(0.3f + (float)random.NextDouble() * 2f, 0.3f + (float)random.NextDouble() * 2f, 0.3f + (float)random.NextDouble() * 2f)
            : new SphereShape(0.2f + (float)random.NextDouble());
        return new ColliderShape(new ColliderBinding(1, null), shape, offset, turn);
    }

    private static JQuaternion RandomTurn(Random random) =>
        JQuaternion.Normalize(new JQuaternion(Next(random, 1f), Next(random, 1f), Next(random, 1f), Next(random, 1f)));

    /// <summary>The three-at-once box test passes, fails and enters exactly as Jitter's own axis-by-axis one.</summary>
    [Fact]
    public void RaySlabs_AgreeWithTheTreeBoxTest()
    {
        var random = new Random(9);
        for (int i = 0; i < 20000; i++)
        {
            var centre = new JVector(Next(random, 20f), Next(random, 20f), Next(random, 20f));
            var half = new JVector(0.1f + (float)random.NextDouble() * 5f, 0.1f + (float)random.NextDouble() * 5f, 0.1f + (float)random.NextDouble() * 5f);
            var box = new TreeBox(centre - half, centre + half);
            var origin = i % 5 == 0 ? centre : new JVector(Next(random, 25f), Next(random, 25f), Next(random, 25f));
            var direction = (i % 3) switch
            {
                0 => AxisDirections[i / 3 % AxisDirections.Length],
                _ => JVector.Normalize(new JVector(Next(random, 1f), Next(random, 1f), Next(random, 1f))),
            };

            bool expected = box.RayIntersect(origin, direction, out float expectedEnter);
            bool actual = new RaySlabs(origin, direction).Enters(box, out float enter);
            Assert.Equal(expected, actual);
            if (expected)
            {
                Assert.Equal(expectedEnter, enter);
            }
        }
    }

    /// <summary>The engine's own walk of the tree finds exactly what Jitter's ray query finds, in a cluttered world.</summary>
    [Fact]
    public void RayQuery_FindsWhatJittersTreeQueryFinds()
    {
        using var f = new SimulationFixture();
        f.Ground();
        var random = new Random(5);
        for (int i = 0; i < 120; i++)
        {
            var at = new JVector(Next(random, 30f), 0.5f + (float)random.NextDouble() * 6f, Next(random, 30f));
            var turn = JQuaternion.CreateFromMatrix(JMatrix.CreateRotationY(Next(random, 3f)) * JMatrix.CreateRotationX(Next(random, 0.5f)));
            RigidBodyShape shape = (i % 3) switch
            {
                0 => new SphereShape(0.3f + (float)random.NextDouble()),
                1 => new CapsuleShape(0.4f, 1.5f),
                _ => new BoxShape(0.5f + (float)random.NextDouble() * 4f, 0.5f + (float)random.NextDouble() * 2f, 0.5f + (float)random.NextDouble() * 4f),
            };
            f.Add(shape, at, i % 4 == 0 ? Jitter2.Dynamics.MotionType.Dynamic : Jitter2.Dynamics.MotionType.Static, orientation: turn, trigger: i % 7 == 0);
        }

        f.Run(20);
        var tree = f.Simulation.World.DynamicTree;
        DynamicTree.RayCastFilterPre pre = proxy => proxy is IColliderShape shape && !shape.Binding.IsTrigger;
        DynamicTree.RayCastFilterPost post = result => !(result.Lambda <= 0f && result.Normal.LengthSquared() == 0f);
        int hits = 0;
        for (int i = 0; i < 3000; i++)
        {
            var origin = new JVector(Next(random, 35f), (float)random.NextDouble() * 8f, Next(random, 35f));
            // Every fourth ray runs along an axis (wheels point straight down), where the box tests take another path.
            var direction = (i % 4) switch
            {
                0 => AxisDirections[i / 4 % AxisDirections.Length],
                _ => JVector.Normalize(new JVector(Next(random, 1f), Next(random, 0.4f), Next(random, 1f))),
            };
            float range = 1f + (float)random.NextDouble() * 40f;
            bool expected = tree.RayCast(origin, direction, range, pre, post, out var expectedProxy, out var expectedNormal, out float expectedLambda);
            bool found = f.Simulation.Queries.Raycast(origin, direction, range, uint.MaxValue, hitTriggers: false, out var hit);
            Assert.Equal(expected, found);
            if (!found)
            {
                continue;
            }

            hits++;
            Assert.Same(((IColliderShape)expectedProxy!).Binding, hit.Binding);
            Assert.Equal(expectedLambda, hit.Distance);
            Assert.Equal(expectedNormal, hit.Normal);
        }

        Assert.True(hits > 300, $"only {hits} rays hit");
    }

    /// <summary>
    /// Short rays cast among the shapes gathered once round them (a truck's wheels) find exactly what a full ray
    /// query with the same mask and ignored body finds: collider, distance and normal.
    /// </summary>
    [Fact]
    public void GatheredRays_FindWhatTheFullQueryFinds()
    {
        using var f = new SimulationFixture();
        f.Ground();
        var random = new Random(23);
        var bodies = new List<BodyBinding>();
        for (int i = 0; i < 150; i++)
        {
            var at = new JVector(Next(random, 20f), 0.3f + (float)random.NextDouble() * 3f, Next(random, 20f));
            var turn = JQuaternion.CreateFromMatrix(JMatrix.CreateRotationY(Next(random, 3f)) * JMatrix.CreateRotationX(Next(random, 0.5f)));
            RigidBodyShape shape = (i % 3) switch
            {
                0 => new SphereShape(0.3f + (float)random.NextDouble() * 0.6f),
                1 => new CapsuleShape(0.3f, 1f),
                _ => new BoxShape(0.4f + (float)random.NextDouble() * 2f, 0.3f + (float)random.NextDouble(), 0.4f + (float)random.NextDouble() * 2f),
            };
            bodies.Add(f.Add(shape, at, i % 3 == 0 ? Jitter2.Dynamics.MotionType.Dynamic : Jitter2.Dynamics.MotionType.Static, orientation: turn, trigger: i % 11 == 0).Body);
        }

        f.Run(10);
        var queries = f.Simulation.Queries;
        int hits = 0;
        for (int i = 0; i < 600; i++)
        {
            // Four rays straight down from the corners of a truck-sized patch, ignoring one of the bodies.
            var centre = new JVector(Next(random, 20f), 1f + (float)random.NextDouble() * 3f, Next(random, 20f));
            var ignored = bodies[random.Next(bodies.Count)];
            var down = i % 2 == 0 ? -JVector.UnitY : JVector.Normalize(new JVector(Next(random, 0.3f), -1f, Next(random, 0.3f)));
            const float Length = 1.6f;
            var origins = new[] { new JVector(-0.9f, 0f, -1.4f), new JVector(0.9f, 0f, -1.4f), new JVector(-0.9f, 0f, 1.4f), new JVector(0.9f, 0f, 1.4f) };
            var min = new JVector(float.MaxValue);
            var max = new JVector(float.MinValue);
            foreach (var offset in origins)
            {
                min = JVector.Min(min, JVector.Min(centre + offset, centre + offset + (Length * down)));
                max = JVector.Max(max, JVector.Max(centre + offset, centre + offset + (Length * down)));
            }

            queries.GatherForRays(min, max, uint.MaxValue, ignored);
            foreach (var offset in origins)
            {
                bool gathered = queries.RaycastGathered(centre + offset, down, Length, out var hit);
                bool full = queries.Raycast(centre + offset, down, Length, uint.MaxValue, hitTriggers: false, out var expected, ignored);
                Assert.Equal(full, gathered);
                if (!full)
                {
                    continue;
                }

                hits++;
                Assert.Same(expected.Binding, hit.Binding);
                Assert.Equal(expected.Distance, hit.Distance);
                Assert.Equal(expected.Normal, hit.Normal);
            }
        }

        Assert.True(hits > 600, $"only {hits} rays hit");
    }

    private static readonly JVector[] AxisDirections =
    {
        -JVector.UnitY, JVector.UnitX, -JVector.UnitZ, JVector.UnitY, -JVector.UnitX, JVector.UnitZ,
        JVector.Normalize(new JVector(1f, 0f, 1f)), JVector.Normalize(new JVector(0f, -1f, 1f)),
    };

    private static float Next(Random random, float range) => (float)((random.NextDouble() * 2.0) - 1.0) * range;
}
