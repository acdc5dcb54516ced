namespace Tavrel.Brimlet.Bench;

/// <summary>The longest steps of a run with what happened in them, longest first: where to look for a cause.</summary>
public sealed class Hitches
{
    private const int Kept = 12;
    private readonly List<(double ms, int frame, string what)> longest = new();

    public void Add(double ms, int frame, string what)
    {
        if (longest.Count == Kept && ms <= longest[^1].ms) return;
        int i = longest.Count;
        while (i > 0 && longest[i - 1].ms < ms) i--;
        longest.Insert(i, (ms, frame, what));
        if (longest.Count > Kept) longest.RemoveAt(Kept);
    }

    public override string ToString() =>
        longest.Count == 0 ? "none" : string.Join(",", longest.Select(h => FrameBench.Fmt(h.ms, "0.0") + "ms@" + h.frame + ":" + h.what));
}
