namespace Crashfield.Engine.Storage;

/// <summary>
/// The game's persistent key-value store of integers, floats and strings.
/// </summary>
/// <remarks>
/// A key holds one value of one type: setting a key with another type replaces the old value, and
/// reading a key with the wrong type (or a missing key) returns the reader's default. Keys are
/// case-sensitive. Null keys and null string values are programming errors and throw
/// <see cref="ArgumentNullException"/>. Not thread-safe: the game uses it from the main thread only.
/// </remarks>
public interface IPreferenceStore
{
    /// <summary>True when a value changed since the last successful <see cref="Save"/>.</summary>
    bool IsDirty { get; }

    int GetInt(string key, int defaultValue = 0);

    void SetInt(string key, int value);

    float GetFloat(string key, float defaultValue = 0f);

    void SetFloat(string key, float value);

    string GetString(string key, string defaultValue = "");

    void SetString(string key, string value);

    bool HasKey(string key);

    void DeleteKey(string key);

    void DeleteAll();

    /// <summary>
    /// Writes the store now if anything changed since the last write; costs nothing otherwise.
    /// A failed write keeps <see cref="IsDirty"/> set so that a later call retries.
    /// </summary>
    void Save();
}
