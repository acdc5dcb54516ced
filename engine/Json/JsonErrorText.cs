using System.Globalization;
using System.Text.RegularExpressions;

namespace Tavrel.Engine;

/// <summary>
/// The runtime JSON reader's error messages as a person reads them: it counts lines and columns from 0 and
/// appends its internal path; editors count from 1.
/// </summary>
public static partial class JsonErrorText
{
    [GeneratedRegex(@"\s*LineNumber: (\d+) \| BytePositionInLine: (\d+)\.?")]
    private static partial Regex Position();

    /// <summary>The message with its place as "line L, column C" from 1 and without the reader's path.</summary>
    public static string Describe(string message)
    {
        int cut = message.IndexOf(" Path:", StringComparison.Ordinal);
        if (cut > 0) message = message.Substring(0, cut);
        var m = Position().Match(message);
        if (!m.Success) return message.TrimEnd();
        long line = long.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) + 1;
        long column = long.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture) + 1;
        var text = message.Remove(m.Index, m.Length).TrimEnd().TrimEnd('.');
        return string.Create(CultureInfo.InvariantCulture, $"{text} (line {line}, column {column})");
    }
}
