/*
 * Checks, without a window, which renderers count as visible and which components the render
 * registry lists, along with mesh copying and the reset of render settings on a scene load. The
 * constructor places a main camera; most visibility tests then add boxes, call Step on the host
 * and read IsVisible. Visibility is worked out when a frame ends and kept until the next one, so a
 * change shows only after another Step. The registry's lists, in contrast, are also read straight
 * after an object is created or switched on.
 */
using System.Numerics;
using Crashfield.Engine.Hosting;
using Crashfield.Engine.Maths;
using Crashfield.Engine.Objects;
using Crashfield.Engine.Rendering;
using Crashfield.Engine.Scenes;

namespace Crashfield.Tests.Rendering;

public sealed class RenderRegistryTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the host already exists when the
    /// camera is created.
    /// </summary>
    private readonly HeadlessHost _host = new();

    public RenderRegistryTests()
    {
        var camera = new GameObject("camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        // The camera looks along -Z from z = 10: a box at z = 0 is 10 units ahead, one at z = 20
        // is 10 units behind.
        camera.Transform.Position = new Vector3(0f, 2f, 10f);
        Camera = camera;
    }

    /// <summary>
    /// Shares its name with its type; C# still resolves Camera.MainCameraTag in the constructor to
    /// the static member of the type.
    /// </summary>
    private Camera Camera { get; }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// In the straddling case the unit box surrounds the camera itself and must still count as
    /// visible. The far-plane case lies 1210 units ahead.
    /// </summary>
    [Theory]
    [InlineData("in front", 0f, 2f, 0f, true)]
    [InlineData("behind", 0f, 2f, 20f, false)]
    [InlineData("far to the side", 40f, 2f, 0f, false)]
    [InlineData("straddling the camera", 0f, 2f, 10f, true)]
    [InlineData("beyond the far plane", 0f, 2f, -1200f, false)]
    public void IsVisible_AfterAFrame_MatchesTheMainCameraView(string where, float x, float y, float z, bool visible)
    {
        var renderer = NewBox(new Vector3(x, y, z));

        _host.Step();

        Assert.True(renderer.IsVisible == visible, $"box {where}");
    }

    [Fact]
    public void IsVisible_ObjectMovesOutOfView_TurnsFalseNextFrame()
    {
        var renderer = NewBox(Vector3.Zero);
        _host.Step();
        Assert.True(renderer.IsVisible);

        renderer.Transform.Position = new Vector3(0f, 0f, 30f);
        _host.Step();

        Assert.False(renderer.IsVisible);
        // The bounds must have moved along with the object, not just the visible flag.
        Assert.Equal(new Vector3(0f, 0f, 30f), renderer.WorldBounds.Center);
    }

    /// <summary>
    /// One box leaves the view, one enters it and the camera turns, all with no Step in between.
    /// Both answers must stay as they were, so reading IsVisible must not compute it afresh.
    /// </summary>
    [Fact]
    public void IsVisible_ReadAfterTheObjectOrCameraMovedAgain_StillGivesTheFrameEndAnswer()
    {
        var seen = NewBox(Vector3.Zero);
        var hidden = NewBox(new Vector3(0f, 2f, 20f));
        _host.Step();

        // Moved after the frame, before anyone asked: the answer stays the one of the frame's end.
        seen.Transform.Position = new Vector3(0f, 0f, 30f);
        hidden.Transform.Position = Vector3.Zero;
        Camera.Transform.Rotation = Mathx.Euler(0f, 90f, 0f);

        Assert.True(seen.IsVisible);
        Assert.False(hidden.IsVisible);
    }

    /// <summary>
    /// Only the camera changes here. A pass that looked at moved renderers alone would keep the old
    /// answer, so a camera change has to cause a new check of boxes that stood still.
    /// </summary>
    [Fact]
    public void IsVisible_CameraTurnsAway_TurnsFalse()
    {
        var renderer = NewBox(Vector3.Zero);
        _host.Step();

        Camera.Transform.Rotation = Mathx.Euler(0f, 180f, 0f);
        _host.Step();

        Assert.False(renderer.IsVisible);
    }

    [Fact]
    public void IsVisible_DentedMeshGrowsIntoView_UsesTheNewBounds()
    {
        // Just off the left edge at 10 m (half-width 8.66 m at 3:2): a vertex pulled right brings it in.
        var renderer = NewBox(new Vector3(-10f, 2f, 0f));
        var mesh = renderer.MakeMeshUnique()!;
        _host.Step();
        Assert.False(renderer.IsVisible);

        // The vertex is in local space: -10 + 3 puts it at x = -7, inside the 8.66 half-width,
        // whereas the untouched box ends at -9.5.
        mesh.EditVertices()[0] = new Vector3(3f, 0f, 0f);
        // Visibility goes by the bounds, so they have to be recalculated after the vertex edit.
        mesh.RecalculateBounds();
        _host.Step();

        Assert.True(renderer.IsVisible);
    }

    [Fact]
    public void IsVisible_NoCameraOrDisabledOrLayerCulled_IsFalse()
    {
        var renderer = NewBox(Vector3.Zero);
        _host.Step();
        Assert.True(renderer.IsVisible);

        // Clears bit 5 alone, so the camera skips layer 5 and still draws the others.
        Camera.CullingMask = ~(1 << 5);
        renderer.GameObject.Layer = 5;
        _host.Step();
        Assert.False(renderer.IsVisible);

        // -1 has all bits set and brings layer 5 back, so the next false can come only from the
        // disabled renderer.
        Camera.CullingMask = -1;
        renderer.Enabled = false;
        _host.Step();
        Assert.False(renderer.IsVisible);

        renderer.Enabled = true;
        // With its only camera disabled, the scene has no view that could show the box.
        Camera.Enabled = false;
        _host.Step();
        Assert.False(renderer.IsVisible);
    }

    /// <summary>
    /// Covers three ways out of the lists: deactivating the object, destroying it and disabling the
    /// component.
    /// </summary>
    [Fact]
    public void Lists_FollowEnableDisableAndDestroy()
    {
        var registry = RenderRegistry.Current;
        var a = NewBox(Vector3.Zero);
        var b = NewBox(Vector3.One);
        var c = NewBox(Vector3.UnitX);
        var light = new GameObject("sun").AddComponent<Light>();
        var smoke = new GameObject("smoke").AddComponent<ParticleSystem>();

        Assert.Equal(3, registry.Renderers.Length);
        Assert.Same(light, registry.Sun);
        Assert.Equal(1, registry.ParticleSystems.Length);

        a.GameObject.SetActive(false);
        EngineObject.Destroy(b.GameObject);
        smoke.Enabled = false;
        // The removals are checked after a Step, the additions above and below without one.
        _host.Step();

        Assert.Equal(new[] { c }, registry.Renderers.ToArray());
        Assert.Equal(0, registry.ParticleSystems.Length);

        a.GameObject.SetActive(true);
        Assert.Equal(2, registry.Renderers.Length);
        // Checks membership only, so the order after switching back on is left open.
        Assert.Contains(a, registry.Renderers.ToArray());
    }

    /// <summary>
    /// A template carries a full renderer but must not be drawn, so only its instantiated copy may
    /// be listed. The copy keeps the template's mesh by reference.
    /// </summary>
    [Fact]
    public void Lists_TemplatesAndTheirCopies_OnlyCopiesAreListed()
    {
        var template = Template.Create("crate");
        var renderer = template.AddComponent<MeshRenderer>();
        renderer.Mesh = MeshFactory.Box(Vector3.One);
        var registry = RenderRegistry.Current;
        Assert.Empty(registry.Renderers.ToArray());

        var copy = EngineObject.Instantiate(template, Vector3.Zero, Quaternion.Identity);

        var listed = Assert.Single(registry.Renderers.ToArray());
        Assert.Same(copy.GetComponent<MeshRenderer>(), listed);
        Assert.Same(renderer.Mesh, listed.Mesh);
    }

    /// <summary>
    /// The first call gives the copy a mesh of its own and the second returns that same mesh, so
    /// repeated calls keep earlier edits.
    /// </summary>
    [Fact]
    public void MakeMeshUnique_OnACopy_LeavesTheTemplateMeshAlone()
    {
        var template = Template.Create("truck");
        var renderer = template.AddComponent<MeshRenderer>();
        renderer.Mesh = MeshFactory.Box(Vector3.One);
        var copy = EngineObject.Instantiate(template).GetComponent<MeshRenderer>()!;

        var own = copy.MakeMeshUnique()!;
        own.EditVertices()[0] = new Vector3(5f);

        Assert.NotSame(renderer.Mesh, own);
        Assert.Same(own, copy.MakeMeshUnique());
        Assert.NotEqual(new Vector3(5f), renderer.Mesh.Vertices[0]);
    }

    [Fact]
    public void Settings_SceneLoad_ResetsToDefaults()
    {
        SceneManager.Register("foggy", () => RenderSettings.Current.FogEnabled = true);
        // Sets nothing, so fog can be off afterwards only because loading a scene resets the
        // settings.
        SceneManager.Register("plain", () => { });
        _host.LoadScene("foggy");
        Assert.True(RenderSettings.Current.FogEnabled);

        _host.LoadScene("plain");

        Assert.False(RenderSettings.Current.FogEnabled);
    }

    [Fact]
    public void UpdateVisibility_SteadyState_DoesNotAllocate()
    {
        for (var i = 0; i < 200; i++)
        {
            NewBox(new Vector3((i % 20) - 10f, 0f, -(i / 20) * 3f));
        }

        var registry = RenderRegistry.Current;
        // Copied before the measurement, because ToArray allocates.
        var renderers = registry.Renderers.ToArray();
        // One pass up front takes the first-time work for the 200 new boxes out of the measured
        // part.
        registry.UpdateVisibility();

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var frame = 0; frame < 30; frame++)
        {
            // Moves a different box each round, so that the pass has something to update and is
            // not measured idle.
            renderers[frame].Transform.Position += Vector3.UnitY;
            registry.UpdateVisibility();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// A pass looks only at the renderers that moved since the last one: a part whose parent (or grandparent) moved,
    /// one whose mesh was swapped, and one enabled since, all get their new boxes; one that stayed keeps its answer.
    /// </summary>
    [Fact]
    public void IsVisible_PartsOfAMovedParentAndSwappedMeshes_AreBroughtUpToDate()
    {
        var truck = new GameObject("truck");
        var body = new GameObject("body", truck.Transform);
        // The part sits two levels below the truck, so the later move has to reach it through the
        // body, which is not moved itself.
        var part = SceneFactory.CreateMesh(body.Transform, "part", MeshFactory.Box(Vector3.One), new Material(Color.Orange), Vector3.Zero);
        var swapped = NewBox(new Vector3(0f, 2f, 0f));
        var stayed = NewBox(new Vector3(1f, 2f, 0f));
        var late = NewBox(new Vector3(0f, 2f, 20f));
        late.Enabled = false;
        _host.Step();
        Assert.True(part.IsVisible);
        Assert.True(swapped.IsVisible);
        Assert.True(stayed.IsVisible);

        truck.Transform.Position = new Vector3(0f, 0f, 30f);
        // A box 60 deep at the same position: the transform is unchanged, so only the mesh swap
        // can bring the new bounds.
        swapped.Mesh = MeshFactory.Box(new Vector3(1f, 1f, 60f));
        late.Transform.Position = new Vector3(0f, 2f, 0f);
        late.Enabled = true;
        // Enabled and in view, but no frame has ended since, so the old answer still stands.
        Assert.False(late.IsVisible);
        _host.Step();

        Assert.False(part.IsVisible);
        Assert.Equal(new Vector3(0f, 0f, 30f), part.WorldBounds.Center);
        Assert.Equal(60f, swapped.WorldBounds.Size.Z, 3);
        Assert.True(stayed.IsVisible);
        Assert.Equal(new Vector3(1f, 2f, 0f), stayed.WorldBounds.Center);
        Assert.True(late.IsVisible);
    }

    /// <summary>
    /// Each box gets its own mesh and material and has no parent, so its local position is also its
    /// world position.
    /// </summary>
    private static MeshRenderer NewBox(Vector3 position) =>
        SceneFactory.CreateMesh(null, "box", MeshFactory.Box(Vector3.One), new Material(Color.Orange), position);
}
