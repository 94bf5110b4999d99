namespace Crashfield.Engine.Objects;

/// <summary>Whether a message sent by name must find a method to call.</summary>
public enum SendMessageOptions
{
    RequireReceiver,
    DontRequireReceiver,
}
