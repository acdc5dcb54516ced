/*
 * Checks that a hidden drink shows nothing of its type and that its own look returns once it is
 * revealed. Place copies a real template into the fixture's container, the tests set any further
 * obstacle flags, and only then does LayOut run. Drawn and DrawnAt list what the visible renderers
 * under a drink show, so two drinks are compared as whole lists: Drawn by mesh and material
 * object, DrawnAt by name and local position. The last test follows one bottle cap from its seat
 * on the neck into its flight.
 */
using System.Numerics;
using Tavrel.Brimlet.Assets;
using Tavrel.Brimlet.Collectable;
using Tavrel.Engine;

namespace Tavrel.Brimlet.Tests.Collectable;

/// <summary>What the player can read off a drink on the board, built from the real drink templates.</summary>
public sealed class DrinkLookTests : CollectionTestBase
{
    private static readonly CollectableTemplates Templates = new(new TemplateTuning());

    /// <summary>
    /// Returns a live copy of the type's template, tied to the fixture's container in three ways:
    /// as its child, through associatedItemContainer and as an entry in ContainedItems. Call it
    /// before LayOut.
    /// </summary>
    private static Item Place(CollectionFixture f, CollectableType type, Vector3 at, bool hidden)
    {
        var item = EngineObject.Instantiate(Templates.BuildDrink(type).gameObject).GetComponent<Item>();
        item.transform.SetParent(f.Container.transform, false);
        item.transform.position = at;
        item.isSelfHidden = hidden;
        item.associatedItemContainer = f.Container;
        f.Container.ContainedItems.Add(item);
        // Activation comes after position, flag and container are set, so anything that runs on
        // activation finds them in place.
        item.gameObject.SetActive(true);
        return item;
    }

    // Everything drawn for a drink: the mesh and material of each visible renderer under it.
    private static List<(Mesh, Material)> Drawn(Item item)
    {
        var drawn = new List<(Mesh, Material)>();
        // Inactive children are asked for too, so the test in the loop decides what counts as
        // visible: the renderer is enabled and its whole parent chain is active.
        foreach (var r in item.GetComponentsInChildren<MeshRenderer>(true))
            if (r.gameObject.activeInHierarchy && r.enabled) drawn.Add((r.mesh, r.sharedMaterial));
        return drawn;
    }

    [Fact]
    public void Hidden_drinks_of_every_type_look_the_same_and_show_their_own_colour_once_revealed()
    {
        var f = new CollectionFixture();
        // Keeps the enum values from 1 to Palette.TypeCount; a value of zero or one above the
        // palette's count gets no drink here.
        var types = Enum.GetValues<CollectableType>().Where(t => (int)t >= 1 && (int)t <= Palette.TypeCount).ToArray();
        var items = new List<Item>();
        for (int i = 0; i < types.Length; i++) items.Add(Place(f, types[i], new Vector3(i, 0, 0), hidden: true));
        f.LayOut();

        var first = Drawn(items[0]);
        // Two empty lists would compare as equal, so without this the loop could pass with nothing
        // drawn at all.
        Assert.NotEmpty(first);
        foreach (var item in items)
        {
            // Nothing a hidden drink shows differs from any other hidden drink: no colour, cap, label or shape.
            Assert.Equal(first, Drawn(item));
            Assert.DoesNotContain(Drawn(item), d => d.Item2 == AssetKit.Drinks.Material(item.ID) || d.Item2 == AssetKit.Drinks.CapMaterial(item.ID));
            Assert.False(item.CheckIfCanBeProcessed());
        }

        // The fifth type in the list, so the palette must hold at least five.
        var revealed = items[4];
        revealed.SetIsHidden(false);
        CollectionFixture.StepSeconds(0.2f);
        var look = Drawn(revealed);
        Assert.Contains((AssetKit.Drinks.BodyMesh(revealed.ID), AssetKit.Drinks.Material(revealed.ID)), look);
        Assert.Contains((AssetKit.Drinks.CapMesh(revealed.ID), AssetKit.Drinks.CapMaterial(revealed.ID)), look);
    }

    // What a drink draws, by name (every drink has a lock of its own, alike), with where each piece stands on
    // it: a lock's height tells a can from a bottle.
    private static List<(string, string, Vector3)> DrawnAt(Item item)
    {
        var drawn = new List<(string, string, Vector3)>();
        foreach (var r in item.GetComponentsInChildren<MeshRenderer>(true))
        {
            if (!r.gameObject.activeInHierarchy || !r.enabled) continue;
            // Takes the piece back into the drink's own space, so drinks standing at x = 0, 1 and
            // 2 give the same values for the same piece. Rounding to three decimals hides the
            // float error that an exact comparison would report.
            var at = Vector3.Transform(r.transform.position, item.transform.worldToLocalMatrix);
            drawn.Add((r.mesh.name, r.sharedMaterial.name, new Vector3(MathF.Round(at.X, 3), MathF.Round(at.Y, 3), MathF.Round(at.Z, 3))));
        }
        return drawn;
    }

    [Theory]
    [InlineData("frozen")]
    [InlineData("blocked")]
    [InlineData("greyed")]
    [InlineData("boxed")]
    public void A_hidden_drink_held_back_another_way_too_shows_nothing_of_its_type(string look)
    {
        var f = new CollectionFixture();
        // Stands at z = 3, away from the row, and stays out of items, so its visible look is never
        // compared with the hidden ones.
        var blocker = Place(f, CollectableType.RED, new Vector3(0, 0, 3), hidden: false);
        var types = Enum.GetValues<CollectableType>().Where(t => (int)t >= 1 && (int)t <= Palette.TypeCount).ToArray();
        var items = new List<Item>();
        for (int i = 0; i < types.Length; i++)
        {
            var item = Place(f, types[i], new Vector3(i, 0, 0), hidden: true);
            switch (look)
            {
                // No drink is tapped in this test, so the three turns do not run down and the ice
                // is still there when the looks are read.
                case "frozen": item.isFrozen = true; item.turnsRequiredToUnfreeze = 3; break;
                case "blocked": item.isBlockedFromTop = true; item.blockingCollectables.Add(blocker); break;
                case "greyed": item.isGrayedOut = true; break;
                case "boxed": item.isEnclosedInBox = true; break;
            }
            items.Add(item);
        }
        f.LayOut();
        CollectionFixture.StepSeconds(0.2f);

        // Cans and bottles alike: the same pieces, drawn alike, in the same places.
        var first = DrawnAt(items[0]);
        Assert.NotEmpty(first);
        // SequenceEqual also compares order, so the pieces must come in the same order under every
        // drink as well as match in name and place.
        foreach (var item in items)
            Assert.True(first.SequenceEqual(DrawnAt(item)), item.ID + " (" + look + ") draws " + string.Join(", ", DrawnAt(item).Select(d => d.Item1 + "@" + d.Item3))
                + " where " + items[0].ID + " draws " + string.Join(", ", first.Select(d => d.Item1 + "@" + d.Item3)));

        // Revealed, the drink's own shape comes back under the frost or the lock.
        if (look is "frozen" or "blocked")
        {
            var can = items.First(i => AssetKit.Drinks.IsCan(i.ID));
            can.SetIsHidden(false);
            CollectionFixture.StepSeconds(0.2f);
            // The overlay must still be active while the drawn list has changed: revealing a drink
            // ends only the hiding, not the ice or the lock.
            var over = look == "frozen" ? can.frozenLook : can.blockedLook;
            Assert.True(over.activeInHierarchy);
            Assert.False(first.SequenceEqual(DrawnAt(can)), "a revealed can still wears the hidden drink's " + look + " look");
        }
    }

    [Fact]
    public void The_cap_sits_on_the_neck_of_the_leaning_bottle_and_a_flown_cap_fades_away()
    {
        var f = new CollectionFixture();
        var item = Place(f, CollectableType.GREEN, Vector3.Zero, hidden: false);
        var tray = f.AddTray(CollectableType.GREEN, 3, new Vector3(0, 0, 5));
        f.LayOut();
        CollectionFixture.StepSeconds(0.2f);
        var model = item.VisualObject.transform;
        // CapSeat is a height in the model's own space. Passing it through the model's matrix
        // follows the lean, which adding it to the world height would not.
        var neck = Vector3.Transform(new Vector3(0, AssetKit.Drinks.CapSeat(item.ID), 0), model.localToWorldMatrix);
        Assert.True(Vector3.Distance(neck, item.bottleCap.transform.position) < 0.01f, "cap on the neck");

        // The tray is started only after the seat has been checked, so the cap is measured on a
        // drink that nothing has moved yet.
        tray.Init(null);
        f.Tap(item);
        CollectionFixture.StepSeconds(0.3f);
        var flying = item.bottleCap.transform;
        Assert.NotSame(model, flying.parent);
        // World scale is compared because the cap has left the model by now, so its local scale no
        // longer relates to the same parent.
        Assert.True(flying.lossyScale.Y < 0.9f * model.lossyScale.Y, "a flying cap shrinks away");
    }
}
