namespace Crashfield.Engine.Objects;

/// <summary>
/// A component that readies, while a <see cref="TemplatePool"/> copy is still dormant, what it would otherwise
/// build the first time the copy comes into play (a pickup's collision shape), so that first spawn makes no garbage.
/// Called once, right after <see cref="TemplatePool.Prewarm"/> made the copy.
/// </summary>
public interface IPrewarmed
{
    void Prewarm();
}
