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

    /// <summary>Rockets, and explosions for them, built ahead into the scene's pool (one a frame from the start), so firing builds nothing.</summary>
    public const int RocketsAhead = 3;

    [NonCloned]
    private bool _rocketsReady;

    [NonCloned]
    private Action? _shieldDown;

    protected override void Awake() => Gp = GamePlayHud.Instance;

    protected override void Start()
    {
        // Raised and lowered at once as the truck comes into play: its collider's shape is built now and kept for
        // the first real shield, which then joins the body without building anything.
        if (Shield is { ActiveSelf: false })
        {
            Shield.SetActive(true);
            Shield.SetActive(false);
        }

        // The HUD's buttons and the autopilot reach these by message: their receivers are looked up now, not at the first press.
        GameObject.PrepareMessage(nameof(FireRocket));
        GameObject.PrepareMessage(nameof(ActiveShield));
    }

    protected override void Update()
    {
        if (_rocketsReady || rocket is null)
        {
            return;
        }

        var pool = TemplatePool.Current;
        var explosion = rocket.GetComponent<rocketController>()?.explosion;
        if (pool.CountOf(rocket) < RocketsAhead)
        {
            pool.Prewarm(rocket);
        }
        else if (explosion is not null && pool.CountOf(explosion) < RocketsAhead)
        {
            pool.Prewarm(explosion);
        }
        else
        {
            _rocketsReady = true;
        }
    }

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
        Shield.GetComponent<ShieldController>()?.ShieldTimer(_shieldDown ??= isSheild);
    }

    public void isSheild() => IsSheildActive = false;
}
