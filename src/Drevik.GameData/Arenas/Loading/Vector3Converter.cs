/*
 * Converts vectors to and from JSON arrays of exactly three numbers. Read consumes the array token
 * by token and leaves the reader on the closing bracket, where the serializer expects a converter
 * to finish.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Drevik.Data.Arenas.Loading;

/// <summary>Reads a vector written as [x, y, z].</summary>
internal sealed class Vector3Converter : JsonConverter<Vector3>
{
    public override Vector3 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.StartArray)
        {
            throw new JsonException("expected [x, y, z]");
        }
        Span<float> values = stackalloc float[3];
        var count = 0;
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            // Tested before the value is stored, since a fourth one would fall outside the
            // three-element span.
            if (count == 3)
            {
                throw new JsonException("expected [x, y, z] but found more than three numbers");
            }
            // Also refuses strings, nulls and nested arrays, as TryRead accepts only number
            // tokens.
            if (!FiniteSingleConverter.TryRead(ref reader, out var value))
            {
                throw new JsonException("expected [x, y, z] of finite numbers");
            }
            values[count++] = value;
        }
        // Catches short arrays: [1, 2] ends the loop with count at 2.
        if (count != 3)
        {
            throw new JsonException($"expected [x, y, z] but found {count} numbers");
        }
        return new Vector3(values[0], values[1], values[2]);
    }

    public override void Write(Utf8JsonWriter writer, Vector3 value, JsonSerializerOptions options)
    {
        writer.WriteStartArray();
        writer.WriteNumberValue(value.X);
        writer.WriteNumberValue(value.Y);
        writer.WriteNumberValue(value.Z);
        writer.WriteEndArray();
    }
}
