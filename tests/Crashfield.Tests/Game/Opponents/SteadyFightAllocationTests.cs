using System.Numerics;
using Crashfield.Engine.Objects;
using Crashfield.Game.Combat;
using Crashfield.Game.Content;
using Crashfield.Game.Opponents;
using Crashfield.Tests.Game.Combat;

namespace Crashfield.Tests.Game.Opponents;

/// <summary>What a fight does again and again (deaths, pickups, rockets) makes no garbage once each has happened.</summary>
public sealed class SteadyFightAllocationTests : IDisposable
{
    private readonly CombatScene _scene = new(recordAudio: false);

    public void Dispose() => _scene.Dispose();

    [Theory]
    [InlineData(false, false, false)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    [InlineData(false, false, true)]
    [InlineData(true, true, true)]
    public void DeathsPickupsAndRockets_OnceEachHasHappened_AllocateNothing(bool kill, bool pickups, bool rocket)
    {
        _scene.Game.Registry.enemiesCarContainer.Clear();
        _scene.PlacePlayer(new Vector3(0f, 0f, 20f), 0f);
        var spawner = new GameObject("Test Group");
        spawner.Transform.Position = new Vector3(0f, 0f, 45f);
        var group = spawner.AddComponent<AIGroup>();
        group.m_Templates = new[] { TemplateCatalog.Get(TemplateCatalog.Rammer) };
        group.m_SpawnInterval = 0.5f;
        group.m_MaxCountAtATime = 1;
        group.instantiateOnFacingPlayerFlag = true;
        _scene.RunSeconds(5.2f);
        var player = _scene.Player;
        var effects = player.GetComponent<PickUpsHandler>()!;
        var car = player.GetComponent<CarController>()!;

        // A kill (the death routine, the reward, the wreck parked 2 s later and the next truck out of the pool), two
        // pickup effects with their hiding routines, and a rocket with its blast; the reward is taken as a player would.
        void Round()
        {
            var agent = group.m_AliveAgents.Single();
            if (kill)
            {
                agent.GetComponent<HealthScript>()!.Damage(10_000f);
            }

            if (pickups)
            {
                effects.CompanionPickUpEffectTrigger();
                effects.HealthPickedUpEffectTrigger();
            }

            if (rocket)
            {
                car.FireRocket();
            }

            _scene.RunFrames(12);
            if (kill)
            {
                agent.GetComponent<RewardOnDeath>()!.rewardInstantiated!.SetActive(false);
            }

            _scene.RunFrames(190);
        }

        for (int i = 0; i < 3; i++)
        {
            Round();
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 5; i++)
        {
            Round();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
