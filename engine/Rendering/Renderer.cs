namespace Tavrel.Engine;

/// <summary>
/// Something drawn in the world with one or more materials. <see cref="sharedMaterial"/> may be shared by many
/// renderers; <see cref="material"/> makes (once) and returns this renderer's own copy, so changing it leaves
/// the others alone.
/// </summary>
public abstract class Renderer : Script
{
    private Material[] slots = new Material[1];
    private bool[] owned = new bool[1];

    /// <summary>Draw a soft shadow blob on the ground below the object.</summary>
    public bool shadowBlob;
    /// <summary>Among renderers with the same material queue, higher orders draw later (on top of transparent ones).</summary>
    public int sortingOrder;

    public static readonly SceneList<Renderer> Enabled = new();

    protected internal override void OnEnable() => Enabled.Add(this);
    protected internal override void OnDisable() => Enabled.Remove(this);
    protected internal override void OnDestroy() => Enabled.Remove(this);

    public Material sharedMaterial
    {
        get => slots.Length > 0 ? slots[0] : null;
        set
        {
            if (slots.Length == 0) { slots = new Material[1]; owned = new bool[1]; }
            slots[0] = value; owned[0] = false;
        }
    }

    /// <summary>This renderer's own copy of its first material (made from the shared one on first use).</summary>
    public Material material
    {
        get => OwnAt(0);
        set => sharedMaterial = value;
    }

    public Material[] sharedMaterials
    {
        get => (Material[])slots.Clone();
        set
        {
            slots = value != null ? (Material[])value.Clone() : Array.Empty<Material>();
            owned = new bool[slots.Length];
        }
    }

    /// <summary>This renderer's own copies of all its materials.</summary>
    public Material[] materials
    {
        get
        {
            var a = new Material[slots.Length];
            for (int i = 0; i < a.Length; i++) a[i] = OwnAt(i);
            return a;
        }
        set => sharedMaterials = value;
    }

    public int materialCount => slots.Length;

    /// <summary>The material drawn in slot i, without making a copy (backends read this).</summary>
    public Material GetMaterialForDrawing(int index) => slots[index];

    private Material OwnAt(int i)
    {
        if (i >= slots.Length) return null;
        if (!owned[i])
        {
            var src = slots[i];
            slots[i] = new Material(src ?? new Material()) { name = (src?.name ?? "Default") + " (Instance)" };
            owned[i] = true;
        }
        return slots[i];
    }

    /// <summary>World axis-aligned box around what is drawn.</summary>
    public abstract Bounds bounds { get; }

    internal override void CopyFrom(Component source, Func<EngineObject, EngineObject> remap)
    {
        if (source is Renderer r) CopyMaterialsFrom(r);
    }

    /// <summary>A copied renderer gets copies of the materials the original owned, never the same ones.</summary>
    private void CopyMaterialsFrom(Renderer source)
    {
        slots = new Material[source.slots.Length];
        owned = new bool[source.slots.Length];
        for (int i = 0; i < slots.Length; i++)
        {
            owned[i] = source.owned[i];
            slots[i] = source.owned[i] && source.slots[i] != null ? new Material(source.slots[i]) : source.slots[i];
        }
    }
}
