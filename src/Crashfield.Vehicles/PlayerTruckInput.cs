using Crashfield.Engine.Input;
using Crashfield.Engine.Objects;

namespace Crashfield.Vehicles;

/// <summary>
/// Drives the truck on the same object from the input action map: throttle, brake and steering axes,
/// the handbrake action and the reset action (keyboard, mouse and gamepad, whatever the map binds).
/// </summary>
public sealed class PlayerTruckInput : Behaviour, ITruckInputSource
{
    private bool _resetRequested;

    /// <summary>Connects itself as the input source of the truck controller on the same object.</summary>
    protected override void Awake()
    {
        if (GetComponent<TruckController>() is { } truck)
        {
            truck.InputSource = this;
        }
    }

    /// <summary>A reset press is latched per frame so that a frame without a physics step cannot lose it.</summary>
    protected override void Update()
    {
        if (Input.GetActionDown(InputAction.ResetVehicle))
        {
            _resetRequested = true;
        }
    }

    public TruckInput ReadInput()
    {
        bool reset = _resetRequested;
        _resetRequested = false;
        return new TruckInput(
            Input.GetAxis(InputAxis.Throttle),
            Input.GetAxis(InputAxis.Brake),
            Input.GetAxis(InputAxis.Steer),
            Input.GetAction(InputAction.Handbrake),
            reset);
    }
}
