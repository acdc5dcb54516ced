using System.Text.Json;
using Tavrel.Brimlet.Bot;
using Tavrel.Brimlet.Collectable;
using Tavrel.Brimlet.SceneSetup;
using Tavrel.Brimlet.Tests.Spine;
using Tavrel.Engine;

namespace Tavrel.Brimlet.Tests.Levels;

/// <summary>The whole game on a one-stage catalogue, tapped with fingers as a player taps.</summary>
public class FailureReportTests : SpineTestBase
{
    // BLUE is the only tray in play, so reds and greens go to the row.
    internal const string Stage = """
    {
      "difficulty": "EASY", "cameraDistance": "NEAR",
      "trays": [["BLUE"], ["RED"], ["GREEN"]],
      "layout": { "containers": [ { "id": "crate", "position": [0, 0, 3.05], "size": [3, 3], "drinks": [
        { "id": "r1", "type": "RED", "place": 0 }, { "id": "r2", "type": "RED", "place": 1 }, { "id": "r3", "type": "RED", "place": 2 },
        { "id": "g1", "type": "GREEN", "place": 3 }, { "id": "g2", "type": "GREEN", "place": 4 }, { "id": "g3", "type": "GREEN", "place": 5 },
        { "id": "b1", "type": "BLUE", "place": 6 }, { "id": "b2", "type": "BLUE", "place": 7 }, { "id": "b3", "type": "BLUE", "place": 8 } ] } ] }
    }
    """;

    private string OneStageContent() => ContentWith(
        (Path.Combine("levels", "stage.json"), Stage),
        (Path.Combine("levels", "catalogue.json"), "{ \"levels\": [\"stage.json\"] }"),
        ("tutorial.json", "{ \"steps\": [] }"));

    private sealed class LoseSoundCounter : IAudioDevice
    {
        public AudioClip Clip;
        public int Plays;
        public void Play(AudioSource source) { if (source.clip == Clip) Plays++; }
        public void Stop(AudioSource source) { }
        public void Pause(AudioSource source) { }
        public void UnPause(AudioSource source) { }
        public void PlayOneShot(AudioSource source, AudioClip clip, float volumeScale) { if (clip == Clip) Plays++; }
    }

    private int Count(string kind, string field, string value) => AnalyticsLines().Count(line =>
    {
        using var doc = JsonDocument.Parse(line);
        var root = doc.RootElement;
        return root.GetProperty("kind").GetString() == kind && root.TryGetProperty(field, out var v) && v.GetString() == value;
    });

    private static void Tap(BuiltScene scene, string id, int finger)
    {
        var drink = Array.Find(scene.LevelsHandler.CurrentLevelObject.Collectables, c => c.gameObject.name == id) as Item;
        var at = BoardReader.TouchPoint(scene.MainCamera, drink);
        Assert.True(at.HasValue, id + " can be touched");
        Tavrel.Engine.Input.QueueFingerDown(finger, at.Value);
        Step(1);
        Tavrel.Engine.Input.QueueFingerUp(finger, at.Value);
        Step(1);
    }

    [Fact]
    public void Five_drinks_sent_to_the_row_together_end_the_attempt_once_and_a_revive_starts_a_new_one()
    {
        var scene = SceneBuilder.Build(OneStageContent());
        var lose = new LoseSoundCounter { Clip = scene.LevelsHandler.LoseScreenAudio };
        AudioDevice.Install(lose);
        try
        {
            Step(240); // loading, then the stage flies in
            foreach (var (id, finger) in new[] { ("r1", 1), ("r2", 2), ("r3", 3), ("g1", 4), ("g2", 5) }) Tap(scene, id, finger);
            // within 0.2 s: every drink is still in the air
            Assert.Equal(0, Count("progression", "status", "Fail"));
            Step(60);

            Assert.Equal(1, Count("progression", "status", "Fail"));
            Assert.Equal(1, Count("design", "name", GameConstants.PRE_GAME_OVER));
            Assert.Equal(1, lose.Plays);
            Assert.True(scene.UiHandler.reviveGamePanel.gameObject.activeSelf);

            // The revive offer taken: a new attempt, which can fail once more.
            scene.GameManager.ReviveGame();
            Step(60);
            foreach (var (id, finger) in new[] { ("r1", 1), ("r2", 2), ("r3", 3), ("g1", 4), ("g2", 5) }) Tap(scene, id, finger);
            Step(60);
            Assert.Equal(2, Count("progression", "status", "Fail"));
            Assert.Equal(2, Count("design", "name", GameConstants.PRE_GAME_OVER));
            Assert.Equal(2, lose.Plays);
        }
        finally
        {
            AudioDevice.Uninstall();
        }
    }

    [Fact]
    public void Drinks_still_landing_when_the_attempt_is_declined_report_nothing_more()
    {
        var scene = SceneBuilder.Build(OneStageContent());
        Step(240);
        var r1 = (Item)Array.Find(scene.LevelsHandler.CurrentLevelObject.Collectables, c => c.gameObject.name == "r1");
        // The decline lands between two landings of one frame: it runs from a tween made before the drinks'
        // jumps, as the revive window's closing slide does.
        bool declined = false;
        Tavrel.Engine.Tweening.Tween.Sequence().AppendInterval(30f).OnUpdate(() =>
        {
            if (declined || !r1.IsSlotted) return;
            declined = true;
            scene.GameManager.EndGame();
        }).Play();
        Step(1);
        // one drink a frame: each lands a frame after the one before
        var ids = new[] { "r1", "r2", "r3", "g1", "g2" };
        for (int i = 0; i < ids.Length; i++)
        {
            var drink = (Item)Array.Find(scene.LevelsHandler.CurrentLevelObject.Collectables, c => c.gameObject.name == ids[i]);
            var at = BoardReader.TouchPoint(scene.MainCamera, drink);
            Tavrel.Engine.Input.QueueFingerDown(i + 1, at.Value);
            Step(1);
        }
        Step(60);

        Assert.True(declined);
        Assert.Equal(1, Count("progression", "status", "Fail"));
        Assert.Equal(1, Count("design", "name", GameConstants.PRE_GAME_OVER));
        Assert.False(scene.UiHandler.reviveGamePanel.gameObject.activeSelf);
        Assert.Equal(-1, scene.LevelsHandler.CurrentLevel);
    }

    // The red tray comes in while the row is full of drinks it does not take.
    private const string NothingForTheNext = """
    {
      "difficulty": "EASY", "cameraDistance": "NEAR",
      "trays": [["BLUE"], ["RED"], ["GREEN"], ["YELLOW"]],
      "layout": { "containers": [ { "id": "crate", "position": [0, 0, 3.05], "size": [4, 3], "drinks": [
        { "id": "g1", "type": "GREEN", "place": 0 }, { "id": "g2", "type": "GREEN", "place": 1 }, { "id": "g3", "type": "GREEN", "place": 2 },
        { "id": "y1", "type": "YELLOW", "place": 3 }, { "id": "y2", "type": "YELLOW", "place": 4 }, { "id": "y3", "type": "YELLOW", "place": 5 },
        { "id": "b1", "type": "BLUE", "place": 6 }, { "id": "b2", "type": "BLUE", "place": 7 }, { "id": "b3", "type": "BLUE", "place": 8 },
        { "id": "r1", "type": "RED", "place": 9 }, { "id": "r2", "type": "RED", "place": 10 }, { "id": "r3", "type": "RED", "place": 11 } ] } ] }
    }
    """;

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_decline_while_the_row_waits_to_be_sent_again_ends_the_attempt_once(int frames)
    {
        var scene = SceneBuilder.Build(ContentWith(
            (Path.Combine("levels", "stage.json"), NothingForTheNext),
            (Path.Combine("levels", "catalogue.json"), "{ \"levels\": [\"stage.json\"] }"),
            ("tutorial.json", "{ \"steps\": [] }")));
        Step(240);
        int finger = 1;
        foreach (var id in new[] { "g1", "g2", "g3", "y1", "b1", "b2", "b3" }) Tap(scene, id, finger++);
        // The blue tray is on its way out when the fifth drink fills the row; the red one comes in under the offer.
        Tap(scene, "y2", finger);
        var manager = scene.CollectionManager;
        for (int i = 0; i < 120 && !manager.IsFailurePending; i++) Step(1);
        Assert.True(manager.IsFailurePending);
        for (int i = 0; i < 180 && !(manager.ActiveTrays.Count > 0 && manager.ActiveTrays[0].ID == CollectableType.RED); i++) Step(1);
        Assert.Equal(CollectableType.RED, manager.ActiveTrays[0].ID);

        // The row's drinks wait a frame to be sent again; a finger declines the offer in that frame.
        var decline = scene.UiHandler.reviveGamePanel.GetComponentsInChildren<Button>().First(b => b.name == "CloseButton");
        Step(frames);
        Assert.True(ButtonFinger.Tap(decline));
        Step(60);

        Assert.Equal(1, Count("progression", "status", "Fail"));
        Assert.False(scene.UiHandler.reviveGamePanel.gameObject.activeSelf, "the revive offer came back after it was declined");
        Assert.True(scene.UiHandler.gameOverPanel.gameObject.activeSelf);
    }

    [Theory]
    [InlineData("ReviveWithCoinsButton")]
    [InlineData("ReviveWithAdsButton")]
    public void Two_fingers_on_revive_and_decline_in_one_frame_give_the_offer_one_answer(string revive)
    {
        var scene = SceneBuilder.Build(OneStageContent());
        var ads = (Tavrel.Engine.Sdk.LocalAdMediation)Tavrel.Engine.Sdk.Sdks.Ads;
        Step(240);
        scene.EconomyManager.DepositEconomy_Coins(500f);
        foreach (var (id, finger) in new[] { ("r1", 1), ("r2", 2), ("r3", 3), ("g1", 4), ("g2", 5) }) Tap(scene, id, finger);
        Step(90); // the revive offer is up
        float coins = scene.EconomyManager.EconomyRewarded.Coins;
        var panel = scene.UiHandler.reviveGamePanel;
        Tavrel.Engine.Input.SimulateTap(ScreenPilot.CentreOf(panel.GetComponentsInChildren<Button>().First(b => b.name == revive)));
        Tavrel.Engine.Input.SimulateTap(ScreenPilot.CentreOf(panel.GetComponentsInChildren<Button>().First(b => b.name == "CloseButton")));
        Step(1);
        // A video that was started plays to its end and is closed; its reward may come.
        for (int i = 0; i < 3000 && ads.Overlay.Visible; i++)
        {
            if (ads.Overlay.Finished) ads.Overlay.PressClose();
            Step(1);
        }
        Step(60);

        bool revived = DesignEvents().Contains(GameConstants.REVIVE_GAME);
        bool declined = DesignEvents().Contains(GameConstants.GAME_OVER);
        Assert.True(revived != declined, "revived " + revived + ", declined " + declined);
        // The screen says what happened to the stage, and coins go only for a revive they paid for.
        Assert.Equal(revived, scene.LevelsHandler.IsStageInPlay);
        Assert.Equal(declined, scene.UiHandler.gameOverPanel.gameObject.activeSelf);
        Assert.Equal(revived, scene.UiHandler.gameUiPanel.gameObject.activeSelf);
        float paid = revived && revive == "ReviveWithCoinsButton" ? scene.GameManager.CoinsRequiredForRevival : 0f;
        Assert.Equal(coins - paid, scene.EconomyManager.EconomyRewarded.Coins);
    }
}
