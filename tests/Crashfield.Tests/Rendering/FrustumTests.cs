/*
 * Checks which boxes and points a Frustum counts as visible, using a real view and projection
 * matrix. Positions are given as distances ahead, right and up from the camera and turned into
 * world coordinates with the Forward, Right and Up vectors. Those are worked out from Eye and
 * Target apart from the matrix, so an error in reading the planes from it cannot hide in the
 * expected values.
 */
using System.Numerics;
using Crashfield.Engine.Rendering;

namespace Crashfield.Tests.Rendering;

public class FrustumTests
{
    // A camera away from the origin, looking down at it: catches sign and translation slips that an
    // identity view would hide. 60° vertical field of view, 3:2 aspect, 0.3..200 m.
    private static readonly Vector3 Eye = new(12f, 6f, 9f);
    private static readonly Vector3 Target = new(0f, 1f, -3f);
    private static readonly Vector3 Forward = Vector3.Normalize(Target - Eye);
    private static readonly Vector3 Right = Vector3.Normalize(Vector3.Cross(Forward, Vector3.UnitY));
    /// <summary>
    /// Right and Forward are unit vectors at a right angle, so the product already has length 1.
    /// </summary>
    private static readonly Vector3 Up = Vector3.Cross(Right, Forward);

    /// <summary>
    /// At 10 m ahead the view reaches 10 * tan(30°) = 5.77 m up and 1.5 times that, 8.66 m, to the
    /// side. A box centred at -9.2 therefore still reaches in, while one at -11 does not.
    /// </summary>
    [Theory]
    [InlineData("ahead", 10f, 0f, 0f, 1f, true)]
    [InlineData("ahead, far off to the side", 10f, 20f, 0f, 1f, false)]
    [InlineData("behind", -10f, 0f, 0f, 1f, false)]
    [InlineData("beside the camera", 0f, 5f, 0f, 1f, false)]
    [InlineData("straddling the camera", 0f, 0f, 0f, 2f, true)]
    [InlineData("straddling the left edge", 10f, -9.2f, 0f, 2f, true)]
    [InlineData("just past the left edge", 10f, -11f, 0f, 2f, false)]
    [InlineData("straddling the top edge", 10f, 0f, 6.2f, 2f, true)]
    [InlineData("above the top edge", 10f, 0f, 8f, 2f, false)]
    [InlineData("past the far plane", 210f, 0f, 0f, 2f, false)]
    [InlineData("straddling the far plane", 199f, 0f, 0f, 4f, true)]
    public void Intersects_BoxAroundCamera_MatchesWhatTheCameraSees(string where, float ahead, float right, float up, float size, bool visible)
    {
        var frustum = Frustum.FromViewProjection(ViewProjection());
        var box = new Bounds(Eye + (Forward * ahead) + (Right * right) + (Up * up), new Vector3(size));

        Assert.True(frustum.Intersects(box) == visible, $"box {where}: expected visible={visible}");
        // The hint names the plane to test first, and -1 names none. It may change the amount of
        // work but not the answer.
        foreach (var hint in new[] { -1, 0, 3, 5 })
        {
            // A foreach variable cannot be passed by ref, hence the copy.
            int plane = hint;
            Assert.True(frustum.Intersects(box, ref plane) == visible, $"box {where}, plane {hint} first: expected visible={visible}");
            // Runs again with the index the first call left behind, as a caller would that keeps
            // it from frame to frame.
            Assert.True(frustum.Intersects(box, ref plane) == visible, $"box {where}, its own plane first: expected visible={visible}");
        }
    }

    /// <summary>
    /// The second row is 0.1 m ahead, closer than the near plane at 0.3 m.
    /// </summary>
    [Theory]
    [InlineData(5f, 0f, 0f, true)]
    [InlineData(0.1f, 0f, 0f, false)]
    [InlineData(5f, 5f, 0f, false)]
    [InlineData(5f, 4f, 0f, true)]
    public void Contains_Point_RespectsNearPlaneAndSides(float ahead, float right, float up, bool inside)
    {
        var frustum = Frustum.FromViewProjection(ViewProjection());

        // At 5 m ahead the half-width is 5 * tan(30°) * 1.5 = 4.33 m.
        Assert.Equal(inside, frustum.Contains(Eye + (Forward * ahead) + (Right * right) + (Up * up)));
    }

    /// <summary>
    /// System.Numerics multiplies row vectors from the left, so the view comes first and the
    /// projection second.
    /// </summary>
    private static Matrix4x4 ViewProjection() =>
        Matrix4x4.CreateLookAt(Eye, Target, Vector3.UnitY)
        * Matrix4x4.CreatePerspectiveFieldOfView(MathF.PI / 3f, 1.5f, 0.3f, 200f);
}
