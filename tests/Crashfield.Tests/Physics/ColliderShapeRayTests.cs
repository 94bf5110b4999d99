using Crashfield.Engine.Physics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Crashfield.Tests.Physics;

public sealed class ColliderShapeRayTests
{
    /// <summary>
    /// Placed, turned boxes answer rays exactly: the same hits, distances and normals as the general
    /// iterative ray cast (to its tolerance), lambda and normal zero from inside.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0.3f, 0f, 0f)]
    [InlineData(0.7f, 1.1f, -0.4f)]
    public void TurnedBox_MatchesTheGeneralRayCast(float rx, float ry, float rz)
    {
        var rotation = JMatrix.CreateFromQuaternion(JQuaternion.CreateFromMatrix(
            JMatrix.CreateRotationX(rx) * JMatrix.CreateRotationY(ry) * JMatrix.CreateRotationZ(rz)));
        var shape = new ColliderShape(new ColliderBinding(1, null), new BoxShape(2f, 0.5f, 3f), new JVector(0.4f, -0.2f, 1f), rotation);
        var random = new Random(11);
        int hits = 0;
        int disagreements = 0;
        for (int i = 0; i < 2000; i++)
        {
            var origin = new JVector(Next(random, 4f), Next(random, 4f), Next(random, 4f));
            // Aimed round the box, so about half the rays hit and many graze it.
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

        Assert.True(hits > 500, $"only {hits} rays hit");
        Assert.True(disagreements <= 2, $"{disagreements} rays hit one way and missed the other");
    }

    private static float Next(Random random, float range) => (float)((random.NextDouble() * 2.0) - 1.0) * range;
}
