/*
 * Keeps one live instance across scene loads and lets only that one schedule reminders. Awake
 * claims the static field or destroys the duplicate, Start schedules if the notification manager
 * is initialised, and OnDestroy gives the claim up.
 */
using Crashfield.Engine.Objects;

namespace Crashfield.Game.Services;

/// <summary>Schedules the four "We miss you!" reminders at every launch, counted from the launch.</summary>
public class DailyRetentionCaller : Behaviour
{
    private static DailyRetentionCaller? instance;

    /// <summary>
    /// A destroyed holder reads as null, so the next Awake can take its place.
    /// </summary>
    public static DailyRetentionCaller? Instance => instance is { IsDestroyed: false } ? instance : null;

    protected override void Awake()
    {
        if (Instance is null)
        {
            instance = this;
            DontDestroyOnLoad(GameObject);
        }
        else if (instance != this)
        {
            DestroyImmediate(this);
        }
    }

    protected override void Start()
    {
        var notifications = NotificationManager.Instance;
        if (instance != this || notifications?.manager is not { Initialized: true })
        {
            return;
        }

        // A failure leaves the rest of the list unscheduled; the next launch tries again.
        try
        {
            // Delays are in seconds: 7200 is 2 hours, 82800 is 23 hours, and 605000 is 200 seconds
            // past seven days.
            notifications.RetentionReminderTest(7200, "We miss you!", "You've been away for " + 2 + " hours", 2);
            notifications.RetentionReminderTest(43200, "We miss you!", "You've been away for " + 12 + " hours", 3);
            notifications.RetentionReminderTest(82800, "We miss you!", "You've been away for " + 1 + " day", 4);
            notifications.RetentionReminderTest(605000, "We miss you!", "You've been away for " + 7 + " days", 5);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IOException)
        {
        }
    }

    protected override void OnDestroy()
    {
        // Only the holder clears the field, so a duplicate's destruction leaves the survivor's
        // claim intact.
        if (instance == this)
        {
            instance = null;
        }
    }
}
