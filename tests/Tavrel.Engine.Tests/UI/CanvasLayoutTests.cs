using System.Numerics;
using static Tavrel.Engine.Tests.UI.UiTestKit;

namespace Tavrel.Engine.Tests.UI;

public class CanvasLayoutTests : EngineTestBase
{
    [Theory]
    // columns: window width, height → canvas scale, canvas size in canvas units
    [InlineData(540, 960, 0.5f, 1080f, 1920f)]
    [InlineData(1080, 1920, 1f, 1080f, 1920f)]
    [InlineData(540, 1200, 0.5f, 1080f, 2400f)]   // taller phone: extra height, same width
    [InlineData(1280, 720, 0.375f, 3413.33f, 1920f)] // wide window: the whole reference height still fits
    public void Canvas_scales_the_reference_layout_to_the_window(int w, int h, float scale, float cw, float ch)
    {
        Screen.SetSize(w, h);
        var canvas = MakeCanvas();
        Assert.Equal(scale, canvas.scaleFactor, 4);
        Assert.Equal(cw, canvas.size.X, 1);
        Assert.Equal(ch, canvas.size.Y, 1);
    }

    [Fact]
    public void Screen_rects_follow_anchors_pivots_parents_and_scale()
    {
        Screen.SetSize(540, 960); // canvas scale 0.5, canvas 1080×1920 units
        var canvas = MakeCanvas();

        // Top strip stretched across the width, 200 units tall, pinned to the top edge.
        var top = Element(canvas, "top", new Vector2(0, 1), new Vector2(1, 1), Vector2.Zero, new Vector2(0, 200));
        top.pivot = new Vector2(0.5f, 1f);
        Assert.Equal(new Rect(0, 860, 540, 100), top.GetScreenRect());

        // A 100×100 button in the strip's bottom-right corner, 20 units in from each edge.
        var button = Element(top, "button", new Vector2(1, 0), new Vector2(1, 0), new Vector2(-20, 20), new Vector2(100, 100));
        button.pivot = new Vector2(1, 0);
        Assert.Equal(new Rect(480, 870, 50, 50), button.GetScreenRect());

        // Scaling the strip about its pivot (top centre) pulls the button with it.
        top.transform.localScale = new Vector3(0.5f, 0.5f, 1);
        var r = button.GetScreenRect();
        // The strip now spans x 135..405, y 910..960; the button's 20-unit inset is 5 pixels at this size.
        Assert.Equal(new Rect(375, 915, 25, 25), r);

        // Screen point ↔ local point, and placing an element under a screen pixel.
        top.transform.localScale = Vector3.One;
        var centre = Centered(canvas, "centre", Vector2.Zero, new Vector2(200, 200));
        Assert.Equal(new Vector2(270, 480), centre.screenPosition);
        Assert.Equal(new Vector2(-100, 100), centre.ScreenToLocalPoint(new Vector2(220, 530)));
        Assert.Equal(new Vector2(220, 530), centre.LocalToScreenPoint(new Vector2(-100, 100)));
        centre.anchoredPosition = centre.ScreenPointToAnchoredPosition(new Vector2(100, 200));
        Assert.Equal(new Vector2(100, 200), centre.screenPosition);

        // A resize moves edge-anchored elements with the edges.
        Screen.SetSize(540, 1200);
        Assert.Equal(new Rect(0, 1100, 540, 100), top.GetScreenRect());

        // A rectangle on the canvas object itself covers the canvas and changes nothing below it.
        canvas.gameObject.AddComponent<RectTransform>();
        Assert.Equal(new Rect(0, 0, 540, 1200), canvas.GetComponent<RectTransform>().GetScreenRect());
        Assert.Equal(new Rect(0, 1100, 540, 100), top.GetScreenRect());
    }
}
