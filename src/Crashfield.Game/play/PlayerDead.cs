using Crashfield.Engine.Hosting;
using Crashfield.Engine.Objects;

namespace Crashfield.Game.Play;

/// <summary>Marks the player's truck: the opponents' spawners read the most recently enabled one as the player.</summary>
public class PlayerDead : Behaviour
{
    static PlayerDead() => ProcessStatics.Register(static () => _instance = null);

    public static PlayerDead? _instance;

    public static PlayerDead? Instance => _instance;

    protected override void OnEnable() => _instance = this;
}
