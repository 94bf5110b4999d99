/*
 * Checks how MeshToDraw chooses between a renderer's own mesh, a shared lookalike and a far mesh.
 * The constructor gives each case a fresh host, shared mesh, subdivided clone and renderer,
 * because xUnit builds a new instance per case, so an edit to the copy can't leak into another.
 */
using System.Numerics;
using Crashfield.Engine.Hosting;
using Crashfield.Engine.Objects;
using Crashfield.Engine.Rendering;

namespace Crashfield.Tests.Rendering;

/// <summary>A truck's dent-able copy is drawn as its shared lookalike only until it is dented or replaced.</summary>
public sealed class MeshLookalikeTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the host exists by the time the
    /// GameObject is made.
    /// </summary>
    private readonly HeadlessHost _host = new();
    private readonly Mesh _shared = MeshFactory.BeveledBox(new Vector3(2f, 1f, 4f), 0.1f);
    private readonly Mesh _copy;
    private readonly MeshRenderer _renderer;

    public MeshLookalikeTests()
    {
        _copy = _shared.Clone();
        MeshSubdivision.Subdivide(_copy, 0.6f);
        _renderer = new GameObject("body").AddComponent<MeshRenderer>();
        _renderer.Mesh = _copy;
        // Has to follow Subdivide and the assignment of Mesh, as changing the copy or replacing
        // the mesh ends the use of the lookalike.
        _renderer.DrawLookalikeUntilEdited(_shared);
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void MeshToDraw_CopyUntouched_IsTheLookalike() => Assert.Same(_shared, _renderer.MeshToDraw());

    [Theory]
    [InlineData("a dent moves a vertex")]
    [InlineData("the normals are worked out again")]
    [InlineData("another mesh is put in")]
    public void MeshToDraw_AfterTheCopyChanges_IsTheRenderersOwnMesh(string change)
    {
        var other = MeshFactory.Box(Vector3.One);
        switch (change)
        {
            case "a dent moves a vertex":
                _copy.SetVertex(0, _copy.Vertices[0] + new Vector3(0f, -0.2f, 0f));
                break;
            case "the normals are worked out again":
                _copy.RecalculateNormals();
                break;
            default:
                _renderer.Mesh = other;
                break;
        }

        // The expected mesh is read from the renderer, so this covers the edited copy and the
        // replacement box alike.
        Assert.Same(_renderer.Mesh, _renderer.MeshToDraw());
    }

    [Fact]
    public void MeshToDraw_WithoutALookalike_IsTheMesh()
    {
        var plain = new GameObject("plain").AddComponent<MeshRenderer>();
        plain.Mesh = _shared;

        Assert.Same(_shared, plain.MeshToDraw());
    }

    /// <summary>
    /// Beyond its far distance from the nearest point of its bounds (the box reaches 2 m towards the viewer) a renderer
    /// draws its far mesh, dented or not; coming back it switches a tenth of the way nearer.
    /// </summary>
    [Theory]
    [InlineData(new[] { 10f }, false)]
    [InlineData(new[] { 23f }, true)]
    [InlineData(new[] { 23f, 21f }, true)]
    [InlineData(new[] { 23f, 19.9f }, false)]
    [InlineData(new[] { 21f, 22.5f }, true)]
    public void MeshToDraw_FromAViewer_ChoosesTheFarMeshByDistanceWithHysteresis(float[] distances, bool far)
    {
        var plain = MeshFactory.Box(new Vector3(2f, 1f, 4f));
        _renderer.FarMesh = plain;
        _renderer.FarDistance = 20f;
        // The dent rules out the lookalike, so the near choice is the copy.
        _copy.SetVertex(0, _copy.Vertices[0] + new Vector3(0f, -0.2f, 0f));
        _host.RunFrames(1);

        Mesh? drawn = null;
        foreach (var d in distances)
        {
            // The box ends at z = 2, so a viewer at 23 is 21 m away and gets the far mesh. Coming
            // back, the limit is 18 m: 21 (19 m) keeps the far mesh, 19.9 (17.9 m) drops it.
            drawn = _renderer.MeshToDraw(new Vector3(0f, 0f, d));
        }

        Assert.Same(far ? plain : _copy, drawn);
        // The call without a viewer must repeat the last choice, so the renderer has to remember
        // it.
        Assert.Same(drawn, _renderer.MeshToDraw());
    }

    [Fact]
    public void MeshToDraw_FromAViewerWithoutAFarMesh_IsTheNearChoice()
    {
        _host.RunFrames(1);

        Assert.Same(_shared, _renderer.MeshToDraw(new Vector3(0f, 0f, 500f)));
    }
}
