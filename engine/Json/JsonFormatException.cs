namespace Tavrel.Engine;

/// <summary>
/// The one exception <see cref="JsonUtility"/> throws for text it cannot read (bad syntax, a value of the wrong kind,
/// nesting too deep, a number out of range) and for a value it cannot write. The message names the member path and,
/// for reading, the line and column.
/// </summary>
public sealed class JsonFormatException : FormatException
{
    /// <summary>Member path where it went wrong, e.g. <c>$.levels[2].Difficulty</c>.</summary>
    public string Path { get; }

    /// <summary>1-based line and column in the text (0 when writing).</summary>
    public int Line { get; }
    public int Column { get; }

    public JsonFormatException(string message, string path = "$", int line = 0, int column = 0)
        : base(line > 0 ? $"{message} at {path} (line {line}, column {column})" : $"{message} at {path}")
    {
        Path = path; Line = line; Column = column;
    }
}
