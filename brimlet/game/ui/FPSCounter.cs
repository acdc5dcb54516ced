using System.Globalization;
using Tavrel.Engine;

namespace Tavrel.Brimlet.UI;

/// <summary>A frame-rate label, smoothed over about ten frames.</summary>
public class FPSCounter : Script
{
    public Text fpsText;
    private float deltaTime;
    private float shownFps = -1f;

    protected override void Update()
    {
        deltaTime += (Time.unscaledDeltaTime - deltaTime) * 0.1f;
        float fps = MathF.Ceiling(1f / deltaTime);
        // The label changes a few times a second at most; building its text only then keeps frames allocation-free.
        if (fps == shownFps || !fpsText) return;
        shownFps = fps;
        fpsText.text = fps.ToString(CultureInfo.InvariantCulture) + " FPS";
    }
}
