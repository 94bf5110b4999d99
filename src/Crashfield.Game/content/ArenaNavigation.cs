using Crashfield.Engine.Navigation;
using Crashfield.Engine.Objects;

namespace Crashfield.Game.Content;

/// <summary>
/// Bakes the scene's navigation mesh from the static colliders once they are in the physics world
/// (they join it in their creation steps, after the scene builder returns) and hands it to the
/// navigation system before the first physics step.
/// </summary>
public sealed class ArenaNavigation : Behaviour
{
    public NavMeshBakeSettings Settings { get; set; } = new();

    protected override void Start() => NavigationSystem.Current.SetNavMesh(NavMesh.Bake(new PhysicsNavigationSource(), Settings));
}
