using System.Runtime.InteropServices;
using Crashfield.Engine.Hosting;
using Crashfield.Engine.Scenes;

namespace Crashfield.Engine.Rendering;

/// <summary>
/// Lists the active renderers, cameras, lights, particle systems and blob shadows of a runtime, so a drawing
/// backend never searches the scene. After every frame's LateUpdate it decides each renderer's
/// <see cref="MeshRenderer.IsVisible"/> against the main camera (or, without one, the camera
/// being drawn) at <see cref="Aspect"/>; this runs headless too. Created by the first rendering
/// component that needs it.
/// </summary>
public sealed class RenderRegistry : IRuntimeSystem
{
    private static readonly Func<RenderRegistry> Create = static () => new RenderRegistry();

    private readonly ComponentSet<MeshRenderer> _renderers = new(1024);
    private readonly List<MeshRenderer> _moved = new(1024);
    private int _boundsChangesSeen;
    private readonly List<Camera> _cameras = new();
    private readonly List<Light> _lights = new();
    private readonly ComponentSet<ParticleSystem> _particleSystems = new(256);
    private readonly ComponentSet<BlobShadow> _blobShadows = new(256);
    private readonly RenderSettings _settingsBeforeBuild = new();
    private Frustum _frustum;
    private bool _hasCamera;

    /// <summary>The registry of the current runtime (created on first use).</summary>
    public static RenderRegistry Current => Runtime.Current.GetOrAddSystem(Create);

    public RenderSettings Settings { get; } = new();

    /// <summary>Width / height of the view used for visibility; the window host keeps it up to date.</summary>
    public float Aspect { get; set; } = 960f / 640f;

    /// <summary>Enabled renderers on active objects, in no particular order. Do not hold across frames.</summary>
    public ReadOnlySpan<MeshRenderer> Renderers => _renderers.Items;

    /// <summary>Enabled cameras in the order they were enabled.</summary>
    public ReadOnlySpan<Camera> Cameras => CollectionsMarshal.AsSpan(_cameras);

    /// <summary>Enabled lights in the order they were enabled.</summary>
    public ReadOnlySpan<Light> Lights => CollectionsMarshal.AsSpan(_lights);

    public ReadOnlySpan<ParticleSystem> ParticleSystems => _particleSystems.Items;

    public ReadOnlySpan<BlobShadow> BlobShadows => _blobShadows.Items;

    /// <summary>The first enabled camera on an object tagged "MainCamera".</summary>
    public Camera? MainCamera
    {
        get
        {
            foreach (var camera in _cameras)
            {
                if (camera.CompareTag(Camera.MainCameraTag))
                {
                    return camera;
                }
            }

            return null;
        }
    }

    /// <summary>The camera a window shows: greatest depth, the latest enabled on a tie.</summary>
    public Camera? RenderCamera
    {
        get
        {
            Camera? best = null;
            foreach (var camera in _cameras)
            {
                if (best is null || camera.Depth >= best.Depth)
                {
                    best = camera;
                }
            }

            return best;
        }
    }

    /// <summary>The sun: the first enabled light.</summary>
    public Light? Sun => _lights.Count > 0 ? _lights[0] : null;

    public void LateFrame() => UpdateVisibility();

    void IRuntimeSystem.SceneBuilding(Scene scene)
    {
        _settingsBeforeBuild.CopyFrom(Settings);
        Settings.Reset();
    }

    void IRuntimeSystem.SceneBuildFailed(Scene scene) => Settings.CopyFrom(_settingsBeforeBuild);

    /// <summary>
    /// Recomputes world bounds (only for renderers that moved or whose mesh changed) and decides visibility.
    /// When the camera draws every layer, the decision is taken when <see cref="MeshRenderer.IsVisible"/> is first
    /// read: from this pass's bounds and view, which nothing changes before the next pass, so the answer is the
    /// one this pass would have given. A frame nobody draws (headless) then tests only what game code asks about.
    /// The renderers that moved since the last pass list themselves (their transforms tell them), so a pass looks at
    /// those alone, unless a mesh's bounds changed or some layers are culled, when it looks at every renderer.
    /// </summary>
    public void UpdateVisibility()
    {
        var camera = MainCamera ?? RenderCamera;
        _hasCamera = camera is not null;
        _frustum = _hasCamera ? camera!.GetFrustum(Aspect) : default;
        DecidesOnRead = !_hasCamera || camera!.CullingMask == -1;
        Pass++;
        bool everyRenderer = !DecidesOnRead || Mesh.BoundsChanges != _boundsChangesSeen;
        _boundsChangesSeen = Mesh.BoundsChanges;
        var listed = everyRenderer ? _renderers.Items : CollectionsMarshal.AsSpan(_moved);
        foreach (var renderer in listed)
        {
            var mesh = renderer.Mesh;
            if (mesh is null || renderer.Registry != this)
            {
                continue;
            }

            var transform = renderer.Transform;
            if (renderer.BoundsTransformVersion != transform.Version || renderer.BoundsMeshVersion != mesh.Version || !ReferenceEquals(renderer.BoundsMesh, mesh))
            {
                renderer.WorldBounds = mesh.Bounds.Transform(transform.LocalToWorldMatrix);
                renderer.BoundsTransformVersion = transform.Version;
                renderer.BoundsMeshVersion = mesh.Version;
                renderer.BoundsMesh = mesh;
            }
        }

        _moved.Clear();
        if (!DecidesOnRead)
        {
            foreach (var renderer in _renderers.Items)
            {
                renderer.IsVisible = renderer.Mesh is not null && camera!.DrawsLayer(renderer.GameObject.Layer) &&
                                     _frustum.Intersects(renderer.WorldBounds, ref renderer.CullingPlane);
            }
        }
    }

    /// <summary>Counts the visibility passes; a renderer's deferred decision belongs to one of them.</summary>
    internal int Pass { get; private set; }

    /// <summary>True when the last pass left each renderer's decision to the first read of its visibility.</summary>
    internal bool DecidesOnRead { get; private set; } = true;

    /// <summary>A renderer that moved (or changed mesh) since the last pass, for the next one.</summary>
    internal void NoteMoved(MeshRenderer renderer) => _moved.Add(renderer);

    /// <summary>The deferred decision of the last pass for a renderer whose camera draws every layer.</summary>
    internal bool DecideVisibility(MeshRenderer renderer) => _hasCamera && _frustum.Intersects(renderer.WorldBounds, ref renderer.CullingPlane);

    internal void Add(MeshRenderer renderer)
    {
        renderer.BoundsTransformVersion = -1;
        _renderers.Add(renderer);
    }

    internal void Remove(MeshRenderer renderer) => _renderers.Remove(renderer);

    internal void Add(ParticleSystem system) => _particleSystems.Add(system);

    internal void Remove(ParticleSystem system) => _particleSystems.Remove(system);

    internal void Add(BlobShadow shadow) => _blobShadows.Add(shadow);

    internal void Remove(BlobShadow shadow) => _blobShadows.Remove(shadow);

    internal void Add(Camera camera)
    {
        if (!_cameras.Contains(camera))
        {
            _cameras.Add(camera);
        }
    }

    internal void Remove(Camera camera) => _cameras.Remove(camera);

    internal void Add(Light light)
    {
        if (!_lights.Contains(light))
        {
            _lights.Add(light);
        }
    }

    internal void Remove(Light light) => _lights.Remove(light);
}
