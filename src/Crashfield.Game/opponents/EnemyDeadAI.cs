using Crashfield.Engine.Events;
using Crashfield.Engine.Objects;
using Crashfield.Game.Core;

namespace Crashfield.Game.Opponents;

/// <summary>Carries an opponent's <see cref="OnDead"/> event; its own listener takes the truck off the registry's list.</summary>
public sealed class EnemyDeadAI : Behaviour, IPrewarmed
{
    /// <summary>Raised by the death sequence; the spawner's listener comes first, then <see cref="Death"/>.</summary>
    public GameEvent OnDead = new();

    [NonCloned]
    private AIGroup? _spawner;

    [NonCloned]
    private Action? _spawnerListener;

    [NonCloned]
    private Action? _death;

    /// <summary>A copy built ahead into the pool adds its listener then, not at its first spawn.</summary>
    void IPrewarmed.Prewarm() => ListenForDeath();

    protected override void Start() => ListenForDeath();

    private void ListenForDeath()
    {
        if (_death is not null)
        {
            return;
        }

        OnDead ??= new GameEvent();
        OnDead.AddListener(_death = Death);
    }

    /// <summary>The spawner's listener: one delegate for whichever group spawned the truck last, so a new group makes no garbage.</summary>
    private void TellSpawner() => _spawner?.On_AgentDeath(this);

    public void Death() => GameobjectsContainers.Instance?.enemiesCarContainer.Remove(GameObject);

    /// <summary>
    /// Tells <paramref name="group"/> of this truck's death through <see cref="AIGroup.On_AgentDeath"/>. A pooled truck
    /// spawned again by the same group keeps its listener (no new garbage); another group's replaces it, still ahead of
    /// <see cref="Death"/>.
    /// </summary>
    public void ListenFor(AIGroup group)
    {
        if (ReferenceEquals(_spawner, group) && _spawnerListener is not null)
        {
            return;
        }

        if (_spawnerListener is not null)
        {
            OnDead.RemoveListener(_spawnerListener);
        }

        bool started = _death is not null;
        if (started)
        {
            OnDead.RemoveListener(_death!);
        }

        _spawner = group;
        _spawnerListener ??= TellSpawner;
        OnDead.AddListener(_spawnerListener);
        if (started)
        {
            OnDead.AddListener(_death!);
        }
    }
}
