using Crashfield.Game.Play;

namespace Crashfield.Game.Combat;

/// <summary>Arena shield item: touching it tells the HUD a shield is available.</summary>
public sealed class shield3D : ArenaItem
{
    protected override void Tell(GamePlayHud hud) => hud.showShieldButton();
}
