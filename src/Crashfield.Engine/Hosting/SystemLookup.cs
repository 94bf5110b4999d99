namespace Crashfield.Engine.Hosting;

/// <summary>The answer of the last <see cref="Runtime.GetSystem{T}"/> for one type, and the set of systems it was found in.</summary>
internal sealed class SystemLookup<T>
    where T : class, IRuntimeSystem
{
    public SystemLookup(IRuntimeSystem[] snapshot, T? system)
    {
        Snapshot = snapshot;
        System = system;
    }

    /// <summary>Read and replaced as one reference, so a reader never pairs one snapshot with another's answer.</summary>
    public static SystemLookup<T>? Last { get; set; }

    public IRuntimeSystem[] Snapshot { get; }

    public T? System { get; }
}
