/*
 * Converts arena colours to and from JSON strings, leaving the parsing and formatting to
 * ArenaColor and reporting text it refuses as a JsonException.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Drevik.Data.Arenas.Loading;

/// <summary>Reads a colour written as "#RRGGBB".</summary>
internal sealed class ArenaColorConverter : JsonConverter<ArenaColor>
{
    public override ArenaColor Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        // GetString throws InvalidOperationException on a number or object token, so those go to
        // TryParse as null.
        var text = reader.TokenType == JsonTokenType.String ? reader.GetString() : null;
        return ArenaColor.TryParse(text, out var color)
            ? color
            : throw new JsonException("expected a colour \"#RRGGBB\"");
    }

    public override void Write(Utf8JsonWriter writer, ArenaColor value, JsonSerializerOptions options) =>
        writer.WriteStringValue(value.ToString());
}
