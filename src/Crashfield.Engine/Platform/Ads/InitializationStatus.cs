namespace Crashfield.Engine.Platform.Ads;

/// <summary>The adapters an ads service initialised, in the order it reports them.</summary>
public sealed class InitializationStatus
{
    public InitializationStatus(IReadOnlyList<KeyValuePair<string, AdapterState>> adapters) => Adapters = adapters;

    /// <summary>Adapter name to state, in report order (a name may repeat; each entry counts).</summary>
    public IReadOnlyList<KeyValuePair<string, AdapterState>> Adapters { get; }
}
