using System.Numerics;
using Tavrel.Brimlet.Bot;
using Tavrel.Brimlet.Collectable;
using Tavrel.Brimlet.Input;
using Tavrel.Brimlet.SceneSetup;
using Tavrel.Brimlet.Tests.Spine;
using Tavrel.Brimlet.TutorialSystem;
using Tavrel.Engine;

namespace Tavrel.Brimlet.Tests.Tutorial;

/// <summary>The authored tutorial in the real scene, played from a fresh save through real taps.</summary>
public class TutorialInSceneTests : SpineTestBase
{
    private static string ContentDir([System.Runtime.CompilerServices.CallerFilePath] string here = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", "..", "..", "content"));

    private static Item Drink(BuiltScene scene, string id)
    {
        foreach (var c in scene.LevelsHandler.CurrentLevelObject.Collectables)
            if (c is Item item && item != null && item.gameObject.name == id) return item;
        throw new InvalidOperationException("no drink " + id);
    }

    private static void TapDrink(BuiltScene scene, Item item)
    {
        var point = BoardReader.TouchPoint(scene.MainCamera, item);
        Assert.True(point.HasValue, "cannot touch " + item.gameObject.name);
        Tavrel.Engine.Input.SimulateTap(point!.Value);
        Step(45);
    }

    [Fact]
    public void A_fresh_save_is_guided_through_level_one_by_the_hand_the_hint_and_the_holding_row_window()
    {
        InputHandler.HaltInput = false;
        var scene = SceneBuilder.Build(ContentDir());
        var tutorial = scene.TutorialHandler;
        Step(240); // loading, then the first stage starts by itself and flies in
        var hand = ((TutorialStepPoint)tutorial.TutorialStepsData[0]).pointerHand;
        var hint = ((TutorialStepHintText)tutorial.TutorialStepsData[1]).textHints[0];
        var picture = (TutorialStep_ScreenShot_Generic)tutorial.TutorialStepsData[2];
        Assert.Equal(3, tutorial.TutorialStepsData.Count); // the later steps wait for their containers and screen
        Assert.Equal(11, tutorial.CachedTutorialSteps.Count);
        Assert.Equal(5, scene.QuestHandler.tutorialStepIndex);

        Assert.True(hand.activeInHierarchy);
        var b1 = Drink(scene, "b1");
        var drinkOnScreen = scene.MainCamera.WorldToScreenPoint(b1.transform.position);
        var fingertip = hand.GetComponent<RectTransform>().screenPosition;
        Assert.InRange(fingertip.X - drinkOnScreen.X, -40f, 40f);
        Assert.InRange(fingertip.Y - drinkOnScreen.Y, -10f, 120f);

        // A red drink has no tray yet: it waits in the holding row and the hand stays.
        TapDrink(scene, Drink(scene, "r1"));
        Assert.True(hand.activeInHierarchy);
        TapDrink(scene, b1);
        Assert.False(hand.activeInHierarchy);
        Assert.True(hint.activeInHierarchy);

        TapDrink(scene, Drink(scene, "b2"));
        TapDrink(scene, Drink(scene, "b3"));
        Step(120); // the full tray closes and slides away
        Assert.False(hint.activeInHierarchy);
        Assert.True(picture.screenShotWindow.activeInHierarchy);
        Assert.True(InputHandler.HaltInput);

        // The window's button through a real tap on it.
        var button = picture.endTutorialButtons[0].GetComponent<RectTransform>();
        Tavrel.Engine.Input.SimulateTap(button.GetScreenRect().center);
        Step(2);
        Assert.False(picture.screenShotWindow.activeInHierarchy);
        Assert.False(InputHandler.HaltInput);
        Assert.Equal(3, tutorial.TutorialData.CurrentStep);
        Assert.True(tutorial.TutorialData.IsTutorialCompleted);

        TapDrink(scene, Drink(scene, "r2"));
        TapDrink(scene, Drink(scene, "r3"));
        Step(180);
        Assert.Equal(ScreenPilot.Screen.LevelUp, new ScreenPilot().Current());
    }

    [Fact]
    public void A_window_whose_stage_is_won_under_it_waits_for_the_next_board_instead_of_covering_the_win_card()
    {
        // The reds go to the holding row first; the blue tray leaves, the holding-row window opens, and the red
        // tray that slides in takes the reds from the row: the stage is won under the window.
        InputHandler.HaltInput = false;
        var scene = SceneBuilder.Build(ContentDir());
        var ui = scene.GameManager.UiHandler;
        Step(240);
        foreach (var id in new[] { "r1", "r2", "r3", "b1", "b2", "b3" }) TapDrink(scene, Drink(scene, id));
        var picture = (TutorialStep_ScreenShot_Generic)scene.TutorialHandler.TutorialStepsData[2];
        Step(240);
        Assert.Equal(ScreenPilot.Screen.LevelUp, new ScreenPilot().Current());
        Assert.True(picture.IsRunning);
        Assert.False(picture.screenShotWindow.activeInHierarchy, "the holding-row window lies over the win card");
        Assert.NotNull(KeyboardShortcuts.Reachable("NextLevelButton"));

        ui.levelUpPanel.nextLevelButton.Press();
        Step(120);
        Assert.True(picture.screenShotWindow.activeInHierarchy); // over the next board, where it has a row to show
        Assert.True(InputHandler.HaltInput);
        picture.endTutorialButtons[0].Press();
        Step(2);
        Assert.False(picture.screenShotWindow.activeInHierarchy);
        Assert.False(InputHandler.HaltInput);
    }

    [Fact]
    public void The_hand_does_not_follow_its_drink_into_the_tray()
    {
        InputHandler.HaltInput = false;
        var scene = SceneBuilder.Build(ContentDir());
        Step(240);
        var hand = ((TutorialStepPoint)scene.TutorialHandler.TutorialStepsData[0]).pointerHand;
        Assert.True(Seen(hand));
        var b1 = Drink(scene, "b1");
        var point = BoardReader.TouchPoint(scene.MainCamera, b1);
        Tavrel.Engine.Input.SimulateTap(point!.Value);
        // Pointing at a drink in the air or in its tray would ask for a tap that is already done.
        for (int f = 0; f < 60; f++)
        {
            Step();
            Assert.False(Seen(hand), "the hand still points at the taken drink at frame " + f);
        }
    }

    private static bool Seen(GameObject hand)
    {
        var group = hand.GetComponent<CanvasGroup>();
        return hand.activeInHierarchy && (group == null || group.alpha > 0f);
    }

    [Fact]
    public void The_hand_and_the_hint_step_aside_off_the_board_and_show_again_on_it()
    {
        InputHandler.HaltInput = false;
        var scene = SceneBuilder.Build(ContentDir());
        Step(240);
        var hand = ((TutorialStepPoint)scene.TutorialHandler.TutorialStepsData[0]).pointerHand;
        var ui = scene.GameManager.UiHandler;
        Assert.True(Seen(hand));

        ui.gameUiPanel.settingsButton.Press();
        Step(40);
        Assert.False(Seen(hand)); // it would cover the window's buttons
        var home = ui.settingsWindow.homeButton;
        Assert.True(home.gameObject.activeInHierarchy);
        home.Press();
        Step(40);
        Assert.Equal(ScreenPilot.Screen.Home, new ScreenPilot().Current());
        Assert.False(Seen(hand)); // no drink to point at on the home screen

        ui.homePanel.startGameButton.Press();
        Step(120);
        Assert.True(Seen(hand));
        TapDrink(scene, Drink(scene, "b1"));
        Assert.False(hand.activeInHierarchy); // the step still ends on the first collection

        // The hint that follows waits for a tray to leave; over the home screen it is unseen.
        var hint = ((TutorialStepHintText)scene.TutorialHandler.TutorialStepsData[1]).textHints[0];
        Assert.True(Seen(hint));
        ui.gameUiPanel.settingsButton.Press();
        Step(40);
        ui.settingsWindow.homeButton.Press();
        Step(40);
        Assert.False(Seen(hint));
        ui.homePanel.startGameButton.Press();
        Step(120);
        Assert.True(Seen(hint));
    }

    [Fact]
    public void Each_tile_of_the_windows_shows_its_drink_in_the_colour_the_window_names()
    {
        var scene = SceneBuilder.Build(ContentDir());
        Step(2);
        int tinted = 0;
        foreach (var step in scene.TutorialHandler.CachedTutorialSteps)
        {
            if (step is not TutorialStep_ScreenShot_Generic picture) continue;
            var tiles = picture.screenShotWindow.transform.Find("Card/Tiles");
            for (int i = 0; i < tiles.childCount; i++)
            {
                var icon = tiles.GetChild(i).Find("Icon");
                var image = icon != null ? icon.GetComponent<Image>() : null;
                if (image == null || image.color == Color.white) continue;
                tinted++;
                // What the player sees in the middle of the icon: the sprite's own colour times the tint. A
                // blue cap drawn over red art came out near black, a yellow one orange-red.
                var s = image.sprite;
                int at = ((s.y + s.height / 2) * s.texture.width + s.x + s.width / 2) * 4;
                var seen = new Vector3(s.texture.pixels[at] / 255f * image.color.r, s.texture.pixels[at + 1] / 255f * image.color.g, s.texture.pixels[at + 2] / 255f * image.color.b);
                var named = new Vector3(image.color.r, image.color.g, image.color.b);
                string where = PictureTitle(picture) + " tile " + i;
                Assert.True(Vector3.Distance(seen / Max(seen), named / Max(named)) < 0.2f, where + " shows " + seen + " for " + named);
                Assert.True(Max(seen) > 0.6f * Max(named), where + " is too dark: " + seen);
            }
        }
        Assert.True(tinted >= 10, "only " + tinted + " tinted tiles found");

        static float Max(Vector3 v) => MathF.Max(v.X, MathF.Max(v.Y, v.Z));
    }

    private static string PictureTitle(TutorialStep step) =>
        step is TutorialStep_ScreenShot_Generic picture ? picture.screenShotWindow.transform.Find("Card/Title").GetComponent<Text>().text : null;

    [Fact]
    public void The_late_windows_come_in_playing_order_boxes_at_level_5_the_quest_hand_then_ice_and_locks_at_level_6()
    {
        // A player who has seen the windows up to the mystery drinks, with level 4 and its sub-level won.
        Tavrel.Core.SaveSystem.SaveAndLoadModule.SaveSingle(GameConstants.TUTORIAL_SAVE_DATA_KEY, new TutorialData(false, 4));
        Tavrel.Core.SaveSystem.SaveAndLoadModule.SaveSingle(GameConstants.GAME_LEVEL_SAVE_DATA, new Tavrel.Brimlet.Levels.GameLevelSaveData(3, 1));
        var scene = SceneBuilder.Build(ContentDir());
        var tutorial = scene.TutorialHandler;
        var ui = scene.GameManager.UiHandler;
        for (int f = 0; f < 150; f++)
        {
            Step();
            // No window over the loading curtain or the home screen: there is no board for it to explain.
            var early = tutorial.RunningStep as TutorialStep_ScreenShot_Generic;
            Assert.False(early != null && early.screenShotWindow.activeInHierarchy, "window before the board at frame " + f);
        }
        Assert.Equal(ScreenPilot.Screen.Home, new ScreenPilot().Current());

        ui.homePanel.startGameButton.Press();
        Step(120); // level 5 flies in; its crate registers its window
        Assert.Equal("BOXES AND GATES", PictureTitle(tutorial.RunningStep));
        Assert.True(((TutorialStep_ScreenShot_Generic)tutorial.RunningStep).screenShotWindow.activeInHierarchy);
        ((TutorialStep_ScreenShot_Generic)tutorial.RunningStep).endTutorialButtons[0].Press();
        Step(2);

        // Level 5 won: the quest screen, whose hand waits for a hold of the build button.
        Economy.EconomyManager.Instance.DepositEconomy_Caps(3);
        ui.ShowMetaProgressScreen(null);
        Step(90);
        Assert.IsType<TutorialStepPoint_Meta>(tutorial.RunningStep);
        var hold = ui.metaProgressPanel.questButton.GetComponent<RectTransform>().GetScreenRect().center;
        Tavrel.Engine.Input.QueueFingerDown(0, hold);
        Step(90); // the caps run out under the finger
        Tavrel.Engine.Input.QueueFingerUp(0, hold);
        Step(2);
        Assert.Null(tutorial.RunningStep);

        ui.metaProgressPanel.resumeGameButton.Press();
        Step(120); // level 6 flies in
        Assert.Equal(5, scene.LevelsHandler.CurrentLevel);
        Assert.Equal("ICE AND LOCKS", PictureTitle(tutorial.RunningStep));
    }

    [Fact]
    public void The_first_hand_waits_for_the_curtain_to_lift_and_its_crate_to_land()
    {
        InputHandler.HaltInput = false;
        var scene = SceneBuilder.Build(ContentDir());
        var curtain = scene.GameManager.UiHandler.loadingPanel.gameObject;
        int firstSeen = -1;
        for (int f = 0; f < 240; f++)
        {
            Step();
            var steps = scene.TutorialHandler.TutorialStepsData;
            if (steps.Count == 0 || !Seen(((TutorialStepPoint)steps[0]).pointerHand)) continue;
            if (firstSeen < 0) firstSeen = f;
            var crate = Drink(scene, "b1").associatedItemContainer;
            Assert.False(curtain.activeInHierarchy, "hand over the loading curtain at frame " + f);
            Assert.True(Vector3.Distance(crate.transform.position, crate.DefaultPosition) < 0.01f, "hand on a crate still flying in at frame " + f);
        }
        Assert.True(firstSeen >= 0, "the hand never showed");
    }
}
