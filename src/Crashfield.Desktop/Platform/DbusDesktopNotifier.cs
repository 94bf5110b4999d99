/*
 * Sends the game's reminders to the desktop by calling Notify on the session bus and reports back
 * whether each was taken. Show starts a background task, TryNotifyAsync makes the call over a
 * connection from ConnectAsync, and the outcome returns to the caller through the main-thread
 * queue. One connection is kept and reused between notifications. A failed call drops it, so the
 * next notification connects afresh.
 */
using Crashfield.Engine.Diagnostics;
using Crashfield.Engine.Hosting;
using Crashfield.Engine.Platform;
using Tmds.DBus.Protocol;

namespace Crashfield.Desktop.Platform;

/// <summary>
/// Desktop pop-ups through the freedesktop notifications service on the session bus. The bus is
/// reached on the thread pool; a call that fails (no notification daemon, bus gone) reports false,
/// and the game shows the reminder itself.
/// </summary>
internal sealed class DbusDesktopNotifier : IDesktopNotifier, IDisposable
{
    private const string Destination = "org.freedesktop.Notifications";
    private const string ObjectPath = "/org/freedesktop/Notifications";
    private const string Interface = "org.freedesktop.Notifications";
    private const string ApplicationName = "Crashfield";
    private const string GenericIcon = "applications-games";
    private static readonly TimeSpan CallTimeout = TimeSpan.FromSeconds(5);

    private readonly string _address;
    private readonly SemaphoreSlim _connectGate = new(1, 1);
    private DBusConnection? _connection;
    private bool _failureLogged;

    internal DbusDesktopNotifier(string address) => _address = address;

    /// <summary>A notifier for the session bus, or null when this desktop has none.</summary>
    public static DbusDesktopNotifier? TryCreate()
    {
        string? address = DBusAddress.Session;
        return string.IsNullOrEmpty(address) ? null : new DbusDesktopNotifier(address);
    }

    public void Show(string title, string body, string iconName, Action<bool> done)
    {
        // Looked up before the task starts, so the result goes to the queue of the runtime that
        // was current when Show was called.
        var queue = MainThreadQueue.Of(Runtime.Current);
        queue.Track(Task.Run(async () =>
        {
            bool delivered = await TryNotifyAsync(title, body).ConfigureAwait(false);
            // Posted instead of called here, because this line runs on a pool thread.
            queue.Post(() => done(delivered));
        }));
    }

    private async Task<bool> TryNotifyAsync(string title, string body)
    {
        try
        {
            DBusConnection connection = await ConnectAsync().ConfigureAwait(false);
            MessageBuffer message = NotifyMessage(connection, title, body);
            // The reply's number is read only to complete the call and is then discarded.
            // WaitAsync limits the wait to CallTimeout and throws TimeoutException after it, which
            // the catch below turns into false.
            await connection.CallMethodAsync(message, static (Message reply, object? _) => reply.GetBodyReader().ReadUInt32(), null)
                .WaitAsync(CallTimeout).ConfigureAwait(false);
            return true;
        }
        catch (Exception e) when (e is DBusExceptionBase or TimeoutException
            or IOException or InvalidOperationException or ObjectDisposedException or System.Net.Sockets.SocketException)
        {
            ReportFailure(e.Message);
            await DropConnectionAsync().ConfigureAwait(false);
            return false;
        }
    }

    private static MessageBuffer NotifyMessage(DBusConnection connection, string title, string body)
    {
        using MessageWriter writer = connection.GetMessageWriter();
        // The writes below must match this signature in order and type: s, u, s, s, s, as, a{sv},
        // i. A changed write needs the same change here.
        writer.WriteMethodCallHeader(destination: Destination, path: ObjectPath, @interface: Interface,
            member: "Notify", signature: "susssasa{sv}i");
        writer.WriteString(ApplicationName);
        // Zero replaces no earlier notification, so each call shows a new one.
        writer.WriteUInt32(0);
        writer.WriteString(GenericIcon);
        writer.WriteString(title);
        writer.WriteString(body);
        writer.WriteArray(Array.Empty<string>());
        writer.WriteDictionary(Array.Empty<KeyValuePair<string, VariantValue>>());
        // Minus one leaves the display time to the notification service.
        writer.WriteInt32(-1);
        return writer.CreateMessage();
    }

    private async Task<DBusConnection> ConnectAsync()
    {
        // Two notifications sent together share one connection: the second waits here, then finds
        // the field already set.
        await _connectGate.WaitAsync().ConfigureAwait(false);
        try
        {
            if (_connection is null)
            {
                var connection = new DBusConnection(_address);
                try
                {
                    await connection.ConnectAsync().AsTask().WaitAsync(CallTimeout).ConfigureAwait(false);
                }
                catch
                {
                    connection.Dispose();
                    throw;
                }

                // Stored only once connected, so a failed or timed-out attempt is disposed above
                // and never reused.
                _connection = connection;
            }

            return _connection;
        }
        finally
        {
            _connectGate.Release();
        }
    }

    private async Task DropConnectionAsync()
    {
        await _connectGate.WaitAsync().ConfigureAwait(false);
        try
        {
            _connection?.Dispose();
            _connection = null;
        }
        finally
        {
            _connectGate.Release();
        }
    }

    private void ReportFailure(string reason)
    {
        // Logs the first failure only, so a desktop without the service does not fill the log with
        // a line per reminder.
        if (_failureLogged)
        {
            return;
        }

        _failureLogged = true;
        Log.Warning($"The desktop notification service did not take a notification ({reason}); reminders show in the game instead.");
    }

    public void Dispose()
    {
        _connection?.Dispose();
        _connectGate.Dispose();
    }
}
