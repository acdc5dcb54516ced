/*
 * Goes from the home screen to the showcase and back with simulated taps at the buttons' screen
 * positions, comparing the visible panels at each stop.
 */
using Tavrel.Brimlet.Bot;
using Tavrel.Brimlet.Input;
using Tavrel.Engine;

namespace Tavrel.Brimlet.Tests.UI;

public class CollectionButtonTests : UiScene
{
    /// <summary>
    /// Compared as a whole string, so a panel left open fails the test too.
    /// </summary>
    private const string Home = "InfoPanel,HomePanel";

    [Fact]
    public void A_tap_on_the_home_screens_collection_button_opens_the_showcase_and_its_home_button_comes_back()
    {
        // A saved position makes the game open on the home screen; a fresh save starts the first
        // stage.
        WriteSavedPosition(2, 0);
        StartScene();
        PassLoading();
        Assert.Equal(Home, Visible());

        // Real taps where the buttons stand on screen: nothing covers them.
        Tavrel.Engine.Input.SimulateTap(ScreenPilot.CentreOf(Ui.homePanel.collectionButton));
        Step(1f);
        Assert.Equal("MetaShowcasePanel", Visible());
        Assert.True(InputHandler.HaltInput);
        Assert.Same(QuestMusic, Audio.CurrentMusic);

        var home = Ui.metaShowcasePanel.GetComponentsInChildren<Button>().First(b => b.gameObject.name == "HomeButton");
        Tavrel.Engine.Input.SimulateTap(ScreenPilot.CentreOf(home));
        Step(1f);
        Assert.Equal(Home, Visible());
    }
}
