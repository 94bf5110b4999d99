using Crashfield.Engine.Events;
using Crashfield.Engine.Objects;
using Crashfield.Game.Core;

namespace Crashfield.Game.Opponents;

/// <summary>Carries an opponent's <see cref="OnDead"/> event; its own listener takes the truck off the registry's list.</summary>
public sealed class EnemyDeadAI : Behaviour
{
    /// <summary>Raised by the death sequence; the spawner's listener comes first, then <see cref="Death"/>.</summary>
    public GameEvent OnDead = new();

    protected override void Start()
    {
        OnDead ??= new GameEvent();
        OnDead.AddListener(Death);
    }

    public void Death() => GameobjectsContainers.Instance?.enemiesCarContainer.Remove(GameObject);
}
