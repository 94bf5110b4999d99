using Crashfield.Engine.Objects;
using Crashfield.Engine.Physics;
using Crashfield.Game.Core;
using Crashfield.Game.Play;

namespace Crashfield.Game.Combat;

/// <summary>An arena item that the player's truck takes by touching it: it tells the HUD, then hides for good.</summary>
public abstract class ArenaItem : Behaviour
{
    public GamePlayHud? Gp;

    protected override void Awake() => Gp = GamePlayHud.Instance;

    public override void OnTriggerEnter(Collider other)
    {
        if (GameObject.ActiveInHierarchy && other.Transform.Parent is { } parent && parent.CompareTag(Constant.Playertag))
        {
            if (Gp is not null)
            {
                Tell(Gp);
            }

            GameObject.SetActive(false);
        }
    }

    protected abstract void Tell(GamePlayHud hud);
}
