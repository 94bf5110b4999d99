using System.Numerics;
using Crashfield.Engine.Objects;
using Crashfield.Engine.Timing;
using Crashfield.Weapons;

namespace Crashfield.Game.Combat;

/// <summary>
/// Shakes the camera on its object for a moment when an explosion goes off nearby: stronger the closer
/// and bigger it is. Runs after the chase camera has placed the camera for the frame.
/// </summary>
public sealed class CameraShake : Behaviour
{
    public float duration = 0.35f;

    /// <summary>Largest offset, metres, for a big explosion right at the camera.</summary>
    public float strength = 0.45f;

    /// <summary>Explosions farther than this do not shake, metres.</summary>
    public float reach = 45f;

    [NonCloned]
    private float _amplitude;

    [NonCloned]
    private float _started = float.NegativeInfinity;

    [NonCloned]
    private ProjectileSystem? _projectiles;

    protected override void OnEnable()
    {
        _projectiles = ProjectileSystem.Current;
        _projectiles.Exploded += OnExploded;
    }

    protected override void OnDisable()
    {
        if (_projectiles is not null)
        {
            _projectiles.Exploded -= OnExploded;
        }
    }

    /// <summary>Starts (or strengthens) a shake for an explosion at <paramref name="position"/>.</summary>
    public void OnExploded(Vector3 position, float radius)
    {
        float near = 1f - (Vector3.Distance(position, Transform.Position) / reach);
        if (near <= 0f)
        {
            return;
        }

        float amplitude = strength * near * near * Math.Clamp(radius / 6f, 0.3f, 1.6f);
        float now = Time.CurrentTime;
        float left = Math.Max(0f, 1f - ((now - _started) / duration));
        _amplitude = Math.Max(amplitude, _amplitude * left);
        _started = now;
    }

    protected override void LateUpdate()
    {
        float t = (Time.CurrentTime - _started) / duration;
        if (t >= 1f || _amplitude <= 0f)
        {
            return;
        }

        float fade = (1f - t) * (1f - t) * _amplitude;
        float phase = Time.CurrentTime * 55f;
        var offset = new Vector3(MathF.Sin(phase), MathF.Sin((phase * 1.31f) + 1.7f), MathF.Sin((phase * 0.77f) + 0.4f) * 0.5f);
        Transform.Position += offset * fade;
    }
}
