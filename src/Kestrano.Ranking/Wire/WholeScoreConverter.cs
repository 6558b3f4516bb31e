using System.Text.Json;
using System.Text.Json.Serialization;

namespace Kestrano.Ranking.Wire;

/// <summary>
/// A score as an answer carries it: any JSON number that is a whole 32-bit value (5, 5.0, 5e0) reads as that
/// integer, and anything else is not a score. Written as a plain integer.
/// </summary>
public sealed class WholeScoreConverter : JsonConverter<int>
{
    public override int Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.Number)
            throw new JsonException("A score is a number.");
        if (reader.TryGetInt32(out var exact))
            return exact;
        var value = reader.GetDouble();
        if (value != Math.Floor(value) || value < int.MinValue || value > int.MaxValue)
            throw new JsonException("A score is a whole 32-bit number.");
        return (int)value;
    }

    public override void Write(Utf8JsonWriter writer, int value, JsonSerializerOptions options) => writer.WriteNumberValue(value);
}
