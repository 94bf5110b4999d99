namespace Crashfield.Engine.Storage;

/// <summary>The durable key-value store of the game's whole persistent state.</summary>
public interface IPreferenceStore
{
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

    /// <summary>Writes now if anything changed since the last write.</summary>
    void Save();
}
