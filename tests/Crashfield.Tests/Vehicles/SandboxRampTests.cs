/*
 * Tests the sandbox's ramps in two ways. The jump theory rebuilds one ramp at a time on bare
 * ground and follows a truck over it from take-off to touchdown. The run-out test loads the whole
 * sandbox and casts rays beyond each lip, because the bare scene has none of its obstacles. Both
 * turn a heading in degrees about world up into a direction, with 0 pointing to -Z.
 */
using System.Numerics;
using Crashfield.Engine.Hosting;
using Crashfield.Engine.Scenes;
using Crashfield.Game.Content;
using Crashfield.Vehicles;
using Xunit.Abstractions;

namespace Crashfield.Tests.Vehicles;

/// <summary>The sandbox's ramps: the truck flies off each, levels itself and lands on its wheels in open ground.</summary>
public sealed class SandboxRampTests
{
    private readonly ITestOutputHelper _output;

    public SandboxRampTests(ITestOutputHelper output) => _output = output;

    public static TheoryData<int, float> RampsAndSpeeds()
    {
        var data = new TheoryData<int, float>();
        for (int ramp = 0; ramp < SandboxScene.Ramps.Count; ramp++)
        {
            foreach (float kmh in new[] { 40f, 60f, 80f })
            {
                data.Add(ramp, kmh);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(RampsAndSpeeds))]
    public void Jump_OffEachRamp_LandsOnItsWheelsWithTheNoseLevel(int rampIndex, float kmh)
    {
        using var scene = new TruckScene();
        scene.Ground();
        var (foot, heading, length, height) = SandboxScene.Ramps[rampIndex];
        SandboxScene.Ramp(foot, heading, length, height);
        var forward = Vector3.Transform(-Vector3.UnitZ, Quaternion.CreateFromAxisAngle(Vector3.UnitY, heading * MathF.PI / 180f));
        // Starting 45 m before the foot, on the ramp's axis and facing along it, gives room to
        // gain speed and lets zero steer hold the line.
        var truck = scene.Truck(foot - (forward * 45f), heading);
        var lip = foot + (forward * length);

        bool flying = false;
        float? landingPitch = null;
        float maxTilt = 0f;
        // Ends at touchdown or after 600 steps; without a landing the pitch stays null and the
        // assertions below fail.
        for (int i = 0; i < 600 && landingPitch is null; i++)
        {
            Drive.HoldSpeed(scene, truck, kmh, 0f, TruckScene.Step);
            // A hop on the slope itself is not the jump.
            bool pastLip = Vector3.Dot(truck.Transform.Position - lip, forward) > 2.5f;
            // Latches: once airborne past the lip, the truck counts as flying until the loop ends.
            flying |= pastLip && truck.GroundedWheels == 0;
            maxTilt = MathF.Max(maxTilt, Drive.TiltDegrees(truck));
            // Touchdown needs two wheels, so a single wheel brushing the ground does not fix the
            // pitch.
            if (flying && truck.GroundedWheels >= 2)
            {
                landingPitch = Drive.PitchDegrees(truck);
            }
        }

        // The last input stays set for these two seconds, in which the truck must come to rest on
        // all four wheels.
        scene.RunSeconds(2f);
        _output.WriteLine($"ramp {rampIndex} ({height} m) at {kmh} km/h: lands with the nose at {landingPitch:0.0} deg, most tilt {maxTilt:0.0} deg");
        Assert.True(flying, "never left the ground");
        Assert.NotNull(landingPitch);
        Assert.InRange(landingPitch!.Value, -10f, 10f);
        Assert.Equal(4, truck.GroundedWheels);
        Assert.True(TruckScene.UpDot(truck) > 0.98f);
    }

    [Fact]
    public void Sandbox_EveryRampRunOut_IsClearForNinetyMetres()
    {
        using var host = new HeadlessHost(frameSeconds: 0.02f);
        SceneManager.Register(SandboxScene.Name, SandboxScene.Build);
        host.LoadScene(SandboxScene.Name);
        host.RunFrames(1);

        foreach (var (foot, heading, length, _) in SandboxScene.Ramps)
        {
            var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, heading * MathF.PI / 180f);
            var forward = Vector3.Transform(-Vector3.UnitZ, turn);
            var right = Vector3.Transform(Vector3.UnitX, turn);
            var lip = foot + (forward * (length + 0.5f));
            // Lanes run from 1 m outside one edge towards 1 m outside the other: a width of 6
            // would give -4, -2.5, -1, 0.5, 2 and 3.5.
            for (float side = -(SandboxScene.RampWidth / 2f) - 1f; side <= (SandboxScene.RampWidth / 2f) + 1f; side += 1.5f)
            {
                // Height counts from the foot, not the raised lip, so the ray skims 1 m above the
                // foot's level.
                var from = lip + (right * side) + (Vector3.UnitY * 1f);
                bool blocked = Crashfield.Engine.Physics.Physics.Raycast(from, forward, out var hit, 90f);
                Assert.False(blocked, $"ramp at {foot}: the lane {side:0.0} m off its middle is blocked {hit.Distance:0} m after the lip");
            }
        }
    }
}
