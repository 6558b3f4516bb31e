using System.Buffers;
using System.Text.Json;
using Kestrano.Ranking.Wire;
using Kestrano.Ranking;

namespace Kestrano.RankingServer;

/// <summary>
/// Writes a find answer straight from the store's records, without a copy of the board in wire objects. The
/// bytes are those the serialiser makes of a <see cref="FindResponse"/>: same fields, order and escaping.
/// </summary>
internal static class BoardJson
{
    private static readonly JsonEncodedText Results = JsonEncodedText.Encode("results");
    private static readonly JsonEncodedText Id = JsonEncodedText.Encode("id");
    private static readonly JsonEncodedText Name = JsonEncodedText.Encode("Name");
    private static readonly JsonEncodedText Score = JsonEncodedText.Encode("Score");
    private static readonly JsonEncodedText Verified = JsonEncodedText.Encode("verified");

    public static byte[] Write(IReadOnlyList<RankingRecord> records)
    {
        // About 70 bytes a record; the buffer grows if names are long or escaped.
        var buffer = new ArrayBufferWriter<byte>(64 + records.Count * 72);
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { SkipValidation = true }))
        {
            writer.WriteStartObject();
            writer.WriteStartArray(Results);
            foreach (var record in records)
            {
                writer.WriteStartObject();
                writer.WriteString(Id, record.Id);
                writer.WriteString(Name, record.Name);
                writer.WriteNumber(Score, record.Score);
                // Only a verified record says so, as the serialiser leaves out an absent mark.
                if (record.Verified)
                    writer.WriteBoolean(Verified, true);
                writer.WriteEndObject();
            }
            writer.WriteEndArray();
            writer.WriteEndObject();
        }
        return buffer.WrittenSpan.ToArray();
    }
}
