/*
 * Checks NavMesh.Raycast, which follows a straight line over walkable ground and returns true when
 * something blocks it. The hit is filled in either way: it holds the target when the way is clear,
 * and otherwise the last point before the obstacle.
 */
using System.Numerics;
using Crashfield.Engine.Navigation;

namespace Crashfield.Tests.Navigation;

public class NavMeshRaycastTests
{
    [Fact]
    public void Raycast_OverOpenGround_IsNotBlockedAndEndsAtTheTarget()
    {
        var mesh = NavigationWorlds.Wall();

        var blocked = mesh.Raycast(new Vector3(-50f, 0f, -40f), new Vector3(50f, 0f, -10f), out var hit);

        Assert.False(blocked);
        Assert.Equal(new Vector3(50f, 0f, -10f), hit.Position);
        Assert.Equal(new Vector2(100f, 30f).Length(), hit.Distance, 3);
    }

    [Theory]
    [InlineData(0f, -40f, 0f, 40f)]
    [InlineData(-20f, -30f, 10f, 30f)]
    public void Raycast_ThroughTheWall_StopsAtTheEdgeOfWalkableGroundBeforeIt(float fromX, float fromZ, float toX, float toZ)
    {
        var mesh = NavigationWorlds.Wall();

        var blocked = mesh.Raycast(new Vector3(fromX, 0f, fromZ), new Vector3(toX, 0f, toZ), out var hit);

        Assert.True(blocked);
        // The wall face is at z = -1 and the 1.5 m radius moves the edge to -2.5; the other half
        // metre is one cell of slack.
        Assert.InRange(hit.Position.Z, -3f, -2.5f);
        // The normal belongs to the edge that was hit, so it stays square to the wall for the
        // slanted ray too.
        Assert.Equal(new Vector3(0f, 0f, -1f), hit.Normal);
        Assert.Equal(new Vector2(hit.Position.X - fromX, hit.Position.Z - fromZ).Length(), hit.Distance, 3);
        // The reported point must still be on walkable ground, so a ray cast to it is clear.
        Assert.False(mesh.Raycast(new Vector3(fromX, 0f, fromZ), hit.Position, out _));
    }

    [Fact]
    public void Raycast_FromOffTheMesh_IsBlockedAtOnce()
    {
        var mesh = NavigationWorlds.Wall();

        // The start lies inside the wall.
        Assert.True(mesh.Raycast(new Vector3(0f, 0f, 0f), new Vector3(0f, 0f, -30f), out var hit));

        Assert.Equal(0f, hit.Distance);
        Assert.Equal(0, hit.Region);
    }
}
