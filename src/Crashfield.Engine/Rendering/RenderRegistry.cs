using System.Runtime.InteropServices;
using Crashfield.Engine.Hosting;
using Crashfield.Engine.Scenes;

namespace Crashfield.Engine.Rendering;

/// <summary>
/// Lists the active renderers, cameras, lights and particle systems of a runtime, so a drawing
/// backend never searches the scene. After every frame's LateUpdate it decides each renderer's
/// <see cref="MeshRenderer.IsVisible"/> against the main camera (or, without one, the camera
/// being drawn) at <see cref="Aspect"/>; this runs headless too. Created by the first rendering
/// component that needs it.
/// </summary>
public sealed class RenderRegistry : IRuntimeSystem
{
    private static readonly Func<RenderRegistry> Create = static () => new RenderRegistry();

    private readonly List<MeshRenderer> _renderers = new();
    private readonly List<Camera> _cameras = new();
    private readonly List<Light> _lights = new();
    private readonly List<ParticleSystem> _particleSystems = new();

    /// <summary>The registry of the current runtime (created on first use).</summary>
    public static RenderRegistry Current => Runtime.Current.GetOrAddSystem(Create);

    public RenderSettings Settings { get; } = new();

    /// <summary>Width / height of the view used for visibility; the window host keeps it up to date.</summary>
    public float Aspect { get; set; } = 960f / 640f;

    /// <summary>Enabled renderers on active objects, in no particular order. Do not hold across frames.</summary>
    public ReadOnlySpan<MeshRenderer> Renderers => CollectionsMarshal.AsSpan(_renderers);

    /// <summary>Enabled cameras in the order they were enabled.</summary>
    public ReadOnlySpan<Camera> Cameras => CollectionsMarshal.AsSpan(_cameras);

    /// <summary>Enabled lights in the order they were enabled.</summary>
    public ReadOnlySpan<Light> Lights => CollectionsMarshal.AsSpan(_lights);

    public ReadOnlySpan<ParticleSystem> ParticleSystems => CollectionsMarshal.AsSpan(_particleSystems);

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

    public void SceneUnloaded(Scene scene) => Settings.Reset();

    /// <summary>Recomputes world bounds (only for renderers that moved or whose mesh changed) and visibility.</summary>
    public void UpdateVisibility()
    {
        var camera = MainCamera ?? RenderCamera;
        var hasCamera = camera is not null;
        var frustum = hasCamera ? camera!.GetFrustum(Aspect) : default;
        foreach (var renderer in _renderers)
        {
            var mesh = renderer.Mesh;
            if (mesh is null)
            {
                renderer.IsVisible = false;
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

            renderer.IsVisible = hasCamera && camera!.DrawsLayer(renderer.GameObject.Layer) && frustum.Intersects(renderer.WorldBounds);
        }
    }

    internal void Add(MeshRenderer renderer)
    {
        if (renderer.RegistryIndex >= 0)
        {
            return;
        }

        renderer.RegistryIndex = _renderers.Count;
        renderer.BoundsTransformVersion = -1;
        _renderers.Add(renderer);
    }

    internal void Remove(MeshRenderer renderer)
    {
        var index = renderer.RegistryIndex;
        if (index < 0 || index >= _renderers.Count || !ReferenceEquals(_renderers[index], renderer))
        {
            return;
        }

        var last = _renderers[^1];
        _renderers[index] = last;
        last.RegistryIndex = index;
        _renderers.RemoveAt(_renderers.Count - 1);
        renderer.RegistryIndex = -1;
    }

    internal void Add(ParticleSystem system)
    {
        if (system.RegistryIndex >= 0)
        {
            return;
        }

        system.RegistryIndex = _particleSystems.Count;
        _particleSystems.Add(system);
    }

    internal void Remove(ParticleSystem system)
    {
        var index = system.RegistryIndex;
        if (index < 0 || index >= _particleSystems.Count || !ReferenceEquals(_particleSystems[index], system))
        {
            return;
        }

        var last = _particleSystems[^1];
        _particleSystems[index] = last;
        last.RegistryIndex = index;
        _particleSystems.RemoveAt(_particleSystems.Count - 1);
        system.RegistryIndex = -1;
    }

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
