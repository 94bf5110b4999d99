namespace Crashfield.Engine.Objects;

/// <summary>
/// Marks run-time state that instantiate must not copy: the copy keeps the value its constructor
/// gave it. Readonly fields are never copied either. Use <c>[field: NonCloned]</c> on auto-properties.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NonClonedAttribute : Attribute
{
}
