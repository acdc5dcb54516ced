/*
 * Checks which UI element a screen point hits and how a button answers touches. Hit tests ask
 * UiRaycaster directly, while button tests queue simulated input that takes effect in the next
 * Step. Each test changes one fixture in stages, so its assertions depend on their order: disabled
 * elements stay disabled, and click lists and press counts carry over. ScreenProbe is the
 * component that an authored listener calls, and it counts those calls.
 */
using System.Numerics;
using static Tavrel.Engine.Tests.UI.UiTestKit;

namespace Tavrel.Engine.Tests.UI;

public class UiHitAndButtonTests : EngineTestBase
{
    // Screen 540×960, canvas scale 0.5: a 200×200 element at the centre covers pixels 220..320 × 430..530.
    private static readonly Vector2 CentrePixel = new(270, 480);

    [Fact]
    public void Topmost_target_is_by_canvas_order_then_later_siblings_then_children()
    {
        var low = MakeCanvas(0, "low");
        // Holds nothing until the overlay is added, so the first hits are decided within the low
        // canvas alone.
        var high = MakeCanvas(5, "high");
        var back = Centered(low, "back", Vector2.Zero, new Vector2(400, 400));
        var front = Centered(low, "front", Vector2.Zero, new Vector2(200, 200));
        // Created after front but placed under back, so the next check tells hierarchy order from
        // creation order.
        var child = Centered(back, "child", Vector2.Zero, new Vector2(100, 100));
        Assert.Equal("front", UiRaycaster.RaycastTopmost(CentrePixel).name); // later sibling over the earlier one's child
        // 80 pixels right of centre is x 350: beyond front (320) and child (295), but inside back,
        // which reaches 370.
        Assert.Equal("back", UiRaycaster.RaycastTopmost(CentrePixel + new Vector2(80, 0)).name);
        front.gameObject.SetActive(false);
        Assert.Equal("child", UiRaycaster.RaycastTopmost(CentrePixel).name);

        var overlay = Centered(high, "overlay", Vector2.Zero, new Vector2(50, 50));
        Assert.Equal("overlay", UiRaycaster.RaycastTopmost(CentrePixel).name);

        // Skipped: disabled graphic, no raycast target, group not blocking, group fully transparent.
        overlay.GetComponent<Image>().enabled = false;
        Assert.Equal("child", UiRaycaster.RaycastTopmost(CentrePixel).name);
        // The overlay and now the child stay switched off, so back is the only candidate left for
        // the group checks.
        child.GetComponent<Image>().raycastTarget = false;
        Assert.Equal("back", UiRaycaster.RaycastTopmost(CentrePixel).name);
        var group = back.gameObject.AddComponent<CanvasGroup>();
        group.alpha = 0f;
        Assert.Null(UiRaycaster.RaycastTopmost(CentrePixel));
        // Alpha is restored first, so a miss can only come from blocksRaycasts.
        group.alpha = 1f; group.blocksRaycasts = false;
        Assert.Null(UiRaycaster.RaycastTopmost(CentrePixel));
        group.blocksRaycasts = true;
        Assert.Equal("back", UiRaycaster.RaycastTopmost(CentrePixel).name);
        Assert.Null(UiRaycaster.RaycastTopmost(new Vector2(5, 5)));
    }

    private static Button MakeButton(Canvas canvas, out List<string> clicks)
    {
        var rt = Centered(canvas, "button", Vector2.Zero, new Vector2(200, 200));
        // The label covers the tap point, so the click tests also show that text on top does not
        // keep the button from getting the tap.
        var label = Centered(rt, "label", Vector2.Zero, new Vector2(150, 60), image: false);
        label.gameObject.AddComponent<Text>().text = "Play";
        var b = rt.gameObject.AddComponent<Button>();
        // A lambda cannot capture an out parameter, so the listener writes to a local list that is
        // then handed out.
        var list = new List<string>();
        b.onClick.AddListener(() => list.Add("click"));
        clicks = list;
        return b;
    }

    [Fact]
    public void Button_clicks_on_release_over_itself_only_while_interactable()
    {
        var canvas = MakeCanvas();
        var b = MakeButton(canvas, out var clicks);

        Input.SimulateTap(CentrePixel);
        Step();
        Assert.Equal(new[] { "click" }, clicks);

        // Pressed, it shrinks; released elsewhere it does not click and springs back.
        Input.QueueFingerDown(1, CentrePixel);
        // The finger is still down after this step, which is what lets the pressed state be seen.
        Step();
        Assert.True(b.isPressed);
        Assert.True(b.transform.localScale.X < 1f);
        // The move and the release are both handled in one step, and the scale must be back to
        // exactly one by its end.
        Input.QueueFingerMove(1, new Vector2(10, 10));
        Input.QueueFingerUp(1, new Vector2(10, 10));
        Step();
        // The single entry is still the click from the first tap.
        Assert.Single(clicks);
        Assert.Equal(Vector3.One, b.transform.localScale);

        // Not interactable: no click, and the unavailable sprite shows.
        var normal = new Sprite { name = "normal" };
        var grey = new Sprite { name = "grey" };
        b.normalSprite = normal; b.unavailable = grey;
        b.interactable = false;
        // The sprite changes as soon as the property is set, with no step in between.
        Assert.Same(grey, b.targetGraphic.sprite);
        Input.SimulateTap(CentrePixel);
        Step();
        Assert.Single(clicks);
        b.interactable = true;
        Assert.Same(normal, b.targetGraphic.sprite);

        // A canvas group that is not interactable turns every button under it off.
        canvas.gameObject.AddComponent<CanvasGroup>().interactable = false;
        // The button's own flag is on again here, so only the group can be stopping the click.
        Input.SimulateTap(CentrePixel);
        Step();
        Assert.Single(clicks);
    }

    [Fact]
    public void Authored_listeners_survive_remove_all_and_copies_call_their_own_component()
    {
        var canvas = MakeCanvas();
        var b = MakeButton(canvas, out var clicks);
        var screen = b.gameObject.AddComponent<ScreenProbe>();
        b.onClick.AddPersistentListener(screen.OnPlay);

        // Removes the listener added at run time, so clicks stays empty, while the persistent one
        // still raises presses to 1.
        b.onClick.RemoveAllListeners();
        Input.SimulateTap(CentrePixel);
        Step();
        Assert.Empty(clicks);
        Assert.Equal(1, screen.presses);

        // A copy's authored wiring points at the copy's own component, not the original's.
        var copy = EngineObject.Instantiate(b.gameObject, canvas.transform).GetComponent<Button>();
        // With a shared event object, changing the listeners of one button would change the
        // other's too.
        Assert.NotSame(b.onClick, copy.onClick);
        Assert.Equal(1, copy.onClick.GetPersistentEventCount());
        // The copy lies at the same place as the original. Hiding the original leaves the copy as
        // the only button the tap can reach.
        b.gameObject.SetActive(false);
        Input.SimulateTap(CentrePixel);
        Step();
        Assert.Equal(1, screen.presses);
        Assert.Equal(2, copy.GetComponent<ScreenProbe>().presses); // its count was copied at 1
    }

    public sealed class ScreenProbe : Script
    {
        /// <summary>
        /// Held per instance, so the original and its copy can be told apart by their counts.
        /// </summary>
        public int presses;
        public void OnPlay() => presses++;
    }
}
