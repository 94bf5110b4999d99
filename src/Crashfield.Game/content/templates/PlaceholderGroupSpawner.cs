using System.Numerics;
using Crashfield.Engine.Maths;
using Crashfield.Engine.Navigation;
using Crashfield.Engine.Objects;
using Crashfield.Engine.Timing;
using Crashfield.Game.Core;

namespace Crashfield.Game.Content.Templates;

/// <summary>
/// Stand-in for the opponent group spawner: after its start delay it keeps up to
/// <see cref="mostAtOnce"/> trucks of its templates alive, one every <see cref="interval"/> seconds at
/// most, around its position, until its quota is spent. The real spawner replaces it.
/// </summary>
public sealed class PlaceholderGroupSpawner : Behaviour
{
    public string[] templates = Array.Empty<string>();
    public float radius = 10f;
    public int quota = 20;
    public int mostAtOnce = 3;
    public float interval = 30f;
    public float startDelay = 5f;
    public bool sequential;

    private readonly List<GameObject> _alive = new();
    private float _elapsed;
    private float _nextSpawn;
    private int _next;

    protected override void Update()
    {
        _elapsed += Time.DeltaTime;
        if (_elapsed < startDelay || quota <= 0 || templates.Length == 0 || Time.CurrentTime < _nextSpawn)
        {
            return;
        }

        _alive.RemoveAll(static truck => !truck.IsAlive());
        if (_alive.Count >= mostAtOnce)
        {
            return;
        }

        _nextSpawn = Time.CurrentTime + interval;
        quota--;
        string name = sequential ? templates[_next++ % templates.Length] : templates[GameRandom.Range(0, templates.Length)];
        var offset = new Vector3(GameRandom.Range(-1f, 1f), 0f, GameRandom.Range(-1f, 1f)) * radius;
        var at = Transform.Position + offset;
        if (NavigationSystem.SamplePosition(at, 10f, out var hit))
        {
            at = hit.Position;
        }

        var template = TemplateCatalog.Get(name);
        var yaw = Quaternion.CreateFromAxisAngle(Vector3.UnitY, GameRandom.Range(-MathF.PI, MathF.PI));
        var truck = Instantiate(template, at + (Vector3.UnitY * template.Transform.LocalPosition.Y), yaw);
        _alive.Add(truck);
        if (GameobjectsContainers.Instance is { } registry)
        {
            registry.enemiesCarContainer.Add(truck);
            if (registry.enemiesCarContainer.Count == 1)
            {
                registry.enemiesComingBar?.SetActive(true);
            }
        }
    }
}
