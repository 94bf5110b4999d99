namespace Crashfield.Engine.Physics;

/// <summary>A Jitter shape that knows which collider it was built for, so filters and queries skip dictionary look-ups.</summary>
internal interface IColliderShape
{
    ColliderBinding Binding { get; }
}
