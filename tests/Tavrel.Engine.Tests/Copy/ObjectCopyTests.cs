/*
 * Pins down what EngineObject.Instantiate copies, remaps, shares or leaves at its default.
 * BuildTemplate makes a small inactive tree whose Drink script holds one example of each kind of
 * field, with references both into the tree and out to a separate board object. Tests copy that
 * tree, or a simple object of their own, and compare the result with its source. The scripts
 * append their lifecycle calls to one static log, which shows when a copy wakes and in what order;
 * a test that wakes objects during set-up clears the log before the part it measures.
 */
using System.Numerics;

namespace Tavrel.Engine.Tests.Copy;

public class ObjectCopyTests : EngineTestBase
{
    /// <summary>
    /// Static because the nested scripts write to it without a reference to the test instance.
    /// </summary>
    internal static readonly List<string> Calls = new();

    public enum Flavour { Cola = 3, Lime = 7 }

    /// <summary>Plain data reached from a component: copied deeply, its scene references remapped.</summary>
    public class Tuning
    {
        public float jump = 1.5f;
        public List<Transform> stops = new();
        public Tuning next;
    }

    /// <summary>
    /// A value type that holds a scene reference: copying the struct as it stands would leave place
    /// pointing into the template, so the copier has to look inside it.
    /// </summary>
    public struct Slot
    {
        public Transform place;
        public int index;
    }

    public class Drink : Script
    {
        public string label = "drink";
        public Transform model;
        /// <summary>
        /// Private, but marked for serialization, so it must be copied and remapped like a public
        /// field.
        /// </summary>
        [SerializeField] private GameObject cap;
        public List<Transform> places = new();
        public Transform[] placeArray;
        public Slot slot;
        public Transform outside;
        public Mesh mesh;
        public Tuning tuning;
        public Tuning sameTuning;
        public Flavour flavour;
        public Vector3 offset;
        public Dictionary<string, Transform> byName = new();
        /// <summary>
        /// A delegate is not carried over, public or not: the copy starts with null even though the
        /// template has a handler.
        /// </summary>
        public Action onLanded;
        /// <summary>
        /// The attribute keeps this public field out of the copy, which shows the initial -1 and
        /// not the template's 42.
        /// </summary>
        [NonSerialized] public int cachedCount = -1;
        /// <summary>
        /// Private and unmarked, so it counts as runtime state and starts again from 0 in a copy.
        /// </summary>
        private int touches = 0;
        /// <summary>
        /// Public, yet expected empty in a copy: a HashSet is not among the collections carried
        /// over, unlike the List, array and Dictionary above.
        /// </summary>
        public HashSet<int> seen = new();

        public GameObject Cap { get => cap; set => cap = value; }
        public int Touches { get => touches; set => touches = value; }

        protected internal override void Awake() => Calls.Add($"{label}.Awake");
        protected internal override void OnEnable() => Calls.Add($"{label}.OnEnable");
        protected internal override void Start() => Calls.Add($"{label}.Start");
    }

    /// <summary>
    /// The negative order must make this part wake before Drink, although it sits on a child and
    /// Drink on the root.
    /// </summary>
    [ExecutionOrder(-50)]
    public class EarlyPart : Script
    {
        protected internal override void Awake() => Calls.Add("early.Awake");
        protected internal override void OnEnable() => Calls.Add("early.OnEnable");
    }

    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so clearing here gives every
    /// case an empty log.
    /// </summary>
    public ObjectCopyTests() => Calls.Clear();

    /// <summary>
    /// drink (inactive, Drink)
    ///   model
    ///   cap (EarlyPart)
    ///   places
    ///     p0, p1
    /// </summary>
    private static (GameObject root, Drink drink, Transform outside) BuildTemplate()
    {
        var root = new GameObject("drink");
        // Switched off before any script is added, so building the template runs no Awake and logs
        // nothing.
        root.SetActive(false);
        root.tag = "Drink";
        root.layer = 3;
        var model = Child(root.transform, "model", new Vector3(0, 1, 0));
        var cap = Child(root.transform, "cap", new Vector3(0, 2, 0));
        cap.gameObject.AddComponent<EarlyPart>();
        var places = Child(root.transform, "places", Vector3.Zero);
        var p0 = Child(places, "p0", new Vector3(-1, 0, 0));
        var p1 = Child(places, "p1", new Vector3(1, 0, 0));
        // One inactive child shows that its own flag is copied and that inactive objects are
        // walked too.
        p1.gameObject.SetActive(false);
        // It has no parent and so lies outside the copied tree; references to it must survive
        // unchanged.
        var outside = new GameObject("board").transform;

        var d = root.AddComponent<Drink>();
        d.model = model;
        d.Cap = cap.gameObject;
        d.places.AddRange(new[] { p0, p1, outside });
        // The reverse of the order in the tree, so a copier that filled the array by child order
        // would be caught.
        d.placeArray = new[] { p1, p0 };
        d.slot = new Slot { place = p1, index = 4 };
        d.outside = outside;
        d.mesh = new Mesh { name = "bottle" };
        d.tuning = new Tuning { jump = 2.5f, stops = { p0, outside } };
        d.tuning.next = d.tuning; // a cycle must end
        // Two fields share one object, so the copier must remember what it has already copied;
        // otherwise the copy would end up with two separate Tuning instances.
        d.sameTuning = d.tuning;
        d.flavour = Flavour.Lime;
        d.offset = new Vector3(1, 2, 3);
        d.byName["cap"] = cap;
        d.onLanded = () => { };
        d.cachedCount = 42;
        d.Touches = 9;
        d.seen.Add(5);
        return (root, d, outside);
    }

    private static Transform Child(Transform parent, string name, Vector3 local)
    {
        var t = new GameObject(name).transform;
        t.SetParent(parent, false);
        t.localPosition = local;
        return t;
    }

    [Fact]
    public void Copy_points_at_its_own_children_keeps_outside_references_and_shares_assets()
    {
        var (template, src, outside) = BuildTemplate();
        var copy = EngineObject.Instantiate(template);
        var d = copy.GetComponent<Drink>();
        var t = copy.transform;
        // Looked up by path in the copy itself, so the comparisons below do not depend on the
        // references under test.
        Transform model = t.Find("model"), cap = t.Find("cap"), p0 = t.Find("places/p0"), p1 = t.Find("places/p1");

        Assert.NotSame(src, d);
        Assert.Same(model, d.model);
        Assert.Same(cap.gameObject, d.Cap);
        Assert.NotSame(src.places, d.places);
        Assert.Equal(new[] { p0, p1, outside }, d.places);
        Assert.Equal(new[] { p1, p0 }, d.placeArray);
        Assert.NotSame(src.placeArray, d.placeArray);
        Assert.Same(p1, d.slot.place);
        Assert.Equal(4, d.slot.index);
        Assert.Same(outside, d.outside);
        // An asset is shared, not cloned: both drinks use the same mesh instance.
        Assert.Same(src.mesh, d.mesh);
        Assert.Same(cap, d.byName["cap"]);

        // plain data: a new instance, remapped inside, still shared where the template shared it
        Assert.NotSame(src.tuning, d.tuning);
        Assert.Equal(2.5f, d.tuning.jump);
        Assert.Equal(new[] { p0, outside }, d.tuning.stops);
        // The self-link must lead to the new instance, neither back to the template's nor to a
        // further copy.
        Assert.Same(d.tuning, d.tuning.next);
        Assert.Same(d.tuning, d.sameTuning);

        Assert.Equal(Flavour.Lime, d.flavour);
        Assert.Equal(new Vector3(1, 2, 3), d.offset);

        // runtime state is the fresh instance's own
        Assert.Equal(0, d.Touches);
        Assert.Equal(-1, d.cachedCount);
        Assert.Null(d.onLanded);
        Assert.Empty(d.seen);

        // the template is untouched
        Assert.Same(template.transform.Find("model"), src.model);
        Assert.Equal(9, src.Touches);
    }

    [Fact]
    public void Copy_keeps_names_flags_poses_and_child_order_with_unique_ids()
    {
        var (template, _, _) = BuildTemplate();
        // Moves places ahead of model and cap, so child order differs from creation order and a
        // copy that followed creation order would fail.
        template.transform.Find("places").SetAsFirstSibling();
        var copy = EngineObject.Instantiate(template);

        // Writes a tree as one string, parent before children in sibling order, so a single
        // comparison covers names, flags, tags, layers, local positions and nesting.
        string Shape(Transform t)
        {
            var go = t.gameObject;
            var s = $"{go.name}[{go.activeSelf},{go.tag},{go.layer},{t.localPosition}]";
            for (int i = 0; i < t.childCount; i++) s += " " + Shape(t.GetChild(i));
            return s + ";";
        }
        Assert.Equal(Shape(template.transform), Shape(copy.transform));

        // Gathers the ids of objects and components from both trees into one list; a set of the
        // same size proves that no id occurs twice.
        var ids = new List<int>();
        foreach (var tree in new[] { template, copy })
            foreach (var t in tree.GetComponentsInChildren<Transform>(true))
            {
                ids.Add(t.gameObject.GetInstanceID());
                foreach (var c in t.GetComponents<Component>()) ids.Add(c.GetInstanceID());
            }
        Assert.Equal(ids.Count, new HashSet<int>(ids).Count);
        // Each tree has six objects: drink, model, cap, places, p0 and p1.
        Assert.Equal(6 + 6 + 1, Scene.ObjectCount); // template, copy, board
        Assert.Null(copy.transform.parent);
        Assert.Contains(copy, Scene.Roots);
    }

    [Fact]
    public void Copy_of_an_inactive_template_sleeps_until_activated_then_wakes_in_execution_order()
    {
        var (template, _, _) = BuildTemplate();
        var copy = EngineObject.Instantiate(template);
        Assert.False(copy.activeSelf);
        // A whole frame passes to show that time alone does not wake a sleeping copy.
        Step();
        Assert.Empty(Calls);
        Assert.Empty(EngineObject.FindObjectsByType<Drink>());

        copy.SetActive(true);
        // Awake and OnEnable run as a pair for one script before the next script begins; they are
        // not run as two passes over the tree.
        Assert.Equal(new[] { "early.Awake", "early.OnEnable", "drink.Awake", "drink.OnEnable" }, Calls);
        Calls.Clear();
        // Start is held back until the next frame step, so it is missing from the log above.
        Step();
        Assert.Equal(new[] { "drink.Start" }, Calls);
        Assert.Single(EngineObject.FindObjectsByType<Drink>());
    }

    // parent active | copy wakes at once
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Active_copy_wakes_only_if_active_in_its_new_parent(bool parentActive, bool wakes)
    {
        var (template, _, _) = BuildTemplate();
        template.SetActive(true);
        // Activating the template woke its own scripts, and those entries would otherwise pass for
        // the copy's.
        Calls.Clear();
        var parent = new GameObject("pool");
        parent.SetActive(parentActive);

        var copy = EngineObject.Instantiate(template, parent.transform);
        Assert.Same(parent.transform, copy.transform.parent);
        // The copy's own flag is on in both cases; whether it wakes depends on the parent alone.
        Assert.True(copy.activeSelf);
        Assert.Equal(wakes, Calls.Contains("drink.Awake"));
        if (!wakes)
        {
            parent.SetActive(true);
            Assert.Equal(new[] { "early.Awake", "early.OnEnable", "drink.Awake", "drink.OnEnable" }, Calls);
        }
    }

    [Fact]
    public void Disabled_script_is_copied_disabled()
    {
        var go = new GameObject("x");
        var d = go.AddComponent<Drink>();
        // The object is active, so Drink was awake and enabled on being added; it is disabled and
        // the log cleared before the copy is made.
        d.enabled = false;
        Calls.Clear();
        var copy = EngineObject.Instantiate(d);
        Assert.False(copy.enabled);
        // A disabled script still gets Awake on an active object, but no OnEnable.
        Assert.Equal(new[] { "drink.Awake" }, Calls);
    }

    [Fact]
    public void Copying_a_component_copies_its_whole_object_and_returns_the_matching_component()
    {
        var (template, src, _) = BuildTemplate();
        var capPart = template.transform.Find("cap").GetComponent<EarlyPart>();
        // Starts from a component on a child, so the copied object is cap alone, without the drink
        // tree above it.
        var copy = EngineObject.Instantiate(capPart);
        Assert.NotSame(capPart, copy);
        Assert.Equal("cap", copy.gameObject.name);
        Assert.Null(copy.transform.parent);
        Assert.Equal(0, copy.transform.childCount);
        // the cap's world pose (0, 2, 0 under the template root) is kept at the root
        Assert.Equal(new Vector3(0, 2, 0), copy.transform.position);
        Assert.Same(src, template.GetComponent<Drink>());
    }

    [Theory]
    // worldPositionStays | world x of a template at x = 5 copied under a parent at x = 10 scaled 2 | local scale
    [InlineData(false, 20, 1)]
    [InlineData(true, 5, 0.5f)]
    public void Parenting_keeps_the_local_or_the_world_pose(bool worldPositionStays, float x, float localScaleX)
    {
        var template = new GameObject("t");
        template.transform.localPosition = new Vector3(5, 0, 0);
        var parent = new GameObject("p").transform;
        parent.localPosition = new Vector3(10, 0, 0);
        parent.localScale = new Vector3(2, 2, 2);

        var copy = EngineObject.Instantiate(template, parent, worldPositionStays);
        // Keeping the local pose gives 10 + 2 × 5 = 20 with scale 1. Keeping the world pose leaves
        // x at 5 and needs a local scale of 1 / 2 = 0.5 to cancel the parent's.
        Assert.Equal(x, copy.transform.position.X, 4);
        Assert.Equal(localScaleX, copy.transform.localScale.X, 4);
    }

    [Fact]
    public void Copying_none_or_a_destroyed_object_throws()
    {
        var go = new GameObject("gone");
        EngineObject.DestroyImmediate(go);
        // The variable still holds a C# reference, but a destroyed object must be refused just
        // like null.
        Assert.Throws<ArgumentNullException>(() => EngineObject.Instantiate(go));
        Assert.Throws<ArgumentNullException>(() => EngineObject.Instantiate<GameObject>(null));
    }
}
