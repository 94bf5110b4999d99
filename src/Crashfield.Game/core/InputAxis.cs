namespace Crashfield.Game.Core;

/// <summary>Analogue driving controls. Throttle and Brake run 0..1; Steer runs -1 (left) .. 1 (right).</summary>
public enum InputAxis
{
    Throttle = 0,
    Brake,
    Steer,
}
