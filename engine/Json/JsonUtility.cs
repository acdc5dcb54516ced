using System.Text;

namespace Tavrel.Engine;

/// <summary>
/// JSON of plain records: public instance fields and <see cref="SerializeFieldAttribute"/> fields, base class first,
/// each class in declaration order (<see cref="NonSerializedAttribute"/> fields, delegates and scene references
/// are left out). Supported values: bool, numbers (invariant culture; floats in their shortest round-trip form,
/// NaN and infinities as the texts "NaN", "Infinity", "-Infinity"), text, enums (as integers; names are accepted
/// when reading), nested records and structs, arrays, <c>List&lt;T&gt;</c>, <c>Dictionary</c> with text, number or
/// enum keys, nullable values and <c>object</c> (read back as double, bool, text, List&lt;object&gt; or
/// Dictionary&lt;string, object&gt;). Reading ignores unknown members and leaves missing ones as the record has
/// them (a fresh record's defaults). Anything it cannot read throws <see cref="JsonFormatException"/>.
/// </summary>
public static class JsonUtility
{
    [ThreadStatic] private static StringBuilder cachedBuilder;

    /// <summary>The record as JSON: indented when running in the editor, compact otherwise.</summary>
    public static string ToJson(object obj) => ToJson(obj, Application.isEditor);

    public static string ToJson(object obj, bool prettyPrint)
    {
        if (obj is null) return "null";
        var sb = cachedBuilder ?? new StringBuilder(256);
        cachedBuilder = null; // a nested call (from a custom field type's plan) gets its own builder
        sb.Clear();
        try
        {
            new JsonWriter(sb, prettyPrint).WriteValue(obj, JsonTypePlan.For(obj.GetType()));
            return sb.ToString();
        }
        finally
        {
            if (sb.Capacity <= 64 * 1024) cachedBuilder = sb;
        }
    }

    /// <summary>A new record of type T read from the text.</summary>
    public static T FromJson<T>(string json) => (T)FromJson(json, typeof(T));

    public static object FromJson(string json, Type type)
    {
        ArgumentNullException.ThrowIfNull(json);
        ArgumentNullException.ThrowIfNull(type);
        return new JsonReader(json).ReadDocument(JsonTypePlan.For(type), null);
    }

    /// <summary>Reads the text into an existing record: members in the text replace the record's, the others stay.</summary>
    public static void FromJsonOverwrite(string json, object objectToOverwrite)
    {
        ArgumentNullException.ThrowIfNull(json);
        ArgumentNullException.ThrowIfNull(objectToOverwrite);
        var plan = JsonTypePlan.For(objectToOverwrite.GetType());
        if (plan.kind != JsonKind.Object || plan.type.IsValueType)
            throw new ArgumentException("Only a class record can be overwritten in place.", nameof(objectToOverwrite));
        var result = new JsonReader(json).ReadDocument(plan, objectToOverwrite);
        if (result is null) throw new JsonFormatException("Expected an object, found null");
    }
}
