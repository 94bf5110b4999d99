using System.Numerics;
using Crashfield.Engine.Events;
using Crashfield.Engine.Objects;
using Crashfield.Engine.Rendering;
using Crashfield.Engine.Scenes;
using Crashfield.Engine.Timing;
using Crashfield.Game.Core;
using Crashfield.Game.Opponents;
using Crashfield.Game.Play;
using Crashfield.Vehicles;

namespace Crashfield.Game.Combat;

/// <summary>
/// A truck's health. Every damage source calls <see cref="Damage"/>. It shows the damage (smoke from half
/// health, the opponent's floating bar, the player's HUD bar) and runs the death: the player's opens the
/// failed dialog; an opponent stops, turns into its wreck 0.1 s later, is reported as a kill, drops its
/// reward and is removed 2 s after that (parked in the scene's pool when it came from there, to drive again).
/// </summary>
public sealed class HealthScript : Behaviour, IVehicleHealth, IReusable, IPrewarmed
{
    /// <summary>Raised once when an opponent dies (after the kill is reported).</summary>
    public GameEvent onDeathEvent = new();

    public float startingHealth = 100f;

    /// <summary>Present health; may go below 0.</summary>
    public float currentHealth;

    /// <summary>Wreck model, shown when an opponent dies.</summary>
    public GameObject? destroyedObjects;

    /// <summary>Intact model, hidden when an opponent dies.</summary>
    public GameObject? NotDestroyedObjects;

    /// <summary>Opponent's floating health bar: its local z scale is the health fraction.</summary>
    public GameObject? HealthBar;

    /// <summary>Smoke, shown from half health down.</summary>
    public GameObject? SmokeParticle;

    /// <summary>The HUD (gameplay scene only).</summary>
    public GamePlayHud? Menu;

    /// <summary>Scratch value for the health bar's scale.</summary>
    public Vector3 pos;

    public RewardOnDeath? rewardOnDeath;

    [NonCloned]
    private readonly WaitForSeconds _dyingWait = new(0.1f);

    [NonCloned]
    private readonly WaitForSeconds _wreckWait = new(2f);

    private readonly HideCar _hideCar;

    private bool _rewardListened;

    public HealthScript() => _hideCar = new HideCar(this);

    public float CurrentHealth => currentHealth;

    public float StartingHealth => startingHealth;

    /// <summary>Sent to the truck's behaviours when it dies.</summary>
    private const string DeathMessage = "OnDead";

    private float Fraction => currentHealth / startingHealth;

    private static bool InGameplayScene => SceneManager.ActiveScene.Name == Constant.GameplayScreen;

    /// <summary>A copy built ahead into the pool looks up the receivers of its death message then, not at its first death.</summary>
    void IPrewarmed.Prewarm()
    {
        GameObject.PrepareMessage(DeathMessage);
        ListenForReward();
    }

    protected override void Start()
    {
        GameObject.PrepareMessage(DeathMessage);
        ListenForReward();
        currentHealth = startingHealth;

        // The player's truck is no pooled copy built ahead: its smoke's particles are made now, not at the first heavy hit.
        ParticleSystem.PrepareAll(SmokeParticle);
        if (InGameplayScene)
        {
            Menu = GamePlayHud.Instance;
        }
    }

    /// <summary>The reward on the same object becomes a listener of the death, once (a copy built ahead did it then).</summary>
    private void ListenForReward()
    {
        if (_rewardListened)
        {
            return;
        }

        _rewardListened = true;
        rewardOnDeath = GetComponent<RewardOnDeath>();
        if (rewardOnDeath is not null)
        {
            onDeathEvent.AddListener(rewardOnDeath.GiveReward);
        }
    }

    /// <summary>Takes <paramref name="damage"/> off the health; runs whether or not this component is enabled.</summary>
    public void Damage(float damage)
    {
        currentHealth -= damage;
        if (CompareTag(Constant.Enemytag))
        {
            if (HealthBar.IsAlive())
            {
                var scale = HealthBar.Transform.LocalScale;
                pos = new Vector3(scale.X, scale.Y, Fraction);
                HealthBar.Transform.LocalScale = pos;
            }

            if (currentHealth < 0f)
            {
                if (Enabled)
                {
                    HealthBar?.SetActive(false);
                    if (GetComponent<TruckController>() is { } truck)
                    {
                        truck.Enabled = false;
                    }

                    if (GetComponent<AiTruckDriver>() is { } driver)
                    {
                        driver.Enabled = false;
                    }

                    Enabled = false;
                    StartCoroutine(_hideCar.Restart());
                }
                else
                {
                    ShowSmoke();
                }
            }
            else if (Fraction <= 0.5f)
            {
                ShowSmoke();
            }
        }

        if (CompareTag(Constant.Playertag))
        {
            bool hud = InGameplayScene && Menu.IsAlive();
            if (hud)
            {
                Menu!.UpdateHeealth(Fraction);
            }

            if (currentHealth < 0f)
            {
                if (hud)
                {
                    Menu!.ShowFailedDialog();
                }
            }
            else if (Fraction <= 0.5f)
            {
                ShowSmoke();
            }
        }
    }

    /// <summary>Back to full health when lower (the HUD's revive).</summary>
    public void RecoverHealth()
    {
        if (startingHealth > currentHealth)
        {
            currentHealth = startingHealth;
        }
    }

    private void ShowSmoke() => SmokeParticle?.SetActive(true);

    /// <summary>The wreck shown and the death reported (the death sequence's step after 0.1 s).</summary>
    private void Wreck()
    {
        currentHealth = 0f;
        destroyedObjects?.SetActive(true);
        NotDestroyedObjects?.SetActive(false);
        GetComponent<EnemyDeadAI>()?.OnDead.Invoke();
        GameobjectsContainers.Instance?.gameController?.EnemyKilled();
        onDeathEvent.Invoke();
        GameObject.SendMessage(DeathMessage, null, SendMessageOptions.DontRequireReceiver);
    }

    /// <summary>The wreck taken away (2 s after it was shown): parked in the scene's pool when it came from there.</summary>
    private void Remove()
    {
        if (GameObject.IsAlive() && !TemplatePool.TryRelease(GameObject))
        {
            Destroy(GameObject);
        }
    }

    /// <summary>A pooled opponent back into play: full health, intact model, no smoke, full bar, driving again.</summary>
    void IReusable.Reuse()
    {
        currentHealth = startingHealth;
        Enabled = true;
        destroyedObjects?.SetActive(false);
        NotDestroyedObjects?.SetActive(true);
        SmokeParticle?.SetActive(false);
        if (HealthBar.IsAlive())
        {
            var scale = HealthBar.Transform.LocalScale;
            HealthBar.Transform.LocalScale = new Vector3(scale.X, scale.Y, 1f);
            HealthBar.SetActive(true);
        }

        if (GetComponent<TruckController>() is { } truck)
        {
            truck.Enabled = true;
            truck.ResetVehicle(Transform.Forward);
        }

        if (GetComponent<AiTruckDriver>() is { } driver)
        {
            driver.Enabled = true;
        }
    }

    /// <summary>
    /// The death sequence: 0.1 s, the wreck and the reports, 2 s, then away. Steps rather than an iterator method,
    /// so every death of a pooled truck reruns the same routine. A disabled behaviour's coroutines still run: the
    /// death goes on after this component was switched off.
    /// </summary>
    private sealed class HideCar : ReusableRoutine
    {
        private readonly HealthScript _health;

        public HideCar(HealthScript health) => _health = health;

        protected override object? Step(int step)
        {
            switch (step)
            {
                case 0:
                    return _health._dyingWait;
                case 1:
                    _health.Wreck();
                    return _health._wreckWait;
                default:
                    _health.Remove();
                    return Done;
            }
        }
    }
}
