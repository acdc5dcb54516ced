/*
 * Runs three kinds of tutorial step on hand-made objects: the hand over a drink, the quest hand
 * and the picture window. Each test builds its steps by id, lets frames pass so they can announce
 * themselves, then has Handler.Init start the lowest one; the pulse test drives its step directly
 * instead. A Hint placed after the step under test shows that the handler moved on, and Stored
 * reads the saved step number back.
 */
using System.Numerics;
using Tavrel.Brimlet.Collectable;
using Tavrel.Brimlet.Events;
using Tavrel.Brimlet.Input;
using Tavrel.Brimlet.Tests.Collectable;
using Tavrel.Brimlet.TutorialSystem;
using Tavrel.Engine;

namespace Tavrel.Brimlet.Tests.Tutorial;

public class TutorialStepKindTests : TutorialTestBase
{
    /// <summary>
    /// AddComponent comes first and the fields after it, so the caller must fill in the rest, such
    /// as pointerHand, before the next frame step.
    /// </summary>
    private T Add<T>(int id) where T : TutorialStep, new()
    {
        var step = new GameObject("Step " + id).AddComponent<T>();
        step.StepId = id;
        step.tutorialHandler = Handler;
        return step;
    }

    /// <summary>
    /// The hand starts inactive, so an active one later proves that the step switched it on.
    /// </summary>
    private static GameObject Hand()
    {
        var hand = new GameObject("Hand");
        hand.AddComponent<RectTransform>();
        hand.AddComponent<TutorialPointer>();
        hand.SetActive(false);
        return hand;
    }

    private static Button EndButton(GameObject window)
    {
        var go = new GameObject("GotIt");
        go.transform.SetParent(window.transform, false);
        return go.AddComponent<Button>();
    }

    [Fact]
    public void A_pointing_step_waits_through_a_slotted_drink_and_ends_on_the_first_drink_of_any_colour_in_a_tray()
    {
        var board = new CollectionFixture();
        var red = board.AddItem(CollectableType.RED, new Vector3(-1f, 0f, 0f));
        var blue = board.AddItem(CollectableType.BLUE, new Vector3(1f, 0f, 0f));
        var other = board.AddItem(CollectableType.BLUE, new Vector3(2f, 0f, 0f));
        // The tray takes three and only two blues are tapped, so it never leaves; a leaving tray
        // would end the hint that follows.
        var tray = board.AddTray(CollectableType.BLUE, 3, new Vector3(0f, 0f, 6f));
        board.Manager.AddToActiveTrays(tray);
        var point = Add<TutorialStepPoint>(0);
        point.pointerHand = Hand();
        var next = Hint(1);
        board.LayOut();
        Handler.Init(false);
        Assert.True(point.pointerHand.activeSelf);

        // No active tray takes red, so the drink lands in the holding row, which must not end the
        // step.
        Assert.True(board.Tap(red));
        CollectionFixture.Land();
        Assert.True(red.IsSlotted);
        Assert.True(point.IsRunning);

        Assert.True(board.Tap(blue));
        CollectionFixture.Land();
        Assert.False(point.IsRunning);
        Assert.False(point.pointerHand.activeSelf);
        Assert.True(Showing(next));

        // Later collections reach the next step's handler only (which does not listen to them).
        Assert.True(board.Tap(other));
        CollectionFixture.Land();
        // Finishing step 0 stores 1; had the second blue ended the hint as well, this would read
        // 2.
        Assert.Equal(1, Stored().CurrentStep);
    }

    [Fact]
    public void The_hand_pulses_down_to_nine_tenths_and_each_new_pointing_starts_from_its_rest_scale()
    {
        var point = Add<TutorialStepPoint>(0);
        point.pointerHand = Hand();
        var t = point.pointerHand.transform;
        Step();
        point.BeginPointing();
        Step(31); // the tween starts on the step after it is made, then half a second
        Assert.InRange(t.localScale.X, 0.9f, 0.97f);
        Step(60);
        Assert.InRange(t.localScale.X, 0.9f, 0.97f); // a loop later it is back at the same point of the pulse

        point.StopPointing();
        Assert.False(point.pointerHand.activeSelf);
        point.BeginPointing();
        // Read before a frame passes: the pulse was stopped near 0.9, so BeginPointing itself has
        // to put the scale back to 1.
        Assert.Equal(1f, t.localScale.X);
        Step(2);
        // Two frames barely move a new pulse, while one left over from the first pointing would
        // pull the scale well below 0.99.
        Assert.True(t.localScale.X > 0.99f);
        Assert.Equal(t.localScale.X, t.localScale.Y); // all three axes move together
        Assert.Equal(t.localScale.X, t.localScale.Z);
    }

    [Fact]
    public void The_quest_hand_ends_once_on_the_first_spend_of_the_quest_button()
    {
        var meta = Add<TutorialStepPoint_Meta>(0);
        meta.pointerHand = Hand();
        var next = Hint(1);
        Step();
        Handler.Init(false);
        Assert.True(meta.pointerHand.activeSelf);
        GameEvents.RaiseCollectableCollected(null!);
        Assert.True(meta.IsRunning);

        // The second raise finds the step already finished: the hint stays up and the stored step
        // is 1, not 2.
        GameEvents.RaiseMetaProgressButtonHeld();
        GameEvents.RaiseMetaProgressButtonHeld();
        Assert.False(meta.pointerHand.activeSelf);
        Assert.True(Showing(next));
        Assert.Equal(1, Stored().CurrentStep);
    }

    [Fact]
    public void A_picture_window_halts_board_input_until_its_button_and_a_second_start_adds_no_second_listener()
    {
        var board = new CollectionFixture();
        var blue = board.AddItem(CollectableType.BLUE, new Vector3(1f, 0f, 0f));
        var tray = board.AddTray(CollectableType.BLUE, 3, new Vector3(0f, 0f, 6f));
        board.Manager.AddToActiveTrays(tray);

        // Two windows in a row show that closing the first does not release the input halt the
        // second one needs.
        var windows = new GameObject[2];
        var buttons = new Button[2];
        for (int i = 0; i < 2; i++)
        {
            var picture = Add<TutorialStep_ScreenShot_Generic>(i);
            windows[i] = new GameObject("Window " + i);
            windows[i].SetActive(false);
            buttons[i] = EndButton(windows[i]);
            picture.screenShotWindow = windows[i];
            picture.endTutorialButtons = new[] { buttons[i] };
        }
        var after = Hint(2);
        board.LayOut();
        Handler.Init(false);
        Handler.Init(true); // as a late step restarting the tutorial would
        Assert.True(windows[0].activeSelf);
        // HaltInput is static and outlives a test, which is why the base constructor clears it.
        Assert.True(InputHandler.HaltInput);
        Assert.Equal(1, buttons[0].onClick.listenerCount);

        buttons[0].Press();
        Assert.False(windows[0].activeSelf);
        Assert.True(windows[1].activeSelf);
        // The next window halts input of its own: it stays halted.
        Assert.True(InputHandler.HaltInput);
        Assert.Equal(1, Stored().CurrentStep);
        // The first window is already closed, so another press of its button must not advance the
        // second: the stored step stays 1.
        buttons[0].Press();
        Assert.Equal(1, Stored().CurrentStep);

        buttons[1].Press();
        Assert.False(windows[1].activeSelf);
        Assert.False(InputHandler.HaltInput);
        Assert.True(Showing(after));
        // The same board takes a tap again once the last window has closed.
        Assert.True(board.Tap(blue));
    }
}
