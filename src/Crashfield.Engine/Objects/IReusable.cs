namespace Crashfield.Engine.Objects;

/// <summary>
/// A component that can go back into play after its object was parked by a <see cref="TemplatePool"/>:
/// <see cref="Reuse"/> puts it back as a fresh copy of its template would start (health, wreck, dents,
/// clips). Called while the object is still inactive, after it was moved to where it reappears.
/// </summary>
public interface IReusable
{
    void Reuse();
}
