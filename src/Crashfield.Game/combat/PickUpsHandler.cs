using System.Collections;
using Crashfield.Engine.Objects;
using Crashfield.Engine.Rendering;
using Crashfield.Engine.Timing;

namespace Crashfield.Game.Combat;

/// <summary>On the player's truck: the pickup effects (each shown for 2 s) and the visible gun and missile pods.</summary>
public sealed class PickUpsHandler : Behaviour
{
    /// <summary>Seconds a pickup effect stays up.</summary>
    public const float EffectSeconds = 2f;

    public GameObject? healthPickUpEffect;
    public GameObject? NosPIckUpEffect;
    public GameObject? ShootingItemPickUpEffect;

    /// <summary>The truck's visible machine gun; hidden when bullets run out.</summary>
    public GameObject? bulletShooterObject;

    /// <summary>The truck's visible missile pod; hidden when missiles run out.</summary>
    public GameObject? missileShooterObject;

    private readonly WaitForSeconds _effectWait = new(EffectSeconds);

    /// <summary>The hiding routines of the effects, reused once they have run: each pickup starts one of its own.</summary>
    private readonly List<HideLater> _hiders = new(4) { new HideLater(), new HideLater() };

    /// <summary>The effects' particles are made as the truck comes into play, not at the first pickup.</summary>
    protected override void Start()
    {
        ParticleSystem.PrepareAll(healthPickUpEffect);
        ParticleSystem.PrepareAll(NosPIckUpEffect);
        ParticleSystem.PrepareAll(ShootingItemPickUpEffect);
    }

    public void HealthPickedUpEffectTrigger() => Flash(healthPickUpEffect);

    public void CompanionPickUpEffectTrigger() => Flash(ShootingItemPickUpEffect);

    public void OilPickUpEffectTrigger() => Flash(NosPIckUpEffect);

    /// <summary>Waits <paramref name="timeValue"/> seconds, then hides <paramref name="objectToDisable"/>.</summary>
    public IEnumerator DisableObject(float timeValue, GameObject? objectToDisable) =>
        new HideLater().Aim(WaitOf(timeValue), objectToDisable);

    private WaitForSeconds WaitOf(float seconds) => seconds == EffectSeconds ? _effectWait : new WaitForSeconds(seconds);

    private void Flash(GameObject? effect)
    {
        effect?.SetActive(true);
        var hider = FreeHider();
        hider.Run = StartCoroutine(hider.Aim(_effectWait, effect));
    }

    /// <summary>A hiding routine that is not running (a second pickup within 2 s needs a second one).</summary>
    private HideLater FreeHider()
    {
        foreach (var hider in _hiders)
        {
            if (hider.Run.IsFinished)
            {
                return hider;
            }
        }

        var made = new HideLater();
        _hiders.Add(made);
        return made;
    }

    private sealed class HideLater : ReusableRoutine
    {
        private WaitForSeconds? _wait;
        private GameObject? _target;

        /// <summary>The routine's run in the scheduler while it waits.</summary>
        public Coroutine Run { get; set; }

        public IEnumerator Aim(WaitForSeconds wait, GameObject? target)
        {
            _wait = wait;
            _target = target;
            return Restart();
        }

        protected override object? Step(int step)
        {
            if (step == 0)
            {
                return _wait;
            }

            _target?.SetActive(false);
            _target = null;
            return Done;
        }
    }
}
