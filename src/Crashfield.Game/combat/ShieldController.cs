using Crashfield.Engine.Objects;
using Crashfield.Engine.Timing;

namespace Crashfield.Game.Combat;

/// <summary>
/// The shield bubble's timer: <see cref="ShieldTimer"/> gives it 10 seconds; on the first frame that finds
/// them used up it stops, calls its callback and hides the bubble.
/// </summary>
public sealed class ShieldController : Behaviour
{
    /// <summary>Seconds a shield lasts.</summary>
    public const float Duration = 10f;

    /// <summary>The timer runs.</summary>
    public bool isStartTime;

    /// <summary>Seconds left.</summary>
    public float time = Duration;

    /// <summary>Called once when the time is up.</summary>
    public Action? isShieldDeactive;

    /// <summary>Starts (or restarts) the 10 seconds; <paramref name="callback"/> runs when they are up.</summary>
    public void ShieldTimer(Action callback)
    {
        isShieldDeactive = callback;
        time = Duration;
        isStartTime = true;
    }

    protected override void Update()
    {
        if (!isStartTime)
        {
            return;
        }

        if (time <= 0f)
        {
            isStartTime = false;
            isShieldDeactive?.Invoke();
            GameObject.SetActive(false);
        }
        else
        {
            time -= Time.DeltaTime;
        }
    }
}
