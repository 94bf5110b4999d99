using System.Diagnostics.CodeAnalysis;

namespace Crashfield.Engine.Objects;

/// <summary>Readable liveness checks that also inform the nullable analysis.</summary>
public static class EngineObjectExtensions
{
    /// <summary>True when the reference names an object that exists and has not been destroyed.</summary>
    public static bool IsAlive([NotNullWhen(true)] this EngineObject? obj) => obj is not null && !obj.IsDestroyed;
}
