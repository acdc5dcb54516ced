using Tavrel.Brimlet.Assets;
using Tavrel.Engine;

namespace Tavrel.Brimlet.UI;

public static partial class UiBuilder
{
    /// <summary>
    /// The loading screen as the window's first frame shows it while the scene is still being made: the same window
    /// on a canvas of its own, its two sprites drawn on their own rather than with the whole icon kit. Returns what
    /// destroys it again, before the scene (with its own loading screen, looking the same) is made.
    /// </summary>
    public static Action BuildStartPicture()
    {
        var root = new GameObject("Start Picture");
        root.SetActive(false);
        root.AddComponent<Canvas>().sortingOrder = 10;
        var art = new UiArt { Cap = IconKit.MakeCap(), Pill = IconKit.MakeButton(UiKit.PillFill) };
        BuildLoading(root.transform, art).gameObject.SetActive(true);
        root.SetActive(true);
        // At once: no frame step runs before the scene's first, and a destroy left to the end of that step would see
        // the picture's window started and drawn with the scene's own.
        return () => EngineObject.DestroyImmediate(root);
    }
}
