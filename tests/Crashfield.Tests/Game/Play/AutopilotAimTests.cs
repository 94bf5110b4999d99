using System.Numerics;
using Crashfield.Game.Play;

namespace Crashfield.Tests.Game.Play;

public sealed class AutopilotAimTests
{
    private static readonly Vector3 Ahead = -Vector3.UnitZ;

    [Theory]
    [InlineData(0f, -20f, true)] // dead ahead
    [InlineData(1f, -20f, true)] // a metre off at 20 m still hits a truck
    [InlineData(2f, -20f, false)] // two metres off misses it
    [InlineData(1f, -5f, true)] // close by, a wide angle still hits
    [InlineData(0f, 20f, false)] // behind
    [InlineData(0f, -60f, false)] // out of range
    [InlineData(0f, -2f, false)] // too close
    public void OnTarget_IsAShotThatPassesWithinHalfATruck(float x, float z, bool hits) =>
        Assert.Equal(hits, AutopilotAim.OnTarget(Ahead, new Vector3(x, 0f, z), 1.3f, 3f, 50f));

    [Fact]
    public void Lead_AimsWhereACrossingTruckWillBe()
    {
        // 40 m ahead, crossing at 10 m/s; a round at 80 m/s takes half a second: lead it by 5 m.
        var lead = AutopilotAim.Lead(new Vector3(0f, 0f, -40f), new Vector3(10f, 0f, 0f), 80f);
        Assert.Equal(5f, lead.X, 3);
        Assert.False(AutopilotAim.OnTarget(Ahead, lead, 1.3f, 0f, 50f), "aimed at where it is, the round passes behind it");
    }

    [Theory]
    [InlineData(0f, -1f, 0f)]
    [InlineData(1f, 0f, 90f)]
    [InlineData(0f, 1f, 180f)]
    public void HeadingError_OnTheGround(float x, float z, float degrees) =>
        Assert.Equal(degrees, AutopilotAim.HeadingError(Ahead, new Vector3(x, 5f, z)), 3);
}
