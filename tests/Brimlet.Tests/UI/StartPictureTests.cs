using Tavrel.Brimlet.UI;
using Tavrel.Engine;

namespace Tavrel.Brimlet.Tests.UI;

public class StartPictureTests : UiScene
{
    private static List<Canvas> DrawnCanvases()
    {
        var drawn = new List<Canvas>();
        for (int i = 0; i < Canvas.Enabled.Count; i++)
        {
            var c = Canvas.Enabled[i];
            if (!c.IsDestroyed && c.enabled && c.gameObject.activeInHierarchy) drawn.Add(c);
        }
        return drawn;
    }

    private static string Texts(Component under) =>
        string.Join("|", under.GetComponentsInChildren<Text>(true).Select(t => t.text));

    [Fact]
    public void The_start_picture_is_the_loading_screen_and_taken_down_leaves_the_scene_its_own_only()
    {
        using var log = Log.Capture();
        var takeDown = UiBuilder.BuildStartPicture();

        // What the window's first frame draws: one canvas, the loading window up on it with its title, cap and bar.
        var picture = Assert.Single(DrawnCanvases());
        var shown = Assert.Single(picture.GetComponentsInChildren<LoadingScreenPanel>(false));
        Assert.Equal("Brimlet|Loading…", Texts(shown));
        var sprites = shown.GetComponentsInChildren<Image>(false).Where(i => i.sprite != null).Select(i => i.sprite.name);
        Assert.Equal(new[] { "button_" + UiKit.PillFill.ToHex(), "cap" }, sprites.Order(StringComparer.Ordinal));

        takeDown();
        Assert.Empty(DrawnCanvases());
        Assert.Empty(EngineObject.FindObjectsByType<LoadingScreenPanel>(includeInactive: true));

        // The scene made after it runs its own loading screen; nothing of the picture is started or drawn with it.
        StartScene();
        Step(Frame);
        Assert.Equal("LoadingScreenPanel", Visible());
        Assert.Same(Ui.loadingPanel, Assert.Single(EngineObject.FindObjectsByType<LoadingScreenPanel>(includeInactive: true)));
        Assert.Same(Ui.GetComponent<Canvas>(), Assert.Single(DrawnCanvases()));
        Assert.Empty(log.Messages(LogLevel.Error));
        Assert.Empty(log.Messages(LogLevel.Warning));
    }
}
