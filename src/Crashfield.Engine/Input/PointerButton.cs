namespace Crashfield.Engine.Input;

/// <summary>Mouse buttons; <see cref="Left"/> doubles as the primary touch.</summary>
public enum PointerButton
{
    Left = 0,
    Right = 1,
    Middle = 2,
}
