/*
 * Checks how held keys reach a truck through PlayerTruckInput, with a headless key source as the
 * keyboard. The constructor puts that source into the static input state before installing the
 * controls and attaching the component. Tests then change keys and step the scene, since the
 * truck's input is read after a step. Dispose resets the static state so that held keys do not
 * outlast the test.
 */
using System.Numerics;
using Crashfield.Engine.Input;
using Crashfield.Game.Core;
using Crashfield.Vehicles;
using GameInput = Crashfield.Engine.Input.Input;

namespace Crashfield.Tests.Vehicles;

public sealed class PlayerTruckInputTests : IDisposable
{
    private readonly TruckScene _scene = new();
    private readonly HeadlessInputSource _keys = new();
    private readonly TruckController _truck;
    private readonly PlayerTruckInput _input;

    public PlayerTruckInputTests()
    {
        GameInput.Reset(_keys);
        GameControls.Install();
        _scene.Ground();
        _truck = _scene.Truck(Vector3.Zero);
        _input = _truck.GameObject.AddComponent<PlayerTruckInput>();
        _input.Controls = GameControls.Truck;
    }

    public void Dispose()
    {
        GameInput.Reset();
        _scene.Dispose();
    }

    [Fact]
    public void Awake_BecomesTheTrucksInputSource()
    {
        Assert.Same(_input, _truck.InputSource);
    }

    [Fact]
    public void DrivingKeys_MapToThrottleBrakeSteerAndHandbrake()
    {
        _keys.Hold(Key.W).Hold(Key.A).Hold(Key.Space);
        _scene.Run(1);

        Assert.Equal(new TruckInput(1f, 0f, -1f, Handbrake: true), _truck.Input);

        _keys.Release(Key.W).Release(Key.A).Release(Key.Space).Hold(Key.S).Hold(Key.Right);
        _scene.Run(1);

        Assert.Equal(new TruckInput(0f, 1f, 1f), _truck.Input);
    }

    [Fact]
    public void ResetKey_OnePressResetsOnce()
    {
        int resets = 0;
        _truck.VehicleReset += () => resets++;
        _scene.Run(2);

        _keys.Hold(Key.R);
        // R stays down for all ten steps: a reset per step would count 10.
        _scene.Run(10);

        Assert.Equal(1, resets);
    }
}
