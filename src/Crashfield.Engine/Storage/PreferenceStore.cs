using System.Runtime.InteropServices;
using Crashfield.Engine.Diagnostics;
using Crashfield.Engine.Platform;

namespace Crashfield.Engine.Storage;

/// <summary>
/// The typed value table shared by every preference store; subclasses only decide where a
/// <see cref="Save"/> goes. Setting a key to the value it already holds changes nothing, so a
/// script that rewrites the same value every frame does not cause writes. Reading a key that holds
/// another type gives the default and logs it once (the key still counts for <see cref="HasKey"/>,
/// so a first-launch check never mistakes it for a missing one).
/// </summary>
public abstract class PreferenceStore : IPreferenceStore
{
    private protected PreferenceStore()
    {
    }

    public bool IsDirty { get; private set; }

    private protected Dictionary<string, PreferenceValue> Values { get; } = new(StringComparer.Ordinal);

    private HashSet<string> MismatchesReported { get; } = new(StringComparer.Ordinal);

    public int GetInt(string key, int defaultValue = 0) =>
        TryGet(key, PreferenceKind.Int, out var value) ? value.Number : defaultValue;

    public void SetInt(string key, int value) => Set(key, PreferenceValue.OfInt(value));

    public float GetFloat(string key, float defaultValue = 0f) =>
        TryGet(key, PreferenceKind.Float, out var value) ? value.Float : defaultValue;

    public void SetFloat(string key, float value) => Set(key, PreferenceValue.OfFloat(value));

    public string GetString(string key, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(defaultValue);
        return TryGet(key, PreferenceKind.String, out var value) ? value.Text! : defaultValue;
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, PreferenceValue.OfString(value));
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return Values.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (Values.Remove(key))
        {
            IsDirty = true;
        }
    }

    public void DeleteAll()
    {
        if (Values.Count > 0)
        {
            Values.Clear();
            IsDirty = true;
        }
    }

    public void Save()
    {
        if (IsDirty && Persist())
        {
            IsDirty = false;
        }
    }

    /// <summary>Stores <see cref="Values"/> wherever this store keeps them; false when that failed.</summary>
    private protected abstract bool Persist();

    private bool TryGet(string key, PreferenceKind kind, out PreferenceValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!Values.TryGetValue(key, out value))
        {
            return false;
        }

        if (value.Kind == kind)
        {
            return true;
        }

        if (MismatchesReported.Add(key))
        {
            Log.Warning($"Preference '{PrintableText.Of(key)}' holds a {Name(value.Kind)}, not a {Name(kind)}; reading the default and leaving the stored value alone.");
        }

        return false;
    }

    private static string Name(PreferenceKind kind) => kind switch
    {
        PreferenceKind.Int => "whole number",
        PreferenceKind.Float => "decimal number",
        _ => "string",
    };

    private void Set(string key, PreferenceValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ref var slot = ref CollectionsMarshal.GetValueRefOrAddDefault(Values, key, out bool existed);
        if (existed && slot.Equals(value))
        {
            return;
        }

        slot = value;
        MismatchesReported.Remove(key);
        IsDirty = true;
    }
}
