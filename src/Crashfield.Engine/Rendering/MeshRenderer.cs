using System.Numerics;
using Crashfield.Engine.Objects;

namespace Crashfield.Engine.Rendering;

/// <summary>
/// Draws a mesh with a material at its object's transform. One component holds both (there is no
/// separate mesh filter). Mesh and material are shared references: copies made by instantiate use
/// the same ones, so call <see cref="MakeMeshUnique"/> before editing the vertices of one copy
/// (denting one truck) and give a copy its own material with <see cref="Material.Clone"/>.
/// </summary>
public sealed class MeshRenderer : Behaviour
{
    private Mesh? _mesh;

    [NonCloned]
    private bool _ownsMesh;

    [NonCloned]
    private RenderRegistry? _registry;

    [NonCloned]
    private bool _isVisible;

    /// <summary>The visibility pass <see cref="IsVisible"/> was last decided for.</summary>
    [NonCloned]
    private int _visibilityPass = -1;

    /// <summary>The next visibility pass this renderer is listed for, as moved.</summary>
    [NonCloned]
    private int _listedFor = -1;

    [NonCloned]
    private Mesh? _standIn;

    [NonCloned]
    private Mesh? _standInFor;

    [NonCloned]
    private int _standInVersion;

    /// <summary>The last <see cref="MeshToDraw(Vector3)"/> chose <see cref="FarMesh"/>.</summary>
    [NonCloned]
    private bool _drawsFar;

    public Mesh? Mesh
    {
        get => _mesh;
        set
        {
            _mesh = value;
            _ownsMesh = false;
            NoteMoved();
        }
    }

    public Material? Material { get; set; }

    /// <summary>Multiplies the material colour for this renderer only (hit flashes, team tints).</summary>
    public Color Tint { get; set; } = Color.White;

    /// <summary>Throws a shadow in the sun's shadow map (off for the ground, which only receives).</summary>
    public bool CastShadows { get; set; } = true;

    /// <summary>
    /// True when the box around the mesh was inside the main camera's view at the end of the last
    /// frame (computed after LateUpdate, also without a window). False while disabled.
    /// </summary>
    public bool IsVisible
    {
        get
        {
            if (_registry is { DecidesOnRead: true } registry && _visibilityPass != registry.Pass)
            {
                _visibilityPass = registry.Pass;
                _isVisible = _mesh is not null && registry.DecideVisibility(this);
            }

            return _isVisible;
        }

        internal set
        {
            _isVisible = value;
            _visibilityPass = _registry?.Pass ?? -1;
        }
    }

    /// <summary>World-space box around the mesh as of the last visibility pass.</summary>
    [field: NonCloned]
    public Bounds WorldBounds { get; internal set; }

    [field: NonCloned]
    internal int BoundsTransformVersion { get; set; } = -1;

    [field: NonCloned]
    internal int BoundsMeshVersion { get; set; } = -1;

    [field: NonCloned]
    internal Mesh? BoundsMesh { get; set; }

    /// <summary>The view plane that last put this renderer out of view (-1 for none), tested first next time.</summary>
    [NonCloned]
    internal int CullingPlane = -1;

    /// <summary>The registry it is listed in while enabled.</summary>
    internal RenderRegistry? Registry => _registry;

    /// <summary>The next renderer on the same object (see <see cref="Transform.Renderers"/>).</summary>
    [NonCloned]
    internal MeshRenderer? NextOnTransform;

    /// <summary>Its object moved or its mesh was swapped: the next visibility pass brings its box up to date.</summary>
    internal void NoteMoved()
    {
        if (_registry is { } registry && _listedFor != registry.Pass + 1)
        {
            _listedFor = registry.Pass + 1;
            registry.NoteMoved(this);
        }
    }

    /// <summary>
    /// Draws <paramref name="lookalike"/> in place of the current <see cref="Mesh"/> until that mesh is edited or
    /// replaced. A truck's dent-able copy is its shared mesh split finely and looks exactly like it: until the first
    /// dent the shared one is drawn, with a fraction of the triangles and together with every truck of that look.
    /// </summary>
    public void DrawLookalikeUntilEdited(Mesh lookalike)
    {
        _standIn = lookalike;
        _standInFor = _mesh;
        _standInVersion = _mesh?.Version ?? 0;
    }

    /// <summary>
    /// A plainer mesh of the same shape (fewer segments, no dents) drawn instead of <see cref="Mesh"/> when the viewer
    /// is farther than <see cref="FarDistance"/> from the renderer's bounds: software GL pays for every vertex, and
    /// across the arena the difference is below a pixel.
    /// </summary>
    public Mesh? FarMesh { get; set; }

    /// <summary>Metres from the viewer to the nearest point of the renderer's bounds beyond which <see cref="FarMesh"/> is drawn.</summary>
    public float FarDistance { get; set; } = 20f;

    /// <summary>The mesh to draw: <see cref="FarMesh"/> as last chosen by distance, else the lookalike while <see cref="Mesh"/> is unedited, else Mesh.</summary>
    public Mesh? MeshToDraw() =>
        _drawsFar && FarMesh is not null ? FarMesh
        : _standIn is not null && _mesh is not null && ReferenceEquals(_mesh, _standInFor) && _mesh.Version == _standInVersion ? _standIn : _mesh;

    /// <summary>
    /// The mesh to draw seen from <paramref name="viewer"/> (world position), choosing between near and far by the
    /// distance to the nearest point of <see cref="WorldBounds"/> (a long wall is near where its end is). Once far, it
    /// comes near again a tenth of the way closer, so a renderer at the threshold does not flicker between the two.
    /// </summary>
    public Mesh? MeshToDraw(Vector3 viewer)
    {
        if (FarMesh is not null)
        {
            var bounds = WorldBounds;
            float limit = _drawsFar ? FarDistance * 0.9f : FarDistance;
            _drawsFar = Vector3.DistanceSquared(viewer, Vector3.Clamp(viewer, bounds.Min, bounds.Max)) > limit * limit;
        }

        return MeshToDraw();
    }

    /// <summary>Replaces the shared mesh by a private copy (once) and returns it, ready to edit.</summary>
    public Mesh? MakeMeshUnique()
    {
        if (_mesh is not null && !_ownsMesh)
        {
            _mesh = _mesh.Clone();
            _ownsMesh = true;
            NoteMoved();
        }

        return _mesh;
    }

    protected override void OnEnable()
    {
        _registry = RenderRegistry.Current;
        _registry.Add(this);
        NextOnTransform = Transform.Renderers;
        Transform.Renderers = this;

        // Out of view until a pass has seen it.
        IsVisible = false;
        _listedFor = -1;
        NoteMoved();
    }

    protected override void OnDisable()
    {
        IsVisible = false;
        _registry?.Remove(this);
        _registry = null;
        Unchain();
    }

    private void Unchain()
    {
        var transform = Transform;
        if (ReferenceEquals(transform.Renderers, this))
        {
            transform.Renderers = NextOnTransform;
        }
        else
        {
            for (var renderer = transform.Renderers; renderer is not null; renderer = renderer.NextOnTransform)
            {
                if (ReferenceEquals(renderer.NextOnTransform, this))
                {
                    renderer.NextOnTransform = NextOnTransform;
                    break;
                }
            }
        }

        NextOnTransform = null;
    }
}
