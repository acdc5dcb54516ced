/*
 * Follows queued finger and key events through the frame step's input phase. Queue calls only
 * store an event; Step delivers it, either to a UI handler under the finger or to the global
 * FingerDown and FingerUp events, which stand for the game world. The tests record both sides as
 * text, so one comparison checks receiver, order, position and age. A finger belongs to whichever
 * side took its press until it lifts.
 */
using System.Numerics;
using Tavrel.Engine.Tests.UI;

namespace Tavrel.Engine.Tests.Fingers;

public class FingerDispatchTests : EngineTestBase
{
    private readonly List<string> world = new();

    /// <summary>
    /// The handlers write down the start position and age as well, so a lift can be matched to its
    /// own press.
    /// </summary>
    public FingerDispatchTests()
    {
        Input.FingerDown += f => world.Add($"down {f.index} {f.screenPosition.X}");
        Input.FingerUp += f => world.Add($"up {f.index} {f.screenPosition.X} from {f.startScreenPosition.X} after {f.age:0.00}");
    }

    public sealed class HoldProbe : Script, IPointerDownHandler, IPointerUpHandler
    {
        public readonly List<string> calls = new();
        public void OnPointerDown(PointerEventData e) => calls.Add($"down {e.pointerId}");
        public void OnPointerUp(PointerEventData e) => calls.Add($"up {e.pointerId}");
    }

    [Fact]
    public void A_finger_on_the_UI_never_reaches_the_world_and_others_do_in_order()
    {
        var canvas = UiTestKit.MakeCanvas();
        // A hold button at the centre (pixels 220..320 × 430..530 on the 540×960 screen).
        var hold = UiTestKit.Centered(canvas, "hold", Vector2.Zero, new Vector2(200, 200)).gameObject.AddComponent<HoldProbe>();

        Input.QueueFingerDown(0, new Vector2(270, 480)); // on the button
        Input.QueueFingerDown(1, new Vector2(50, 100));  // on the board
        Step();
        Assert.Equal(new[] { "down 0" }, hold.calls);
        Assert.Equal(new[] { "down 1 50" }, world);
        Assert.Equal(2, Input.touchCount);
        Assert.True(Input.fingers[0].isOverUi);

        // The UI finger slides onto the board and lifts: still the UI's. The board finger lifts over the button: still the world's.
        Input.QueueFingerMove(0, new Vector2(20, 20));
        Input.QueueFingerUp(0, new Vector2(20, 20));
        Input.QueueFingerUp(1, new Vector2(270, 480));
        // The lifts are handled in the first of these steps, one frame after the press: 1/60 s,
        // shown as 0.02. The other 28 must add no calls.
        Step(29);
        Assert.Equal(new[] { "down 0", "up 0" }, hold.calls);
        Assert.Equal(new[] { "down 1 50", "up 1 270 from 50 after 0.02" }, world);
        Assert.Equal(0, Input.touchCount);
        // The pointer position follows the last event in the queue, the lift of finger 1, and not
        // finger 0 at (20, 20).
        Assert.Equal(new Vector2(270, 480), Input.mousePosition);
    }

    [Fact]
    public void Fingers_age_between_steps_and_events_wait_for_the_next_step()
    {
        Input.QueueFingerDown(3, new Vector2(10, 10));
        Assert.Empty(world); // nothing until the frame step's input phase
        Step();
        Step(30);
        Input.QueueFingerUp(3, new Vector2(12, 10));
        Step();
        // The press is handled in the first step and the lift 31 frames later: 31 / 60 is about
        // 0.517, shown as 0.52.
        Assert.Equal(new[] { "down 3 10", "up 3 12 from 10 after 0.52" }, world);

        // A listener that throws does not keep the tap from the next one.
        var seen = 0;
        // Registered before the counting listener, so the throw happens first and would cut that
        // one off if the event were raised as one plain multicast call.
        Input.FingerDown += _ => throw new InvalidOperationException("boom");
        Input.FingerDown += _ => seen++;
        using (Log.Capture())
        {
            Input.SimulateTap(new Vector2(5, 5));
            Step();
        }
        Assert.Equal(1, seen);
    }

    [Fact]
    public void Keys_read_down_for_one_step_and_held_until_up()
    {
        Input.QueueKeyDown(KeyCode.Escape);
        Step();
        Assert.True(Input.GetKeyDown(KeyCode.Escape));
        Assert.True(Input.GetKey(KeyCode.Escape));
        // With no new key event this step clears the down flag but leaves the key held.
        Step();
        Assert.False(Input.GetKeyDown(KeyCode.Escape));
        Assert.True(Input.GetKey(KeyCode.Escape));
        Input.QueueKeyUp(KeyCode.Escape);
        Step();
        Assert.True(Input.GetKeyUp(KeyCode.Escape));
        Assert.False(Input.GetKey(KeyCode.Escape));
    }
}
