/*
 * Boots the notification services on a headless host and checks what they schedule, save to file
 * and deliver. Boot creates the three components, runs their first frames and waits for the file
 * writes, so a test can inspect both the pending list and the file straight away. Time comes from
 * a ManualClock that moves only when a test sets it, which makes delivery times exact. The
 * temporary folder outlives the host within a test, so a second Boot behaves like another launch
 * that finds the earlier schedule file.
 */
using System.Numerics;
using System.Text.Json;
using Crashfield.Engine.Diagnostics;
using Crashfield.Engine.Hosting;
using Crashfield.Engine.Objects;
using Crashfield.Engine.Platform;
using Crashfield.Engine.Scenes;
using Crashfield.Game.Services;
using Crashfield.Tests.Storage;

namespace Crashfield.Tests.Game.Services;

/// <summary>Retention reminders and per-object notifications over the desktop's schedule file.</summary>
public sealed class NotificationTests : IDisposable
{
    private static readonly DateTimeOffset Launch = new(2026, 6, 1, 9, 0, 0, TimeSpan.Zero);
    private readonly TempFolder _folder = new();
    private HeadlessHost? _host;

    public void Dispose()
    {
        _host?.Dispose();
        _folder.Dispose();
    }

    /// <summary>
    /// Disposes the previous host but keeps the folder. Two frames let the components start and
    /// schedule, and the wait of up to 5 seconds lets the writes reach the disk before a test reads
    /// the file.
    /// </summary>
    private ScheduledNotifications Boot(ManualClock clock, IDesktopNotifier? notifier = null)
    {
        _host?.Dispose();
        var platform = new HeadlessPlatformServices(_folder.Path) { WallClock = clock, Notifier = notifier };
        _host = new HeadlessHost(platform: platform);
        var services = new GameObject("Notifications");
        var schedule = services.AddComponent<ScheduledNotifications>();
        services.AddComponent<NotificationManager>();
        services.AddComponent<DailyRetentionCaller>();
        _host.RunFrames(2);
        schedule.PendingWrites.Wait(TimeSpan.FromSeconds(5));
        return schedule;
    }

    /// <summary>
    /// Relies on Boot having waited for the pending writes, and throws if the file is missing or is
    /// not a JSON array.
    /// </summary>
    private List<JsonElement> FileEntries() =>
        JsonDocument.Parse(File.ReadAllBytes(Path.Combine(_folder.Path, ScheduledNotifications.FileName))).RootElement.EnumerateArray().ToList();

    [Fact]
    public void Launch_SchedulesTheFourRemindersInOrder()
    {
        var schedule = Boot(new ManualClock(Launch));
        // Seconds after launch: 7200 is 2 hours and 43200 is 12 hours, but 82800 is 23 hours
        // although its text says 1 day, and 605000 is 200 seconds more than 7 days.
        Assert.Equal(new[] { 7200, 43200, 82800, 605000 },
            schedule.Pending.Select(p => (int)(p.DeliveryUtc - Launch.UtcDateTime).TotalSeconds));
        Assert.Equal(new int?[] { 2, 3, 4, 5 }, schedule.Pending.Select(p => p.Notification.Id));
        Assert.Equal(
            new[] { "You've been away for 2 hours", "You've been away for 12 hours", "You've been away for 1 day", "You've been away for 7 days" },
            schedule.Pending.Select(p => p.Notification.Body));
        Assert.All(schedule.Pending, p =>
        {
            Assert.Equal("We miss you!", p.Notification.Title);
            Assert.Equal(NotificationManager.ReminderChannelId, p.Notification.Group);
            Assert.Equal("icon_0", p.Notification.SmallIcon);
            Assert.Equal("icon_1", p.Notification.LargeIcon);
            Assert.Null(p.Notification.BadgeNumber);
            Assert.False(p.Reschedule);
        });
        // The order is part of the check, and it does not follow the digits in the ids.
        Assert.Equal(new[] { "game_channel0", "news_channel2", "reminder_channel1" }, schedule.Channels.Select(c => c.Id));
    }

    /// <summary>
    /// Reminders left from the first launch must be replaced, not added to, or the file would hold
    /// eight. The first entry moves from 11:00 to 12:00 UTC, two hours after the second launch.
    /// </summary>
    [Fact]
    public void TwoLaunchesAnHourApart_LeaveOneSetOfFourFromTheSecond()
    {
        Boot(new ManualClock(Launch));
        Assert.Equal(4, FileEntries().Count);
        var second = Launch.AddHours(1);
        var schedule = Boot(new ManualClock(second));
        Assert.Equal(4, schedule.Pending.Count);
        var entries = FileEntries();
        Assert.Equal(4, entries.Count);
        Assert.Equal(second.UtcDateTime.AddSeconds(7200), entries[0].GetProperty("DeliveryUtc").GetDateTime().ToUniversalTime());
    }

    [Fact]
    public void CorruptScheduleFile_IsAnEmptyScheduleAndIsReplaced()
    {
        File.WriteAllText(Path.Combine(_folder.Path, ScheduledNotifications.FileName), "{ not json");
        using var log = Log.Capture();
        Boot(new ManualClock(Launch));
        // Parsing the file here also shows that the broken text has been overwritten with valid
        // JSON.
        Assert.Equal(4, FileEntries().Count);
    }

    /// <summary>
    /// The target is 20:00 local time, with the hour in the vector's first component. Exactly
    /// 20:00:00 still counts as today, and one second later moves the delivery to tomorrow.
    /// </summary>
    [Theory]
    [InlineData("19:59:59", "2026-06-01T20:00:00")]
    [InlineData("20:00:00", "2026-06-01T20:00:00")]
    [InlineData("20:00:01", "2026-06-02T20:00:00")]
    [InlineData("21:00:00", "2026-06-02T20:00:00")]
    public void FixTime_PicksTodayUntilTheTimeHasPassed(string now, string expected)
    {
        var localNow = DateTime.Parse("2026-06-01T" + now, System.Globalization.CultureInfo.InvariantCulture);
        var when = NotificationInstance.DeliveryTime(TimeToTriggerType.FixTime, localNow, new Vector3(20, 0, 0), default);
        Assert.Equal(DateTime.Parse(expected, System.Globalization.CultureInfo.InvariantCulture), when);
    }

    [Fact]
    public void FixTime_OnThirtyFirstDecemberAfterItsTime_IsNewYearsDay()
    {
        // 20:00 has passed at 21:00, so a day is added, and here it has to carry over into the
        // next month and year.
        var when = NotificationInstance.DeliveryTime(TimeToTriggerType.FixTime, new DateTime(2026, 12, 31, 21, 0, 0), new Vector3(20, 0, 0), default);
        Assert.Equal(new DateTime(2027, 1, 1, 20, 0, 0), when);
    }

    [Fact]
    public void AdditiveTime_AddsFractionsToLocalNow()
    {
        // 1.5 hours, 2 minutes and 30 seconds make 1:32:30, so 10:00:00 becomes 11:32:30. The
        // fraction of an hour must not be cut off.
        var when = NotificationInstance.DeliveryTime(TimeToTriggerType.AdditiveTime, new DateTime(2026, 6, 1, 10, 0, 0), new Vector3(1.5f, 2, 30), default);
        Assert.Equal(new DateTime(2026, 6, 1, 11, 32, 30), when);
    }

    [Fact]
    public void Instance_ReadsLocalTimeOfThePlatformClock()
    {
        var zone = TimeZoneInfo.CreateCustomTimeZone("Plus2", TimeSpan.FromHours(2), "Plus2", "Plus2");
        // 17:59:59 UTC is 19:59:59 in this zone, one second before the target. The delivery is
        // therefore 20:00 local time, stored as 18:00 UTC; reading the clock as UTC would give
        // 20:00 UTC instead.
        var schedule = Boot(new ManualClock(new DateTimeOffset(2026, 6, 1, 17, 59, 59, TimeSpan.Zero), zone));
        var instance = new GameObject("Daily").AddComponent<NotificationInstance>();
        instance.timeToTriggerType = TimeToTriggerType.FixTime;
        instance.timeInHoursAndMinutesAndSeconds = new Vector3(20, 0, 0);
        instance.notificationChannel_Type = NotificationChannel_type.DefaultChannel;
        // The launch reminders hold ids 2 to 5, so 9 picks out this notification alone.
        instance.uniqueId = 9;
        instance.doRepeat = true;
        // The fields are set before this step because it is the one in which the instance
        // schedules itself.
        _host!.Step();
        var pending = Assert.Single(schedule.Pending, p => p.Notification.Id == 9);
        Assert.Equal(new DateTime(2026, 6, 1, 18, 0, 0, DateTimeKind.Utc), pending.DeliveryUtc);
        Assert.Equal(NotificationManager.NewsChannelId, pending.Notification.Group);
        Assert.True(pending.Reschedule);
    }

    [Fact]
    public void EmptyChannel_LandsOnTheGameChannel()
    {
        var schedule = Boot(new ManualClock(Launch));
        // The empty argument is the channel, and the notification must then carry ChannelId as its
        // group. Id 7 keeps it apart from the launch reminders.
        NotificationManager.Instance!.SendNotification("T", "B", Launch.UtcDateTime.AddMinutes(5), 7, null, false, "", "a", "b");
        Assert.Equal(NotificationManager.ChannelId, Assert.Single(schedule.Pending, p => p.Notification.Id == 7).Notification.Group);
    }

    /// <summary>
    /// A later scene brings copies of both components. The first manager must stay the instance,
    /// and the count of four shows that the copies neither cleared the reminders nor added their
    /// own.
    /// </summary>
    [Fact]
    public void SecondManagerAndCaller_DestroyThemselvesWithoutCancellingOrScheduling()
    {
        var schedule = Boot(new ManualClock(Launch));
        var manager = NotificationManager.Instance;
        SceneManager.Register("Later", () =>
        {
            var copy = new GameObject("Copy");
            copy.AddComponent<NotificationManager>();
            copy.AddComponent<DailyRetentionCaller>();
        });
        SceneManager.LoadScene("Later");
        _host!.RunFrames(3);
        Assert.Same(manager, NotificationManager.Instance);
        Assert.Equal(4, schedule.Pending.Count);
        Assert.Single(EngineObject.FindObjectsOfType<NotificationManager>());
    }

    [Fact]
    public void DueReminder_GoesToTheDesktopNotifier()
    {
        var clock = new ManualClock(Launch);
        var notifier = new RecordingNotifier(accept: true);
        var schedule = Boot(clock, notifier);
        // One second past the first reminder at 7200 and well before the next at 43200, so one is
        // due and three remain. The clock jumps by hand, while the 1.5 seconds of frames give the
        // schedule time to notice.
        clock.Now = Launch.AddSeconds(7201);
        _host!.RunSeconds(1.5f);
        Assert.Equal("We miss you!|You've been away for 2 hours", Assert.Single(notifier.Shown));
        Assert.Equal(3, schedule.Pending.Count);
        Assert.Null(schedule.Toast);
    }

    [Fact]
    public void DueReminder_RefusedByTheDesktop_ShowsTheToast()
    {
        var clock = new ManualClock(Launch);
        // The notifier still gets the call but reports false, and that answer is what makes the
        // schedule fall back to its own toast.
        var schedule = Boot(clock, new RecordingNotifier(accept: false));
        clock.Now = Launch.AddSeconds(7201);
        _host!.RunSeconds(1.5f);
        Assert.Equal("We miss you!", schedule.Toast?.ShownTitle);
    }

    /// <summary>
    /// Records each notification as "title|body" and reports the chosen result before Show returns,
    /// so a test needs no further wait for the answer.
    /// </summary>
    private sealed class RecordingNotifier(bool accept) : IDesktopNotifier
    {
        public List<string> Shown { get; } = new();

        public void Show(string title, string body, string iconName, Action<bool> done)
        {
            Shown.Add(title + "|" + body);
            done(accept);
        }
    }
}
