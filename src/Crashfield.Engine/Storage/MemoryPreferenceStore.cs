namespace Crashfield.Engine.Storage;

/// <summary>
/// A preference store that lives only as long as the process: tests and headless runs use it.
/// <see cref="PreferenceStore.Save"/> just clears <see cref="PreferenceStore.IsDirty"/>.
/// </summary>
public sealed class MemoryPreferenceStore : PreferenceStore
{
    private protected override bool Persist() => true;
}
