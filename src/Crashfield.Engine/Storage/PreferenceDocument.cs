using System.Text.Encodings.Web;
using System.Text.Json;
using Crashfield.Engine.Platform;

namespace Crashfield.Engine.Storage;

/// <summary>
/// The on-disk layout of the preference file, a small versioned JSON document:
/// <code>
/// {
///   "version": 1,
///   "values": {
///     "Coins": { "type": "int", "value": 100000 },
///     "MaxXp": { "type": "float", "value": 100 },
///     "CrossPromLastUpdate": { "type": "string", "value": "2024-05-01T10:00:00Z" }
///   }
/// }
/// </code>
/// Floats are written in their shortest round-trip form, so every finite value reads back to the
/// same bits; NaN and the infinities, which JSON numbers cannot hold, are the strings "NaN",
/// "Infinity" and "-Infinity". Keys are sorted so that the file reads and compares well.
/// </summary>
internal static class PreferenceDocument
{
    public const int Version = 1;

    private const string VersionProperty = "version";
    private const string ValuesProperty = "values";
    private const string TypeProperty = "type";
    private const string ValueProperty = "value";
    private const string IntType = "int";
    private const string FloatType = "float";
    private const string StringType = "string";
    private const string NaNLiteral = "NaN";
    private const string InfinityLiteral = "Infinity";
    private const string NegativeInfinityLiteral = "-Infinity";

    // The file is never embedded in a web page, so only JSON's own escaping is needed; this keeps
    // accented text and quotes in stored JSON strings readable.
    public static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>Writes the document; <paramref name="sortedKeys"/> lists every key of <paramref name="values"/>.</summary>
    public static void Write(Utf8JsonWriter writer, Dictionary<string, PreferenceValue> values, List<string> sortedKeys)
    {
        writer.WriteStartObject();
        writer.WriteNumber(VersionProperty, Version);
        writer.WriteStartObject(ValuesProperty);
        foreach (string key in sortedKeys)
        {
            var value = values[key];
            writer.WriteStartObject(key);
            switch (value.Kind)
            {
                case PreferenceKind.Int:
                    writer.WriteString(TypeProperty, IntType);
                    writer.WriteNumber(ValueProperty, value.Number);
                    break;
                case PreferenceKind.Float:
                    writer.WriteString(TypeProperty, FloatType);
                    WriteFloat(writer, value.Float);
                    break;
                default:
                    writer.WriteString(TypeProperty, StringType);
                    writer.WriteString(ValueProperty, value.Text);
                    break;
            }

            writer.WriteEndObject();
        }

        writer.WriteEndObject();
        writer.WriteEndObject();
        writer.Flush();
    }

    /// <summary>
    /// Reads a whole document into <paramref name="values"/>. On failure returns false with a short
    /// reason fit for a log line, and <paramref name="values"/> is left empty: a file is taken whole
    /// or not at all. A key that appears twice keeps its last value.
    /// </summary>
    public static bool TryRead(ReadOnlyMemory<byte> utf8, Dictionary<string, PreferenceValue> values, out string problem)
    {
        values.Clear();
        if (utf8.IsEmpty)
        {
            problem = "the file is empty";
            return false;
        }

        try
        {
            using var document = JsonDocument.Parse(utf8);
            problem = ReadRoot(document.RootElement, values);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or ArgumentException)
        {
            // InvalidOperationException: a string holding an escaped lone surrogate.
            problem = e.Message;
        }

        if (problem.Length > 0)
        {
            values.Clear();
            return false;
        }

        return true;
    }

    private static string ReadRoot(JsonElement root, Dictionary<string, PreferenceValue> values)
    {
        if (root.ValueKind != JsonValueKind.Object)
        {
            return "the document is not a JSON object";
        }

        if (!root.TryGetProperty(VersionProperty, out var version) || version.ValueKind != JsonValueKind.Number
            || !version.TryGetInt32(out int versionNumber))
        {
            return "the document has no version number";
        }

        if (versionNumber != Version)
        {
            return $"the document has version {versionNumber}, this game reads version {Version}";
        }

        if (!root.TryGetProperty(ValuesProperty, out var entries) || entries.ValueKind != JsonValueKind.Object)
        {
            return "the document has no 'values' object";
        }

        foreach (var entry in entries.EnumerateObject())
        {
            if (!TryReadEntry(entry.Value, out var value))
            {
                return $"the entry '{PrintableText.Of(entry.Name)}' is not an int, float or string value";
            }

            values[entry.Name] = value;
        }

        return string.Empty;
    }

    private static bool TryReadEntry(JsonElement entry, out PreferenceValue value)
    {
        value = default;
        if (entry.ValueKind != JsonValueKind.Object
            || !entry.TryGetProperty(TypeProperty, out var type) || type.ValueKind != JsonValueKind.String
            || !entry.TryGetProperty(ValueProperty, out var stored))
        {
            return false;
        }

        if (type.ValueEquals(IntType))
        {
            if (stored.ValueKind == JsonValueKind.Number && stored.TryGetInt32(out int number))
            {
                value = PreferenceValue.OfInt(number);
                return true;
            }
        }
        else if (type.ValueEquals(FloatType))
        {
            if (TryReadFloat(stored, out float single))
            {
                value = PreferenceValue.OfFloat(single);
                return true;
            }
        }
        else if (type.ValueEquals(StringType) && stored.ValueKind == JsonValueKind.String)
        {
            value = PreferenceValue.OfString(stored.GetString()!);
            return true;
        }

        return false;
    }

    private static void WriteFloat(Utf8JsonWriter writer, float value)
    {
        if (float.IsFinite(value))
        {
            writer.WriteNumber(ValueProperty, value);
        }
        else
        {
            writer.WriteString(ValueProperty, float.IsNaN(value) ? NaNLiteral
                : value > 0 ? InfinityLiteral : NegativeInfinityLiteral);
        }
    }

    private static bool TryReadFloat(JsonElement stored, out float value)
    {
        switch (stored.ValueKind)
        {
            case JsonValueKind.Number:
                return stored.TryGetSingle(out value);
            case JsonValueKind.String when stored.ValueEquals(NaNLiteral):
                value = float.NaN;
                return true;
            case JsonValueKind.String when stored.ValueEquals(InfinityLiteral):
                value = float.PositiveInfinity;
                return true;
            case JsonValueKind.String when stored.ValueEquals(NegativeInfinityLiteral):
                value = float.NegativeInfinity;
                return true;
            default:
                value = 0f;
                return false;
        }
    }
}
