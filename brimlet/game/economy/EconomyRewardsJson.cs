/*
 * Converts an EconomyRewards to JSON text and back, with member names that Write and Read must
 * spell alike, case included. Only the deadline's text is carried, so a record from Read keeps a
 * default TimeToRefillLife until that text is parsed.
 */
using System.Text;
using System.Text.Json;
using Tavrel.Engine;

namespace Tavrel.Brimlet.Economy
{
    /// <summary>The record's JSON text: its public fields in declaration order, indented only in the editor.</summary>
    internal static class EconomyRewardsJson
    {
        internal static string Write(EconomyRewards r)
        {
            using var stream = new MemoryStream();
            // Disposing the writer flushes its buffer into the stream, so this block must end
            // before ToArray, or the text would come out empty.
            using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = Application.isEditor }))
            {
                w.WriteStartObject();
                w.WriteNumber("Coins", r.Coins);
                w.WriteNumber("Caps", r.Caps);
                w.WriteNumber("Life", r.Life);
                w.WriteString("TimeInString", r.TimeInString ?? "");
                w.WriteEndObject();
            }
            return Encoding.UTF8.GetString(stream.ToArray());
        }

        /// <summary>Absent members read as 0 or empty; unknown members are ignored.</summary>
        internal static EconomyRewards Read(string json)
        {
            var r = new EconomyRewards();
            if (string.IsNullOrEmpty(json)) return r;
            // Malformed text throws here, while valid JSON that is not an object, such as [1],
            // gives the zeroed record.
            using var doc = JsonDocument.Parse(json);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return r;
            if (root.TryGetProperty("Coins", out var coins) && coins.ValueKind == JsonValueKind.Number) r.Coins = coins.GetSingle();
            if (root.TryGetProperty("Caps", out var caps) && caps.ValueKind == JsonValueKind.Number) r.Caps = caps.GetSingle();
            // A number that is no int, such as 2.5, fails TryGetInt32 and leaves Life at 0 instead
            // of throwing.
            if (root.TryGetProperty("Life", out var life) && life.ValueKind == JsonValueKind.Number && life.TryGetInt32(out var l)) r.Life = l;
            if (root.TryGetProperty("TimeInString", out var t) && t.ValueKind == JsonValueKind.String) r.TimeInString = t.GetString();
            return r;
        }
    }
}
