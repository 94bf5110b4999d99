/*
 * Checks the chase camera's arithmetic without a scene: angles, position behind the target, and
 * shortening when something is in the way. A rig is first placed with `Snap`, then moved by `Step`
 * at a fixed 60 frames a second. Yaw is in degrees, zero facing -Z and negative to the right.
 */
using System.Numerics;
using Crashfield.Vehicles;

namespace Crashfield.Tests.Vehicles;

public sealed class ChaseCameraRigTests
{
    private const float Dt = 1f / 60f;

    [Theory]
    [InlineData(0f, 0f, -1f, 0f)] // forward -Z
    [InlineData(1f, 0f, 0f, -90f)] // turned right
    [InlineData(-1f, 0f, 0f, 90f)]
    [InlineData(0f, 1f, 0f, 33f)] // pointing up: keep the old heading
    public void HeadingOf_DirectionToYawAboutUp(float x, float y, float z, float expected)
    {
        Assert.Equal(expected, ChaseCameraRig.HeadingOf(new Vector3(x, y, z), 33f), 3);
    }

    /// <summary>
    /// The step from 170 to -170 is +20, not -340, so half of it gives 180. The result is not
    /// wrapped: 10 towards 350 ends at -10.
    /// </summary>
    [Theory]
    [InlineData(170f, -170f, 0.5f, 180f)] // across the seam the short way
    [InlineData(10f, 350f, 1f, -10f)]
    [InlineData(0f, 90f, 0.5f, 45f)]
    public void LerpAngle_TakesShorterArc(float from, float to, float t, float expected)
    {
        Assert.Equal(expected, ChaseCameraRig.LerpAngle(from, to, t), 3);
    }

    [Fact]
    public void Snap_PlacesCameraBehindAndAboveTarget()
    {
        var rig = new ChaseCameraRig();

        rig.Snap(new Vector3(5f, 1f, 5f), -Vector3.UnitZ);

        // The target faces -Z, so behind it means a larger z.
        Assert.Equal(new Vector3(5f, 1f + rig.Height, 5f + rig.Distance), rig.DesiredPosition);
    }

    [Fact]
    public void Step_TargetTurns_CameraSwingsRoundSmoothly()
    {
        var rig = new ChaseCameraRig();
        rig.Snap(Vector3.Zero, -Vector3.UnitZ);

        rig.Step(Vector3.Zero, Vector3.UnitX, 0f, Dt);
        float afterOneFrame = rig.Yaw;
        for (int i = 0; i < 180; i++)
        {
            rig.Step(Vector3.Zero, Vector3.UnitX, 0f, Dt);
        }

        // After one frame the yaw has started to move but is far from the full 90 degrees; about
        // three seconds later it has arrived.
        Assert.InRange(afterOneFrame, -10f, -0.5f);
        Assert.Equal(-90f, rig.Yaw, 1);
        Assert.Equal(-rig.Distance, rig.DesiredPosition.X, 1); // behind a truck facing +X
    }

    [Fact]
    public void Step_AtSpeed_CameraFallsFurtherBack()
    {
        var rig = new ChaseCameraRig();
        rig.Snap(Vector3.Zero, -Vector3.UnitZ);

        // Five seconds of steps, because the extra distance is eased in and only then matches the
        // formula to two decimals.
        for (int i = 0; i < 300; i++)
        {
            rig.Step(Vector3.Zero, -Vector3.UnitZ, 100f, Dt);
        }

        Assert.Equal(rig.Distance + (100f * rig.DistancePerKmh), rig.CurrentDistance, 2);
    }

    /// <summary>
    /// The distance is the hit less the margin, kept between the minimum and the rig's own
    /// distance: 5 - 0.3 = 4.7, while 0.5 - 0.3 = 0.2 is raised to 1.5 and 20 - 0.3 is cut to 9.
    /// </summary>
    [Theory]
    [InlineData(null, 9f)] // nothing in the way
    [InlineData(20f, 9f)] // wall beyond the camera
    [InlineData(5f, 4.7f)] // wall 5 m back: in front of it by the margin
    [InlineData(0.5f, 1.5f)] // wall right behind the target: keep the minimum distance
    public void PulledIn_WallBetweenTargetAndCamera(float? hit, float expectedDistance)
    {
        // With both heights at zero the camera lies level with the look point, so the measured
        // length is the horizontal distance alone.
        var rig = new ChaseCameraRig { Height = 0f, LookHeight = 0f };
        rig.Snap(Vector3.Zero, -Vector3.UnitZ);

        var position = rig.PulledIn(hit, margin: 0.3f, minDistance: 1.5f);

        Assert.Equal(expectedDistance, (position - rig.LookPoint).Length(), 3);
    }
}
