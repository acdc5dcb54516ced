/*
 * Works out by reflection how a type maps to JSON and caches the result. For finds or builds the
 * plan under a lock, Build picks the kind, and types that match no special case go to BuildObject,
 * which gathers their fields as JsonMember entries. A plan names its element, key and field types
 * without resolving their plans; that happens later through For or JsonMember.Plan, so an
 * unsupported field type throws when the member is used, not when the record's plan is built.
 * Plans are shared between callers, so leave one unchanged once For has returned it.
 */
using System.Reflection;

namespace Tavrel.Engine;

internal enum JsonKind : byte
{
    Bool, Int, UInt, Long, ULong, Float, Double, Decimal, String, Char, Enum,
    Array, List, Dictionary, Object, Nullable, Any,
}

/// <summary>How one type is written and read, worked out by reflection once per type.</summary>
internal sealed class JsonTypePlan
{
    public readonly Type type;
    public JsonKind kind;
    /// <summary>Element type (arrays, lists), value type (dictionaries), inner type (nullable), underlying type (enums).</summary>
    public Type elementType;
    /// <summary>Dictionary key type.</summary>
    public Type keyType;
    /// <summary>
    /// Set by BuildObject and null for other kinds. A member's position here is the number stored
    /// for its name in memberIndex.
    /// </summary>
    public JsonMember[] members;
    public Dictionary<string, int> memberIndex;
    /// <summary>
    /// A view of memberIndex that takes a span of characters, so a name can be looked up without
    /// allocating a string. Matching is ordinal, so case matters.
    /// </summary>
    public Dictionary<string, int>.AlternateLookup<ReadOnlySpan<char>> memberLookup;
    public bool hasDefaultConstructor;

    private JsonTypePlan(Type type) => this.type = type;

    private static readonly Dictionary<Type, JsonTypePlan> plans = new();
    private static readonly object gate = new();

    public static JsonTypePlan For(Type type)
    {
        // Held until Build ends, so another thread waits for the finished plan rather than seeing
        // one half filled.
        lock (gate)
        {
            if (plans.TryGetValue(type, out var plan)) return plan;
            plan = new JsonTypePlan(type);
            plans[type] = plan; // before the members, so a type that contains itself resolves
            // A refused type is removed again; otherwise the next call would return an empty plan,
            // whose kind defaults to Bool, instead of throwing.
            try { plan.Build(); }
            catch { plans.Remove(type); throw; }
            return plan;
        }
    }

    /// <summary>
    /// Private parameterless constructors count too. A class without one is made with no
    /// constructor or field initialiser run, so its fields start as zero or null. Meant for Object
    /// plans, as only BuildObject sets hasDefaultConstructor.
    /// </summary>
    public object CreateInstance() =>
        hasDefaultConstructor || type.IsValueType ? Activator.CreateInstance(type, nonPublic: true)
            : System.Runtime.CompilerServices.RuntimeHelpers.GetUninitializedObject(type);

    /// <summary>
    /// The order of tests matters: object, arrays and the generic collections must be caught before
    /// BuildObject takes what is left. Only the exact List and Dictionary definitions match, so a
    /// concrete class derived from List is treated as a plain record.
    /// </summary>
    private void Build()
    {
        var t = type;
        if (t == typeof(bool)) kind = JsonKind.Bool;
        else if (t == typeof(int) || t == typeof(short) || t == typeof(sbyte)) kind = JsonKind.Int;
        else if (t == typeof(uint) || t == typeof(ushort) || t == typeof(byte)) kind = JsonKind.UInt;
        else if (t == typeof(long)) kind = JsonKind.Long;
        else if (t == typeof(ulong)) kind = JsonKind.ULong;
        else if (t == typeof(float)) kind = JsonKind.Float;
        else if (t == typeof(double)) kind = JsonKind.Double;
        else if (t == typeof(decimal)) kind = JsonKind.Decimal;
        else if (t == typeof(string)) kind = JsonKind.String;
        else if (t == typeof(char)) kind = JsonKind.Char;
        else if (t == typeof(object)) kind = JsonKind.Any;
        else if (t.IsEnum) { kind = JsonKind.Enum; elementType = Enum.GetUnderlyingType(t); }
        else if (t.IsArray)
        {
            // A jagged int[][] passes, being a rank 1 array of int[]; int[,] has rank 2 and is
            // refused.
            if (t.GetArrayRank() != 1) throw new JsonFormatException($"Arrays of rank {t.GetArrayRank()} are not supported ({t.Name})");
            kind = JsonKind.Array; elementType = t.GetElementType();
        }
        else if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) { kind = JsonKind.List; elementType = t.GetGenericArguments()[0]; }
        else if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(Dictionary<,>))
        {
            kind = JsonKind.Dictionary;
            // IsPrimitive covers bool and char as well as the built-in number types, but not
            // decimal, so a decimal key is refused.
            keyType = t.GetGenericArguments()[0];
            elementType = t.GetGenericArguments()[1];
            if (keyType != typeof(string) && !keyType.IsEnum && !keyType.IsPrimitive)
                throw new JsonFormatException($"Dictionary keys must be text, numbers or enums ({t.Name})");
        }
        else if (Nullable.GetUnderlyingType(t) is { } inner) { kind = JsonKind.Nullable; elementType = inner; }
        else if (typeof(Delegate).IsAssignableFrom(t) || typeof(EngineObject).IsAssignableFrom(t) || t.IsPointer || t.IsInterface || t.IsAbstract)
            throw new JsonFormatException($"The type {t.Name} cannot be written as JSON");
        else BuildObject();
    }

    private void BuildObject()
    {
        kind = JsonKind.Object;
        hasDefaultConstructor = type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) != null;
        var chain = new List<Type>();
        for (var t = type; t != null && t != typeof(object) && t != typeof(ValueType); t = t.BaseType) chain.Add(t);
        chain.Reverse(); // base members first, each class in declaration order

        var list = new List<JsonMember>();
        memberIndex = new Dictionary<string, int>(StringComparer.Ordinal);
        // DeclaredOnly gives each class just its own fields; private fields of a base class are
        // not reported through a subclass, hence the walk along the chain.
        const BindingFlags declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        foreach (var t in chain)
        {
            foreach (var f in t.GetFields(declared))
            {
                if (f.IsDefined(typeof(NonSerializedAttribute), false)) continue;
                if (!f.IsPublic && f.GetCustomAttribute<SerializeFieldAttribute>() == null) continue;
                var ft = f.FieldType;
                // Scene references and callbacks are not data; a record that holds one keeps it out of its text.
                if (typeof(Delegate).IsAssignableFrom(ft) || typeof(EngineObject).IsAssignableFrom(ft)) continue;
                if (memberIndex.ContainsKey(f.Name)) continue; // a hiding field in a subclass: the base one is written
                // Taking the count before the Add keeps index and array in step. With a base
                // declaring a and a subclass declaring b and a, the result is a at 0 (the base's)
                // and b at 1.
                memberIndex[f.Name] = list.Count;
                list.Add(new JsonMember(f));
            }
        }
        members = list.ToArray();
        memberLookup = memberIndex.GetAlternateLookup<ReadOnlySpan<char>>();
    }
}

/// <summary>One written field: its name as it appears in the text, already quoted for the writer.</summary>
internal sealed class JsonMember
{
    public readonly FieldInfo field;
    public readonly string name;
    public readonly string quotedName;
    /// <summary>
    /// Filled without a lock; threads that race here store the same instance, because For caches
    /// one plan per type.
    /// </summary>
    private JsonTypePlan plan;

    public JsonMember(FieldInfo field)
    {
        this.field = field;
        name = field.Name;
        var sb = new System.Text.StringBuilder();
        JsonWriter.WriteString(sb, name);
        quotedName = sb.ToString();
    }

    /// <summary>Resolved on first use, so records may refer to their own type.</summary>
    public JsonTypePlan Plan => plan ??= JsonTypePlan.For(this.field.FieldType);
}
