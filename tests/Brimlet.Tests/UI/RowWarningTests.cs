/*
 * Checks a RowWarning against a real row as it fills. Five items are laid out and tapped in turn,
 * and the test reads Danger, the label and the shelf's colour at three, four and five taken.
 * Danger goes 0, 1, 2, and the label is up only at 1.
 */
using System.Numerics;
using Tavrel.Brimlet.Collectable;
using Tavrel.Brimlet.Tests.Collectable;
using Tavrel.Brimlet.UI;
using Tavrel.Engine;
using static Tavrel.Brimlet.Tests.Collectable.CollectionFixture;

namespace Tavrel.Brimlet.Tests.UI;

public sealed class RowWarningTests : CollectionTestBase
{
    [Fact]
    public void The_row_warns_with_one_place_left_over_that_place_and_turns_red_when_full()
    {
        var f = new CollectionFixture();
        var shelf = new GameObject("Shelf");
        var warning = shelf.AddComponent<RowWarning>();
        warning.manager = f.Manager;
        warning.shelf = shelf.AddComponent<MeshRenderer>();
        warning.oneLeft = new GameObject("One Left").AddComponent<TextLabel3D>();
        // The label starts inactive, so finding it active later shows that the warning switched it
        // on.
        warning.oneLeft.gameObject.SetActive(false);
        var drinks = new List<Item>();
        for (int i = 0; i < 5; i++) drinks.Add(f.AddItem(CollectableType.RED, new Vector3(i, 0, 0)));
        f.LayOut();

        for (int i = 0; i < 3; i++) f.Tap(drinks[i]);
        Step(2);
        Assert.Equal(0, warning.Danger);
        Assert.False(warning.oneLeft.gameObject.activeSelf);

        // The fourth is still in the air: its place already counts.
        f.Tap(drinks[3]);
        Step(2);
        Assert.Equal(1, warning.Danger);
        Assert.True(warning.oneLeft.gameObject.activeSelf);
        Assert.Equal(f.Slots[4].transform.position.X, warning.oneLeft.transform.position.X, 3);
        var amber = warning.shelf.sharedMaterial.color;
        // Half a pulse is stepped so that the second colour is read at a different point of the
        // pulse than the first.
        StepSeconds(RowWarning.PULSE_SECONDS / 2f);
        Assert.NotEqual(amber, warning.shelf.sharedMaterial.color); // it pulses

        f.Tap(drinks[4]);
        Step(2);
        Assert.Equal(2, warning.Danger);
        Assert.False(warning.oneLeft.gameObject.activeSelf);
        var red = warning.shelf.sharedMaterial.color;
        // The bounds are loose because the exact shade is not what matters: strong red with green
        // held down.
        Assert.True(red.r > 0.9f && red.g < 0.7f, "red when full, was " + red);
    }
}
