using System.Numerics;
using Crashfield.Engine.Diagnostics;
using Crashfield.Engine.Hosting;
using Crashfield.Engine.Scenes;

namespace Crashfield.Engine.Navigation;

/// <summary>
/// Holds the navigation mesh of the loaded scene for the current runtime, and answers navigation
/// queries against it from anywhere (<see cref="SamplePosition"/>, <see cref="CalculatePath"/>,
/// <see cref="Raycast"/>). A scene builder bakes its mesh and hands it over with
/// <see cref="SetNavMesh"/>; the mesh is dropped when that scene unloads. Main thread only.
/// </summary>
public sealed class NavigationSystem : IRuntimeSystem
{
    private NavMesh? _navMesh;
    private Scene? _owner;
    private bool _reportedMissing;
    private NavMesh? _meshBeforeBuild;
    private Scene? _ownerBeforeBuild;

    /// <summary>The current runtime's navigation system, created on first use.</summary>
    public static NavigationSystem Current => Runtime.Current.GetOrAddSystem(static () => new NavigationSystem());

    /// <summary>The mesh queries run on; null while the scene has none.</summary>
    public NavMesh? NavMesh => _navMesh;

    /// <summary>
    /// Makes <paramref name="navMesh"/> the mesh of the active scene (the one being built, inside a scene
    /// builder); null removes it.
    /// </summary>
    public void SetNavMesh(NavMesh? navMesh)
    {
        _navMesh = navMesh;
        _owner = navMesh is null ? null : Runtime.Current.ActiveScene;
        _reportedMissing = false;
    }

    /// <summary>Nearest walkable point within <paramref name="maxDistance"/>; false when none or when there is no mesh.</summary>
    public static bool SamplePosition(Vector3 point, float maxDistance, out NavMeshHit hit)
    {
        if (Current.Require() is { } mesh)
        {
            return mesh.SamplePosition(point, maxDistance, out hit);
        }

        hit = default;
        return false;
    }

    /// <summary>See <see cref="NavMesh.CalculatePath"/>; without a mesh the path is invalid and the call returns false.</summary>
    public static bool CalculatePath(Vector3 from, Vector3 to, NavMeshPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (Current.Require() is { } mesh)
        {
            return mesh.CalculatePath(from, to, path);
        }

        path.Clear();
        return false;
    }

    /// <summary>See <see cref="NavMesh.Raycast"/>; without a mesh every line counts as blocked at its start.</summary>
    public static bool Raycast(Vector3 from, Vector3 to, out NavMeshHit hit)
    {
        if (Current.Require() is { } mesh)
        {
            return mesh.Raycast(from, to, out hit);
        }

        hit = new NavMeshHit(from, Vector3.Zero, 0f, 0);
        return true;
    }

    void IRuntimeSystem.SceneBuilding(Scene scene)
    {
        _meshBeforeBuild = _navMesh;
        _ownerBeforeBuild = _owner;
    }

    // The scene that stays keeps its mesh, whatever the failed builder handed over.
    void IRuntimeSystem.SceneBuildFailed(Scene scene)
    {
        _navMesh = _meshBeforeBuild;
        _owner = _ownerBeforeBuild;
    }

    void IRuntimeSystem.SceneUnloaded(Scene scene)
    {
        if (ReferenceEquals(scene, _owner))
        {
            _navMesh = null;
            _owner = null;
        }

        _reportedMissing = false;
    }

    /// <summary>The mesh, or null with one warning per scene that queries without one.</summary>
    private NavMesh? Require()
    {
        if (_navMesh is null && !_reportedMissing)
        {
            _reportedMissing = true;
            Log.Warning("Navigation: this scene has no navigation mesh; queries find nothing");
        }

        return _navMesh;
    }
}
