namespace Crashfield.Engine.Objects;

/// <summary>Which axes a relative rotation or translation uses.</summary>
public enum Space
{
    World,
    Self,
}
