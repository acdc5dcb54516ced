/*
 * Tests the sliding of UiWindowBase on a bare window with one element in each edge group. The
 * constructor builds a canvas, an inactive window and four elements at known places; the tests
 * call Show and Hide, step the clock, and compare positions and the active state. A slide lasts
 * half a second, so stepping 0.6 seconds completes it and shorter steps land in the middle. Hidden
 * elements sit one canvas height or width away from their own place, and the window is deactivated
 * only when a slide completes.
 */
using System.Numerics;
using Tavrel.Brimlet.SceneSetup;
using Tavrel.Brimlet.UI;
using Tavrel.Engine;

namespace Tavrel.Brimlet.Tests.UI;

/// <summary>A bare window on a canvas: one element per edge group, no game around it.</summary>
public class WindowSlideTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private sealed class TestWindow : UiWindowBase { }

    private readonly TestWindow window;
    private readonly RectTransform top, bottom, right, left;

    public WindowSlideTests()
    {
        WorldReset.ForTest(null, null);
        Screen.SetSize(1080, 1920);
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        var go = new GameObject("Window");
        go.transform.SetParent(canvas.transform, false);
        // Built inactive, so that the window is first activated by Show, after its elements and
        // groups are in place.
        go.SetActive(false);
        window = go.AddComponent<TestWindow>();
        top = Element("Top", new Vector2(10, -200));
        bottom = Element("Bottom", new Vector2(0, 300));
        right = Element("Right", new Vector2(-50, 0));
        left = Element("Left", new Vector2(60, 5));
        // The null entry keeps an unfilled array slot in play throughout these tests: the slides
        // have to skip it.
        window.moveTop = new[] { top, null };
        window.moveBottom = new[] { bottom };
        window.moveRight = new[] { right };
        window.moveLeft = new[] { left };
    }

    private RectTransform Element(string name, Vector2 at)
    {
        var go = new GameObject(name);
        go.transform.SetParent(window.transform, false);
        var rect = go.AddComponent<RectTransform>();
        rect.anchoredPosition = at;
        return rect;
    }

    /// <summary>
    /// Rounds to whole frames: 0.25 seconds is 15 frames and 0.35 is 21, together the 36 frames of
    /// 0.6 seconds.
    /// </summary>
    private static void Step(float seconds)
    {
        for (int i = 0, n = (int)MathF.Round(seconds / Frame); i < n; i++) Scene.Step(Frame);
    }

    private bool Active => window.gameObject.activeSelf;

    [Fact]
    public void Each_group_leaves_through_its_own_edge_and_returns_to_its_captured_place()
    {
        window.Show();
        Step(0.6f);
        Assert.Equal(new Vector2(10, -200), top.anchoredPosition); // a first Show moves nothing

        window.Hide();
        Step(0.25f);
        Assert.True(Active);
        // The range leaves out both ends of the slide, -200 at rest and 1720 off the canvas, so it
        // fails if the element has not moved or has already arrived.
        Assert.InRange(top.anchoredPosition.Y, -199f, 1719f); // on its way, eased
        Step(0.35f);
        Assert.False(Active);
        // Top and bottom move by the canvas height of 1920, right and left by its width of 1080.
        // The other coordinate stays as it was, as the -200 and 5 in the left and top elements'
        // places show.
        Assert.Equal(new Vector2(10, -200 + 1920), top.anchoredPosition);
        Assert.Equal(new Vector2(0, 300 - 1920), bottom.anchoredPosition);
        Assert.Equal(new Vector2(-50 + 1080, 0), right.anchoredPosition);
        Assert.Equal(new Vector2(60 - 1080, 5), left.anchoredPosition);

        window.Show();
        Assert.True(Active);
        Step(0.6f);
        Assert.Equal(new Vector2(10, -200), top.anchoredPosition);
        Assert.Equal(new Vector2(60, 5), left.anchoredPosition);
    }

    [Fact]
    public void A_window_smaller_than_the_reference_still_moves_its_groups_fully_off_the_canvas()
    {
        // Offsets must be in canvas units, not screen pixels. With the pixel height of 960 the top
        // element would stop at 760 instead of 1720.
        Screen.SetSize(540, 960); // canvas stays 1080×1920 units
        window.Show();
        window.Hide();
        Step(0.6f);
        Assert.Equal(new Vector2(10, -200 + 1920), top.anchoredPosition);
        Assert.Equal(new Vector2(60 - 1080, 5), left.anchoredPosition);
    }

    [Fact]
    public void Show_and_hide_in_one_frame_ends_hidden_and_inactive()
    {
        window.Show();
        window.Hide();
        Step(0.6f);
        Assert.False(Active);
    }

    [Fact]
    public void Hide_and_show_in_one_frame_keep_the_elements_in_place_even_over_a_long_first_frame()
    {
        // The start-up hides the loading screen and shows it again in one frame, and the frame after start-up
        // is long: the slide out must not take its first step before the slide back starts from there.
        window.Show();
        Step(0.6f);
        window.Hide();
        window.Show();
        // The first step alone is half a slide, so a slide out that got even one update would show
        // at once. The steps add up to about 0.68 seconds, past the end of the slide, and the
        // places are checked after each one.
        foreach (float dt in new[] { 0.25f, Frame, Frame, 0.1f, 0.3f })
        {
            Scene.Step(dt);
            Assert.Equal(new Vector2(10, -200), top.anchoredPosition);
            Assert.Equal(new Vector2(60, 5), left.anchoredPosition);
        }
        Assert.True(Active);
    }

    [Fact]
    public void The_latest_call_decides_what_the_first_completing_slide_does()
    {
        // t=0 Show ─ slide in ─────┤0.5 (completes: runs the action of the latest call)
        //      t=0.25 Hide ─ slide out ─────┤0.75
        window.Show();
        // This first round only moves the elements off the canvas, because a first Show has
        // nothing to slide in.
        window.Hide();
        Step(0.6f);
        window.Show();
        Step(0.25f);
        window.Hide();
        // Brings the clock to 0.55: past the slide-in's end at 0.5, short of the slide-out's at
        // 0.75.
        Step(0.3f);
        Assert.False(Active); // deactivated when the earlier slide-in completed, mid slide-out

        // Hide then Show before the slide-out ends: the window stays and its elements come back.
        window.Show();
        Step(0.6f);
        window.Hide();
        // Only 0.2 of the 0.5 seconds have run, so the elements are part of the way out when Show
        // turns them round.
        Step(0.2f);
        window.Show();
        Step(0.6f);
        Assert.True(Active);
        Assert.Equal(new Vector2(10, -200), top.anchoredPosition);
    }

    [Fact]
    public void Hiding_a_hidden_window_deactivates_it_again_after_the_slide()
    {
        window.Hide();
        Step(0.6f);
        // Activated directly, not through Show, so the elements are still off the canvas when the
        // second Hide begins.
        window.gameObject.SetActive(true);
        window.Hide();
        Step(0.3f);
        Assert.True(Active);
        Step(0.3f);
        Assert.False(Active);
        // The target is worked out from the captured place, not the current one. Otherwise a
        // second Hide would add another 1920 and end at 3640.
        Assert.Equal(new Vector2(10, -200 + 1920), top.anchoredPosition);
    }

    [Fact]
    public void A_window_without_elements_switches_at_once()
    {
        var go = new GameObject("Empty");
        var empty = go.AddComponent<TestWindow>();
        // A group holding only null counts as having no elements, so Hide and Show take effect
        // without a step.
        empty.moveTop = new RectTransform[] { null };
        empty.Hide();
        Assert.False(go.activeSelf);
        empty.Show();
        Assert.True(go.activeSelf);
        // Steps past a slide's length to make sure that nothing left over from the Hide
        // deactivates the window later.
        Step(0.6f);
        Assert.True(go.activeSelf);
    }

    public void Dispose()
    {
        // The screen size is static and outlives the test, so it is put back for the tests that
        // follow.
        Screen.SetSize(Screen.DefaultWidth, Screen.DefaultHeight);
        WorldReset.ForTest(null, null);
    }
}
