using Crashfield.Engine.Objects;

namespace Crashfield.Game.Combat;

/// <summary>Hides its object <see cref="waitTime"/> seconds after every time it is enabled.</summary>
public sealed class DisableAfterTime : Behaviour
{
    public float waitTime;

    protected override void OnEnable() => Invoke(nameof(DisableThisObject), waitTime);

    public void DisableThisObject() => GameObject.SetActive(false);
}
