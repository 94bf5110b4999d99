using System.Text.Json;
using System.Text.Json.Serialization;

namespace Crashfield.Game.Content.Trucks;

/// <summary>
/// Reads an enum from its camelCase name, in any letter case, and nothing else (no numbers); writes the camelCase
/// name. Stands in for the serializer's string-enum converter, whose first read loads the regular-expression engine
/// (about 0.5 MiB resident for the whole run) only to turn numeric strings down.
/// </summary>
internal sealed class CamelCaseEnumConverter : JsonConverterFactory
{
    public override bool CanConvert(Type typeToConvert) => typeToConvert.IsEnum;

    public override JsonConverter CreateConverter(Type typeToConvert, JsonSerializerOptions options) =>
        (JsonConverter)Activator.CreateInstance(typeof(Converter<>).MakeGenericType(typeToConvert))!;

    private sealed class Converter<T> : JsonConverter<T>
        where T : struct, Enum
    {
        private readonly Dictionary<string, T> _byName = new(StringComparer.OrdinalIgnoreCase);
        private readonly Dictionary<T, string> _names = [];

        public Converter()
        {
            foreach (var value in Enum.GetValues<T>())
            {
                var name = JsonNamingPolicy.CamelCase.ConvertName(value.ToString());
                _byName[name] = value;
                _names[value] = name;
            }
        }

        public override T Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
            reader.TokenType == JsonTokenType.String && reader.GetString() is { } name && _byName.TryGetValue(name, out var value)
                ? value
                : throw new JsonException(); // the serializer names the type and the path

        public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options) =>
            writer.WriteStringValue(_names.TryGetValue(value, out var name) ? name : throw new JsonException());
    }
}
