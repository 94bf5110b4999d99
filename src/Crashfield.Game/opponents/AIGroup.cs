using System.Numerics;
using Crashfield.Engine.Diagnostics;
using Crashfield.Engine.Events;
using Crashfield.Engine.Maths;
using Crashfield.Engine.Navigation;
using Crashfield.Engine.Objects;
using Crashfield.Engine.Rendering;
using Crashfield.Engine.Timing;
using Crashfield.Game.Core;
using Crashfield.Game.Play;

namespace Crashfield.Game.Opponents;

/// <summary>
/// A group of opponents placed in a level: after <see cref="initialWaitTimeToStart"/> it creates trucks one at
/// a time, at most <see cref="m_MaxCountAtATime"/> alive, at least <see cref="m_SpawnInterval"/> apart, at its
/// spawn points and only while the player looks away (unless told otherwise), until its quota is spent.
/// The last death of a spent group finishes its wave.
/// </summary>
public sealed class AIGroup : Behaviour
{
    /// <summary>Room in the registry's list of opponents: more than the busiest level has out at once.</summary>
    private const int EnemiesRoom = 32;

    /// <summary>Raised once, when the last truck of a spent group dies.</summary>
    public GameEvent onAiGroupTaskCompletetion = new();

    /// <summary>Colour of the group's radius sphere in the editor.</summary>
    public Color m_GroupColor = new(0.2f, 0.2f, 0.2f, 0.5f);

    public bool m_EnableSpawning = true;
    public bool m_MakeAgentsChildren = true;
    public bool m_IsSequntial;
    public GameObject[] m_Templates = Array.Empty<GameObject>();
    public int maxObjectsToInstantiate = 20;
    public float m_GroupRadius = 10f;
    public int m_MaxCountAtATime = 3;
    public float m_SpawnInterval = 30f;
    public float m_LastUpdateTime;
    public List<Vector3> m_SpawnPoints = new();
    public List<EnemyDeadAI> m_AliveAgents = new();
    public Transform? m_Player;
    public bool instantiateOnFacingPlayerFlag;
    public float initialWaitTimeToStart = 5f;
    public float timeToStart;
    public int instantiatedIndex;

    /// <summary>Copies this group has built ahead, per place in <see cref="m_Templates"/>.</summary>
    [NonCloned]
    private int[]? _prewarmed;

    protected override void Start()
    {
        for (int i = 0; i < m_MaxCountAtATime; i++)
        {
            var a = InsideUnitCircle();
            var b = InsideUnitCircle();
            var candidate = Transform.Position + (new Vector3(a.X, 0f, b.Y) * m_GroupRadius);
            m_SpawnPoints.Add(NavigationSystem.SamplePosition(candidate, 10f, out var hit) ? hit.Position : candidate);
        }

        m_Player = PlayerDead.Instance.IsAlive() ? PlayerDead.Instance.Transform : null;

        // Room for every truck this group can have out, here rather than at a spawn in play.
        m_AliveAgents.EnsureCapacity(m_MaxCountAtATime);
        GameobjectsContainers.Instance?.enemiesCarContainer.EnsureCapacity(EnemiesRoom);
    }

    /// <summary>The spawn check: only comparisons and one dot product until it decides to spawn.</summary>
    protected override void Update()
    {
        timeToStart += Time.DeltaTime;
        if (timeToStart < initialWaitTimeToStart)
        {
            PrewarmOne();
            return;
        }

        if (!m_EnableSpawning || Time.CurrentTime <= m_LastUpdateTime || m_AliveAgents.Count >= m_MaxCountAtATime)
        {
            return;
        }

        if (!instantiateOnFacingPlayerFlag)
        {
            // The spawned truck follows the marker to the live truck once it is spawned.
            if (!m_Player.IsAlive() || m_Player.GameObject.IsTemplate)
            {
                m_Player = PlayerDead.Instance.IsAlive() ? PlayerDead.Instance.Transform : null;
                if (m_Player is null)
                {
                    return;
                }
            }

            var d = Transform.Position - m_Player.Position;
            if (Vector3.Dot(m_Player.Forward, d) >= 0.6f * d.Length())
            {
                return;
            }
        }

        if (maxObjectsToInstantiate > 0)
        {
            TrySpawn();
        }
    }

    /// <summary>Creates one truck now at one of the spawn points.</summary>
    public void TrySpawn()
    {
        if (m_Templates.Length == 0 || m_SpawnPoints.Count == 0)
        {
            return;
        }

        m_LastUpdateTime = Time.CurrentTime + m_SpawnInterval;
        var point = m_SpawnPoints[GameRandom.Range(0, m_SpawnPoints.Count)];
        GameObject template;
        if (m_IsSequntial)
        {
            template = m_Templates[instantiatedIndex];
            instantiatedIndex = (instantiatedIndex + 1) % m_Templates.Length;
        }
        else
        {
            template = m_Templates[GameRandom.Range(0, m_Templates.Length)];
        }

        // The template's own height keeps the wheels on the ground at the point. Trucks come from the scene's
        // pool: one that died earlier drives again, reset, so spawning in play makes no garbage.
        var yaw = Quaternion.CreateFromAxisAngle(Vector3.UnitY, GameRandom.Range(-360f, 360f) * Mathx.Deg2Rad);
        var truck = TemplatePool.Current.Take(template, point + new Vector3(0f, template.Transform.LocalPosition.Y, 0f), yaw);
        if (GameobjectsContainers.Instance is { } registry)
        {
            registry.enemiesCarContainer.Add(truck);
            if (registry.enemiesCarContainer.Count == 1)
            {
                registry.enemiesComingBar?.SetActive(true);
            }
        }

        maxObjectsToInstantiate--;
        if (m_MakeAgentsChildren)
        {
            truck.Transform.SetParent(Transform, worldPositionStays: true);
        }

        if (truck.GetComponent<EnemyDeadAI>() is { } agent)
        {
            m_AliveAgents.Add(agent);
            agent.ListenFor(this);
        }
    }

    /// <summary>
    /// While the group waits to start, one object a frame is built ahead into the scene's pool, so the fight never
    /// builds one: of each of its templates as many trucks as this group may have out at once (alive plus one wreck)
    /// and no more than it will ever spawn of that template (groups sharing a template each build their own share,
    /// as they may all be out together), then of each reward kind in turn as many as the level has kills to make.
    /// </summary>
    private void PrewarmOne()
    {
        if (!m_EnableSpawning || maxObjectsToInstantiate <= 0)
        {
            return;
        }

        var pool = TemplatePool.Current;
        _prewarmed ??= new int[m_Templates.Length];
        for (int i = 0; i < m_Templates.Length; i++)
        {
            var template = m_Templates[i];
            if (template.IsAlive() && _prewarmed[i] < Math.Min(m_MaxCountAtATime + 1, SpawnsOf(i)))
            {
                _prewarmed[i]++;
                var truck = pool.Prewarm(template);
                truck.GetComponent<EnemyDamage>()?.DamageInit();
                truck.GetComponent<EnemyDeadAI>()?.ListenFor(this);
                return;
            }
        }

        if (GameobjectsContainers.Instance is { } registry && FewestBelow(pool, registry.rewardsOnKill, registry.totalEnimiesToKill) is { } reward)
        {
            pool.Prewarm(reward);
        }
    }

    /// <summary>
    /// How many trucks of the template at <paramref name="index"/> the group's quota will spawn (a template listed twice
    /// counts at its first place, so the other place is never built twice): every one when the pick is random.
    /// </summary>
    private int SpawnsOf(int index)
    {
        var template = m_Templates[index];
        if (Array.IndexOf(m_Templates, template) != index)
        {
            return 0;
        }

        if (!m_IsSequntial)
        {
            return maxObjectsToInstantiate;
        }

        int spawns = 0;
        for (int n = 0; n < maxObjectsToInstantiate; n++)
        {
            spawns += ReferenceEquals(m_Templates[(instantiatedIndex + n) % m_Templates.Length], template) ? 1 : 0;
        }

        return spawns;
    }

    /// <summary>The template with the fewest copies in the pool while that is below <paramref name="wanted"/>: every kind fills evenly.</summary>
    private static GameObject? FewestBelow(TemplatePool pool, GameObject[] templates, int wanted)
    {
        GameObject? fewest = null;
        int least = wanted;
        foreach (var template in templates)
        {
            int count = template.IsAlive() ? pool.CountOf(template) : wanted;
            if (count < least)
            {
                fewest = template;
                least = count;
            }
        }

        return fewest;
    }

    public void On_AgentDeath(EnemyDeadAI agent)
    {
        // By reference: List.Remove would build the default comparer of EnemyDeadAI at the first death in play.
        for (int i = m_AliveAgents.Count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(m_AliveAgents[i], agent))
            {
                m_AliveAgents.RemoveAt(i);
                break;
            }
        }

        if (maxObjectsToInstantiate == 0 && m_AliveAgents.Count == 0)
        {
            Log.Error("Wave Finished");
            onAiGroupTaskCompletetion.Invoke();
        }
    }

    private static Vector2 InsideUnitCircle()
    {
        float angle = GameRandom.Range(0f, MathF.Tau);
        float radius = MathF.Sqrt(GameRandom.Value);
        return new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius;
    }
}
