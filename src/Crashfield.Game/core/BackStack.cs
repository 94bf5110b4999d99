using Crashfield.Engine.Hosting;
using Crashfield.Engine.Objects;

namespace Crashfield.Game.Core;

/// <summary>Menu panels the main menu came through; the main menu pushes and clears it.</summary>
public class BackStack : Behaviour
{
    public static Stack<GameObject> stack = new();

    // Panels of an earlier runtime are gone with it.
    static BackStack() => ProcessStatics.Register(static () => stack.Clear());
}
