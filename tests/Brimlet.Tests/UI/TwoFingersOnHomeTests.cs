using Tavrel.Brimlet.Bot;
using Tavrel.Brimlet.SceneSetup;
using Tavrel.Brimlet.Tests.Spine;

namespace Tavrel.Brimlet.Tests.UI;

/// <summary>
/// Two fingers on the settings' HOME in one frame show the home screen twice: its Start must still start one
/// stage (it had two listeners, and set up two stages, skipping one the save knew nothing of).
/// </summary>
public class TwoFingersOnHomeTests : SpineTestBase
{
    [Fact]
    public void After_two_presses_of_home_in_one_frame_start_starts_the_stage_given_up()
    {
        var content = ContentWith(
            (Path.Combine("levels", "catalogue.json"), "{ \"levels\": [\"level_15.json\"] }"),
            ("tutorial.json", "{ \"steps\": [] }"));
        var scene = SceneBuilder.Build(content);
        var levels = scene.LevelsHandler;
        var ui = scene.UiHandler;
        for (int i = 0; i < 600 && !levels.IsStageInPlay; i++) Step();
        Assert.Equal("level_1.0", levels.StageId);
        for (int i = 0; i < 120 && !ButtonFinger.Tap(ui.gameUiPanel.settingsButton); i++) Step();
        int frames = 0;
        while (frames++ < 120 && !(ButtonFinger.Tap(ui.settingsWindow.homeButton) && ButtonFinger.Tap(ui.settingsWindow.homeButton))) Step();
        Assert.True(frames < 120, "HOME could not be pressed twice in one frame");
        for (int i = 0; i < 120 && !ButtonFinger.Tap(ui.homePanel.startGameButton); i++) Step();
        Step(60);

        Assert.True(levels.IsStageInPlay);
        Assert.Equal("level_1.0", levels.StageId);
    }
}
