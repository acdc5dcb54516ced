/*
 * Builds the full scene from the repository's content and measures the quest screen in screen
 * pixels, or taps it there. Saved records are written first, because the scene picks up its quest
 * position, level and tutorial state from them when it starts. Frames are then stepped to reach
 * the home screen and again for the quest screen to settle before anything is measured. World
 * objects are projected through the quest camera so that they can be compared with interface
 * rectangles on one vertical axis.
 */
using System.Numerics;
using Tavrel.Brimlet.Assets;
using Tavrel.Brimlet.Economy;
using Tavrel.Brimlet.Input;
using Tavrel.Brimlet.Levels;
using Tavrel.Brimlet.Quest;
using Tavrel.Brimlet.SceneSetup;
using Tavrel.Brimlet.Tests.Content;
using Tavrel.Brimlet.Tests.Spine;
using Tavrel.Brimlet.TutorialSystem;
using Tavrel.Core.SaveSystem;
using Tavrel.Engine;

namespace Tavrel.Brimlet.Tests.Quest;

/// <summary>The quest screen of the real scene and content, looked at in screen pixels (y up from the bottom).</summary>
public class QuestScreenLayoutTests : SpineTestBase
{
    private static string ContentDir() => ContentValidationTests.RepoContent();

    /// <summary>The real scene on the home screen of a player past level 5, with the quest row at the given place.</summary>
    private BuiltScene OpenQuestScreen(QuestData quest, float caps)
    {
        SaveAndLoadModule.SaveSingle(GameConstants.QUEST_SAVE_DATA_KEY, quest);
        SaveAndLoadModule.SaveSingle(GameConstants.GAME_LEVEL_SAVE_DATA, new GameLevelSaveData(5, 0));
        var scene = SceneBuilder.Build(ContentDir());
        Step(150);
        // Deposited before the screen is shown, so it opens with caps to spend; with 0 the deposit
        // is skipped and the screen opens on an empty balance.
        if (caps > 0f) EconomyManager.Instance.DepositEconomy_Caps(caps);
        scene.GameManager.UiHandler.ShowMetaProgressScreen(null);
        Step(90);
        return scene;
    }

    /// <summary>
    /// Vertical extent of an interface element; y is its lower edge, so the top is y plus the
    /// height.
    /// </summary>
    private static (float Bottom, float Top) Span(RectTransform rect)
    {
        var r = rect.GetScreenRect();
        return (r.y, r.y + r.height);
    }

    /// <summary>
    /// Vertical extent of a world box, from projecting the middle of its foot and of its top. With
    /// centre height 2 and half height 1, the points at heights 1 and 3 are projected.
    /// </summary>
    private static (float Bottom, float Top) Span(Camera camera, Bounds b) =>
        (camera.WorldToScreenPoint(b.center - new Vector3(0, b.extents.Y, 0)).Y, camera.WorldToScreenPoint(b.center + new Vector3(0, b.extents.Y, 0)).Y);

    // Every object of the row, with the part under construction at the top (nearly done) and at the foot (just begun).
    public static TheoryData<int, bool> Objects()
    {
        var data = new TheoryData<int, bool>();
        // Five objects with two stages each make ten cases. Indexes 0 to 4 must exist in the
        // authored content, or the lookup in the test fails.
        for (int i = 0; i < 5; i++) { data.Add(i, true); data.Add(i, false); }
        return data;
    }

    [Theory]
    [MemberData(nameof(Objects))]
    public void The_object_and_its_percentage_bubble_stand_between_the_progress_bar_and_the_buttons(int index, bool topPart)
    {
        var models = QuestContent.Load(ContentDir()).Objects;
        int parts = QuestModels.Parts(models[index].Model).Length;
        // Part indexes count from 0, so a four-part model has its top part at 3. The fraction
        // stays below 1 because a saved part at 1 counts as finished and building would resume at
        // the next one.
        var scene = OpenQuestScreen(new QuestData(index, topPart ? parts - 1 : 0, topPart ? 0.99f : 0.02f), caps: 50);
        var panel = scene.GameManager.UiHandler.metaProgressPanel;
        var camera = scene.CameraHandler.QuestCamera;
        var quest = scene.QuestHandler.questObjects[index];

        // The bubble is measured only once it is known to be showing.
        Assert.True(quest.progressionMeter.activeInHierarchy);
        var bubble = Span(camera, quest.progressionMeter.GetComponent<MeshRenderer>().bounds);
        float objectTop = float.MinValue;
        // The highest top among all parts, built or not, so the finished object has to fit as
        // well.
        for (int i = 0; i < quest.PartCount; i++) objectTop = MathF.Max(objectTop, Span(camera, quest.GetPart(i).renderer.bounds).Top);
        // Found by name under the panel, so renaming the bar in the scene breaks this test.
        var bar = Span(panel.transform.Find("QuestProgressBar").GetComponent<RectTransform>());
        var caps = Span(panel.capScorePanel.GetComponent<RectTransform>());

        // Screen y grows upwards: below the bar means a smaller value, above the cap counter a
        // larger one.
        Assert.True(bubble.Top < bar.Bottom, $"bubble top {bubble.Top} reaches the progress bar at {bar.Bottom}");
        Assert.True(objectTop < bar.Bottom, $"object top {objectTop} reaches the progress bar at {bar.Bottom}");
        Assert.True(bubble.Bottom > caps.Top, $"bubble bottom {bubble.Bottom} reaches the cap counter at {caps.Top}");
    }

    [Fact]
    public void With_no_caps_on_the_first_quest_screen_a_tap_on_continue_goes_on_to_the_next_level()
    {
        // The tutorial has reached the quest screen's hand.
        SaveAndLoadModule.SaveSingle(GameConstants.TUTORIAL_SAVE_DATA_KEY, new TutorialData(false, 5));
        var scene = OpenQuestScreen(new QuestData(0, 0, 0f), caps: 0);
        var panel = scene.GameManager.UiHandler.metaProgressPanel;
        Assert.False(panel.questButton.gameObject.activeInHierarchy); // nothing to hold for
        // The cast doubles as a check that the tutorial really stands at the quest screen's step.
        var hand = Assert.IsType<TutorialStepPoint_Meta>(scene.TutorialHandler.RunningStep).pointerHand;
        Assert.Equal(0f, hand.GetComponent<CanvasGroup>().alpha); // it has no button to point at

        var resume = panel.resumeGameButton.GetComponent<RectTransform>();
        // Taps the centre of the button's screen rectangle instead of invoking its click event, so
        // the button has to be found at that point.
        Tavrel.Engine.Input.SimulateTap(resume.GetScreenRect().center);
        Step(40);

        Assert.False(panel.gameObject.activeSelf);
        Assert.True(scene.GameManager.UiHandler.gameUiPanel.gameObject.activeSelf);
        Assert.False(InputHandler.HaltInput);
        // The saved level was 5, so the tap moved the player on by one.
        Assert.Equal(6, scene.LevelsHandler.CurrentLevel);
    }
}
