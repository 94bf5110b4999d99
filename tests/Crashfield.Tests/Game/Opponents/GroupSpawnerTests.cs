/*
 * Tests how an AIGroup releases opponents over time: its first wait, interval, limit on living
 * trucks, total quota, template order and the view check on the player. It also covers the
 * TemplatePool that builds trucks ahead and takes wrecks back. Group sets up a spawner in the
 * shared combat scene, and RunNoting advances it frame by frame while recording spawn times and
 * the highest number alive. Times are in game seconds, so the run lengths are picked to end just
 * before or after an expected event.
 */
using System.Numerics;
using Crashfield.Engine.Objects;
using Crashfield.Engine.Timing;
using Crashfield.Game.Combat;
using Crashfield.Game.Content;
using Crashfield.Game.Opponents;
using Crashfield.Tests.Game.Combat;

namespace Crashfield.Tests.Game.Opponents;

public sealed class GroupSpawnerTests : IDisposable
{
    private readonly CombatScene _scene = new();
    /// <summary>
    /// Game time of each spawn seen by RunNoting; spawns during a plain scene run are not recorded.
    /// </summary>
    private readonly List<float> _spawns = new();
    /// <summary>
    /// Highest number of living agents seen after any frame of RunNoting.
    /// </summary>
    private int _mostAlive;

    public void Dispose() => _scene.Dispose();

    /// <summary>A group with the defaults 40 m behind the player (who faces away from it), spawning rammers.</summary>
    private AIGroup Group(Action<AIGroup>? configure = null, Vector3? at = null)
    {
        // Empties the registry's list of opponents, so the test starts with none listed there.
        _scene.Game.Registry.enemiesCarContainer.Clear();
        _scene.PlacePlayer(new Vector3(0f, 0f, 20f), 0f);
        var group = new GameObject("Test Group");
        group.Transform.Position = at ?? new Vector3(0f, 0f, 45f);
        var spawner = group.AddComponent<AIGroup>();
        spawner.m_Templates = new[] { TemplateCatalog.Get(TemplateCatalog.Rammer) };
        // Runs before any frame has passed, so the group's first update already sees the test's
        // settings.
        configure?.Invoke(spawner);
        return spawner;
    }

    /// <summary>
    /// Steps at 60 frames per second, rounding up, so 5.1 s becomes 306 frames. A spawn is
    /// recognised by the drop in the remaining quota. The count of living agents would not do,
    /// since a death in the same frame could cancel out the arrival.
    /// </summary>
    private void RunNoting(AIGroup group, float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds * 60f);
        for (int i = 0; i < frames; i++)
        {
            int before = group.maxObjectsToInstantiate;
            _scene.RunFrames(1);
            if (group.maxObjectsToInstantiate < before)
            {
                _spawns.Add(Time.CurrentTime);
            }

            _mostAlive = Math.Max(_mostAlive, group.m_AliveAgents.Count);
        }
    }

    /// <summary>
    /// The damage goes through HealthScript, so the truck dies by the ordinary route and its group
    /// and the registry hear of it.
    /// </summary>
    private static void Kill(EnemyDeadAI agent) => agent.GetComponent<HealthScript>()!.Damage(10_000f);

    [Fact]
    public void TheFirstTruckComesAfterFiveSeconds_TheSecondThirtySecondsLater()
    {
        // The first truck soon rams the player round; where the player looks is another test.
        var group = Group(g => g.instantiateOnFacingPlayerFlag = true);
        float started = Time.CurrentTime;
        // 40 s covers the spawns due at about 5 s and 35 s; a third would not come before about 65
        // s.
        RunNoting(group, 40f);
        Assert.True(_spawns.Count == 2, $"{started} {string.Join(",", _spawns)} now {Time.CurrentTime} last {group.m_LastUpdateTime} alive {group.m_AliveAgents.Count} scale {Time.TimeScale}");
        Assert.InRange(_spawns[0] - started, 5f, 5.2f);
        Assert.InRange(_spawns[1] - _spawns[0], 30f, 30.2f);

        // Both were tracked by the group; a rammer may have rammed itself to death on the player by now.
        Assert.Equal(2, group.m_AliveAgents.Count + _scene.Game.Registry.enemiesKilled);
    }

    [Fact]
    public void AtMostThreeAlive_WhenOneDiesTheNextFollowsOnTheInterval()
    {
        var group = Group(g =>
        {
            g.m_SpawnInterval = 1f;
            g.instantiateOnFacingPlayerFlag = true;
        });
        // With a 1 s interval three trucks are out after about 7 s. The remaining time would allow
        // more, so the count of 3 shows the limit holding.
        RunNoting(group, 10f);
        Assert.Equal(3, group.m_AliveAgents.Count);
        Assert.Equal(3, _spawns.Count);
        float death = Time.CurrentTime;
        Kill(group.m_AliveAgents[0]);
        RunNoting(group, 1f);
        Assert.Equal(3, group.m_AliveAgents.Count);
        Assert.Equal(4, _spawns.Count);
        // The replacement comes shortly after the death, not a full 1 s interval later.
        Assert.InRange(_spawns[3] - death, 0.1f, 0.2f);
        // Checks the peak over all frames, which would also reveal a fourth truck that had been
        // there only briefly.
        Assert.Equal(3, _mostAlive);
    }

    [Fact]
    public void SequentialMode_TakesTheTemplatesInOrder()
    {
        var names = new[] { TemplateCatalog.Rammer, TemplateCatalog.Gunner, TemplateCatalog.MissileTruck };
        var group = Group(g =>
        {
            g.m_Templates = names.Select(TemplateCatalog.Get).ToArray();
            g.m_IsSequntial = true;
            g.m_SpawnInterval = 0.5f;
            // Raised to 5 so that the limit on living trucks does not cut the sequence short.
            g.m_MaxCountAtATime = 5;
            g.initialWaitTimeToStart = 0f;
            g.instantiateOnFacingPlayerFlag = true;
        });
        // With no first wait and a 0.5 s interval, 2.6 s is enough for five spawns. Three
        // templates then wrap round, so the fourth and fifth are the first two again.
        RunNoting(group, 2.6f);
        // The list keeps the agents in spawn order; the first word of each object name is the
        // template's name.
        var order = group.m_AliveAgents.Select(a => a.GameObject.Name.Split(' ')[0]).ToArray();
        Assert.Equal(new[] { "Rammer", "Gunner", "MissileTruck", "Rammer", "Gunner" }, order);
    }

    [Theory]
    [InlineData(0f, true)] // the player faces away from the group
    [InlineData(180f, false)] // the player looks straight at it
    [InlineData(120f, true)] // 60 degrees off the heading: outside the 53 degree cone
    [InlineData(140f, false)] // 40 degrees off
    public void TheGroupSpawns_OnlyWhileThePlayerLooksAway(float playerHeading, bool spawns)
    {
        // Leaves instantiateOnFacingPlayerFlag at its default, so the view check is active; the
        // other timed tests set it to spawn wherever the player looks.
        var group = Group();
        _scene.PlacePlayer(new Vector3(0f, 0f, 20f), playerHeading);
        // 6 s is past the first wait of 5 s but well short of the next interval, so at most one
        // truck can appear.
        RunNoting(group, 6f);
        Assert.Equal(spawns, _spawns.Count == 1);
    }

    [Fact]
    public void TheBanner_ShowsWhenTheListGoesFromEmptyToOne_NotAgain()
    {
        var banner = _scene.Game.Registry.enemiesComingBar!;
        var group = Group(g =>
        {
            g.m_SpawnInterval = 1f;
            g.instantiateOnFacingPlayerFlag = true;
        });
        RunNoting(group, 5.1f);
        Assert.True(banner.ActiveSelf);
        // Hidden by hand, so that the second spawn, which finds one truck already in the list,
        // would be caught if it showed the banner again.
        banner.SetActive(false);
        RunNoting(group, 1.5f);
        Assert.Equal(2, _spawns.Count);
        Assert.False(banner.ActiveSelf);
    }

    [Fact]
    public void TheLastDeathOfASpentGroup_LogsWaveFinished_AndRaisesTheEventOnce()
    {
        int finished = 0;
        var group = Group(g =>
        {
            // One truck is spawned and killed in each of the four rounds, so the quota of 4 is
            // used up by the last one.
            g.maxObjectsToInstantiate = 4;
            g.m_SpawnInterval = 0.5f;
            g.initialWaitTimeToStart = 0f;
            g.instantiateOnFacingPlayerFlag = true;
            g.onAiGroupTaskCompletetion.AddListener(() => finished++);
        });
        for (int round = 0; round < 4; round++)
        {
            RunNoting(group, 0.6f);
            // Loops over a copy, because a death takes the agent off the group's own list.
            foreach (var agent in group.m_AliveAgents.ToArray())
            {
                Kill(agent);
            }

            RunNoting(group, 0.2f);
        }

        // Runs on after the last death so that a second event or log line would still be counted.
        _scene.RunSeconds(2.5f);
        Assert.Equal(0, group.maxObjectsToInstantiate);
        Assert.Empty(group.m_AliveAgents);
        Assert.Equal(1, finished);
        Assert.Equal(1, _scene.Game.Log.Count("Wave Finished"));
        Assert.Equal(4, _scene.Game.Registry.enemiesKilled);
    }

    [Fact]
    public void TrucksThatDied_DriveAgainFromThePool_ResetLikeNewOnes()
    {
        var group = Group(g =>
        {
            g.m_SpawnInterval = 0.5f;
            // With one truck at a time, the list holds a single agent at the start of each round.
            g.m_MaxCountAtATime = 1;
            g.instantiateOnFacingPlayerFlag = true;
        });
        RunNoting(group, 5.2f);
        var pool = TemplatePool.Current;
        var rammer = TemplateCatalog.Get(TemplateCatalog.Rammer);
        // The trucks have been built ahead by now, so any later rise in this count would mean that
        // reuse had failed.
        int built = pool.CountOf(rammer);
        // Collects distinct trucks; fewer than six after six rounds means that at least one served
        // twice.
        var seen = new HashSet<EnemyDeadAI>();
        for (int round = 0; round < 6; round++)
        {
            // Each truck is dented and killed; its wreck goes back to the pool 2.1 s later.
            var agent = group.m_AliveAgents.Single();
            seen.Add(agent);
            var dents = agent.GetComponent<EnemyDamage>()!;
            Assert.True(dents.deformableMeshFilters[0].Mesh!.ExpectsEdits, "the dent-able copy is made with the truck, not at the first hit");
            var side = agent.Transform.Right;
            // The dent must really take, or the later check that dents are undone would prove
            // nothing.
            Assert.True(dents.Dent(side * -8f, side, new[] { dents.deformableMeshFilters[0].Transform.Position }), $"round {round}");
            Kill(agent);
            // Longer than the 0.5 s interval, so a replacement is out by the next round. A wreck
            // needs 2.1 s to return, so it can be used again from about two rounds on.
            RunNoting(group, 1.3f);
        }

        Assert.Equal(built, pool.CountOf(rammer));
        Assert.True(seen.Count < 6, "some trucks came back");
        Assert.Equal(6, _scene.Game.Registry.enemiesKilled);

        // The seventh truck, one that was dented and killed before; the checks below compare its
        // health, visible parts, driving components and mesh with a new truck's state.
        var back = group.m_AliveAgents.Single();
        Assert.Contains(back, seen);
        var health = back.GetComponent<HealthScript>()!;
        Assert.Equal(health.startingHealth, health.currentHealth);
        Assert.True(health.Enabled && health.HealthBar!.ActiveSelf && health.NotDestroyedObjects!.ActiveSelf);
        Assert.Equal(1f, health.HealthBar.Transform.LocalScale.Z);
        Assert.False(health.destroyedObjects!.ActiveSelf || health.SmokeParticle!.ActiveSelf);
        Assert.True(back.GetComponent<Crashfield.Vehicles.TruckController>()!.Enabled && back.GetComponent<Crashfield.Vehicles.AiTruckDriver>()!.Enabled);
        var backDents = back.GetComponent<EnemyDamage>()!;
        Assert.True(backDents.deformableMeshFilters[0].Mesh!.Vertices.SequenceEqual(backDents.originalMeshData[0].meshVerts), "dents are undone");

        // A reused truck still reports its death to its group, once.
        Kill(back);
        RunNoting(group, 0.2f);
        Assert.DoesNotContain(back, group.m_AliveAgents);
        // Six kills in the rounds and this one make 7; a death reported twice by a reused truck
        // would give more.
        Assert.Equal(7, _scene.Game.Registry.enemiesKilled);
    }

    [Fact]
    public void TwoGroupsSharingATemplate_EachBuildTheirShareAhead_AndAllTheirTrucksOutTogetherBuildNoMore()
    {
        // Both wait the same 5 s; each may have two out, and a third counts for a wreck still lying there.
        var first = Group(g =>
        {
            g.m_MaxCountAtATime = 2;
            g.m_SpawnInterval = 0.2f;
            g.instantiateOnFacingPlayerFlag = true;
        });
        var second = new GameObject("Second Group");
        second.Transform.Position = new Vector3(30f, 0f, 45f);
        var other = second.AddComponent<AIGroup>();
        other.m_Templates = first.m_Templates;
        other.m_MaxCountAtATime = 2;
        other.m_SpawnInterval = 0.2f;
        other.instantiateOnFacingPlayerFlag = true;

        // The level's own (switched-off) group built its trucks before the test began.
        var pool = TemplatePool.Current;
        var rammer = TemplateCatalog.Get(TemplateCatalog.Rammer);
        int before = pool.CountOf(rammer);
        // Stops just short of the 5 s wait, so the trucks counted next were built ahead and not by
        // spawning.
        _scene.RunSeconds(4.9f);
        // Each group adds its two living trucks and one spare: 2 x 3 = 6.
        Assert.Equal(before + 6, pool.CountOf(rammer));

        _scene.RunSeconds(1f);
        Assert.Equal(2, first.m_AliveAgents.Count);
        Assert.Equal(2, other.m_AliveAgents.Count);
        Kill(first.m_AliveAgents[0]);
        Kill(other.m_AliveAgents[0]);
        // Long enough for the 0.2 s interval but shorter than the 2.1 s a wreck lies there, so
        // both replacements must come from the spares.
        _scene.RunSeconds(0.6f);
        Assert.Equal(2, first.m_AliveAgents.Count);
        Assert.Equal(2, other.m_AliveAgents.Count);
        Assert.Equal(before + 6, pool.CountOf(rammer));
    }

    [Fact]
    public void ASequentialGroup_BuildsAheadOnlyWhatItsQuotaWillSpawnOfEachTemplate()
    {
        var gunner = TemplateCatalog.Get(TemplateCatalog.Gunner);
        var rammer = TemplateCatalog.Get(TemplateCatalog.Rammer);
        Group(g =>
        {
            g.m_Templates = new[] { rammer, gunner, rammer, TemplateCatalog.Get(TemplateCatalog.Boss) };
            g.m_IsSequntial = true;
            g.maxObjectsToInstantiate = 3;
            g.m_MaxCountAtATime = 2;
        });
        var pool = TemplatePool.Current;
        var boss = TemplateCatalog.Get(TemplateCatalog.Boss);
        var before = (Rammers: pool.CountOf(rammer), Gunners: pool.CountOf(gunner), Bosses: pool.CountOf(boss));
        _scene.RunSeconds(4.9f);
        // A quota of 3 uses only the first three entries of the list: rammer, gunner, rammer. The
        // boss in fourth place is never reached, so none is built.
        Assert.Equal((before.Rammers + 2, before.Gunners + 1, before.Bosses), (pool.CountOf(rammer), pool.CountOf(gunner), pool.CountOf(boss)));
    }

    /// <summary>
    /// The limit is exclusive: 14.9 is still chased and exactly 15 is not.
    /// </summary>
    [Theory]
    [InlineData(14.9f, true)]
    [InlineData(15f, false)]
    public void AnOpponentChases_OnlyCloserThanFifteenUnits(float distance, bool chases)
    {
        _scene.PlacePlayer(new Vector3(0f, 0f, 20f), 0f);
        var opponent = _scene.Opponent(TemplateCatalog.Rammer, new Vector3(distance, 0f, 20f));
        // Puts both trucks at the same height, so the distance between them is the X offset alone
        // and the exact boundary can be tested.
        opponent.Transform.Position = opponent.Transform.Position with { Y = _scene.Player.Transform.Position.Y };
        var driver = opponent.GetComponent<Crashfield.Vehicles.AiTruckDriver>()!;
        Assert.Equal(chases, OpponentChase.ChaseStep(driver));
    }
}
