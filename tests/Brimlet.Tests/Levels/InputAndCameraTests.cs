/*
 * Plays simulated taps and stage changes through a running scene to check which drink a tap
 * selects, when input is ignored and how the camera zooms. Board builds the smallest playable
 * layout, TapOn turns a world point into a tap, and each test then reads the drink's state or the
 * camera's size.
 */
using System.Numerics;
using Tavrel.Brimlet.CameraSystem;
using Tavrel.Brimlet.Collectable;
using Tavrel.Brimlet.Input;
using Tavrel.Brimlet.Levels;
using Tavrel.Engine;

namespace Tavrel.Brimlet.Tests.Levels;

public class InputAndCameraTests : LevelsTestBase
{
    /// <summary>A laid-out drink at the origin with the collider where the test puts it, and one free slot.</summary>
    private Item Board(int colliderDepth)
    {
        StartScene(new LevelData[0], withCollection: true);
        var slot = new GameObject("Slot").AddComponent<Slot>();
        slot.transform.position = new Vector3(0f, 0f, -6f);
        slot.targetDestination = slot.transform;
        CollectionManager.Instance.Slots = new[] { slot };
        // Called once the slots are assigned, so the reset works on the array holding the new
        // slot.
        CollectionManager.Instance.ResetManager(true, true, true);

        var container = new GameObject("Crate").AddComponent<ItemContainer>();
        var drink = new GameObject("Drink");
        drink.transform.SetParent(container.transform, false);
        var item = drink.AddComponent<Item>();
        item.ID = CollectableType.BLUE;
        item.associatedItemContainer = container;
        container.ContainedItems.Add(item);
        // Walks down one child at a time: depth 0 leaves the collider on the drink, 1 puts it on a
        // child and 2 on a grandchild.
        var holder = drink;
        for (int i = 0; i < colliderDepth; i++)
        {
            var child = new GameObject("Part " + i);
            child.transform.SetParent(holder.transform, false);
            holder = child;
        }
        holder.AddComponent<SphereCollider>().radius = 0.5f;
        Step(1);
        container.ResetContainer();
        Step(1);
        return item;
    }

    private void TapOn(Vector3 world)
    {
        // The tap needs pixels, so the world point is projected through the camera and its depth
        // dropped.
        var p = MainCamera.WorldToScreenPoint(world);
        Tavrel.Engine.Input.SimulateTap(new Vector2(p.X, p.Y));
        Step(1);
    }

    // Columns: how deep under the drink the collider sits, whether a tap takes the drink.
    [Theory]
    [InlineData(0, true)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void ATapSelectsTheDrinkOnTheHitObjectOrItsParentOnly(int depth, bool taken)
    {
        var item = Board(depth);
        // The parts have no offset, so the collider is centred on the drink at every depth and the
        // tap hits it; only the depth decides the outcome.
        TapOn(item.transform.position);
        Assert.Equal(taken, item.IsProcessing);
    }

    [Fact]
    public void HaltedInputIgnoresTapsUntilReleased()
    {
        var item = Board(0);
        TapOn(new Vector3(4f, 0f, 4f)); // empty space
        InputHandler.HaltInput = true;
        // The same tap is repeated after the release, which shows that the halt, and not a missed
        // target, kept the drink from being taken.
        TapOn(item.transform.position);
        Assert.False(item.IsProcessing);
        InputHandler.HaltInput = false;
        TapOn(item.transform.position);
        Assert.True(item.IsProcessing);
    }

    [Fact]
    public void EachStageZoomsTheCameraToItsDistanceInAFifthOfASecond()
    {
        var far = Stage("far");
        far.CameraDistance = CameraDistance.FAR;
        var near = Stage("near");
        near.CameraDistance = CameraDistance.NEAR;
        var middle = Stage("middle");
        middle.CameraDistance = CameraDistance.MIDDLE; // no entry for it
        // Wide enough that the tray places show at every authored size, so nothing widens the view.
        Screen.SetSize(2400, 960);
        StartScene(new[] { far, near, middle });

        // The first set-up takes the far stage, whose size is 12.
        Levels.SetupNextLevel(false);
        StepSeconds(0.3f);
        Assert.Equal(12f, MainCamera.orthographicSize, 3);

        Levels.SetupNextLevel(false);
        StepSeconds(0.1f);
        // Halfway through the zoom the size must lie strictly between 12 and 6, which rules out a
        // jump.
        Assert.InRange(MainCamera.orthographicSize, 6.01f, 11.99f);
        // Brings the total to 0.22 s, just past the 0.2 s zoom.
        StepSeconds(0.12f);
        Assert.Equal(6f, MainCamera.orthographicSize, 3);

        Levels.SetupNextLevel(false);
        StepSeconds(0.3f);
        // The middle distance has no size of its own, so the camera keeps the 6 of the stage
        // before.
        Assert.Equal(6f, MainCamera.orthographicSize, 3);
    }
}
