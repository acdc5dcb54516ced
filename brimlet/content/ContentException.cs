namespace Tavrel.Brimlet.Content;

/// <summary>
/// Authored content that cannot be played; the message lists every problem, one a line, as <c>verify-content</c>
/// prints them (a single problem stays on the line of the heading).
/// </summary>
public sealed class ContentException : Exception
{
    public IReadOnlyList<string> Problems { get; }

    public ContentException(IReadOnlyList<string> problems)
        : base("The content cannot be played:" + (problems.Count == 1 ? " " : "\n") + string.Join("\n", problems))
    {
        Problems = problems;
    }
}
