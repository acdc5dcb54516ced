using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Tavrel.Brimlet.Content;

/// <summary>
/// Reads the fields of one JSON object of a content file. Every problem becomes a message naming the file,
/// the entry and the field, and reading carries on, so a designer sees all the mistakes of a file at once.
/// A field the object has but nobody asked for is reported as unknown: a typo must not silently do nothing.
/// </summary>
internal sealed class JsonFields
{
    private readonly JsonElement obj;
    private readonly ContentErrors errors;
    private readonly HashSet<string> asked = new HashSet<string>();

    public readonly string Entry;

    public JsonFields(JsonElement obj, string entry, ContentErrors errors)
    {
        this.obj = obj;
        this.errors = errors;
        Entry = entry;
    }

    /// <summary>Reports a problem with one field of this entry.</summary>
    public void Error(string field, string message) => errors.Add(Entry, field, message);

    public bool Has(string field)
    {
        asked.Add(field);
        return obj.TryGetProperty(field, out var v) && v.ValueKind != JsonValueKind.Null;
    }

    public bool TryGet(string field, out JsonElement value)
    {
        asked.Add(field);
        return obj.TryGetProperty(field, out value) && value.ValueKind != JsonValueKind.Null;
    }

    public string String(string field, string fallback, bool required = false)
    {
        if (!TryGet(field, out var v))
        {
            if (required) Error(field, "is missing");
            return fallback;
        }
        if (v.ValueKind == JsonValueKind.String) return v.GetString();
        Error(field, "must be a text, found " + Describe(v));
        return fallback;
    }

    public bool Bool(string field, bool fallback)
    {
        if (!TryGet(field, out var v)) return fallback;
        if (v.ValueKind == JsonValueKind.True) return true;
        if (v.ValueKind == JsonValueKind.False) return false;
        Error(field, "must be true or false, found " + Describe(v));
        return fallback;
    }

    public int Int(string field, int fallback, int min = int.MinValue, bool required = false, int max = int.MaxValue)
    {
        if (!TryGet(field, out var v))
        {
            if (required) Error(field, "is missing");
            return fallback;
        }
        if (v.ValueKind != JsonValueKind.Number || (v.TryGetDouble(out var d) && d != Math.Floor(d)))
        {
            Error(field, "must be a whole number, found " + Describe(v));
            return fallback;
        }
        // A whole number too big for the game's counters is out of range like any other, not "not a number".
        if (!v.TryGetInt32(out var i) || i < min || i > max)
        {
            Error(field, OutOfRange(min, max, v));
            return fallback;
        }
        return i;
    }

    public float Float(string field, float fallback, float min = float.MinValue, float max = float.MaxValue)
    {
        if (!TryGet(field, out var v)) return fallback;
        if (v.ValueKind != JsonValueKind.Number)
        {
            Error(field, "must be a number, found " + Describe(v));
            return fallback;
        }
        // A number too big for a float does not read as one at all.
        if (!v.TryGetSingle(out float f) || !float.IsFinite(f) || f < min || f > max)
        {
            Error(field, OutOfRange(min, max, v));
            return fallback;
        }
        return f;
    }

    /// <summary>An array of two or three numbers, each within ±<paramref name="limit"/> ([x, y] leaves z at 0).</summary>
    public Vector3? Vector(string field, float limit = float.MaxValue)
    {
        if (!TryGet(field, out var v)) return null;
        if (v.ValueKind == JsonValueKind.Array && (v.GetArrayLength() == 2 || v.GetArrayLength() == 3))
        {
            var c = new float[3];
            int i = 0;
            bool numbers = true, inRange = true;
            foreach (var e in v.EnumerateArray())
            {
                if (e.ValueKind != JsonValueKind.Number) { numbers = false; break; }
                if (!e.TryGetSingle(out c[i]) || !float.IsFinite(c[i]) || MathF.Abs(c[i]) > limit) inRange = false;
                i++;
            }
            if (numbers && inRange) return new Vector3(c[0], c[1], c[2]);
            if (numbers)
            {
                Error(field, "is out of range: each number must be from " + Number(-limit) + " to " + Number(limit) + ", found " + Raw(v));
                return null;
            }
        }
        Error(field, "must be [x, y, z] (numbers), found " + Describe(v));
        return null;
    }

    /// <summary>Two whole numbers from 1 to <paramref name="max"/>, e.g. a grid size.</summary>
    public bool IntPair(string field, out int a, out int b, int max = int.MaxValue)
    {
        a = b = 0;
        if (!TryGet(field, out var v)) return false;
        if (v.ValueKind == JsonValueKind.Array && v.GetArrayLength() == 2 && Whole(v[0]) && Whole(v[1]))
        {
            if (v[0].TryGetInt32(out a) && a >= 1 && a <= max && v[1].TryGetInt32(out b) && b >= 1 && b <= max) return true;
            Error(field, "is out of range: both numbers must be from 1 to " + Number(max) + ", found " + Raw(v));
            return false;
        }
        Error(field, "must be [columns, rows] (whole numbers from 1 to " + Number(max) + "), found " + Describe(v));
        return false;
    }

    private static bool Whole(JsonElement e) =>
        e.ValueKind == JsonValueKind.Number && (!e.TryGetDouble(out var d) || d == Math.Floor(d));

    private static string OutOfRange(double min, double max, JsonElement v)
    {
        string range = min <= int.MinValue ? "at most " + Number(max)
            : max >= int.MaxValue ? "at least " + Number(min)
            : "from " + Number(min) + " to " + Number(max);
        return "is out of range: must be " + range + ", found " + v.GetRawText();
    }

    private static string Number(double n) => n.ToString("G7", CultureInfo.InvariantCulture);

    // A list as written, for a message; a very long list is cut short.
    private static string Raw(JsonElement v)
    {
        var text = v.GetRawText();
        return text.Length > 60 ? text.Substring(0, 57) + "..." : text;
    }

    public List<string> Strings(string field)
    {
        var list = new List<string>();
        if (!TryGet(field, out var v)) return list;
        if (v.ValueKind != JsonValueKind.Array)
        {
            Error(field, "must be a list of ids, found " + Describe(v));
            return list;
        }
        int i = 0;
        foreach (var e in v.EnumerateArray())
        {
            if (e.ValueKind == JsonValueKind.String && !string.IsNullOrEmpty(e.GetString())) list.Add(e.GetString());
            else Error(field + "[" + i.ToString(CultureInfo.InvariantCulture) + "]", "must be an id (a text), found " + Describe(e));
            i++;
        }
        return list;
    }

    /// <summary>The array under the field, or none (with an error when present but not an array).</summary>
    public bool Array(string field, out JsonElement array, bool required = false)
    {
        if (!TryGet(field, out array))
        {
            if (required) Error(field, "is missing");
            return false;
        }
        if (array.ValueKind == JsonValueKind.Array) return true;
        Error(field, "must be a list, found " + Describe(array));
        return false;
    }

    /// <summary>Reports every field of the object that was never asked for.</summary>
    public void RejectUnknown()
    {
        if (obj.ValueKind != JsonValueKind.Object) return;
        foreach (var p in obj.EnumerateObject())
            if (!asked.Contains(p.Name)) errors.Add(Entry, p.Name, "is not a known field");
    }

    public static string Describe(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.String => "\"" + v.GetString() + "\"",
        JsonValueKind.Number => v.GetRawText(),
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        JsonValueKind.Null => "null",
        JsonValueKind.Array => "a list",
        JsonValueKind.Object => "an object",
        _ => v.ValueKind.ToString(),
    };
}
