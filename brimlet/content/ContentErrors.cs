namespace Tavrel.Brimlet.Content;

/// <summary>The problems found in content, each one line: <c>file: entry: field "name": what is wrong</c>.</summary>
public sealed class ContentErrors
{
    private readonly List<string> messages = new List<string>();

    /// <summary>The file the next messages are about (relative to the content folder).</summary>
    public string File { get; set; } = "";

    public IReadOnlyList<string> Messages => messages;
    public int Count => messages.Count;

    public void Add(string entry, string field, string message)
    {
        var text = File;
        if (!string.IsNullOrEmpty(entry)) text += ": " + entry;
        if (!string.IsNullOrEmpty(field)) text += ": field \"" + field + "\"";
        messages.Add(text + ": " + message);
    }

    /// <summary>A problem with the file as a whole (missing, not JSON).</summary>
    public void AddFile(string message) => messages.Add(File + ": " + message);
}
