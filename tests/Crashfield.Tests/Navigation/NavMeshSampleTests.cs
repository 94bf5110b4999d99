using System.Numerics;
using Crashfield.Engine.Navigation;

namespace Crashfield.Tests.Navigation;

public class NavMeshSampleTests
{
    // The pillar covers x, z in [-2, 2]; with the 1.5 m truck radius the walkable ground nearest its
    // centre lies 3.25 .. 3.5 m out (cell squares are half a metre). The bounds erode to |x| <= 58.5.
    [Theory]
    [InlineData(20f, 0f, 20f, true, 0f, 0f)] // on open floor: itself
    [InlineData(20f, 1f, 20f, true, 1f, 1f)] // a truck's centre above the floor
    [InlineData(20f, 9.9f, 20f, true, 9.9f, 9.9f)] // just within reach above the floor
    [InlineData(20f, 10.2f, 20f, false, 0f, 0f)] // just beyond reach above the floor
    [InlineData(0f, 0f, 0f, true, 3.2f, 3.55f)] // inside the pillar: the nearest free ground
    [InlineData(0f, 6f, 0f, true, 6.8f, 7f)] // on the pillar's (dropped) top
    [InlineData(0f, 9.6f, 0f, false, 0f, 0f)] // above the pillar, beyond reach of the ground around it
    [InlineData(0f, -12f, 0f, false, 0f, 0f)] // far below the floor
    [InlineData(65f, 0f, 0f, true, 6.25f, 6.55f)] // outside the bounds, within reach
    [InlineData(70f, 0f, 0f, false, 0f, 0f)] // outside the bounds, beyond reach
    public void SamplePosition_WithinTenUnits_FindsTheNearestWalkablePointAndNoneBeyond(
        float x, float y, float z, bool found, float minDistance, float maxDistance)
    {
        var mesh = NavigationWorlds.Pillar();
        var point = new Vector3(x, y, z);

        var result = mesh.SamplePosition(point, 10f, out var hit);

        Assert.Equal(found, result);
        if (!found)
        {
            Assert.Equal(default, hit);
            return;
        }

        Assert.InRange(hit.Distance, minDistance - 1e-3f, maxDistance + 1e-3f);
        Assert.Equal(hit.Distance, Vector3.Distance(point, hit.Position), 3);
        Assert.Equal(0f, hit.Position.Y, 3);
        Assert.NotEqual(0, hit.Region);
        Assert.Equal(Vector3.UnitY, hit.Normal);
    }

    [Fact]
    public void SamplePosition_InsidePillar_IsNoFartherThanTheExpectedFreeGround()
    {
        var mesh = NavigationWorlds.Pillar();
        Assert.True(mesh.SamplePosition(new Vector3(1.9f, 0f, 0.3f), 10f, out var hit));

        // The nearest free ground is straight out through the near face, not around a corner.
        Assert.InRange(hit.Position.X, 3.2f, 3.55f);
        Assert.Equal(0.3f, hit.Position.Z, 2);
        Assert.True(mesh.SamplePosition(hit.Position, 0f, out var again));
        Assert.Equal(hit.Position, again.Position);
    }

    [Fact]
    public void SamplePosition_OnRamp_FollowsTheSlopedSurface()
    {
        var (mesh, length) = NavigationWorlds.RampToPlatform(20f);
        var x = length / 2f;
        var height = MathF.Tan(20f * MathF.PI / 180f) * x;

        Assert.True(mesh.SamplePosition(new Vector3(x, height + 1f, 0.1f), 10f, out var hit));

        Assert.Equal(height, hit.Position.Y, 1);
        Assert.Equal(20f, MathF.Acos(hit.Normal.Y) * 180f / MathF.PI, 0);
        Assert.InRange(hit.Distance, 0.9f, 1f);
    }

    [Theory]
    [InlineData(float.NaN, 0f, 0f, 10f)]
    [InlineData(20f, 0f, 20f, -1f)]
    [InlineData(20f, 0f, 20f, float.NaN)]
    public void SamplePosition_UnusableQuery_FindsNothing(float x, float y, float z, float maxDistance)
    {
        var mesh = NavigationWorlds.Flat();

        Assert.False(mesh.SamplePosition(new Vector3(x, y, z), maxDistance, out _));
    }
}
