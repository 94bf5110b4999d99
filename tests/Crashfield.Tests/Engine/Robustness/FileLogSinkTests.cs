/*
 * Checks that logging cannot bring down its caller and costs no memory in play. Each test adds a
 * sink to the static Log, writes through Log and removes the sink in a finally block, because a
 * sink left behind would receive the lines of later tests.
 */
using Crashfield.Engine.Diagnostics;

namespace Crashfield.Tests.Engine.Robustness;

public sealed class FileLogSinkTests
{
    [SkippableFact]
    public void Write_DiskFull_GoesSilentInsteadOfThrowing()
    {
        Skip.IfNot(File.Exists("/dev/full"), "Needs /dev/full, a device that is always out of space.");
        var sink = new FileLogSink("/dev/full");
        Log.AddSink(sink);
        try
        {
            Log.Error("Could not save preferences");
            // A second line after the failed one shows that a sink gone silent can still be
            // written to without an exception.
            Log.Info("still running");

            Assert.False(sink.IsWriting);
        }
        finally
        {
            Log.RemoveSink(sink);
            sink.Dispose();
        }
    }

    [Fact]
    public void Write_ASinkThatThrows_NeverReachesTheCaller()
    {
        var broken = new ThrowingSink();
        Log.AddSink(broken);
        try
        {
            Log.Warning("a line");
        }
        finally
        {
            Log.RemoveSink(broken);
        }

        // The count shows that the sink was called and did throw, so the test cannot pass just
        // because the line never reached it.
        Assert.Equal(1, broken.Calls);
    }

    /// <summary>Lines logged in play (a missile shot logs one) reach the file whole and allocate nothing.</summary>
    [Fact]
    public void Write_ALineComposedInABuffer_ReachesTheFileWithoutAllocating()
    {
        var path = Path.Combine(Path.GetTempPath(), $"crashfield-log-{Guid.NewGuid():N}.txt");
        var sink = new FileLogSink(path);
        Log.AddSink(sink);
        // Reused for each line; the longest text here has 36 characters, so it fits.
        var buffer = new char[64];
        try
        {
            long allocated = 0;
            for (int shot = 0; shot < 50; shot++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                buffer.AsSpan().TryWrite($"Missile Count : {shot} Reloading : {shot % 2 == 0}", out int length);
                Log.Error(buffer.AsSpan(0, length));
                // The first ten shots are a warm-up and reset the sum to 0. Shots 10 to 49 add
                // what they allocated, so one allocation in any of them fails the test.
                allocated = shot < 10 ? 0 : allocated + (GC.GetAllocatedBytesForCurrentThread() - before);
            }

            Assert.Equal(0, allocated);
        }
        finally
        {
            Log.RemoveSink(sink);
            // The sink is closed before the file is read, so all 50 lines are there to count.
            sink.Dispose();
        }

        var lines = File.ReadAllLines(path);
        File.Delete(path);
        Assert.Equal(50, lines.Length);
        // The last shot is number 49, which is odd, so it ends in False; shot 0 ends in True.
        Assert.EndsWith(" ERROR Missile Count : 49 Reloading : False", lines[^1]);
        Assert.Matches(@"^\d\d:\d\d:\d\d\.\d\d\d ERROR Missile Count : 0 Reloading : True$", lines[0]);
    }

    private sealed class ThrowingSink : ILogSink
    {
        public int Calls { get; private set; }

        public void Write(LogLevel level, ReadOnlySpan<char> message)
        {
            Calls++;
            throw new IOException("No space left on device");
        }
    }
}
