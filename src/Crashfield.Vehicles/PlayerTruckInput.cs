using Crashfield.Engine.Diagnostics;
using Crashfield.Engine.Input;
using Crashfield.Engine.Objects;

namespace Crashfield.Vehicles;

/// <summary>
/// Drives the truck on the same object from the input action map: the throttle, brake and steering axes,
/// the handbrake action and the reset action named in <see cref="Controls"/> (the game's own; keyboard,
/// mouse and gamepad, whatever the map binds).
/// </summary>
public sealed class PlayerTruckInput : Behaviour, ITruckInputSource
{
    private bool _resetRequested;

    /// <summary>The game's axes and actions this truck reads; set by the game when it builds the player's truck.</summary>
    public TruckControls Controls { get; set; }

    /// <summary>Connects itself as the input source of the truck controller on the same object.</summary>
    protected override void Awake()
    {
        if (GetComponent<TruckController>() is { } truck)
        {
            truck.InputSource = this;
        }
    }

    // Checked at Start, so that code adding the component has set the controls by then.
    protected override void Start()
    {
        if (!Controls.Throttle.IsSet)
        {
            Log.Warning($"PlayerTruckInput on '{GameObject.Name}' has no controls set; the truck will not respond to input.");
        }
    }

    /// <summary>A reset press is latched per frame so that a frame without a physics step cannot lose it.</summary>
    protected override void Update()
    {
        if (Input.GetActionDown(Controls.Reset))
        {
            _resetRequested = true;
        }
    }

    public TruckInput ReadInput()
    {
        bool reset = _resetRequested;
        _resetRequested = false;
        return new TruckInput(
            Input.GetAxis(Controls.Throttle),
            Input.GetAxis(Controls.Brake),
            Input.GetAxis(Controls.Steer),
            Input.GetAction(Controls.Handbrake),
            reset);
    }
}
