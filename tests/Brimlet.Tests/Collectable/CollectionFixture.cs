using System.Numerics;
using Tavrel.Brimlet.Collectable;
using Tavrel.Brimlet.Input;
using Tavrel.Engine;

namespace Tavrel.Brimlet.Tests.Collectable;

/// <summary>
/// A small real board built by code: the collection manager with five slots, one container of drinks, and
/// trays placed directly (no levels handler). Drinks jump in about half a second.
/// </summary>
public sealed class CollectionFixture
{
    public const float Frame = 1f / 60f;

    public readonly CollectionManager Manager;
    public readonly Slot[] Slots;
    public readonly GameObject Level;
    public ItemContainer Container;
    /// <summary>Every drink added, in the order added.</summary>
    public readonly List<Item> Items = new List<Item>();
    private readonly InputHandler input;

    public CollectionFixture(int slotCount = 5)
    {
        Level = new GameObject("Level");
        var managerObject = new GameObject("CollectionManager");
        Manager = managerObject.AddComponent<CollectionManager>();
        Slots = new Slot[slotCount];
        for (int i = 0; i < slotCount; i++)
        {
            var go = new GameObject("Slot " + i);
            go.transform.position = new Vector3(-4f + 2f * i, 0f, -6f);
            var slot = go.AddComponent<Slot>();
            slot.targetDestination = go.transform;
            Slots[i] = slot;
        }
        Manager.Slots = Slots;
        Manager.ResetManager(true, true, true);
        input = new GameObject("Input").AddComponent<InputHandler>();
        Container = AddContainer(Vector3.Zero);
    }

    public ItemContainer AddContainer(Vector3 position)
    {
        var go = new GameObject("Container");
        go.transform.SetParent(Level.transform, false);
        go.transform.position = position;
        return go.AddComponent<ItemContainer>();
    }

    /// <summary>A drink with a model and a cap, standing in the given container (default: the fixture's).</summary>
    public Item AddItem(CollectableType type, Vector3 position, ItemContainer container = null, bool withCap = true)
    {
        container ??= Container;
        // Built asleep and woken at the end, like a copy of a template.
        var go = new GameObject("Item " + type);
        go.SetActive(false);
        go.transform.SetParent(container.transform, false);
        go.transform.position = position;
        var model = new GameObject("Model");
        model.transform.SetParent(go.transform, false);
        var item = go.AddComponent<Item>();
        item.ID = type;
        item.VisualObject = model;
        item.tweenInitialDelay = 0.1f;
        item.tweenCompressFactor = 0.2f;
        item.tweenCompressDuration = 0.1f;
        item.tweenJumpHeight = 2f;
        item.tweenRepositionDuration = 0.3f;
        if (withCap)
        {
            var cap = new GameObject("Cap");
            cap.transform.SetParent(go.transform, false);
            cap.transform.localPosition = new Vector3(0f, 1f, 0f);
            item.bottleCap = cap;
        }
        item.associatedItemContainer = container;
        container.ContainedItems.Add(item);
        go.SetActive(true);
        Items.Add(item);
        return item;
    }

    /// <summary>A gate in the fixture's container, five units right, dispensing <paramref name="count"/> GREEN drinks.</summary>
    public MultiItemGate AddGate(int count, out Item[] items)
    {
        var go = new GameObject("Gate");
        go.transform.SetParent(Container.transform, false);
        go.transform.position = new Vector3(5, 0, 0);
        var outlet = new GameObject("Outlet");
        outlet.transform.SetParent(go.transform, false);
        outlet.transform.localPosition = new Vector3(0, 0, -1);
        var label = new GameObject("Count").AddComponent<TextLabel3D>();
        var gate = go.AddComponent<MultiItemGate>();
        gate.activeItemDestinationTransform = outlet.transform;
        gate.countText = label;
        items = new Item[count];
        for (int i = 0; i < count; i++)
        {
            items[i] = AddItem(CollectableType.GREEN, new Vector3(5 + i, 0, 2));
            Container.ContainedItems.Remove(items[i]);
            gate.dispensableItems.Add(items[i]);
        }
        Container.ContainedMultiItemGates.Add(gate);
        return gate;
    }

    /// <summary>A stand-alone tray with <paramref name="places"/> places in a row, not yet active.</summary>
    public CollectionTray AddTray(CollectableType type, int places, Vector3 position, bool withLid = false)
    {
        var go = new GameObject("Tray " + type);
        go.SetActive(false);
        go.transform.position = position;
        var tray = go.AddComponent<CollectionTray>();
        tray.ID = type;
        tray.width = places;
        tray.destinationTransforms = new Transform[places];
        for (int i = 0; i < places; i++)
        {
            var place = new GameObject("Place " + i);
            place.transform.SetParent(go.transform, false);
            place.transform.localPosition = new Vector3(i - (places - 1) / 2f, 0f, 0f);
            tray.destinationTransforms[i] = place.transform;
        }
        if (withLid)
        {
            var lid = new GameObject("Lid");
            lid.transform.SetParent(go.transform, false);
            tray.lid = lid;
            tray.localClosePositionForLid = Vector3.Zero;
        }
        go.SetActive(true);
        return tray;
    }

    /// <summary>
    /// Does what the levels handler does when a composite has slid out: takes it out of play (back to the
    /// pool, here simply inactive). Returns the composites in the order they left.
    /// </summary>
    public List<CollectionTray> RemoveTraysThatLeave()
    {
        var left = new List<CollectionTray>();
        CollectableHooks.CompositeLeft += tray =>
        {
            left.Add(tray);
            tray.Remove();
        };
        return left;
    }

    /// <summary>Lays the board out as the levels handler does once the container has flown in.</summary>
    public void LayOut()
    {
        Step(1);
        Container.ResetContainer();
        Step(1);
    }

    /// <summary>A finger on the drink, past the ray: the input handler's own step. True if the drink agreed.</summary>
    public bool Tap(Item item)
    {
        bool agreed = item.CheckIfCanBeProcessed();
        input.InteractWithObject(item.gameObject);
        return agreed;
    }

    /// <summary>
    /// With every move over: each drink is in exactly one place — a slot (landed there, drawn there), a tray
    /// place (drawn on it), or its own place on the board, where it can be tapped — and no two share one.
    /// </summary>
    public void AssertEachDrinkInOnePlace(params CollectionTray[] trays)
    {
        foreach (var d in Items)
        {
            if (d == null) continue; // carried away with its tray
            var slots = Slots.Where(s => s.SlottedCollectable == d).ToList();
            var inTrays = trays.Where(t => t.CollectablesInTray.Contains(d)).ToList();
            Assert.True(slots.Count + inTrays.Count <= 1, d.name + " holds " + (slots.Count + inTrays.Count) + " places");
            Assert.False(d.IsProcessing, d.name + " is still on its way");
            if (slots.Count == 1)
            {
                var s = slots[0];
                Assert.True(d.IsSlotted && d.SlotIndex == s.Index, d.name + " counted in slot " + s.Index + " but its own record says " + d.SlotIndex);
                AssertAt(s.targetDestination.position + s.posDeltaForCollectable, d, "slot " + s.Index);
            }
            else if (inTrays.Count == 1)
            {
                var t = inTrays[0];
                int k = t.CollectablesInTray.ToList().IndexOf(d);
                Assert.True(d.IsCollected, d.name + " not counted in its tray");
                AssertAt(t.destinationTransforms[k].position + t.posDeltaForCollectable, d, "tray place " + k);
            }
            else
            {
                Assert.False(d.IsSlotted || d.IsCollected || d.IsProcessed, d.name + " is in no place, yet not on the board");
                AssertAt(d.DefaultPosition, d, "its board place");
                Assert.True(d.CheckIfCanBeProcessed(), d.name + " stands on the board untappable");
            }
        }
    }

    private static void AssertAt(Vector3 expected, Item d, string where) =>
        Assert.True(Vector3.Distance(expected, d.transform.position) < 1e-3f, d.name + " should stand on " + where + " " + expected + ", was " + d.transform.position);

    public static void Step(int n = 1, float dt = Frame)
    {
        for (int i = 0; i < n; i++) Scene.Step(dt);
    }

    public static void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / Frame));

    /// <summary>Long enough for any jump of the fixture's drinks to land.</summary>
    public static void Land() => StepSeconds(0.6f);

    public int PreEndRequests => Manager.PreEndRequests;
}
