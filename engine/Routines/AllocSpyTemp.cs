/*
 * Sums bytes and counts calls per string key, in two static dictionaries that Add updates
 * together.
 */
namespace Tavrel.Engine;

// TEMPORARY allocation attribution probe (to be removed).
public static class AllocSpyTemp
{
    public static bool On;
    public static readonly Dictionary<string, long> Bytes = new();
    public static readonly Dictionary<string, int> Counts = new();
    internal static void Add(string key, long bytes)
    {
        // A missing key starts at bytes: adding 40, then 24, gives 64 and count 2.
        Bytes[key] = Bytes.TryGetValue(key, out var b) ? b + bytes : bytes;
        Counts[key] = Counts.TryGetValue(key, out var n) ? n + 1 : 1;
    }
}
