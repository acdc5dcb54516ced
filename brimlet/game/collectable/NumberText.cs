namespace Tavrel.Brimlet.Collectable;

/// <summary>The texts of small counts, made once: counters and countdowns change them while drinks are in play.</summary>
internal static class NumberText
{
    private static readonly string[] texts = new string[100];

    internal static string Of(int value)
    {
        if (value < 0 || value >= texts.Length) return value.ToString();
        return texts[value] ??= value.ToString();
    }
}
