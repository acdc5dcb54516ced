/*
 * Turns a value into JSON text by walking it together with its type plan. WriteValue is the
 * centre: it writes scalars directly and passes containers to WriteObject, WriteList or
 * WriteDictionary, which call it back for their contents. The depth field both limits the
 * recursion and sets the indentation, so containers must be entered through WriteValue, which
 * raises it first. An exception leaves depth raised and partial text in the builder, so use a new
 * writer after a failure.
 */
using System.Collections;
using System.Globalization;
using System.Text;

namespace Tavrel.Engine;

/// <summary>Writes values as JSON text by their type plans; compact, or indented by four spaces.</summary>
internal sealed class JsonWriter
{
    /// <summary>
    /// Counts nested containers only: 128 levels are written and the 129th throws, which ends a
    /// cyclic record before the stack overflows.
    /// </summary>
    public const int MaxDepth = 128;

    private readonly StringBuilder sb;
    private readonly bool pretty;
    private int depth;

    public JsonWriter(StringBuilder sb, bool pretty) { this.sb = sb; this.pretty = pretty; }

    public void WriteValue(object value, JsonTypePlan plan)
    {
        if (value is null) { sb.Append("null"); return; }
        switch (plan.kind)
        {
            case JsonKind.Bool: sb.Append((bool)value ? "true" : "false"); return;
            // Int also stands for short and sbyte, and a boxed short cannot be unboxed with an int
            // cast, so Convert is used. Long has a single source type and can be cast directly.
            case JsonKind.Int: sb.Append(Convert.ToInt32(value, CultureInfo.InvariantCulture).ToString(CultureInfo.InvariantCulture)); return;
            case JsonKind.UInt: sb.Append(Convert.ToUInt32(value, CultureInfo.InvariantCulture).ToString(CultureInfo.InvariantCulture)); return;
            case JsonKind.Long: sb.Append(((long)value).ToString(CultureInfo.InvariantCulture)); return;
            case JsonKind.ULong: sb.Append(((ulong)value).ToString(CultureInfo.InvariantCulture)); return;
            case JsonKind.Float: WriteFloat((float)value); return;
            case JsonKind.Double: WriteDouble((double)value); return;
            case JsonKind.Decimal: sb.Append(((decimal)value).ToString(CultureInfo.InvariantCulture)); return;
            case JsonKind.String: WriteString(sb, (string)value); return;
            case JsonKind.Char: WriteString(sb, ((char)value).ToString()); return;
            case JsonKind.Enum: sb.Append(Convert.ToInt64(value, CultureInfo.InvariantCulture).ToString(CultureInfo.InvariantCulture)); return;
            // Boxing a nullable gives either null, handled above, or the boxed inner value, so the
            // inner type's plan fits.
            case JsonKind.Nullable: WriteValue(value, JsonTypePlan.For(plan.elementType)); return;
            case JsonKind.Any:
                var runtime = value.GetType();
                // A bare object has the Any plan again, so passing it on would recurse without
                // end; it is written as {} instead.
                if (runtime == typeof(object)) { Open('{'); Close('}', 0); return; }
                WriteValue(value, JsonTypePlan.For(runtime));
                return;
        }

        if (++depth > MaxDepth) throw new JsonFormatException($"Nesting deeper than {MaxDepth} levels (a record that contains itself?)");
        switch (plan.kind)
        {
            case JsonKind.Array:
            case JsonKind.List:
                WriteList((IList)value, JsonTypePlan.For(plan.elementType));
                break;
            case JsonKind.Dictionary:
                WriteDictionary((IDictionary)value, JsonTypePlan.For(plan.elementType));
                break;
            default:
                // A subclass instance in a field of its base type is written with all of its own members.
                if (value.GetType() != plan.type && !plan.type.IsValueType) plan = JsonTypePlan.For(value.GetType());
                // No type name is written, so the text does not tell which subclass it came from.
                WriteObject(value, plan);
                break;
        }
        depth--;
    }

    private void WriteObject(object value, JsonTypePlan plan)
    {
        var members = plan.members;
        Open('{');
        for (int i = 0; i < members.Length; i++)
        {
            var m = members[i];
            if (i > 0) sb.Append(',');
            NewLine();
            sb.Append(m.quotedName).Append(pretty ? ": " : ":");
            // m.Plan is resolved even when the field is null, so a field of an unsupported type
            // throws whatever it holds.
            WriteValue(m.field.GetValue(value), m.Plan);
        }
        Close('}', members.Length);
    }

    private void WriteList(IList list, JsonTypePlan element)
    {
        Open('[');
        for (int i = 0; i < list.Count; i++)
        {
            if (i > 0) sb.Append(',');
            NewLine();
            WriteValue(list[i], element);
        }
        Close(']', list.Count);
    }

    private void WriteDictionary(IDictionary dict, JsonTypePlan valuePlan)
    {
        Open('{');
        int n = 0;
        foreach (DictionaryEntry e in dict)
        {
            if (n++ > 0) sb.Append(',');
            NewLine();
            // Enums are formattable too and would give their names, so they are kept out of the
            // first case and written as numbers. A key of 1.5 becomes "1.5" in any culture, and an
            // enum key with value 3 becomes "3".
            var key = e.Key is IFormattable f && e.Key is not Enum ? f.ToString(null, CultureInfo.InvariantCulture)
                : e.Key is Enum ? Convert.ToInt64(e.Key, CultureInfo.InvariantCulture).ToString(CultureInfo.InvariantCulture)
                : e.Key.ToString();
            WriteString(sb, key);
            sb.Append(pretty ? ": " : ":");
            WriteValue(e.Value, valuePlan);
        }
        Close('}', n);
    }

    private void Open(char c) => sb.Append(c);

    /// <summary>
    /// Depth still counts the container being closed, so its bracket goes one level further out
    /// than its contents: at depth 2, contents have 8 spaces and the bracket 4. An empty container
    /// stays on one line; the count test also spares the bare object case a negative indent at
    /// depth 0.
    /// </summary>
    private void Close(char c, int count)
    {
        if (count > 0 && pretty)
        {
            sb.Append('\n');
            sb.Append(' ', 4 * (depth - 1));
        }
        sb.Append(c);
    }

    private void NewLine()
    {
        if (!pretty) return;
        sb.Append('\n');
        sb.Append(' ', 4 * depth);
    }

    private void WriteFloat(float f)
    {
        // Shortest text that reads back to the same float; JSON has no NaN or infinity, so they go as text.
        if (float.IsFinite(f)) sb.Append(f.ToString("R", CultureInfo.InvariantCulture));
        else WriteString(sb, float.IsNaN(f) ? "NaN" : f > 0 ? "Infinity" : "-Infinity");
    }

    /// <summary>
    /// Kept apart from WriteFloat because widening a float first would expose its rounding: 0.1f
    /// would come out as 0.10000000149011612.
    /// </summary>
    private void WriteDouble(double d)
    {
        if (double.IsFinite(d)) sb.Append(d.ToString("R", CultureInfo.InvariantCulture));
        else WriteString(sb, double.IsNaN(d) ? "NaN" : d > 0 ? "Infinity" : "-Infinity");
    }

    private const string Hex = "0123456789abcdef";

    /// <summary>
    /// Plain characters are counted in run and copied in one piece when an escape or the end is
    /// reached. For ab"c, run is 2 at the quote, so ab is copied, then the escaped quote, and the
    /// final c after the loop. Static, so JsonMember can quote names without a writer.
    /// </summary>
    public static void WriteString(StringBuilder sb, string s)
    {
        sb.Append('"');
        int run = 0;
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            string esc = c switch
            {
                '"' => "\\\"",
                '\\' => "\\\\",
                '\n' => "\\n",
                '\r' => "\\r",
                '\t' => "\\t",
                '\b' => "\\b",
                '\f' => "\\f",
                _ => null,
            };
            bool needsHex = esc == null && (c < 0x20 || (char.IsSurrogate(c) && !IsPairAt(s, i)));
            if (esc == null && !needsHex)
            {
                // A high half that gets here has its low half next. Without the extra step the low
                // half would be examined alone, fail IsPairAt and be escaped.
                if (char.IsHighSurrogate(c)) { i++; run++; } // keep the pair together
                run++;
                continue;
            }
            sb.Append(s, i - run, run);
            run = 0;
            if (esc != null) sb.Append(esc);
            else sb.Append("\\u").Append(Hex[c >> 12]).Append(Hex[(c >> 8) & 15]).Append(Hex[(c >> 4) & 15]).Append(Hex[c & 15]);
        }
        sb.Append(s, s.Length - run, run);
        sb.Append('"');
    }

    /// <summary>True when position i holds a well-formed surrogate pair (a high half followed by a low half).</summary>
    private static bool IsPairAt(string s, int i) =>
        char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]);
}
