namespace Crashfield.Engine.Events;

/// <summary>A value that instantiate copies with its references to objects of the copied tree remapped.</summary>
internal interface IRemappable
{
    object CloneRemapped(Func<object?, object?> remap);

    /// <summary>Replaces this value's contents with a remapped copy of another of the same type.</summary>
    void CopyRemappedFrom(object source, Func<object?, object?> remap);
}
