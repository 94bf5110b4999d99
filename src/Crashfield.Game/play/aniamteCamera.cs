using Crashfield.Engine.Objects;

namespace Crashfield.Game.Play;

/// <summary>A named placeholder scenes may carry; it does nothing.</summary>
#pragma warning disable CS8981 // the designers' names, kept as scenes refer to them
public class aniamteCamera : Behaviour
{
}
#pragma warning restore CS8981
