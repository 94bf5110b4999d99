using System.Collections;
using Crashfield.Engine.Objects;
using Crashfield.Engine.Physics;
using Crashfield.Engine.Timing;
using Crashfield.Game.Core;
using Crashfield.Vehicles;

namespace Crashfield.Game.Content.Templates;

/// <summary>
/// Stand-in health of the placeholder opponent trucks until the real health and damage rules exist:
/// a hard ram by the player costs it twice the impact speed; below zero it stops, counts as a kill
/// 0.1 s later and disappears 2 s after that.
/// </summary>
public sealed class PlaceholderOpponentHealth : Behaviour, IVehicleHealth
{
    public float startingHealth = 40f;

    public float currentHealth;

    private bool _dying;

    public float CurrentHealth => currentHealth;

    public float StartingHealth => startingHealth;

    public void RecoverHealth() => currentHealth = Math.Max(currentHealth, startingHealth);

    public void Damage(float damage)
    {
        currentHealth -= damage;
        if (currentHealth >= 0f || _dying)
        {
            return;
        }

        _dying = true;
        if (GetComponent<AiTruckDriver>() is { } driver)
        {
            driver.Enabled = false;
        }

        if (GetComponent<TruckController>() is { } truck)
        {
            truck.CanControl = false;
        }

        StartCoroutine(Die());
    }

    public override void OnCollisionEnter(Collision collision)
    {
        if (collision.GameObject.CompareTag(Constant.Playertag) && collision.RelativeVelocity.Length() >= 5f)
        {
            Damage(2f * collision.RelativeVelocity.Length());
        }
    }

    protected override void Start() => currentHealth = startingHealth;

    private IEnumerator Die()
    {
        yield return new WaitForSeconds(0.1f);
        if (GameobjectsContainers.Instance is { } registry)
        {
            registry.enemiesCarContainer.Remove(GameObject);
            registry.gameController?.EnemyKilled();
        }

        yield return new WaitForSeconds(2f);
        Destroy(GameObject);
    }
}
