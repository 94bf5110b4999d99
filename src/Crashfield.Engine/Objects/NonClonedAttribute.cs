namespace Crashfield.Engine.Objects;

/// <summary>
/// Marks a public field or property that instantiate must not copy (run-time state on the public
/// surface); the copy keeps what its constructor gave it. Non-public members are never copied.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class NonClonedAttribute : Attribute
{
}
