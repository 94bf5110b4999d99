/*
 * Crashes a truck into a wall or a standing truck and checks both the reported impact and the
 * motion after it. Each crash test subscribes to Impact before driving, steps until a hit arrives
 * or the truck has gone past its target, then releases the pedals and tracks peak values over the
 * following steps. A last test checks the mapping from closing speed to strength directly, without
 * driving.
 */
using System.Numerics;
using Crashfield.Vehicles;
using Xunit.Abstractions;

namespace Crashfield.Tests.Vehicles;

/// <summary>Hits that read: a bounce and a jolt off walls, a shove and a lift for the truck that is rammed.</summary>
public sealed class TruckImpactTests : IDisposable
{
    private readonly TruckScene _scene = new();
    private readonly ITestOutputHelper _output;

    public TruckImpactTests(ITestOutputHelper output) => _output = output;

    public void Dispose() => _scene.Dispose();

    [Fact]
    public void HeadOnIntoAWall_At60Kmh_BouncesBackWithAJoltAndStaysUpright()
    {
        _scene.Ground();
        const float WallFace = -40f;
        _scene.Block("wall", new Vector3(0f, 2f, WallFace - 1f), new Vector3(30f, 4f, 2f));
        var truck = _scene.Truck(new Vector3(0f, 0f, 30f));
        var impacts = new List<TruckImpact>();
        truck.Impact += impacts.Add;

        // The position limit ends the loop if no impact is ever reported; the Single check below
        // then fails instead of the test hanging.
        while (impacts.Count == 0 && truck.Transform.Position.Z > WallFace)
        {
            Drive.HoldSpeed(_scene, truck, 60f, 0f, TruckScene.Step);
        }

        float bounce = 0f;
        float maxPitch = 0f;
        float maxTilt = 0f;
        for (int i = 0; i < 50; i++)
        {
            truck.Input = TruckInput.None;
            _scene.Run(1);
            // The truck arrives along -Z, so a positive Z velocity is the rebound. With no pedal
            // input, it comes from the hit and not from the engine.
            bounce = MathF.Max(bounce, truck.Body!.Velocity.Z);
            maxPitch = MathF.Max(maxPitch, Drive.PitchDegrees(truck));
            maxTilt = MathF.Max(maxTilt, Drive.TiltDegrees(truck));
        }

        _scene.RunSeconds(2f);
        // Ground contacts may also report impacts, so hits are picked by a normal facing back
        // along +Z. Exactly one must match, so a second wall hit during the rebound fails too.
        var hit = Assert.Single(impacts, i => i.Normal.Z > 0.9f);
        _output.WriteLine($"wall at {hit.ClosingSpeed * 3.6f:0} km/h (strength {hit.Strength:0.00}): bounces back at {bounce:0.00} m/s, nose up {maxPitch:0.0} deg, tilt {maxTilt:0.0} deg");
        Assert.InRange(bounce, 1f, 3f);
        Assert.True(maxPitch > 2f, $"no jolt: the nose rose {maxPitch:0.0} degrees");
        Assert.InRange(hit.Strength, 0.6f, 1f);
        Assert.False(hit.Rammed);
        Assert.True(TruckScene.UpDot(truck) > 0.98f, "back on its wheels");
    }

    [Fact]
    public void RammingAStandingTruck_At50Kmh_ShovesAndLiftsIt()
    {
        _scene.Ground();
        // Turned 90 degrees, so the rammer meets its side.
        var standing = _scene.Truck(new Vector3(0f, 0f, -20f), yawDegrees: 90f);
        var rammer = _scene.Truck(new Vector3(0f, 0f, 40f));
        var knocks = new List<TruckImpact>();
        standing.Impact += knocks.Add;
        var start = standing.Transform.Position;

        while (knocks.Count == 0 && rammer.Transform.Position.Z > -30f)
        {
            Drive.HoldSpeed(_scene, rammer, 50f, 0f, TruckScene.Step);
        }

        float lift = 0f;
        for (int i = 0; i < 150; i++)
        {
            rammer.Input = TruckInput.None;
            _scene.Run(1);
            lift = MathF.Max(lift, standing.Body!.Velocity.Y);
        }

        float shove = Vector3.Distance(start, standing.Transform.Position);
        // The first knock is the ramming itself. If the rammer missed, the list is empty and this
        // index fails the test.
        var knock = knocks[0];
        _output.WriteLine($"rammed at {knock.ClosingSpeed * 3.6f:0} km/h: shoved {shove:0.0} m, lifted at up to {lift:0.00} m/s");
        Assert.True(knock.Rammed);
        Assert.True(shove > 4f, $"shoved only {shove:0.0} m");
        Assert.True(lift > 1f, $"lifted at only {lift:0.00} m/s");
        Assert.True(TruckScene.UpDot(standing) > 0.9f && TruckScene.UpDot(rammer) > 0.9f, "both stay on their wheels");
    }

    /// <summary>
    /// Speeds are in m/s: no strength at 1, half at 10, full at 20 and no more at 35. The 60 km/h
    /// wall hit, about 16.7 m/s, therefore has to land between half and full.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(10f, 0.5f)]
    [InlineData(20f, 1f)]
    [InlineData(35f, 1f)]
    public void ImpactStrength_FollowsTheClosingSpeed(float closing, float strength) =>
        Assert.Equal(strength, ImpactResponse.MonsterTruck.StrengthOf(closing), 3);
}
