/*
 * Parses one text by recursive descent with a single forward cursor. ReadDocument calls ReadValue,
 * which chooses by the first character and the plan's kind, and the container methods call
 * ReadValue again for what they hold. All of them share pos, depth and path: a method starts on
 * the first character of its value and leaves pos just past it. Depth and path are restored only
 * on success, so after an exception path still names the failing value. An instance serves one
 * document, as pos is not rewound.
 */
using System.Collections;
using System.Globalization;
using System.Text;

namespace Tavrel.Engine;

/// <summary>
/// Reads JSON text straight into typed values by their plans (no document tree in between). Every step moves
/// forward through the text and nesting is capped, so malformed or hostile text fails with a
/// <see cref="JsonFormatException"/> instead of hanging or exhausting the stack.
/// </summary>
internal sealed partial class JsonReader
{
    /// <summary>
    /// Counts open arrays and objects, each of which costs stack frames; 128 nested ones are
    /// accepted and the 129th fails.
    /// </summary>
    public const int MaxDepth = 128;

    private readonly string text;
    /// <summary>
    /// Index of the next unread character, and the place Error reports.
    /// </summary>
    private int pos;
    private int depth;
    // Member names and indices leading to the current value, turned into text only for an error message.
    private readonly List<(string name, int index)> path = new();
    private StringBuilder scratch;

    public JsonReader(string text) => this.text = text;

    /// <summary>
    /// An existing instance is filled in place only when the plan is an object. Members set before
    /// an error stay set, and a null document leaves it untouched.
    /// </summary>
    public object ReadDocument(JsonTypePlan plan, object existing)
    {
        SkipWhitespace();
        if (pos >= text.Length) throw Error("Empty text where a JSON value was expected");
        var value = ReadValue(plan, existing);
        SkipWhitespace();
        if (pos < text.Length) throw Error($"Unexpected '{text[pos]}' after the end of the value");
        return value;
    }

    private object ReadValue(JsonTypePlan plan, object existing)
    {
        SkipWhitespace();
        if (pos >= text.Length) throw Error("Unexpected end of text");
        char c = text[pos];
        if (c == 'n')
        {
            ExpectWord("null");
            // Value types get their default, so null for an int gives 0; classes and Nullable give
            // null.
            return plan.type.IsValueType && plan.kind != JsonKind.Nullable ? Activator.CreateInstance(plan.type) : null;
        }
        switch (plan.kind)
        {
            case JsonKind.Bool:
                if (c == 't') { ExpectWord("true"); return true; }
                if (c == 'f') { ExpectWord("false"); return false; }
                throw Mismatch("true or false");
            case JsonKind.Int:
            case JsonKind.UInt:
            case JsonKind.Long:
            case JsonKind.ULong:
                return ReadInteger(plan.type);
            case JsonKind.Float:
                return c == '"' ? (float)NonFinite(ReadString()) : (float)ReadDouble();
            case JsonKind.Double:
                return c == '"' ? NonFinite(ReadString()) : ReadDouble();
            case JsonKind.Decimal:
                {
                    // Parsed straight from the digits and not through double, so 0.1 stays exact.
                    var (s, e) = ReadNumberToken();
                    if (!decimal.TryParse(text.AsSpan(s, e - s), NumberStyles.Float, CultureInfo.InvariantCulture, out var d))
                        throw Error("Number out of range");
                    return d;
                }
            case JsonKind.String:
                if (c != '"') throw Mismatch("text");
                return ReadString();
            case JsonKind.Char:
                {
                    if (c != '"') throw Mismatch("a one-character text");
                    var s = ReadString();
                    if (s.Length != 1) throw Error("Expected a one-character text");
                    return s[0];
                }
            case JsonKind.Enum:
                if (c == '"')
                {
                    var name = ReadString();
                    if (Enum.TryParse(plan.type, name, false, out var named)) return named;
                    throw Error($"'{name}' is not a value of {plan.type.Name}");
                }
                // The number is read as the plan's elementType, and ToObject accepts it even when
                // no enum name has that value.
                return Enum.ToObject(plan.type, ReadInteger(plan.elementType));
            case JsonKind.Nullable:
                // null was handled above, so the inner plan sees a real value, whose boxed form
                // also fits a nullable field or element.
                return ReadValue(JsonTypePlan.For(plan.elementType), null);
            case JsonKind.Any:
                return ReadAny();
            case JsonKind.Array:
            case JsonKind.List:
                return ReadList(plan);
            case JsonKind.Dictionary:
                return ReadDictionary(plan);
            default:
                return ReadObject(plan, existing);
        }
    }

    // ---- containers ----------------------------------------------------------------------------

    private object ReadObject(JsonTypePlan plan, object existing)
    {
        if (text[pos] != '{') throw Mismatch("an object");
        Enter();
        // A nested record is filled into the instance its field already holds (fresh in a fresh parent).
        var instance = existing ?? plan.CreateInstance();
        pos++;
        if (!NextMemberOrEnd(first: true)) { Leave(); return instance; }
        while (true)
        {
            string owned = null;
            var key = ReadKey(ref owned);
            JsonMember member = null;
            if (plan.memberLookup.TryGetValue(key, out int index)) member = plan.members[index];
            if (member != null)
            {
                path.Add((member.name, -1));
                // Only object members pass on what they hold, so a repeated key fills the same
                // instance further, while for other kinds the last value replaces the earlier one.
                var current = member.Plan.kind == JsonKind.Object ? member.field.GetValue(instance) : null;
                // SetValue is needed even when current was filled in place: for a struct, GetValue
                // hands out a boxed copy.
                member.field.SetValue(instance, ReadValue(member.Plan, current));
                path.RemoveAt(path.Count - 1);
            }
            else SkipValue(); // members this record does not have are ignored
            if (!NextMemberOrEnd(first: false)) break;
        }
        Leave();
        return instance;
    }

    private object ReadList(JsonTypePlan plan)
    {
        if (text[pos] != '[') throw Mismatch("an array");
        Enter();
        pos++;
        var elementPlan = JsonTypePlan.For(plan.elementType);
        // An array's length is unknown until its ']', so its elements gather in a List first and
        // are copied at the end.
        var list = plan.kind == JsonKind.List
            ? (IList)Activator.CreateInstance(plan.type)
            : (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(plan.elementType));
        SkipWhitespace();
        if (Peek() == ']') pos++;
        else
        {
            while (true)
            {
                path.Add((null, list.Count));
                list.Add(ReadValue(elementPlan, null));
                path.RemoveAt(path.Count - 1);
                SkipWhitespace();
                char c = Peek();
                // pos moves on before the tests, so the error branch steps back to point at the
                // wrong character. A comma demands another value: [1,] fails in ReadValue on the
                // ']'.
                pos++;
                if (c == ']') break;
                if (c != ',') { pos--; throw Error("Expected ',' or ']' in an array"); }
            }
        }
        Leave();
        if (plan.kind == JsonKind.List) return list;
        var array = Array.CreateInstance(plan.elementType, list.Count);
        list.CopyTo(array, 0);
        return array;
    }

    private object ReadDictionary(JsonTypePlan plan)
    {
        if (text[pos] != '{') throw Mismatch("an object");
        Enter();
        pos++;
        var dict = (IDictionary)Activator.CreateInstance(plan.type);
        var valuePlan = JsonTypePlan.For(plan.elementType);
        if (NextMemberOrEnd(first: true))
        {
            while (true)
            {
                string owned = null;
                var keySpan = ReadKey(ref owned);
                var keyText = owned ?? keySpan.ToString();
                // Pushed before the key is converted, so the error for a bad key names it in the
                // path.
                path.Add((keyText, -1));
                object key = keyText;
                if (plan.keyType != typeof(string))
                {
                    try
                    {
                        // The throw serves to reach the catch below, where enum and other key
                        // failures get the same message.
                        key = plan.keyType.IsEnum
                            ? (Enum.TryParse(plan.keyType, keyText, false, out var e) ? e : throw new FormatException())
                            : Convert.ChangeType(keyText, plan.keyType, CultureInfo.InvariantCulture);
                    }
                    catch (Exception ex) when (ex is FormatException or OverflowException or InvalidCastException)
                    {
                        throw Error($"'{keyText}' is not a key of type {plan.keyType.Name}");
                    }
                }
                // The indexer lets a repeated key replace the earlier value, where Add would
                // throw.
                dict[key] = ReadValue(valuePlan, null);
                path.RemoveAt(path.Count - 1);
                if (!NextMemberOrEnd(first: false)) break;
            }
        }
        Leave();
        return dict;
    }

    /// <summary>Without a type: objects as Dictionary&lt;string, object&gt;, arrays as List&lt;object&gt;, numbers as double.</summary>
    private object ReadAny()
    {
        // null never arrives here, because ReadValue handles it and SkipValue passes on only
        // objects and arrays. Any other unexpected character ends in ReadDouble's error.
        char c = text[pos];
        switch (c)
        {
            case '"': return ReadString();
            case 't': ExpectWord("true"); return true;
            case 'f': ExpectWord("false"); return false;
            case '[': return ReadList(JsonTypePlan.For(typeof(List<object>)));
            case '{': return ReadDictionary(JsonTypePlan.For(typeof(Dictionary<string, object>)));
            default: return ReadDouble();
        }
    }

    private void SkipValue()
    {
        SkipWhitespace();
        char c = Peek();
        // An ignored object or array is still read in full, so its syntax and depth are checked,
        // and the result is dropped.
        if (c == '{' || c == '[') { ReadAny(); return; }
        if (c == '"') { SkipString(); return; }
        if (c == 't') { ExpectWord("true"); return; }
        if (c == 'f') { ExpectWord("false"); return; }
        if (c == 'n') { ExpectWord("null"); return; }
        ReadNumberToken();
    }

    /// <summary>After '{' (first) or after a member: true with the position at the next key, false past the closing '}'.</summary>
    private bool NextMemberOrEnd(bool first)
    {
        SkipWhitespace();
        char c = Peek();
        if (c == '}') { pos++; return false; }
        if (!first)
        {
            if (c != ',') throw Error("Expected ',' or '}' in an object");
            pos++;
            SkipWhitespace();
            // After a comma a key must follow, so {"a":1,} fails below on the '}'.
            c = Peek();
        }
        if (c != '"') throw Error("Expected a member name in quotes");
        return true;
    }

    /// <summary>
    /// Must be called at the opening quote. A key without escapes comes back as a slice of text and
    /// owned stays null. Otherwise pos has not moved yet, so ReadString can start again from the
    /// quote, and owned holds the string, which ReadDictionary uses instead of making another copy.
    /// </summary>
    private ReadOnlySpan<char> ReadKey(ref string owned)
    {
        int start = pos + 1;
        int end = start;
        while (end < text.Length && text[end] != '"' && text[end] != '\\' && text[end] >= 0x20) end++;
        ReadOnlySpan<char> key;
        if (end < text.Length && text[end] == '"') { key = text.AsSpan(start, end - start); pos = end + 1; }
        else { owned = ReadString(); key = owned; }
        SkipWhitespace();
        if (Peek() != ':') throw Error("Expected ':' after a member name");
        pos++;
        return key;
    }

    private void Enter()
    {
        // Callers enter before moving past the opening bracket, so the error points at the one
        // that went too deep.
        if (++depth > MaxDepth) throw Error($"Nesting deeper than {MaxDepth} levels");
    }

    private void Leave() => depth--;
}
