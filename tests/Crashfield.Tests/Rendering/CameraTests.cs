/*
 * Checks how the main camera and the rendering camera are chosen, and how points are converted
 * between world and screen. Camera.Main depends on the tag and on the order of enabling, while
 * RenderRegistry picks the camera to draw with by depth. The conversion tests use a 960 by 640
 * screen and a camera that, when new, stands at the origin looking along -Z. The host is stepped
 * where a test wants a frame to pass, such as after Destroy.
 */
using System.Numerics;
using Crashfield.Engine.Hosting;
using Crashfield.Engine.Maths;
using Crashfield.Engine.Objects;
using Crashfield.Engine.Rendering;

namespace Crashfield.Tests.Rendering;

public sealed class CameraTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Main_NoCameraTaggedMainCamera_IsNone()
    {
        // An enabled camera does exist, so the null below shows that the tag is required.
        new GameObject("side").AddComponent<Camera>();
        _host.Step();

        Assert.Null(Camera.Main);
    }

    [Fact]
    public void Main_SeveralTaggedCameras_IsTheFirstEnabledOne()
    {
        var untagged = new GameObject("untagged").AddComponent<Camera>();
        var first = NewMainCamera("first");
        var second = NewMainCamera("second");
        _host.Step();
        Assert.Same(first, Camera.Main);

        first.Enabled = false;
        Assert.Same(second, Camera.Main);

        first.Enabled = true; // enabled again: now after the second one
        Assert.Same(second, Camera.Main);

        // Deactivating the object counts like disabling the camera, so the first one moves up
        // again.
        second.GameObject.SetActive(false);
        Assert.Same(first, Camera.Main);

        EngineObject.Destroy(first.GameObject);
        // The step lets the destruction take effect. What is left is an inactive second camera and
        // the untagged one, and neither qualifies.
        _host.Step();
        Assert.Null(Camera.Main);
        Assert.NotNull(untagged);
    }

    [Fact]
    public void Main_TagChangedAfterEnable_FollowsTheTag()
    {
        var camera = new GameObject("cam").AddComponent<Camera>();
        Assert.Null(Camera.Main);

        // The tag is set after the camera was enabled, so it must not be remembered from that
        // moment.
        camera.GameObject.Tag = Camera.MainCameraTag;

        Assert.Same(camera, Camera.Main);
    }

    [Fact]
    public void Main_TemplateCamera_IsNeverMain()
    {
        var template = Template.Create("cam");
        template.Tag = Camera.MainCameraTag;
        // The camera has the right tag, but it sits on a template, which is a pattern for copies
        // and not part of the scene.
        template.AddComponent<Camera>();

        Assert.Null(Camera.Main);
    }

    [Fact]
    public void RenderCamera_GreatestDepthWins()
    {
        var main = NewMainCamera("main");
        // This camera has no tag: depth alone decides which one draws, and the main camera takes
        // over when this one goes inactive.
        var cutScene = new GameObject("cut").AddComponent<Camera>();
        cutScene.Depth = 2f;

        Assert.Same(cutScene, RenderRegistry.Current.RenderCamera);
        cutScene.GameObject.SetActive(false);
        Assert.Same(main, RenderRegistry.Current.RenderCamera);
    }

    /// <summary>
    /// NaN marks a row whose pixel is not checked: that point is behind the camera, which shows as
    /// a negative depth. Screen Y grows downwards, so a point 1 m up lands at 320 - 55.43.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, -10f, 480f, 320f, 10f)]
    [InlineData(0f, 0f, 10f, double.NaN, double.NaN, -10f)]
    [InlineData(1f, 0f, -10f, 480f + 55.426f, 320f, 10f)]
    [InlineData(0f, 1f, -10f, 480f, 320f - 55.426f, 10f)]
    public void WorldToScreenPoint_FromOriginLookingForward_PutsPointsWherePixelsAre(float x, float y, float z, double screenX, double screenY, float depth)
    {
        var camera = NewMainCamera("cam");

        var screen = camera.WorldToScreenPoint(new Vector3(x, y, z), 960f, 640f);

        // 60° vertical: 1 m at 10 m is 320 / (10 * tan 30°) = 55.43 px.
        if (!double.IsNaN(screenX))
        {
            Assert.Equal(screenX, screen.X, 2);
            Assert.Equal(screenY, screen.Y, 2);
        }

        Assert.Equal(depth, screen.Z, 4);
    }

    [Theory]
    [InlineData(480f, 320f)]
    [InlineData(10f, 630f)]
    [InlineData(900f, 40f)]
    public void ScreenPointToRay_ThenWorldToScreenPoint_ComesBackToTheSamePixel(float px, float py)
    {
        var camera = NewMainCamera("cam");
        // Moved and turned, so a mistake in the translation or the rotation cannot cancel out as
        // it could at the origin.
        camera.Transform.Position = new Vector3(4f, 7f, 12f);
        camera.Transform.Rotation = Mathx.Euler(-25f, 35f, 0f);

        var (origin, direction) = camera.ScreenPointToRay(new Vector2(px, py), 960f, 640f);
        // Every point on the ray should fall on the pixel it was made from; 30 m is just one of
        // them.
        var screen = camera.WorldToScreenPoint(origin + (direction * 30f), 960f, 640f);

        Assert.Equal(1f, direction.Length(), 4);
        Assert.Equal(px, screen.X, 2);
        Assert.Equal(py, screen.Y, 2);
        // The line through a pixel runs both ways, so the ray is also required to point ahead of
        // the camera.
        Assert.True(Vector3.Dot(direction, camera.Transform.Forward) > 0f);
    }

    private static Camera NewMainCamera(string name)
    {
        var go = new GameObject(name) { Tag = Camera.MainCameraTag };
        return go.AddComponent<Camera>();
    }
}
