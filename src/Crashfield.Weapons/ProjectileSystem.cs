using System.Numerics;
using Crashfield.Engine.Audio;
using Crashfield.Engine.Hosting;
using Crashfield.Engine.Objects;
using Crashfield.Engine.Physics;
using Crashfield.Engine.Rendering;
using Crashfield.Engine.Scenes;
using Crashfield.Engine.Timing;

namespace Crashfield.Weapons;

/// <summary>
/// Flies every projectile of a runtime. A projectile is a record, not a rigid body: each physics step
/// it moves along its (gravity-bent) path and a ray over that stretch finds what it hit first, so no
/// shot ever passes a wall, however fast. Hits go to <see cref="DamageRule"/>; explosive shots burst
/// through pooled <see cref="Explosion"/>s. Tracers, missile bodies, sparks and explosions are pooled
/// under one "Projectiles" object of the active scene: steady fighting allocates nothing.
/// </summary>
public sealed class ProjectileSystem : IRuntimeSystem
{
    private const int ExplosionPoolSize = 10;
    private const int SparkPoolSize = 16;
    private const float TracerLength = 3.5f;
    private const float TracerWidth = 0.07f;

    // A missile's smoke lingers after it burst before its body goes back to the pool, seconds.
    private const float TrailLinger = 1.6f;

    // Metres between two puffs of a missile's smoke trail.
    private const float TrailSpacing = 0.3f;

    private static readonly Func<ProjectileSystem> Create = static () => new ProjectileSystem();

    // Pooled bodies keep the glow they were built with; those built ahead take the default one.
    private static readonly Color DefaultGlow = new ProjectileSettings().Glow;

    private readonly Collider[] _overlaps = new Collider[64];
    private readonly List<Visual> _tracers = new(64);
    private readonly List<Visual> _missiles = new(16);
    private readonly List<Explosion> _explosions = new(ExplosionPoolSize);
    private readonly List<ParticleSystem> _sparks = new(SparkPoolSize);
    private readonly Dictionary<Color, Material> _glows = new();
    private readonly List<IPrewarmed> _prewarmed = new();
    private Shot[] _shots = new Shot[128];
    private int _count;
    private int _nextExplosion;
    private int _nextSpark;
    private GameObject? _root;

    /// <summary>The projectile system of the current runtime (created on first use).</summary>
    public static ProjectileSystem Current => Runtime.Current.GetOrAddSystem(Create);

    /// <summary>The game's rule for what hits do; without one, shots fly and burst but hurt nobody.</summary>
    public IProjectileDamageRule? DamageRule { get; set; }

    /// <summary>Played by pooled explosions.</summary>
    public AudioClip? ExplosionSound { get; set; }

    /// <summary>Played where a bullet hits.</summary>
    public AudioClip? ImpactSound { get; set; }

    /// <summary>Raised by every explosion that goes off: its position and force radius (camera shake, decals).</summary>
    public event Action<Vector3, float>? Exploded;

    /// <summary>Projectiles in flight.</summary>
    public int ActiveCount => _count;

    /// <summary>Fires one projectile from <paramref name="origin"/> along <paramref name="direction"/>.</summary>
    public void Fire(ProjectileSettings settings, Vector3 origin, Vector3 direction, GameObject? owner)
    {
        if (direction.LengthSquared() < 1e-12f)
        {
            return;
        }

        var velocity = Vector3.Normalize(direction) * settings.Speed;
        int visual = TakeVisual(settings, origin, velocity);
        if (_count == _shots.Length)
        {
            Array.Resize(ref _shots, _shots.Length * 2);
        }

        _shots[_count++] = new Shot
        {
            Settings = settings,
            Owner = owner,
            Position = origin,
            Velocity = velocity,
            Expires = Time.CurrentTime + settings.Lifetime,
            Visual = visual,
        };
    }

    /// <summary>
    /// Fills the pools now to what a busy fight draws on (every explosion and spark, and the given number of tracers
    /// and missiles), so the first minutes of fighting build nothing; called while a scene is being built.
    /// </summary>
    public void Prewarm(int tracers = 64, int missiles = 16)
    {
        var root = Root();
        while (_explosions.Count < ExplosionPoolSize)
        {
            _explosions.Add(NewExplosion(root));
        }

        while (_sparks.Count < SparkPoolSize)
        {
            _sparks.Add(NewSparks(root));
        }

        FillVisuals(_tracers, tracers, ProjectileLook.Tracer);
        FillVisuals(_missiles, missiles, ProjectileLook.Missile);
    }

    /// <summary>Sets off a pooled explosion at <paramref name="point"/> with the blast of <paramref name="settings"/>.</summary>
    public void Burst(ProjectileSettings settings, GameObject? owner, Collider? hit, Vector3 point, Vector3 normal)
    {
        var explosion = NextExplosion();
        explosion.Transform.Position = point + (normal * 0.2f);
        explosion.Detonate(settings.ExplosionForce, settings.BlastRadius);
        if (DamageRule is null)
        {
            return;
        }

        int count = Physics.OverlapSphereNonAlloc(point, settings.DamageRadius, _overlaps);
        DamageRule.Blast(new ProjectileImpact(settings, owner, hit, point, normal), new ReadOnlySpan<Collider>(_overlaps, 0, count));
        Array.Clear(_overlaps, 0, count);
    }

    internal void RaiseExploded(Vector3 position, float radius) => Exploded?.Invoke(position, radius);

    void IRuntimeSystem.FixedStep(float deltaTime)
    {
        float now = Time.CurrentTime;
        var gravity = Physics.Gravity;
        for (int i = 0; i < _count;)
        {
            ref var shot = ref _shots[i];
            if (Advance(ref shot, deltaTime, now, gravity))
            {
                i++;
                continue;
            }

            // Stopped: the last shot fills its slot.
            _shots[i] = _shots[--_count];
            _shots[_count] = default;
        }

        ReleaseCooledVisuals(now);
    }

    void IRuntimeSystem.SceneUnloaded(Scene scene)
    {
        if (_root is not null && (_root.IsDestroyed || _root.Scene == scene))
        {
            DropPools();
        }
    }

    /// <summary>Moves one shot by a step; false when it stopped (hit or expired).</summary>
    private bool Advance(ref Shot shot, float dt, float now, Vector3 gravity)
    {
        var settings = shot.Settings;
        var bend = gravity * settings.GravityScale;
        var step = (shot.Velocity * dt) + (bend * (0.5f * dt * dt));
        var from = shot.Position;
        float distance = step.Length();
        if (distance > 1e-6f && Sweep(from, step / distance, distance, settings, shot.Owner, out var hit))
        {
            Impact(ref shot, hit.Collider, hit.Point, hit.Normal);
            return false;
        }

        shot.Position = from + step;
        shot.Velocity += bend * dt;
        if (now >= shot.Expires)
        {
            if (settings.Explosive)
            {
                Burst(settings, LiveOwner(shot.Owner), null, shot.Position, Vector3.UnitY);
            }

            ReleaseVisual(ref shot, now);
            return false;
        }

        PlaceVisual(in shot, from);
        return true;
    }

    /// <summary>
    /// First collider along the stretch that does not belong to the shooter (shots leave from inside their own
    /// truck) and is solid, or a trigger on one of <see cref="ProjectileSettings.TriggerLayers"/>: one ray that
    /// stops at the nearest such collider.
    /// </summary>
    private static bool Sweep(Vector3 from, Vector3 direction, float distance, ProjectileSettings settings, GameObject? owner, out RaycastHit hit)
    {
        var ownerRoot = owner.IsAlive() ? owner.Transform : null;
        return Physics.RaycastExcluding(from, direction, out hit, distance, settings.HitLayers, settings.TriggerLayers, ownerRoot);
    }

    private void Impact(ref Shot shot, Collider collider, Vector3 point, Vector3 normal)
    {
        var settings = shot.Settings;
        var owner = LiveOwner(shot.Owner);
        ReleaseVisual(ref shot, Time.CurrentTime);
        if (settings.Explosive)
        {
            Burst(settings, owner, collider, point, normal);
            return;
        }

        Sparks(point, normal);
        DamageRule?.DirectHit(new ProjectileImpact(settings, owner, collider, point, normal));
    }

    private static GameObject? LiveOwner(GameObject? owner) => owner.IsAlive() ? owner : null;

    private void Sparks(Vector3 point, Vector3 normal)
    {
        var root = Root();
        if (_sparks.Count < SparkPoolSize)
        {
            _sparks.Add(NewSparks(root));
        }

        var sparks = _sparks[_nextSpark];
        _nextSpark = (_nextSpark + 1) % SparkPoolSize;

        // Sparks fly along -Z of the emitter: turn it to face back out of the surface.
        sparks.Transform.SetPositionAndRotation(point + (normal * 0.05f), Engine.Maths.Mathx.LookRotation(-normal, Math.Abs(normal.Y) > 0.95f ? Vector3.UnitZ : Vector3.UnitY));
        sparks.Play();
        if (ImpactSound is not null && sparks.GetComponent<AudioSource>() is { } audio)
        {
            audio.PlayOneShot(ImpactSound, 0.35f);
        }
    }

    private static ParticleSystem NewSparks(GameObject root)
    {
        var sparks = WeaponEffects.BuildImpactSparks("Sparks", root.Transform);
        sparks.GameObject.AddComponent<AudioSource>().PlayOnAwake = false;
        return sparks;
    }

    private Explosion NewExplosion(GameObject root) =>
        WeaponEffects.BuildExplosion(new GameObject("Explosion", root.Transform), ExplosionSound, detonateOnEnable: false);

    private void FillVisuals(List<Visual> pool, int count, ProjectileLook look)
    {
        while (pool.Count < count)
        {
            var visual = BuildVisual(look, DefaultGlow);
            Show(visual, false);

            // A missile's trail takes its particle pool now, not at the missile's first flight.
            visual.Object.GetComponentsInChildren(_prewarmed, includeInactive: true);
            foreach (var part in _prewarmed)
            {
                part.Prewarm();
            }

            _prewarmed.Clear();
            pool.Add(visual);
        }
    }

    private Explosion NextExplosion()
    {
        var root = Root();
        if (_explosions.Count < ExplosionPoolSize)
        {
            _explosions.Add(NewExplosion(root));
        }

        var explosion = _explosions[_nextExplosion % _explosions.Count];
        _nextExplosion = (_nextExplosion + 1) % ExplosionPoolSize;
        explosion.Sound = ExplosionSound;
        return explosion;
    }

    private int TakeVisual(ProjectileSettings settings, Vector3 origin, Vector3 velocity)
    {
        var pool = settings.Look == ProjectileLook.Missile ? _missiles : _tracers;
        int index = -1;
        for (int i = 0; i < pool.Count; i++)
        {
            if (!pool[i].InUse && pool[i].ReleaseAt == float.NegativeInfinity)
            {
                index = i;
                break;
            }
        }

        if (index < 0)
        {
            index = pool.Count;
            pool.Add(BuildVisual(settings.Look, settings.Glow));
        }

        var visual = pool[index];
        visual.InUse = true;
        visual.Started = origin;
        Show(visual, true);
        if (settings.Look == ProjectileLook.Missile)
        {
            visual.Body!.SetActive(true);
            visual.Object.Transform.SetPositionAndRotation(origin, Engine.Maths.Mathx.LookRotation(velocity));
            visual.Trail!.Clear();
            visual.Trail.Play();
        }
        else
        {
            visual.Renderer!.Material = GlowMaterial(settings.Glow);
            PlaceTracer(visual, origin, velocity);
        }

        return settings.Look == ProjectileLook.Missile ? -index - 1 : index;
    }

    private Visual BuildVisual(ProjectileLook look, Color glow)
    {
        var root = Root();
        if (look == ProjectileLook.Missile)
        {
            var missile = WeaponEffects.BuildMissile("Missile", root.Transform, glow);
            return new Visual(missile)
            {
                Body = missile.Transform.Find("Body")!.GameObject,
                Trail = missile.Transform.Find("Trail")!.GameObject.GetComponent<ParticleSystem>(),
            };
        }

        var tracer = new GameObject("Tracer", root.Transform);
        var renderer = tracer.AddComponent<MeshRenderer>();
        renderer.Mesh = WeaponEffects.TracerMesh;
        return new Visual(tracer) { Renderer = renderer };
    }

    private void PlaceVisual(in Shot shot, Vector3 from)
    {
        var visual = VisualOf(shot.Visual);
        if (visual is null)
        {
            return;
        }

        if (visual.Renderer is not null)
        {
            PlaceTracer(visual, shot.Position, shot.Velocity);
        }
        else
        {
            // Smoke puffs every little way along this step's stretch, so the trail is a ribbon, not beads.
            var trail = visual.Trail!;
            int puffs = Math.Clamp((int)(Vector3.Distance(from, shot.Position) / TrailSpacing), 1, 8);
            var local = trail.Transform.LocalPosition;
            var behind = trail.Transform.Position - visual.Object.Transform.Position;
            for (int i = 1; i <= puffs; i++)
            {
                trail.Transform.Position = Vector3.Lerp(from, shot.Position, i / (float)puffs) + behind;
                trail.Emit(1);
            }

            trail.Transform.LocalPosition = local;
            visual.Object.Transform.SetPositionAndRotation(shot.Position, Engine.Maths.Mathx.LookRotation(shot.Velocity));
        }
    }

    /// <summary>A streak ending at the bullet, never reaching back past the muzzle.</summary>
    private static void PlaceTracer(Visual visual, Vector3 head, Vector3 velocity)
    {
        float speed = velocity.Length();
        if (speed < 1e-4f)
        {
            return;
        }

        var direction = velocity / speed;
        float length = MathF.Max(0.2f, MathF.Min(TracerLength, Vector3.Distance(head, visual.Started)));
        var transform = visual.Object.Transform;
        transform.SetPositionAndRotation(head - (direction * (length * 0.5f)), Engine.Maths.Mathx.LookRotation(direction));
        transform.LocalScale = new Vector3(TracerWidth, TracerWidth, length);
    }

    private void ReleaseVisual(ref Shot shot, float now)
    {
        var visual = VisualOf(shot.Visual);
        shot.Visual = int.MinValue;
        if (visual is null)
        {
            return;
        }

        visual.InUse = false;
        if (visual.Trail is not null)
        {
            // The body goes, the smoke drifts on a little.
            visual.Body!.SetActive(false);
            visual.Trail.Stop();
            visual.ReleaseAt = now + TrailLinger;
        }
        else
        {
            Show(visual, false);
        }
    }

    /// <summary>Tracers stay active and only switch their renderer (far cheaper per shot than switching the object); missiles switch whole.</summary>
    private static void Show(Visual visual, bool shown)
    {
        if (visual.Renderer is { } tracer)
        {
            tracer.Enabled = shown;
        }
        else
        {
            visual.Object.SetActive(shown);
        }
    }

    private void ReleaseCooledVisuals(float now)
    {
        foreach (var missile in _missiles)
        {
            if (!missile.InUse && missile.ReleaseAt != float.NegativeInfinity && now >= missile.ReleaseAt)
            {
                missile.ReleaseAt = float.NegativeInfinity;
                missile.Object.SetActive(false);
            }
        }
    }

    private Visual? VisualOf(int handle)
    {
        if (handle == int.MinValue || _root is null || _root.IsDestroyed)
        {
            return null;
        }

        return handle < 0 ? _missiles[-handle - 1] : _tracers[handle];
    }

    /// <summary>Makes what a shot of these settings needs the first time it flies (a tracer's glow), so that shot makes nothing.</summary>
    public void Prepare(ProjectileSettings settings)
    {
        if (settings.Look != ProjectileLook.Missile)
        {
            _ = GlowMaterial(settings.Glow);
        }
    }

    private Material GlowMaterial(Color colour)
    {
        if (!_glows.TryGetValue(colour, out var material))
        {
            material = WeaponEffects.Glow(colour, "Tracer");
            _glows.Add(colour, material);
        }

        return material;
    }

    private GameObject Root()
    {
        if (_root is null || _root.IsDestroyed)
        {
            DropPools();
            _root = new GameObject("Projectiles");
        }

        return _root;
    }

    private void DropPools()
    {
        _root = null;
        _tracers.Clear();
        _missiles.Clear();
        _explosions.Clear();
        _sparks.Clear();
        _nextExplosion = 0;
        _nextSpark = 0;
        Array.Clear(_shots, 0, _count);
        _count = 0;
    }

    private struct Shot
    {
        public ProjectileSettings Settings;
        public GameObject? Owner;
        public Vector3 Position;
        public Vector3 Velocity;
        public float Expires;

        /// <summary>Tracer index, or -(missile index) - 1; int.MinValue when none.</summary>
        public int Visual;
    }

    private sealed class Visual
    {
        public Visual(GameObject obj) => Object = obj;

        public GameObject Object { get; }

        public MeshRenderer? Renderer { get; init; }

        public GameObject? Body { get; init; }

        public ParticleSystem? Trail { get; init; }

        public bool InUse { get; set; }

        public float ReleaseAt { get; set; } = float.NegativeInfinity;

        public Vector3 Started { get; set; }
    }
}
