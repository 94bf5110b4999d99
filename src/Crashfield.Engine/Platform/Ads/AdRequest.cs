/*
 * Gathers ad request data in a mutable builder and freezes it into a request with get-only
 * properties. The builder's methods return the builder itself, so calls chain until Build. The
 * request's constructor is private and stores the collections as given, so it relies on Build to
 * pass copies.
 */
namespace Crashfield.Engine.Platform.Ads;

/// <summary>One ad request as the service receives it; build it with <see cref="Builder"/>.</summary>
public sealed class AdRequest
{
    private AdRequest(IReadOnlyList<string> testDevices, IReadOnlyList<string> keywords, bool? childDirected, IReadOnlyDictionary<string, string> extras)
    {
        TestDevices = testDevices;
        Keywords = keywords;
        ChildDirected = childDirected;
        Extras = extras;
    }

    public IReadOnlyList<string> TestDevices { get; }

    public IReadOnlyList<string> Keywords { get; }

    /// <summary>Null when the request leaves it to the configuration.</summary>
    public bool? ChildDirected { get; }

    public IReadOnlyDictionary<string, string> Extras { get; }

    /// <summary>Collects the parts of a request.</summary>
    public sealed class Builder
    {
        private readonly List<string> _testDevices = new();
        private readonly List<string> _keywords = new();
        private readonly Dictionary<string, string> _extras = new(StringComparer.Ordinal);
        private bool? _childDirected;

        public Builder AddTestDevice(string id)
        {
            _testDevices.Add(id);
            return this;
        }

        public Builder AddKeyword(string keyword)
        {
            _keywords.Add(keyword);
            return this;
        }

        public Builder TagForChildDirectedTreatment(bool childDirected)
        {
            _childDirected = childDirected;
            return this;
        }

        /// <summary>
        /// The last value for a key wins: adding "a" as "1" and then as "2" leaves "2". Test
        /// devices and keywords keep duplicates.
        /// </summary>
        public Builder AddExtra(string key, string value)
        {
            _extras[key] = value;
            return this;
        }

        /// <summary>
        /// Copies each collection, so a builder used again afterwards cannot alter a request
        /// already built.
        /// </summary>
        public AdRequest Build() => new(_testDevices.ToArray(), _keywords.ToArray(), _childDirected, new Dictionary<string, string>(_extras));
    }
}
