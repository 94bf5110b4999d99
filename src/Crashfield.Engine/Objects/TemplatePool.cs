using System.Numerics;
using Crashfield.Engine.Hosting;

namespace Crashfield.Engine.Objects;

/// <summary>
/// Copies of templates kept for reuse within a scene, so spawning in play makes no garbage: <see cref="Take"/>
/// brings back a copy that is free (parked by <see cref="Release"/>, or hidden by its own rules, as a
/// taken pickup is) and only instantiates when none is; the components of a reused copy that implement
/// <see cref="IReusable"/> are reset first. Parked copies sit under an inactive holder, dormant.
/// One pool per scene, made on first use and gone with its scene.
/// </summary>
public sealed class TemplatePool : Behaviour
{
    private static TemplatePool? _current;

    [NonCloned]
    private readonly Dictionary<GameObject, List<GameObject>> _copies = new(ReferenceEqualityComparer.Instance);

    [NonCloned]
    private readonly Dictionary<GameObject, GameObject> _templates = new(ReferenceEqualityComparer.Instance);

    [NonCloned]
    private readonly List<IReusable> _reusables = new(64);

    [NonCloned]
    private readonly List<IPrewarmed> _prewarmed = new(64);

    [NonCloned]
    private Transform? _parked;

    static TemplatePool() => ProcessStatics.Register(static () => _current = null);

    /// <summary>The pool of the active scene (made when there is none).</summary>
    public static TemplatePool Current
    {
        get
        {
            if (!_current.IsAlive())
            {
                _current = FindObjectOfType<TemplatePool>() ?? new GameObject("Template Pool").AddComponent<TemplatePool>();
            }

            return _current;
        }
    }

    /// <summary>Copies of <paramref name="template"/> this pool made, in play or parked.</summary>
    public int CountOf(GameObject template) => _copies.TryGetValue(template, out var list) ? list.Count : 0;

    /// <summary>A copy of <paramref name="template"/> at the pose, under <paramref name="parent"/> (a scene root when none): a free one reset, or a new one.</summary>
    public GameObject Take(GameObject template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var copies = CopiesOf(template);
        for (int i = copies.Count - 1; i >= 0; i--)
        {
            var copy = copies[i];
            if (copy.IsDestroyed)
            {
                _templates.Remove(copy);
                copies.RemoveAt(i);
                continue;
            }

            if (IsFree(copy))
            {
                // Placed and reset while still inactive, so its body and its parts wake where it reappears.
                copy.SetActive(false);
                copy.Transform.SetParent(parent, worldPositionStays: false);
                copy.Transform.SetPositionAndRotation(position, rotation);
                copy.GetComponentsInChildren(_reusables, includeInactive: true);
                foreach (var reusable in _reusables)
                {
                    reusable.Reuse();
                }

                _reusables.Clear();
                copy.SetActive(true);
                return copy;
            }
        }

        var made = Instantiate(template, position, rotation, parent);
        Track(template, made);
        return made;
    }

    /// <summary>Makes one more dormant copy of <paramref name="template"/> ahead of need (its <see cref="IPrewarmed"/> parts readied) and returns it.</summary>
    public GameObject Prewarm(GameObject template)
    {
        var made = Instantiate(template, Parked());
        Track(template, made);
        made.GetComponentsInChildren(_prewarmed, includeInactive: true);
        foreach (var part in _prewarmed)
        {
            part.Prewarm();
        }

        _prewarmed.Clear();
        return made;
    }

    /// <summary>Parks <paramref name="copy"/> in the active scene's pool when that pool made it; false (and nothing done, no pool made) otherwise.</summary>
    public static bool TryRelease(GameObject copy) => _current.IsAlive() && _current.Release(copy);

    /// <summary>Parks a copy this pool made (hidden, dormant) until it is taken again; false (and nothing done) for any other object.</summary>
    public bool Release(GameObject copy)
    {
        if (copy.IsDestroyed || !_templates.ContainsKey(copy))
        {
            return false;
        }

        copy.Transform.SetParent(Parked(), worldPositionStays: false);
        return true;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_current, this))
        {
            _current = null;
        }
    }

    private bool IsFree(GameObject copy) => !copy.ActiveSelf || ReferenceEquals(copy.Transform.Parent, _parked);

    private List<GameObject> CopiesOf(GameObject template)
    {
        if (!_copies.TryGetValue(template, out var copies))
        {
            copies = new List<GameObject>(8);
            _copies.Add(template, copies);
        }

        return copies;
    }

    private void Track(GameObject template, GameObject copy)
    {
        CopiesOf(template).Add(copy);
        _templates[copy] = template;
    }

    private Transform Parked()
    {
        if (_parked is null || _parked.IsDestroyed)
        {
            var holder = new GameObject("Parked", Transform);
            holder.SetActive(false);
            _parked = holder.Transform;
        }

        return _parked;
    }
}
