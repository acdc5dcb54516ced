using System.Collections.Generic;
using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Tavrel.Brimlet.Content
{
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

        public int Int(string field, int fallback, int min = int.MinValue, bool required = false)
        {
            if (!TryGet(field, out var v))
            {
                if (required) Error(field, "is missing");
                return fallback;
            }
            if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out var i))
            {
                Error(field, "must be a whole number, found " + Describe(v));
                return fallback;
            }
            if (i < min)
            {
                Error(field, "must be at least " + min.ToString(CultureInfo.InvariantCulture) + ", found " + i.ToString(CultureInfo.InvariantCulture));
                return fallback;
            }
            return i;
        }

        public float Float(string field, float fallback, float min = float.MinValue)
        {
            if (!TryGet(field, out var v)) return fallback;
            if (v.ValueKind != JsonValueKind.Number)
            {
                Error(field, "must be a number, found " + Describe(v));
                return fallback;
            }
            float f = v.GetSingle();
            if (!float.IsFinite(f) || f < min)
            {
                Error(field, "must be a number of at least " + min.ToString(CultureInfo.InvariantCulture) + ", found " + v.GetRawText());
                return fallback;
            }
            return f;
        }

        /// <summary>An array of two or three numbers ([x, y] leaves z at 0).</summary>
        public Vector3? Vector(string field)
        {
            if (!TryGet(field, out var v)) return null;
            if (v.ValueKind == JsonValueKind.Array && (v.GetArrayLength() == 2 || v.GetArrayLength() == 3))
            {
                var c = new float[3];
                int i = 0;
                bool ok = true;
                foreach (var e in v.EnumerateArray())
                {
                    if (e.ValueKind != JsonValueKind.Number || !float.IsFinite(e.GetSingle())) { ok = false; break; }
                    c[i++] = e.GetSingle();
                }
                if (ok) return new Vector3(c[0], c[1], c[2]);
            }
            Error(field, "must be [x, y, z] (numbers), found " + Describe(v));
            return null;
        }

        /// <summary>Two whole numbers of at least 1, e.g. a grid size.</summary>
        public bool IntPair(string field, out int a, out int b)
        {
            a = b = 0;
            if (!TryGet(field, out var v)) return false;
            if (v.ValueKind == JsonValueKind.Array && v.GetArrayLength() == 2
                && v[0].ValueKind == JsonValueKind.Number && v[0].TryGetInt32(out a) && a >= 1
                && v[1].ValueKind == JsonValueKind.Number && v[1].TryGetInt32(out b) && b >= 1)
                return true;
            Error(field, "must be [columns, rows] (whole numbers of at least 1), found " + Describe(v));
            return false;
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
}
