namespace Tavrel.Engine;

/// <summary>
/// Small lines the host shows over the game while a problem lasts (progress that cannot be saved), each under
/// the key of the part that raised it, so one part clearing its line never hides another's.
/// </summary>
public static class StatusNotice
{
    private static readonly List<KeyValuePair<string, string>> lines = new();

    /// <summary>Raised, or changed, for the lifetime of the problem; the same text again changes nothing.</summary>
    public static void Show(string key, string text)
    {
        for (int i = 0; i < lines.Count; i++)
            if (lines[i].Key == key)
            {
                if (lines[i].Value != text) { lines[i] = new(key, text); Version++; }
                return;
            }
        lines.Add(new(key, text));
        Version++;
    }

    public static void Clear(string key)
    {
        for (int i = 0; i < lines.Count; i++)
            if (lines[i].Key == key) { lines.RemoveAt(i); Version++; return; }
    }

    /// <summary>The line shown under <paramref name="key"/>, or null.</summary>
    public static string Get(string key)
    {
        for (int i = 0; i < lines.Count; i++) if (lines[i].Key == key) return lines[i].Value;
        return null;
    }

    /// <summary>Every line shown now, oldest first.</summary>
    public static IReadOnlyList<KeyValuePair<string, string>> Lines => lines;

    /// <summary>Changes with every line shown, changed or cleared (a renderer redraws its text only then).</summary>
    public static int Version { get; private set; }

    public static void Reset() { lines.Clear(); Version++; }
}
