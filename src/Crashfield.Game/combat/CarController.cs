using System.Numerics;
using Crashfield.Engine.Objects;
using Crashfield.Game.Play;

namespace Crashfield.Game.Combat;

/// <summary>The player's rocket and shield: the HUD's rocket and shield buttons call <see cref="FireRocket"/> and <see cref="ActiveShield"/>.</summary>
public sealed class CarController : Behaviour
{
    /// <summary>The shield bubble (carries a <see cref="ShieldController"/>); inactive while the shield is down.</summary>
    public GameObject? Shield;

    /// <summary>Rocket template (carries a <see cref="rocketController"/>).</summary>
    public GameObject? rocket;

    /// <summary>Where new rockets appear.</summary>
    public Transform? rocketinstiatepos;

    public GamePlayHud? Gp;

    /// <summary>The point a new rocket faces.</summary>
    public Transform? lookat;

    public bool IsSheildActive;

    protected override void Awake() => Gp = GamePlayHud.Instance;

    /// <summary>Launches one rocket (there is no rocket count).</summary>
    public void FireRocket()
    {
        if (rocket is null || rocketinstiatepos is null)
        {
            return;
        }

        var launched = TemplatePool.Current.Take(rocket, rocketinstiatepos.Position, Quaternion.Identity);
        if (lookat is not null)
        {
            launched.Transform.LookAt(lookat.Position);
        }
    }

    /// <summary>Raises the shield for 10 seconds (again from the start if it is already up).</summary>
    public void ActiveShield()
    {
        if (Shield is null)
        {
            return;
        }

        IsSheildActive = true;
        Shield.SetActive(true);
        Shield.GetComponent<ShieldController>()?.ShieldTimer(isSheild);
    }

    public void isSheild() => IsSheildActive = false;
}
