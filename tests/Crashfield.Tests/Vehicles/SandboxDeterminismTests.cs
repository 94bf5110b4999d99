using System.Numerics;
using Crashfield.Engine.Hosting;
using Crashfield.Engine.Input;
using Crashfield.Engine.Objects;
using Crashfield.Engine.Scenes;
using Crashfield.Game.Content;
using Crashfield.Game.Core;
using Crashfield.Vehicles;
using GameInput = Crashfield.Engine.Input.Input;

namespace Crashfield.Tests.Vehicles;

/// <summary>The simulation repeats: the same seed and the same input give the same world, to the bit.</summary>
public sealed class SandboxDeterminismTests
{
    private const float FrameSeconds = 1f / 60f;

    [Fact]
    public void Sandbox_SameSeedAndInputScript_SamePositionsAfterSixtySeconds()
    {
        var first = RunSandbox(seed: 777);
        var second = RunSandbox(seed: 777);

        Assert.Equal(4, first.Length);
        Assert.Equal(first, second);
        Assert.True(first.Select(p => p.Position).Distinct().Count() == 4, "the trucks should have driven apart");
    }

    /// <summary>60 s of the sandbox under a scripted drive; each truck's name, position and rotation at the end.</summary>
    private static (string Name, Vector3 Position, Quaternion Rotation)[] RunSandbox(int seed)
    {
        using var host = new HeadlessHost(frameSeconds: FrameSeconds, randomSeed: seed);
        var script = new HeadlessInputSource();
        GameInput.Reset(script);
        GameControls.Install();
        SceneManager.Register(SandboxScene.Name, SandboxScene.Build);
        host.LoadScene(SandboxScene.Name);
        int frames = (int)(60f / FrameSeconds);
        host.Driver.BeforeFrame = () => Drive(script, host.Driver.FramesRun);
        host.RunFrames(frames);
        var result = EngineObject.FindObjectsOfType<TruckController>()
            .Select(t => (t.GameObject.Name, t.Transform.Position, t.Transform.Rotation))
            .OrderBy(t => t.Name, StringComparer.Ordinal)
            .ToArray();
        GameInput.Reset();
        return result;
    }

    // Full throttle, weaving left and right every four seconds, a handbrake turn at 30 s, a reset at 45 s.
    private static void Drive(HeadlessInputSource script, int frame)
    {
        script.Hold(Key.W);
        bool left = frame / 240 % 2 == 0;
        if (left)
        {
            script.Hold(Key.A).Release(Key.D);
        }
        else
        {
            script.Hold(Key.D).Release(Key.A);
        }

        if (frame is >= 1800 and < 1830)
        {
            script.Hold(Key.Space);
        }
        else
        {
            script.Release(Key.Space);
        }

        if (frame == 2700)
        {
            script.Hold(Key.R);
        }
        else if (frame == 2702)
        {
            script.Release(Key.R);
        }
    }
}
