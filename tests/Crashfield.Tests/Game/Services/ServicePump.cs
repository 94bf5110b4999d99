using Crashfield.Engine.Hosting;

namespace Crashfield.Tests.Game.Services;

/// <summary>Steps a headless host while a background service works, with a real-time safety limit.</summary>
internal static class ServicePump
{
    public static bool StepUntil(HeadlessHost host, Func<bool> condition, double limitSeconds = 10)
    {
        var deadline = DateTime.UtcNow.AddSeconds(limitSeconds);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline)
            {
                return false;
            }

            host.Step();
            Thread.Sleep(1);
        }

        return true;
    }
}
