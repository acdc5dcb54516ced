using System.Globalization;
using System.Text;

namespace Tavrel.Engine;

/// <summary>
/// One quoted JSON text token, shared by the strict record reader and by readers that must keep going past a
/// fault (a damaged save file), so both agree on what a valid text is and what it means.
/// </summary>
public static class JsonStringToken
{
    /// <summary>
    /// Reads the text token that starts at <paramref name="pos"/> (which must be a quote). On success
    /// <paramref name="pos"/> is just past the closing quote; on failure it is at the fault and
    /// <paramref name="problem"/> says what is wrong there. <paramref name="scratch"/> is only used for
    /// texts with escapes.
    /// </summary>
    public static bool TryRead(string text, ref int pos, StringBuilder scratch, out string value, out string problem)
    {
        value = null;
        problem = null;
        int start = ++pos;
        while (pos < text.Length)
        {
            char c = text[pos];
            if (c == '"') { value = text.Substring(start, pos - start); pos++; return true; }
            if (c == '\\') break;
            if (c < 0x20) { problem = "Control character inside text"; return false; }
            pos++;
        }
        scratch.Clear();
        scratch.Append(text, start, pos - start);
        while (true)
        {
            if (pos >= text.Length) { problem = "Unterminated text"; return false; }
            char c = text[pos++];
            if (c == '"') { value = scratch.ToString(); return true; }
            if (c < 0x20) { pos--; problem = "Control character inside text"; return false; }
            if (c != '\\') { scratch.Append(c); continue; }
            if (pos >= text.Length) { problem = "Unterminated text"; return false; }
            char e = text[pos++];
            switch (e)
            {
                case '"': scratch.Append('"'); break;
                case '\\': scratch.Append('\\'); break;
                case '/': scratch.Append('/'); break;
                case 'b': scratch.Append('\b'); break;
                case 'f': scratch.Append('\f'); break;
                case 'n': scratch.Append('\n'); break;
                case 'r': scratch.Append('\r'); break;
                case 't': scratch.Append('\t'); break;
                case 'u':
                    if (pos + 4 > text.Length || !ushort.TryParse(text.AsSpan(pos, 4), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var code))
                    {
                        problem = "Bad \\u escape";
                        return false;
                    }
                    scratch.Append((char)code);
                    pos += 4;
                    break;
                default:
                    pos--;
                    problem = $"Bad escape '\\{e}'";
                    return false;
            }
        }
    }
}
