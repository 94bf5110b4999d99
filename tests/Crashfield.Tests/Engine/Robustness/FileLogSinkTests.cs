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

        Assert.Equal(1, broken.Calls);
    }

    private sealed class ThrowingSink : ILogSink
    {
        public int Calls { get; private set; }

        public void Write(LogLevel level, string message)
        {
            Calls++;
            throw new IOException("No space left on device");
        }
    }
}
