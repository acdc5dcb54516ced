using Tavrel.Brimlet.Bot;
using Tavrel.Brimlet.Tests.Puzzle;
using Tavrel.Brimlet.Tests.Spine;
using Tavrel.Brimlet.UI;
using Tavrel.Engine.Sdk;

namespace Tavrel.Brimlet.Tests.Ads;

/// <summary>A video asked for on the revive offer that gives no revive says why, instead of leaving the offer as it was.</summary>
public class ReviveVideoNoticeTests : SpineTestBase
{
    // The red tray takes only the red; the five blues fill the row.
    private const string Stage = WonUnderTheReviveOfferTests.Stage;

    [Fact]
    public void The_revive_offer_says_why_a_video_gave_no_revive_closed_before_its_end_or_none_to_show()
    {
        var runner = SceneRunner.OnStage(DataDir, Stage);
        var scene = runner.Scene;
        var panel = scene.UiHandler.reviveGamePanel;
        var ads = (LocalAdMediation)Sdks.Ads;
        foreach (var id in new[] { "b1", "b2", "b3", "b4", "b5" }) scene.InputHandler.InteractWithObject(runner.Drink(id).gameObject);
        int frames = 0;
        while (frames++ < 600 && !ButtonFinger.Tap(panel.reviveWithAdsButton)) Tavrel.Engine.Scene.Step(SceneRunner.Frame);
        Assert.True(frames < 600, "no revive offer to press");
        Tavrel.Engine.Scene.Step(SceneRunner.Frame);
        Assert.True(ads.Overlay.Visible);
        Assert.Equal("", panel.videoNoticeText.text);

        // Closed before its countdown ran out: no revive, and the offer says what it takes.
        runner.StepFor(1f);
        Assert.True(ads.Overlay.PressClose());
        runner.StepFor(0.2f);
        Assert.True(panel.gameObject.activeInHierarchy);
        Assert.True(scene.CollectionManager.IsFailurePending);
        Assert.Equal(RevivePanel.VIDEO_CLOSED_EARLY, panel.videoNoticeText.text);

        // No video comes in any more: a press says so rather than doing nothing.
        ads.FillRate = 0f;
        runner.StepFor(ads.LoadDelay + 0.5f);
        Assert.True(ButtonFinger.Tap(panel.reviveWithAdsButton));
        Tavrel.Engine.Scene.Step(SceneRunner.Frame);
        Assert.False(ads.Overlay.Visible);
        Assert.Equal(RevivePanel.VIDEO_NOT_READY, panel.videoNoticeText.text);

        // The next offer starts without an old notice.
        panel.Hide();
        panel.Show();
        Assert.Equal("", panel.videoNoticeText.text);
    }
}
