using System.Text.Json;
using Crashfield.Engine.Diagnostics;
using Crashfield.Engine.Hosting;
using Crashfield.Engine.Objects;
using Crashfield.Engine.Platform;
using Crashfield.Engine.Platform.Notifications;
using Crashfield.Engine.Storage;
using Crashfield.Engine.Timing;

namespace Crashfield.Game.Services;

/// <summary>
/// The desktop's notifications service. The schedule is kept in <see cref="FileName"/> in the data
/// folder, written whole and atomically on the thread pool after every change (the runtime waits for
/// the writes when it shuts down, so the last change is on disk when the game has quit). While the game runs,
/// due notifications are handed to the desktop's notification pop-ups, or shown as an in-game toast
/// when the desktop has none or refuses.
/// </summary>
public class ScheduledNotifications : Behaviour, INotificationsService
{
    public const string FileName = "notifications.json";

    /// <summary>A schedule file larger than this is not ours.</summary>
    public const long MaxFileBytes = 1024 * 1024;

    private const float DueCheckSeconds = 1f;

    private static readonly JsonSerializerOptions FileOptions = new() { WriteIndented = true };

    private readonly List<PendingNotification> _pending = new();
    private readonly List<PendingNotification> _due = new();
    private readonly List<NotificationChannel> _channels = new();
    private readonly object _writeGate = new();
    private Task _writes = Task.CompletedTask;
    private int _generation;
    private float _nextDueCheck;

    public bool Initialized { get; private set; }

    public IReadOnlyList<PendingNotification> Pending => _pending;

    public IReadOnlyList<NotificationChannel> Channels => _channels;

    /// <summary>Where the in-game toasts appear; created on first use.</summary>
    public NotificationToast? Toast { get; set; }

    /// <summary>Full path of the schedule file.</summary>
    public string FilePath => Path.Combine(Application.PersistentDataPath, FileName);

    /// <summary>Completes when every write asked for so far has ended (tests and quitting wait on it).</summary>
    public Task PendingWrites
    {
        get
        {
            lock (_writeGate)
            {
                return _writes;
            }
        }
    }

    private TimeProvider Clock => Application.WallClock;

    protected override void Awake()
    {
        // What an earlier run scheduled is read in the background; a cancel that comes first wins.
        int generation = _generation;
        string path = FilePath;
        var queue = MainThreadQueue.Of(Runtime.Current);
        queue.Track(Task.Run(() =>
        {
            var loaded = ReadSchedule(path);
            queue.Post(() =>
            {
                if (!IsDestroyed && generation == _generation && loaded.Count > 0)
                {
                    _pending.AddRange(loaded);
                    SortPending();
                }
            });
        }));
    }

    public void Initialize(IReadOnlyList<NotificationChannel> channels)
    {
        _channels.Clear();
        _channels.AddRange(channels);
        Initialized = true;
    }

    public GameNotification? CreateNotification() => Initialized ? new GameNotification() : null;

    public PendingNotification? ScheduleNotification(GameNotification notification)
    {
        if (notification.DeliveryTime is not DateTime when)
        {
            Log.Warning($"Notification '{notification.Title}' has no delivery time; it was not scheduled.");
            return null;
        }

        var pending = new PendingNotification(notification, ToUtc(when));
        _pending.Add(pending);
        SortPending();
        Save();
        return pending;
    }

    public void CancelAllScheduledNotifications() => CancelAll();

    public void CancelAllNotifications() => CancelAll();

    /// <summary>Writes the schedule; the reschedule flag of a pending record is set after scheduling, so callers save again then.</summary>
    public void Save()
    {
        // The records are copied here; turning them into JSON waits for the pool (the serializer's first use in a
        // process takes tens of milliseconds, and every launch saves while the boot scene starts).
        var entries = _pending.Select(ScheduleEntry.From).ToList();
        string path = FilePath;
        var queue = MainThreadQueue.Of(Runtime.Current);
        lock (_writeGate)
        {
            _writes = queue.Track(_writes.ContinueWith(_ => WriteSchedule(path, JsonSerializer.SerializeToUtf8Bytes(entries, FileOptions)), TaskScheduler.Default));
        }
    }

    protected override void Update()
    {
        if (_pending.Count == 0 || Time.UnscaledTime < _nextDueCheck)
        {
            return;
        }

        _nextDueCheck = Time.UnscaledTime + DueCheckSeconds;
        DateTime now = Clock.GetUtcNow().UtcDateTime;
        _due.Clear();
        foreach (var pending in _pending)
        {
            if (pending.DeliveryUtc <= now)
            {
                _due.Add(pending);
            }
        }

        if (_due.Count == 0)
        {
            return;
        }

        foreach (var pending in _due)
        {
            if (pending.Reschedule)
            {
                pending.DeliveryUtc = pending.DeliveryUtc.AddDays(Math.Max(1, Math.Ceiling((now - pending.DeliveryUtc).TotalDays)));
            }
            else
            {
                _pending.Remove(pending);
            }

            Deliver(pending.Notification);
        }

        _due.Clear();
        SortPending();
        Save();
    }

    private void Deliver(GameNotification notification)
    {
        var notifier = Runtime.Current.Platform.Notifier;
        if (notifier is null)
        {
            ShowToast(notification);
            return;
        }

        notifier.Show(notification.Title, notification.Body, notification.SmallIcon, delivered =>
        {
            if (!delivered && !IsDestroyed)
            {
                ShowToast(notification);
            }
        });
    }

    private void ShowToast(GameNotification notification)
    {
        Toast ??= NotificationToast.Create();
        Toast.Show(notification.Title, notification.Body);
    }

    private void CancelAll()
    {
        _generation++;
        _pending.Clear();
        Save();
    }

    private void SortPending() => _pending.Sort(static (a, b) => a.DeliveryUtc.CompareTo(b.DeliveryUtc));

    private DateTime ToUtc(DateTime when) => when.Kind == DateTimeKind.Utc
        ? when
        : TimeZoneInfo.ConvertTimeToUtc(DateTime.SpecifyKind(when, DateTimeKind.Unspecified), Clock.LocalTimeZone);

    private static void WriteSchedule(string path, byte[] bytes)
    {
        try
        {
            AtomicFile.Write(path, bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not save the notification schedule to '{path}' ({e.Message}).");
        }
    }

    /// <summary>The schedule an earlier run left; an unreadable file is logged and counts as empty.</summary>
    internal static List<PendingNotification> ReadSchedule(string path)
    {
        try
        {
            byte[]? bytes = AtomicFile.Read(path, MaxFileBytes);
            if (bytes is null)
            {
                return new List<PendingNotification>();
            }

            var entries = JsonSerializer.Deserialize<List<ScheduleEntry?>>(bytes) ?? new List<ScheduleEntry?>();
            return entries.Where(e => e is not null).Select(e => e!.ToPending()).ToList();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidDataException or NotSupportedException)
        {
            Log.Warning($"The notification schedule '{path}' could not be read ({PrintableText.Of(e.Message)}); starting with none.");
            return new List<PendingNotification>();
        }
    }
}
