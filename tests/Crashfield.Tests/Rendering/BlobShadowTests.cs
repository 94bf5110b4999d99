/*
 * Checks the soft shadow drawn under an object: how strong it is, where its quad lies and when the
 * renderer sees it. NewShadow puts a BlobShadow on a new object at a given position; the tests
 * then set its properties and read the result directly. No test steps the host, so registration
 * and changes must take effect at once.
 */
using System.Numerics;
using Crashfield.Engine.Hosting;
using Crashfield.Engine.Objects;
using Crashfield.Engine.Rendering;

namespace Crashfield.Tests.Rendering;

public sealed class BlobShadowTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The fade is linear: at 3 m of a fade height of 6 m, half of 0.5 is left, 0.25. From 6 m on
    /// it is zero, and so it is for an object below the surface.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.5f)]
    [InlineData(3f, 0.25f)]
    [InlineData(6f, 0f)]
    [InlineData(10f, 0f)]
    [InlineData(-2f, 0f)]
    public void CurrentOpacity_RisingAboveTheSurface_FadesOut(float heightAbove, float expected)
    {
        var shadow = NewShadow(new Vector3(0f, 1f + heightAbove, 0f));
        shadow.SurfaceHeight = 1f;
        shadow.Opacity = 0.5f;
        shadow.FadeHeight = 6f;

        Assert.Equal(expected, shadow.CurrentOpacity, 4);
    }

    [Fact]
    public void GetQuad_TurnedTruck_FollowsItsHeadingOnTheSurface()
    {
        var shadow = NewShadow(new Vector3(4f, 0f, 2f));
        shadow.Size = new Vector2(2f, 4f);
        shadow.Transform.Forward = Vector3.UnitX;

        // Light from straight above keeps the centre under the pivot, so just the turn and the
        // size matter here.
        shadow.GetQuad(-Vector3.UnitY, out var center, out var halfRight, out var halfForward);

        Assert.Equal(new Vector3(4f, 0f, 2f), center);
        // Size holds width and length, and the quad is given in halves: length 4 makes 2 along the
        // heading, now +X, and width 2 makes 1 to the side.
        Assert.Equal(2f, halfForward.X, 4);
        Assert.Equal(1f, halfRight.Length(), 4);
        Assert.Equal(0f, Vector3.Dot(halfRight, halfForward), 4);
    }

    [Fact]
    public void GetQuad_RaisedObjectUnderSlantedSun_SlidesAlongTheLight()
    {
        var shadow = NewShadow(new Vector3(0f, 2f, 0f));
        var light = Vector3.Normalize(new Vector3(1f, -1f, 0f));

        shadow.GetQuad(light, out var center, out _, out _);

        // 2 m up, light at 45°: the pivot's shadow lands 2 m further along +X.
        Assert.Equal(2f, center.X, 3);
        // The centre lies on the surface, not at the height of the object.
        Assert.Equal(0f, center.Y);
    }

    [Fact]
    public void Registry_ListsEnabledShadowsOnly()
    {
        var shadow = NewShadow(Vector3.Zero);
        Assert.Equal(1, RenderRegistry.Current.BlobShadows.Length);

        // Disabling alone has to remove the shadow from the list; the object stays alive and
        // active.
        shadow.Enabled = false;

        Assert.Equal(0, RenderRegistry.Current.BlobShadows.Length);
    }

    private static BlobShadow NewShadow(Vector3 position)
    {
        var go = new GameObject("truck");
        go.Transform.Position = position;
        return go.AddComponent<BlobShadow>();
    }
}
