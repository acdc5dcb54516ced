using Tavrel.Brimlet.Bot;
using Tavrel.Engine;

namespace Tavrel.Brimlet.Tests.UI;

/// <summary>The built-in player presses only what a player's finger can press, and through the finger's path.</summary>
public class ScreenPilotTests : UiScene
{
    private const string Home = "InfoPanel,HomePanel";

    [Theory]
    // how the home screen's start button stands, whether the stage gets going, pressed by the pilot / a replay
    [InlineData("free", true, false)]
    [InlineData("hidden", false, false)]
    [InlineData("covered", false, false)]
    [InlineData("covered but its corners", true, false)]
    [InlineData("disabled", false, false)]
    [InlineData("free", true, true)]
    [InlineData("hidden", false, true)]
    [InlineData("covered", false, true)]
    [InlineData("covered but its corners", true, true)]
    [InlineData("disabled", false, true)]
    public void The_start_button_is_pressed_only_where_a_finger_reaches_it(string stands, bool starts, bool replay)
    {
        WriteSavedPosition(2, 0);
        StartScene();
        PassLoading();
        Assert.Equal(Home, Visible());
        var start = Ui.homePanel.startGameButton;
        var rect = start.GetComponent<RectTransform>();
        switch (stands)
        {
            case "hidden": start.gameObject.SetActive(false); break;
            case "disabled": start.interactable = false; break;
            case "covered": Cover(rect, 1f); break;
            case "covered but its corners": Cover(rect, 0.5f); break;
        }

        if (replay)
        {
            new GameObject("Replay").AddComponent<ReplayDriver>().Load(new List<ReplayDriver.Entry> { new(0f, ReplayDriver.Kind.Press, "StartButton", default) });
            Step(1f);
        }
        else
        {
            var pilot = new ScreenPilot();
            pilot.Observe(Frame);
            bool pressed = pilot.Act();
            Step(1f);
            Assert.Equal(starts, pressed);
            Assert.Equal(starts ? "start" : null, pilot.LastPress);
        }
        Assert.Equal(starts, Visible() != Home);
    }

    // Another element drawn over the button's middle (and over all of it at full size), on top of it.
    private static void Cover(RectTransform button, float size)
    {
        var go = new GameObject("Cover");
        go.transform.SetParent(button.transform.parent, false);
        var rect = go.AddComponent<RectTransform>();
        rect.anchorMin = button.anchorMin;
        rect.anchorMax = button.anchorMax;
        rect.pivot = button.pivot;
        rect.anchoredPosition = button.anchoredPosition;
        rect.sizeDelta = button.sizeDelta * size;
        go.AddComponent<Image>();
    }
}
