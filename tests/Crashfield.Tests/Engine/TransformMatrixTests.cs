/*
 * Compares the world matrices of a parent and its child with products built by hand from the same
 * local values. Random positions and rotations are written to both transforms 50 times per scale,
 * and the matrices are read after each change, so a stale result from an earlier pass would show.
 */
using System.Numerics;
using Crashfield.Engine.Hosting;
using Crashfield.Engine.Objects;

namespace Crashfield.Tests.Engine;

public sealed class TransformMatrixTests : IDisposable
{
    /// <summary>
    /// Game objects cannot be made without a live runtime, so the host must exist first.
    /// </summary>
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>The world matrix is scale * rotation * translation * parent, value for value.</summary>
    [Theory]
    [InlineData(1f, 1f, 1f)]
    [InlineData(2f, 0.5f, 3f)]
    [InlineData(-1f, 1f, 0.25f)]
    public void LocalToWorld_IsScaleRotationTranslationTimesParent(float sx, float sy, float sz)
    {
        // The fixed seed gives the same sequence on each run, so a failure can be repeated.
        var random = new Random(3);
        var parent = new GameObject("parent");
        var child = new GameObject("child", parent.Transform);
        for (int i = 0; i < 50; i++)
        {
            parent.Transform.LocalPosition = new Vector3(Next(random), Next(random), Next(random)) * 20f;
            parent.Transform.LocalRotation = Quaternion.Normalize(new Quaternion(Next(random), Next(random), Next(random), Next(random)));
            parent.Transform.LocalScale = new Vector3(1.5f, 1f, 0.75f);
            child.Transform.LocalPosition = new Vector3(Next(random), Next(random), Next(random)) * 5f;
            child.Transform.LocalRotation = Quaternion.Normalize(new Quaternion(Next(random), Next(random), Next(random), Next(random)));
            child.Transform.LocalScale = new Vector3(sx, sy, sz);

            // With the row vectors of System.Numerics the left factor applies first: scale, then
            // rotation, then translation.
            var parentMatrix = Matrix4x4.CreateScale(parent.Transform.LocalScale)
                * Matrix4x4.CreateFromQuaternion(parent.Transform.LocalRotation)
                * Matrix4x4.CreateTranslation(parent.Transform.LocalPosition);
            var expected = Matrix4x4.CreateScale(child.Transform.LocalScale)
                * Matrix4x4.CreateFromQuaternion(child.Transform.LocalRotation)
                * Matrix4x4.CreateTranslation(child.Transform.LocalPosition)
                * parentMatrix;

            // Equality is exact, without a tolerance. Grouping the products differently could
            // change the last bits and fail here, even if the mathematics agrees.
            Assert.Equal(parentMatrix, parent.Transform.LocalToWorldMatrix);
            Assert.Equal(expected, child.Transform.LocalToWorldMatrix);
        }
    }

    /// <summary>
    /// Maps the range 0 to 1 onto -1 to 1; 0.75 becomes 0.5.
    /// </summary>
    private static float Next(Random random) => (float)((random.NextDouble() * 2.0) - 1.0);
}
