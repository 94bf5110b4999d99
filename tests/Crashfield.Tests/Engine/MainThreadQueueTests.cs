/*
 * Checks that work posted to the main-thread queue runs in the next frame, on the thread that
 * steps the host. Each test builds its own headless host, takes the queue from that host's runtime
 * and posts actions. Their effects show only after a call to Step.
 */
using Crashfield.Engine.Diagnostics;
using Crashfield.Engine.Hosting;

namespace Crashfield.Tests.Engine;

public sealed class MainThreadQueueTests
{
    [Fact]
    public void PostedWork_RunsAtTheNextFrameOnTheDrivingThreadInOrder()
    {
        using var host = new HeadlessHost();
        var queue = MainThreadQueue.Of(host.Runtime);
        var ran = new List<(int, int)>();
        // A plain thread, not an await: the tests that draw need every test to stay on the thread that made the window.
        var poster = new Thread(() => queue.Post(() => ran.Add((1, Environment.CurrentManagedThreadId))));
        poster.Start();
        // Waiting here puts the first post before the second, so the expected order 1, 2 does not
        // depend on thread timing.
        poster.Join();
        queue.Post(() => ran.Add((2, Environment.CurrentManagedThreadId)));
        Assert.Empty(ran);
        int mainThread = Environment.CurrentManagedThreadId;
        host.Step();
        Assert.Equal(new[] { (1, mainThread), (2, mainThread) }, ran);
    }

    [Fact]
    public void WorkPostedWhileDraining_WaitsForTheNextFrame_AndAFailureIsLogged()
    {
        using var host = new HeadlessHost();
        var queue = MainThreadQueue.Of(host.Runtime);
        int later = 0;
        // The outer action posts the inner one only while the first Step is draining, so later
        // stays 0 until the second Step.
        queue.Post(() => queue.Post(() => later++));
        queue.Post(() => throw new InvalidOperationException("boom"));
        using var log = Log.Capture();
        host.Step();
        Assert.Equal(0, later);
        Assert.Contains(log.Messages, m => m.Contains("boom", StringComparison.Ordinal));
        host.Step();
        Assert.Equal(1, later);
    }
}
