/*
 * Each test calls Show on a DbusDesktopNotifier and then pumps the frames of a HeadlessHost until
 * the callback has reported whether the notification was delivered. The cases differ in what is at
 * the other end: a bus with a notification service, a bus without one, and an address where
 * nothing listens. The constructor starts a bus for each test and keeps its address, and Dispose
 * ends that process. FakeNotificationDaemon records what arrives, so the first test can compare
 * the text as well as the result.
 */
using System.Diagnostics;
using Crashfield.Desktop.Platform;
using Crashfield.Engine.Hosting;
using Crashfield.Tests.Game.Services;
using Tmds.DBus.Protocol;

namespace Crashfield.Tests.Platform;

/// <summary>
/// Desktop notifications over a private session bus that the test starts, with a stand-in for the
/// desktop's notification daemon on it. Skipped where there is no dbus-daemon.
/// </summary>
public sealed class DbusDesktopNotifierTests : IDisposable
{
    private readonly Process? _bus;
    private readonly string? _address;

    public DbusDesktopNotifierTests()
    {
        if (!File.Exists("/usr/bin/dbus-daemon"))
        {
            // The address stays null, which is what makes the tests that need a bus skip
            // themselves.
            return;
        }

        var start = new ProcessStartInfo("/usr/bin/dbus-daemon") { RedirectStandardOutput = true, UseShellExecute = false };
        start.ArgumentList.Add("--session");
        // Without this the daemon could move to the background as another process, and killing the
        // one started here would leave it running.
        start.ArgumentList.Add("--nofork");
        // Descriptor 1 is standard output, which is redirected above so that the address can be
        // read from it.
        start.ArgumentList.Add("--print-address=1");
        _bus = Process.Start(start);
        // Blocks until the daemon has printed its address; the result is null if it exits without
        // printing one.
        _address = _bus?.StandardOutput.ReadLine();
    }

    public void Dispose()
    {
        if (_bus is not null)
        {
            _bus.Kill();
            // The wait is bounded, so a process that is slow to end holds up the test run for two
            // seconds at most.
            _bus.WaitForExit(2000);
            _bus.Dispose();
        }
    }

    [SkippableFact]
    public void Notify_ReachesTheNotificationService()
    {
        Skip.If(string.IsNullOrEmpty(_address), "no dbus-daemon here");
        var daemon = new FakeNotificationDaemon();

        // The service must own its name on the bus before Show is called, or the call would find
        // no receiver as in the next test.
        using var server = StartDaemon(_address!, daemon);
        using var host = new HeadlessHost();
        using var notifier = new DbusDesktopNotifier(_address!);
        // Null means the callback has not run yet, which keeps "no answer so far" apart from an
        // answer of false.
        bool? delivered = null;
        notifier.Show("We miss you!", "You've been away for 2 hours", "icon_0", ok => delivered = ok);
        Assert.True(ServicePump.StepUntil(host, () => delivered.HasValue));
        Assert.True(delivered);
        Assert.Equal("Crashfield|We miss you!|You've been away for 2 hours", Assert.Single(daemon.Received));
    }

    [SkippableFact]
    public void NoNotificationService_ReportsNotDelivered()
    {
        Skip.If(string.IsNullOrEmpty(_address), "no dbus-daemon here");
        using var host = new HeadlessHost();
        using var notifier = new DbusDesktopNotifier(_address!);
        bool? delivered = null;
        // The bus itself works, but nobody owns the notification name, and that must still end in
        // a callback instead of silence.
        notifier.Show("T", "B", "icon_0", ok => delivered = ok);
        Assert.True(ServicePump.StepUntil(host, () => delivered.HasValue));
        Assert.False(delivered);
    }

    [Fact]
    public void UnreachableBus_ReportsNotDelivered()
    {
        using var host = new HeadlessHost();
        // Connecting fails here without any daemon, so this test is a plain Fact and runs on every
        // machine.
        using var notifier = new DbusDesktopNotifier("unix:path=/nonexistent/crashfield-bus");
        bool? delivered = null;
        notifier.Show("T", "B", "icon_0", ok => delivered = ok);
        Assert.True(ServicePump.StepUntil(host, () => delivered.HasValue));
        Assert.False(delivered);
    }

    // Set up on the thread pool and waited for here, so the test itself stays on its thread (the drawing
    // tests need that) and the daemon answers while the test thread pumps frames.
    private static DBusConnection StartDaemon(string address, FakeNotificationDaemon daemon) => Task.Run(async () =>
    {
        var connection = new DBusConnection(address);
        await connection.ConnectAsync();
        // The handler is registered before the name is requested, so a caller that finds the name
        // also finds the object behind it.
        connection.AddMethodHandler(daemon);
        await connection.RequestNameAsync("org.freedesktop.Notifications", RequestNameOptions.Default);
        return connection;
    }).GetAwaiter().GetResult();

    private sealed class FakeNotificationDaemon : IPathMethodHandler
    {
        public List<string> Received { get; } = new();

        public string Path => "/org/freedesktop/Notifications";

        public bool HandlesChildPaths => false;

        public ValueTask HandleMethodAsync(MethodContext context)
        {
            if (context.Request.MemberAsString != "Notify")
            {
                context.ReplyUnknownMethodError();
                return ValueTask.CompletedTask;
            }

            // The arguments have no names on the wire and must be read in order: application,
            // replaced id, icon, summary, body. The id and the icon are read just to move past
            // them, and what follows the body is left unread.
            var reader = context.Request.GetBodyReader();
            string app = reader.ReadString();
            reader.ReadUInt32();
            reader.ReadString();
            string summary = reader.ReadString();
            string body = reader.ReadString();
            // Stored before the reply goes out, so a caller that has its reply finds the entry
            // here. The lock is there because calls are handled off the test thread.
            lock (Received)
            {
                Received.Add(app + "|" + summary + "|" + body);
            }

            // The signature "u" promises one unsigned 32-bit value, the id of the notification,
            // and the body has to match it.
            using var writer = context.CreateReplyWriter("u");
            writer.WriteUInt32(1);
            context.Reply(writer.CreateMessage());
            return ValueTask.CompletedTask;
        }
    }
}
