namespace Crashfield.Engine.Input;

/// <summary>Provides one snapshot of the devices per frame. Called once at the start of every frame.</summary>
public interface IInputSource
{
    /// <summary>Writes the current device state into <paramref name="snapshot"/> (which holds last frame's state).</summary>
    void Sample(InputSnapshot snapshot);
}
