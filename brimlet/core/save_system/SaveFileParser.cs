using Tavrel.Engine;

namespace Tavrel.Core.SaveSystem;

/// <summary>
/// Reads the save file's container tolerantly: whatever parses before a fault is kept, so a truncated,
/// partly overwritten or hand-edited file still gives back every record that can be paired with its key.
/// </summary>
internal sealed class SaveFileParser
{
    /// <summary>Readable key/text pairs in file order (a repeated key appears each time; the last one wins).</summary>
    public readonly List<KeyValuePair<string, string>> Records = new List<KeyValuePair<string, string>>();

    /// <summary>True when the text is exactly a well-formed container: both arrays, equal length, strings only.</summary>
    public bool Clean { get; private set; }

    /// <summary>Keys that were present but could not be paired with a readable text.</summary>
    public int LostKeys { get; private set; }

    /// <summary>What was wrong, for the log; null when clean.</summary>
    public string Problem { get; private set; }

    private readonly string text;
    private readonly System.Text.StringBuilder scratch = new System.Text.StringBuilder();
    private int pos;
    private List<string> keys;
    private List<string> values;
    private bool oddEntries;

    private SaveFileParser(string text) => this.text = text ?? "";

    public static SaveFileParser Parse(string text)
    {
        var parser = new SaveFileParser(text);
        parser.Run();
        return parser;
    }

    private void Run()
    {
        if (pos < text.Length && text[pos] == '\uFEFF') pos++;
        SkipWhitespace();
        if (pos >= text.Length) { Fail("the file is empty"); Pair(); return; }

        if (ReadContainer())
        {
            SkipWhitespace();
            if (pos < text.Length) Fail("unexpected text after the end of the data at offset " + pos);
        }
        if (Problem == null)
        {
            if (keys == null) Fail("no \"keys\" array");
            else if (values == null) Fail("no \"values\" array");
            else if (keys.Count != values.Count) Fail(keys.Count + " keys but " + values.Count + " values");
            else if (oddEntries) Fail("entries that are not strings");
        }
        Clean = Problem == null;
        Pair();
    }

    private void Pair()
    {
        if (keys == null) return;
        int count = values == null ? 0 : Math.Min(keys.Count, values.Count);
        for (int i = 0; i < keys.Count; i++)
        {
            if (keys[i] == null) continue;
            if (i < count && values[i] != null) Records.Add(new KeyValuePair<string, string>(keys[i], values[i]));
            else LostKeys++;
        }
    }

    /// <summary>Records damage found outside the text itself (such as bytes that were not valid UTF-8).</summary>
    public void MarkDamaged(string problem)
    {
        Fail(problem);
        Clean = false;
    }

    private void Fail(string problem)
    {
        Problem ??= problem;
    }

    /// <summary>Reads the top-level object; false at the first fault.</summary>
    private bool ReadContainer()
    {
        if (!Expect('{')) return false;
        SkipWhitespace();
        if (Peek() == '}') { pos++; return true; }
        while (true)
        {
            SkipWhitespace();
            if (!ReadString(out var name)) return false;
            SkipWhitespace();
            if (!Expect(':')) return false;
            SkipWhitespace();

            bool ok;
            if (name == "keys") ok = ReadEntries(out keys, keepNested: false);
            else if (name == "values") ok = ReadEntries(out values, keepNested: true);
            else ok = SkipValue(out _);
            if (!ok) return false;

            SkipWhitespace();
            char c = Peek();
            if (c == ',') { pos++; continue; }
            if (c == '}') { pos++; return true; }
            return FailAt("',' or '}'");
        }
    }

    /// <summary>
    /// Reads an array of strings. A nested object or array among the values is kept as its raw text (a
    /// record written unescaped is still readable); any other entry holds its place as unreadable.
    /// </summary>
    private bool ReadEntries(out List<string> list, bool keepNested)
    {
        list = new List<string>();
        if (Peek() != '[')
        {
            oddEntries = true;
            list = null;
            return SkipValue(out _);
        }
        pos++;
        SkipWhitespace();
        if (Peek() == ']') { pos++; return true; }
        while (true)
        {
            SkipWhitespace();
            char c = Peek();
            if (c == '"')
            {
                if (!ReadString(out var entry)) return false;
                list.Add(entry);
            }
            else
            {
                int start = pos;
                if (!SkipValue(out bool nested)) return false;
                oddEntries = true;
                list.Add(nested && keepNested ? text.Substring(start, pos - start) : null);
            }
            SkipWhitespace();
            c = Peek();
            if (c == ',') { pos++; continue; }
            if (c == ']') { pos++; return true; }
            return FailAt("',' or ']'");
        }
    }

    private bool ReadString(out string value)
    {
        value = null;
        if (Peek() != '"') return FailAt("'\"'");
        if (JsonStringToken.TryRead(text, ref pos, scratch, out value, out var problem)) return true;
        Fail(pos >= text.Length ? "the text ends inside a string" : problem + " at offset " + pos);
        return false;
    }

    /// <summary>Skips one value of any kind; <paramref name="nested"/> tells whether it was an object or array.</summary>
    private bool SkipValue(out bool nested)
    {
        nested = false;
        char c = Peek();
        if (c == '"') return ReadString(out _);
        if (c == '{' || c == '[')
        {
            nested = true;
            int depth = 0;
            while (pos < text.Length)
            {
                c = text[pos];
                if (c == '"') { if (!ReadString(out _)) return false; continue; }
                pos++;
                if (c == '{' || c == '[') depth++;
                else if (c == '}' || c == ']') { if (--depth == 0) return true; }
            }
            Fail("the text ends inside an object or array");
            return false;
        }
        int start = pos;
        while (pos < text.Length)
        {
            c = text[pos];
            if (c == ',' || c == ']' || c == '}' || char.IsWhiteSpace(c)) break;
            if (!(char.IsLetterOrDigit(c) || c == '-' || c == '+' || c == '.')) break;
            pos++;
        }
        if (pos == start) return FailAt("a value");
        return true;
    }

    private char Peek() => pos < text.Length ? text[pos] : '\0';

    private bool Expect(char c)
    {
        if (Peek() == c) { pos++; return true; }
        return FailAt("'" + c + "'");
    }

    private bool FailAt(string expected)
    {
        Fail(pos >= text.Length ? "the text ends early (expected " + expected + ")" : "expected " + expected + " at offset " + pos);
        return false;
    }

    private void SkipWhitespace()
    {
        while (pos < text.Length && char.IsWhiteSpace(text[pos])) pos++;
    }
}
