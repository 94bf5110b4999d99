using System.Numerics;
using Crashfield.Engine.Maths;
using Crashfield.Engine.Objects;
using Crashfield.Engine.Physics;
using Crashfield.Game.Core;

namespace Crashfield.Game.Opponents;

/// <summary>
/// Leaves one of the scene's reward templates where the truck died: on the ground below it, or just under it.
/// Rewards come from the scene's pool: a pickup already taken is laid out again rather than built anew.
/// </summary>
public sealed class RewardOnDeath : Behaviour
{
    /// <summary>How far down the ground probe looks, metres.</summary>
    public const float ProbeLength = 3f;

    public RaycastHit info;

    public (Vector3 Origin, Vector3 Direction) ray;

    public GameObject? rewardInstantiated;

    public void GiveReward()
    {
        var rewards = GameobjectsContainers.Instance?.rewardsOnKill;
        if (rewards is null || rewards.Length == 0)
        {
            return;
        }

        var template = rewards[GameRandom.Range(0, rewards.Length)];
        ray = (Transform.Position, -Transform.Up);
        if (Physics.Raycast(ray.Origin, ray.Direction, out info, ProbeLength, Physics.DefaultRaycastLayers))
        {
            var created = TemplatePool.Current.Take(template, info.Point, template.Transform.Rotation);
            created.Transform.Rotation = Mathx.FromToRotation(created.Transform.Forward, info.Normal) * created.Transform.Rotation;
            rewardInstantiated = created;
        }
        else
        {
            rewardInstantiated = TemplatePool.Current.Take(template, Transform.Position - new Vector3(0f, 0.5f, 0f), template.Transform.Rotation);
        }
    }
}
