/*
 * Turns the characters at the shared cursor pos into strings, numbers and literals for the value
 * and container methods. A token method leaves pos just past what it accepted. Numbers are first
 * bounded by ReadNumberToken against the grammar, and only then is that slice parsed, with the
 * invariant culture. Failures go through Error, which derives the place from pos and path as they
 * stand, so pos must be on the offending character when it is called.
 */
using System.Globalization;
using System.Text;

namespace Tavrel.Engine;

/// <summary>The token level of the reader: whitespace, literals, text, numbers, and error messages with their place.</summary>
internal sealed partial class JsonReader
{
    // ---- tokens --------------------------------------------------------------------------------

    private char Peek()
    {
        if (pos >= text.Length) throw Error("Unexpected end of text");
        return text[pos];
    }

    private void SkipWhitespace()
    {
        while (pos < text.Length)
        {
            char c = text[pos];
            if (c != ' ' && c != '\n' && c != '\r' && c != '\t') return;
            pos++;
        }
    }

    private void ExpectWord(string word)
    {
        // Only the word's own length is compared: in nullx the word passes and the x is left for
        // the caller to reject. On a mismatch pos stays at the word's start.
        if (string.CompareOrdinal(text, pos, word, 0, word.Length) != 0) throw Error("Unexpected text");
        pos += word.Length;
    }

    private string ReadString()
    {
        if (Peek() != '"') throw Error("Expected text in quotes");
        if (!JsonStringToken.TryRead(text, ref pos, scratch ??= new StringBuilder(), out var value, out var problem)) throw Error(problem);
        return value;
    }

    private void SkipString()
    {
        pos++;
        while (true)
        {
            if (pos >= text.Length) throw Error("Unterminated text");
            char c = text[pos++];
            if (c == '"') return;
            // The character after a backslash is passed over unread, so the escaped quote in
            // "a\"b" does not end the text.
            if (c == '\\') { if (pos >= text.Length) throw Error("Unterminated text"); pos++; }
            else if (c < 0x20) { pos--; throw Error("Control character inside text"); }
        }
    }

    /// <summary>Bounds of a number token checked against the JSON grammar: -?(0|[1-9]d*)(.d+)?([eE][+-]?d+)?</summary>
    private (int start, int end) ReadNumberToken()
    {
        int start = pos;
        if (pos < text.Length && text[pos] == '-') pos++;
        if (pos >= text.Length || !char.IsAsciiDigit(text[pos])) throw Error(pos < text.Length ? $"Unexpected '{text[pos]}'" : "Unexpected end of text");
        // A leading zero ends the whole part: for 01 the token is 0, and the 1 is left for the
        // caller to report.
        if (text[pos] == '0') pos++;
        else while (pos < text.Length && char.IsAsciiDigit(text[pos])) pos++;
        if (pos < text.Length && text[pos] == '.')
        {
            pos++;
            if (pos >= text.Length || !char.IsAsciiDigit(text[pos])) throw Error("Expected a digit after '.'");
            while (pos < text.Length && char.IsAsciiDigit(text[pos])) pos++;
        }
        if (pos < text.Length && (text[pos] == 'e' || text[pos] == 'E'))
        {
            pos++;
            if (pos < text.Length && (text[pos] == '+' || text[pos] == '-')) pos++;
            if (pos >= text.Length || !char.IsAsciiDigit(text[pos])) throw Error("Expected a digit in the exponent");
            while (pos < text.Length && char.IsAsciiDigit(text[pos])) pos++;
        }
        return (start, pos);
    }

    private double ReadDouble()
    {
        char c = text[pos];
        if (c != '-' && !char.IsAsciiDigit(c)) throw Mismatch("a number");
        var (s, e) = ReadNumberToken();
        return double.Parse(text.AsSpan(s, e - s), NumberStyles.Float, CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Accepts, in this exact case, the quoted spellings of values that a JSON number cannot
    /// express.
    /// </summary>
    private double NonFinite(string s) => s switch
    {
        "NaN" => double.NaN,
        "Infinity" => double.PositiveInfinity,
        "-Infinity" => double.NegativeInfinity,
        _ => throw Error("Expected a number"),
    };

    private object ReadInteger(Type type)
    {
        char c = text[pos];
        if (c != '-' && !char.IsAsciiDigit(c)) throw Mismatch("a whole number");
        var (s, e) = ReadNumberToken();
        var span = text.AsSpan(s, e - s);
        try
        {
            // ulong goes apart because its upper half does not fit in a long. -1 fails TryParse,
            // becomes -1.0 and overflows in the checked cast.
            if (type == typeof(ulong))
            {
                if (ulong.TryParse(span, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var u)) return u;
                return checked((ulong)Math.Truncate(double.Parse(span, NumberStyles.Float, CultureInfo.InvariantCulture)));
            }
            // A fraction (3.7) is cut towards zero, as a cast would; a value past the type's range is an error.
            long v = long.TryParse(span, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var l) ? l
                : checked((long)Math.Truncate(double.Parse(span, NumberStyles.Float, CultureInfo.InvariantCulture)));
            // ChangeType checks the range of narrower types: 3000000000 fits the long but
            // overflows an int. A text like 1e3 fails the whole-number parse and reaches 1000
            // through double.
            return type == typeof(long) ? v : Convert.ChangeType(v, type, CultureInfo.InvariantCulture);
        }
        catch (OverflowException)
        {
            // The token has already been read, so pos returns to its start to make the error point
            // at the number.
            pos = s;
            throw Error($"Number out of range for {type.Name}");
        }
    }

    // ---- errors --------------------------------------------------------------------------------

    private JsonFormatException Mismatch(string expected) =>
        Error($"Expected {expected}, found '{(pos < text.Length ? text[pos] : ' ')}'");

    private JsonFormatException Error(string message)
    {
        int line = 1, col = 1;
        for (int i = 0; i < pos && i < text.Length; i++)
        {
            if (text[i] == '\n') { line++; col = 1; } else col++;
        }
        var sb = new StringBuilder("$");
        foreach (var (name, index) in path)
        {
            if (name != null) sb.Append('.').Append(name);
            else sb.Append('[').Append(index).Append(']');
        }
        return new JsonFormatException(message, sb.ToString(), line, col);
    }
}
