using Crashfield.Game.Play;

namespace Crashfield.Game.Combat;

/// <summary>Arena rocket item: touching it tells the HUD a rocket is available.</summary>
public sealed class Rocket3D : ArenaItem
{
    protected override void Tell(GamePlayHud hud) => hud.showRocketButton();
}
