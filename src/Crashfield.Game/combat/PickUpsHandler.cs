using System.Collections;
using Crashfield.Engine.Objects;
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

    public void HealthPickedUpEffectTrigger() => Flash(healthPickUpEffect);

    public void CompanionPickUpEffectTrigger() => Flash(ShootingItemPickUpEffect);

    public void OilPickUpEffectTrigger() => Flash(NosPIckUpEffect);

    /// <summary>Waits <paramref name="timeValue"/> seconds, then hides <paramref name="objectToDisable"/>.</summary>
    public IEnumerator DisableObject(float timeValue, GameObject? objectToDisable)
    {
        yield return new WaitForSeconds(timeValue);
        objectToDisable?.SetActive(false);
    }

    private void Flash(GameObject? effect)
    {
        effect?.SetActive(true);
        StartCoroutine(DisableObject(EffectSeconds, effect));
    }
}
