using Tavrel.Brimlet.Bot;
using Tavrel.Brimlet.Economy;
using Tavrel.Brimlet.Tests.Spine;

namespace Tavrel.Brimlet.Tests.Puzzle;

/// <summary>
/// The row fills at a landing while the stage's last tray is on its way: the attempt fails there, and under
/// the revive offer the tray comes in, takes the five from the row, fills and leaves. The stage is won, and a
/// won stage is no attempt to revive.
/// </summary>
public class WonUnderTheReviveOfferTests : SpineTestBase
{
    /// <summary>A red tray of one, then a blue tray of five; the five blues fill the row while the red tray is in.</summary>
    internal const string Stage = """
    {
      "difficulty": "EASY", "cameraDistance": "FAR", "startingTrayCount": 1,
      "trays": [[{ "type": "RED", "capacity": 1 }], [{ "type": "BLUE", "capacity": 5 }]],
      "layout": { "containers": [ { "id": "crate", "position": [0, 0, 3.05], "size": [3, 2], "drinks": [
        { "id": "r1", "type": "RED", "place": 0 }, { "id": "b1", "type": "BLUE", "place": 1 },
        { "id": "b2", "type": "BLUE", "place": 2 }, { "id": "b3", "type": "BLUE", "place": 3 },
        { "id": "b4", "type": "BLUE", "place": 4 }, { "id": "b5", "type": "BLUE", "place": 5 } ] } ] }
    }
    """;

    [Fact]
    public void A_stage_won_under_the_revive_offer_withdraws_it_and_goes_on_as_a_win()
    {
        var runner = SceneRunner.OnStage(DataDir, Stage);
        var scene = runner.Scene;
        var ui = scene.UiHandler;
        var wallet = EconomyManager.Instance.EconomyRewarded;
        float coins = wallet.Coins;
        int lives = wallet.Life;

        // All six in one frame: the red flies to its tray, the blues to the row (no blue tray yet).
        foreach (var id in new[] { "r1", "b1", "b2", "b3", "b4", "b5" }) scene.InputHandler.InteractWithObject(runner.Drink(id).gameObject);
        int frames = 0;
        while (frames++ < 600 && !ui.reviveGamePanel.gameObject.activeInHierarchy) Tavrel.Engine.Scene.Step(SceneRunner.Frame);
        Assert.True(scene.CollectionManager.IsFailurePending, "the row did not fill before the blue tray came in");

        // The player asks for a video to revive; while it plays, the blue tray comes in and takes the five.
        var ads = (Tavrel.Engine.Sdk.LocalAdMediation)Tavrel.Engine.Sdk.Sdks.Ads;
        var video = ui.reviveGamePanel.GetComponentsInChildren<Tavrel.Engine.Button>().First(b => b.name == "ReviveWithAdsButton");
        // As soon as a finger can press it (the window slides in).
        while (frames++ < 600 && !ButtonFinger.Tap(video)) Tavrel.Engine.Scene.Step(SceneRunner.Frame);
        Assert.True(frames < 600, "no finger could press the video button");
        Tavrel.Engine.Scene.Step(SceneRunner.Frame);
        Assert.True(ads.Overlay.Visible && scene.LevelsHandler.IsStageInPlay, "the video did not start before the tray came in");
        while (frames++ < 1200 && scene.LevelsHandler.IsStageInPlay) Tavrel.Engine.Scene.Step(SceneRunner.Frame);
        Assert.False(scene.LevelsHandler.IsStageInPlay, "the blue tray never took the row");
        Assert.False(scene.CollectionManager.IsFailurePending);
        // The video ends after the stage is won: its reward revives nothing, and the win card stays.
        for (int i = 0; i < 3000 && ads.Overlay.Visible; i++)
        {
            if (ads.Overlay.Finished) ads.Overlay.PressClose();
            Tavrel.Engine.Scene.Step(SceneRunner.Frame);
        }
        runner.StepFor(1f);
        Assert.False(ui.reviveGamePanel.gameObject.activeInHierarchy);
        Assert.False(ui.gameOverPanel.gameObject.activeInHierarchy);
        Assert.True(ui.levelUpPanel.gameObject.activeInHierarchy || ui.metaProgressPanel.gameObject.activeInHierarchy, "no win card");
        Assert.True(wallet.Coins >= coins, "coins went from " + coins + " to " + wallet.Coins);
        Assert.Equal(lives, wallet.Life);
    }
}
