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
/// "Infinity" and "-Infinity" (a number too large for a float, such as 1e400, is a bad entry). Keys
/// are sorted so that the file reads and compares well. A UTF-8 byte-order mark before the document
/// is skipped.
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
    /// Reads a document into <paramref name="values"/>. Returns false with a short reason fit for a
    /// log line when the document itself cannot be read (not JSON, not this layout, another version);
    /// <paramref name="values"/> is then left empty. A bad entry does not spoil the others: it is left
    /// out and described in <paramref name="dropped"/>. A key that appears twice keeps its last value.
    /// </summary>
    public static bool TryRead(ReadOnlyMemory<byte> utf8, Dictionary<string, PreferenceValue> values, List<string> dropped, out string problem)
    {
        values.Clear();
        dropped.Clear();
        if (utf8.Span.StartsWith(Utf8ByteOrderMark))
        {
            utf8 = utf8[Utf8ByteOrderMark.Length..];
        }

        if (utf8.IsEmpty)
        {
            problem = "the file is empty";
            return false;
        }

        try
        {
            using var document = JsonDocument.Parse(utf8);
            problem = ReadRoot(document.RootElement, values, dropped);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or ArgumentException)
        {
            problem = e.Message;
        }

        if (problem.Length > 0)
        {
            values.Clear();
            dropped.Clear();
            return false;
        }

        return true;
    }

    private static ReadOnlySpan<byte> Utf8ByteOrderMark => new byte[] { 0xEF, 0xBB, 0xBF };

    private static string ReadRoot(JsonElement root, Dictionary<string, PreferenceValue> values, List<string> dropped)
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

        int index = 0;
        foreach (var entry in entries.EnumerateObject())
        {
            index++;
            string? name = null;
            try
            {
                // Reading the name or a string throws for an escaped lone surrogate.
                name = entry.Name;
                if (TryReadEntry(entry.Value, out var value))
                {
                    values[name] = value;
                }
                else
                {
                    dropped.Add($"the entry '{PrintableText.Of(name)}' is not an int, float or string value");
                }
            }
            catch (InvalidOperationException)
            {
                dropped.Add(name is null ? $"entry {index} has a name that is not valid Unicode"
                    : $"the entry '{PrintableText.Of(name)}' holds text that is not valid Unicode");
            }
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
                // Too large for a float reads as infinity: that is a damaged number, not a stored infinity.
                return stored.TryGetSingle(out value) && float.IsFinite(value);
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
