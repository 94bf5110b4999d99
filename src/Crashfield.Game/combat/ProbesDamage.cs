using Crashfield.Engine.Physics;
using Crashfield.Engine.Objects;
using Crashfield.Game.Core;

namespace Crashfield.Game.Combat;

/// <summary>A probe or explosive drum: hurts the player's truck on a new contact, at most once per 2 s; a drum also explodes.</summary>
public sealed class ProbesDamage : Behaviour
{
    /// <summary>Seconds before the probe hurts again.</summary>
    public const float CoolDown = 2f;

    /// <summary>Tag of explosive drums.</summary>
    public const string DrumTag = "Drum";

    public float damage = 5f;

    /// <summary>Shown when a drum is hit; stays shown.</summary>
    public GameObject? Explosion;

    /// <summary>The cool-down runs.</summary>
    public bool isCollision;

    // The cool-down timer's receiver is looked up as the level starts, not at the first hit.
    protected override void Start() => GameObject.PrepareMessage(nameof(ClearCoolDown));

    public override void OnCollisionEnter(Collision collision)
    {
        var other = collision.GameObject;
        if (!other.CompareTag(Constant.Playertag) || isCollision)
        {
            return;
        }

        isCollision = true;
        other.GetComponent<HealthScript>()?.Damage(damage);
        if (CompareTag(DrumTag))
        {
            Explosion?.SetActive(true);
        }

        Invoke(nameof(ClearCoolDown), CoolDown);
    }

    public void ClearCoolDown() => isCollision = false;
}
