using Crashfield.Engine.Navigation;
using Crashfield.Engine.Objects;

namespace Crashfield.Game.Content;

/// <summary>
/// Bakes the scene's navigation mesh from the static colliders once they are in the physics world
/// (they join it in their creation steps, after the scene builder returns) and hands it to the
/// navigation system before the first physics step. Whoever needs it sooner calls <see cref="Bake"/>.
/// </summary>
public sealed class ArenaNavigation : Behaviour
{
    private bool _baked;

    public NavMeshBakeSettings Settings { get; set; } = new();

    /// <summary>Bakes now (once); the start step then has nothing left to do.</summary>
    public void Bake()
    {
        if (_baked)
        {
            return;
        }

        _baked = true;
        NavigationSystem.Current.SetNavMesh(NavMesh.Bake(new PhysicsNavigationSource(), Settings));
    }

    protected override void Start() => Bake();
}
