using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Tavrel.Engine;

/// <summary>
/// Marks a data class that object copies share instead of duplicating (meshes, textures, sounds, materials):
/// a thousand copied drinks point at one bottle mesh.
/// </summary>
public interface IEngineAsset { }

/// <summary>
/// Deep copy of a scene object tree (what <see cref="EngineObject.Instantiate{T}(T, Transform)"/> does).
/// <list type="bullet">
/// <item>Objects keep name, active flag, tag, layer, hide flags, local pose and child order.</item>
/// <item>Each component is a fresh instance of its type (constructor and field initialisers run); then its public
/// instance fields and its <see cref="SerializeFieldAttribute"/> fields are copied, through the class hierarchy
/// down to the engine's own component base. <see cref="NonSerializedAttribute"/>, delegate and event fields keep the
/// fresh instance's value. Scripts keep their enabled flag; engine components carry private state over in
/// <see cref="Component.CopyFrom"/>.</item>
/// <item>Values: value types and strings as they are; references to objects and components inside the copied tree
/// point at their copies, all other scene references stay; arrays, <c>List&lt;T&gt;</c> and
/// <c>Dictionary&lt;K,V&gt;</c> become new collections whose elements follow the same rules; assets
/// (<see cref="IEngineAsset"/>, <see cref="Mesh"/>, <see cref="Texture2D"/>, <see cref="Sprite"/>,
/// <see cref="AudioClip"/>) are shared; other classes are copied deeply with the same rules (an instance reached
/// twice is copied once, so shared data stays shared and cycles end). A field holding any other library type
/// (a <c>HashSet</c>, a <c>Random</c>) keeps the fresh instance's value, as runtime state does.</item>
/// </list>
/// The copy is registered like a new object. Its scripts wake (Awake, OnEnable, in execution order) only if the
/// copy is active in the hierarchy once parented; a copy of an inactive template wakes when it is activated.
/// </summary>
internal static class ObjectCopier
{
    internal static T Copy<T>(T original, Transform parent, bool worldPositionStays) where T : EngineObject
    {
        if (!EngineObject.Alive(original)) throw new ArgumentNullException(nameof(original), "The object to copy is none or destroyed.");
        if (parent is not null && !parent) throw new ArgumentException("Cannot place a copy under a destroyed transform.", nameof(parent));

        var sourceRoot = original as GameObject ?? ((Component)(EngineObject)original).gameObjectInternal;
        var ctx = new Context();
        var copyRoot = CloneTree(sourceRoot.transform, null, ctx);

        var pairs = ctx.components;
        for (int i = 0; i < pairs.Count; i += 2) CopyComponent(pairs[i], pairs[i + 1], ctx);

        Place(copyRoot.transform, sourceRoot.transform, parent, worldPositionStays);
        RegisterTree(copyRoot.transform);
        if (copyRoot.activeInHierarchy) Scene.OnActiveChanged(copyRoot, true);
        return (T)ctx.Remap(original);
    }

    // ---- the tree ---------------------------------------------------------------------------------

    private static GameObject CloneTree(Transform source, Transform copyParent, Context ctx)
    {
        var sgo = source.gameObjectInternal;
        var go = new GameObject(sgo.name, false)
        {
            selfActive = sgo.selfActive,
            tag = sgo.tag,
            layer = sgo.layer,
            hideFlags = sgo.hideFlags,
        };
        var t = go.transform;
        t.hideFlags = source.hideFlags;
        t.localPosition = source.localPosition;
        t.localRotation = source.localRotation;
        t.localScale = source.localScale;
        if (copyParent is not null)
        {
            t.parentInternal = copyParent;
            copyParent.children.Add(t);
        }
        ctx.map[sgo] = go;
        ctx.map[source] = t;

        var list = sgo.components;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c is Transform || c.isDestroyed) continue;
            var copy = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true);
            go.AttachCopiedComponent(copy);
            copy.hideFlags = c.hideFlags;
            if (copy is Script s)
            {
                s.sequence = Scene.NextSequence();
                s.enabled = ((Script)c).enabled; // a script not yet woken takes the flag without notifications
            }
            ctx.map[c] = copy;
            ctx.components.Add(c);
            ctx.components.Add(copy);
        }

        var children = source.children;
        for (int i = 0; i < children.Count; i++)
            if (!children[i].isDestroyed) CloneTree(children[i], t, ctx);
        return go;
    }

    private static void Place(Transform copy, Transform source, Transform parent, bool worldPositionStays)
    {
        if (parent is null)
        {
            // A copy at the root stands where its original stands in the world.
            if (source.parentInternal != null)
            {
                copy.localPosition = source.position;
                copy.localRotation = source.rotation;
                copy.localScale = source.lossyScale;
            }
        }
        else
        {
            copy.parentInternal = parent;
            parent.children.Add(copy);
            if (worldPositionStays)
            {
                var ps = parent.lossyScale;
                var ws = source.lossyScale;
                copy.localScale = new System.Numerics.Vector3(Div(ws.X, ps.X), Div(ws.Y, ps.Y), Div(ws.Z, ps.Z));
                copy.rotation = source.rotation;
                copy.position = source.position;
            }
        }
        // The parent link was set directly; drop any world pose cached while the fields were copied.
        copy.localPosition = copy.localPosition;
    }

    private static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    private static void RegisterTree(Transform t)
    {
        Scene.Register(t.gameObjectInternal);
        var children = t.children;
        for (int i = 0; i < children.Count; i++) RegisterTree(children[i]);
    }

    // ---- fields -----------------------------------------------------------------------------------

    private static void CopyComponent(Component source, Component copy, Context ctx)
    {
        var plan = CopyPlan.For(source.GetType());
        CopyFields(plan, source, copy, ctx);
        copy.CopyFrom(source, ctx.remapFunc);
    }

    private static void CopyFields(CopyPlan plan, object source, object copy, Context ctx)
    {
        var fields = plan.fields;
        var kinds = plan.kinds;
        for (int i = 0; i < fields.Length; i++)
        {
            var f = fields[i];
            var v = f.GetValue(source);
            if (kinds[i] == FieldKind.AsIs) { f.SetValue(copy, v); continue; }
            var c = CopyValue(v, ctx);
            if (!ReferenceEquals(c, KeepFresh)) f.SetValue(copy, c);
        }
    }

    /// <summary>Returned for a value whose field should keep the fresh instance's own value.</summary>
    private static readonly object KeepFresh = new();

    private static object CopyValue(object v, Context ctx)
    {
        switch (v)
        {
            case null: return null;
            case string: return v;
            case EngineObject eo: return ctx.Remap(eo);
            case Delegate: return KeepFresh;
            case IEngineAsset or Mesh or Texture2D or Sprite or AudioClip: return v;
        }
        var type = v.GetType();
        if (type.IsValueType)
            return CopyPlan.ForStruct(type) is { } sp ? CopyStruct(sp, v, ctx) : v;
        if (ctx.copied.TryGetValue(v, out var done)) return done;

        if (v is Array array) return CopyArray(array, ctx);
        if (type.IsGenericType)
        {
            var def = type.GetGenericTypeDefinition();
            if (def == typeof(List<>)) return CopyList((IList)v, type, ctx);
            if (def == typeof(Dictionary<,>)) return CopyDictionary((IDictionary)v, type, ctx);
        }
        if (IsLibraryType(type)) return KeepFresh;

        var plan = CopyPlan.For(type);
        var copy = plan.hasDefaultConstructor ? Activator.CreateInstance(type, nonPublic: true) : RuntimeHelpers.GetUninitializedObject(type);
        ctx.copied[v] = copy;
        CopyFields(plan, v, copy, ctx);
        return copy;
    }

    private static object CopyStruct(CopyPlan plan, object boxed, Context ctx)
    {
        // The boxed copy already holds every field; only the ones that reach references need a deep pass.
        var copy = RuntimeHelpers.GetObjectValue(boxed);
        var fields = plan.fields;
        for (int i = 0; i < fields.Length; i++)
        {
            if (plan.kinds[i] == FieldKind.AsIs) continue;
            var c = CopyValue(fields[i].GetValue(boxed), ctx);
            if (!ReferenceEquals(c, KeepFresh)) fields[i].SetValue(copy, c);
        }
        return copy;
    }

    private static object CopyArray(Array source, Context ctx)
    {
        var elementType = source.GetType().GetElementType();
        if (source.Rank != 1 || IsPlain(elementType))
        {
            var shallow = (Array)source.Clone();
            ctx.copied[source] = shallow;
            return shallow;
        }
        var copy = Array.CreateInstance(elementType, source.Length);
        ctx.copied[source] = copy;
        for (int i = 0; i < source.Length; i++) copy.SetValue(Element(source.GetValue(i), ctx), i);
        return copy;
    }

    private static object CopyList(IList source, Type type, Context ctx)
    {
        var copy = ListMaker(type)(source.Count);
        ctx.copied[source] = copy;
        bool plain = IsPlain(type.GetGenericArguments()[0]);
        for (int i = 0; i < source.Count; i++) copy.Add(plain ? source[i] : Element(source[i], ctx));
        return copy;
    }

    // A list of the source's size, made by a delegate kept per list type. Activator.CreateInstance with an
    // argument goes through reflection's constructor invoker, which compiles a stub on its second use and
    // lives in the runtime's weakly held type cache: every full collection threw it away, so each stage set-up
    // compiled the stubs again.
    private static readonly Dictionary<Type, Func<int, IList>> listMakers = new();

    private static Func<int, IList> ListMaker(Type type)
    {
        if (listMakers.TryGetValue(type, out var make)) return make;
        var method = typeof(ObjectCopier).GetMethod(nameof(MakeList), BindingFlags.NonPublic | BindingFlags.Static)!
            .MakeGenericMethod(type.GetGenericArguments()[0]);
        listMakers[type] = make = method.CreateDelegate<Func<int, IList>>();
        return make;
    }

    private static IList MakeList<T>(int capacity) => new List<T>(capacity);

    private static object CopyDictionary(IDictionary source, Type type, Context ctx)
    {
        var copy = (IDictionary)Activator.CreateInstance(type);
        ctx.copied[source] = copy;
        foreach (DictionaryEntry e in source) copy[Element(e.Key, ctx)] = Element(e.Value, ctx);
        return copy;
    }

    /// <summary>An element has no fresh value to fall back on, so a value that is not copied is shared.</summary>
    private static object Element(object v, Context ctx)
    {
        var c = CopyValue(v, ctx);
        return ReferenceEquals(c, KeepFresh) ? v : c;
    }

    /// <summary>Value types without references, and strings: copying the bits is the whole copy.</summary>
    internal static bool IsPlain(Type t) =>
        t == typeof(string) || t.IsPrimitive || t.IsEnum || (t.IsValueType && CopyPlan.ForStruct(t) == null);

    internal static bool IsLibraryType(Type t)
    {
        var ns = t.Namespace;
        return ns != null && (ns == "System" || ns.StartsWith("System.", StringComparison.Ordinal));
    }

    private sealed class Context
    {
        public readonly Dictionary<EngineObject, EngineObject> map = new(ReferenceEqualityComparer.Instance);
        public readonly Dictionary<object, object> copied = new(ReferenceEqualityComparer.Instance);
        /// <summary>Source and copy, alternating, in tree order.</summary>
        public readonly List<Component> components = new();
        public readonly Func<EngineObject, EngineObject> remapFunc;

        public Context() => remapFunc = Remap;

        public EngineObject Remap(EngineObject o) =>
            o is not null && map.TryGetValue(o, out var copy) ? copy : o;
    }
}

internal enum FieldKind : byte { AsIs, Deep }

/// <summary>Which fields of a type an object copy carries over, found by reflection once per type.</summary>
internal sealed class CopyPlan
{
    public FieldInfo[] fields;
    public FieldKind[] kinds;
    public bool hasDefaultConstructor;

    private static readonly Dictionary<Type, CopyPlan> plans = new();
    private static readonly Dictionary<Type, CopyPlan> structPlans = new();
    private static readonly object gate = new();

    private const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>The plan of a class (component or plain data).</summary>
    public static CopyPlan For(Type type)
    {
        lock (gate)
        {
            if (plans.TryGetValue(type, out var plan)) return plan;
            plan = BuildClassPlan(type);
            plans[type] = plan;
            return plan;
        }
    }

    /// <summary>The plan of a struct that holds references somewhere inside, or null when its bits are the copy.</summary>
    public static CopyPlan ForStruct(Type type)
    {
        lock (gate) return StructPlanLocked(type);
    }

    private static CopyPlan StructPlanLocked(Type type)
    {
        if (structPlans.TryGetValue(type, out var plan)) return plan;
        structPlans[type] = null; // settles a layout that reaches back to this type while it is worked out
        if (type.IsPrimitive || type.IsEnum) return null;
        var fields = type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
        var kinds = new FieldKind[fields.Length];
        bool any = false;
        for (int i = 0; i < fields.Length; i++)
        {
            var ft = fields[i].FieldType;
            bool plain = ft == typeof(string) || ft.IsPrimitive || ft.IsEnum || (ft.IsValueType && StructPlanLocked(ft) == null);
            kinds[i] = plain ? FieldKind.AsIs : FieldKind.Deep;
            any |= !plain;
        }
        plan = any ? new CopyPlan { fields = fields, kinds = kinds } : null;
        structPlans[type] = plan;
        return plan;
    }

    private static CopyPlan BuildClassPlan(Type type)
    {
        bool hasCtor = type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) != null;
        // Without a constructor there is no fresh instance to fall back on, so every field is carried over.
        bool allFields = !hasCtor && !typeof(Component).IsAssignableFrom(type);
        var chain = new List<Type>();
        for (var t = type; t != null && t != typeof(object) && t != typeof(Script) && t != typeof(Component) && t != typeof(EngineObject); t = t.BaseType)
            chain.Add(t);
        chain.Reverse();

        var fields = new List<FieldInfo>();
        var kinds = new List<FieldKind>();
        foreach (var t in chain)
        {
            foreach (var f in t.GetFields(Declared))
            {
                if (f.IsLiteral || f.IsStatic) continue;
                if (!allFields)
                {
                    if (f.IsDefined(typeof(NonSerializedAttribute), false) || typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                    if (!f.IsPublic && f.GetCustomAttribute<SerializeFieldAttribute>() == null) continue;
                }
                var ft = f.FieldType;
                bool asIs = ObjectCopier.IsPlain(ft) || typeof(Delegate).IsAssignableFrom(ft);
                fields.Add(f);
                kinds.Add(asIs ? FieldKind.AsIs : FieldKind.Deep);
            }
        }
        return new CopyPlan { fields = fields.ToArray(), kinds = kinds.ToArray(), hasDefaultConstructor = hasCtor };
    }
}
