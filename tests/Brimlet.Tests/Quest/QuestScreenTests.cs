/*
 * Opens and closes the quest and showcase screens on the fixture's small scene and checks what
 * they show. The button face, counter and sprites follow the cap balance, with the balance at
 * opening as the full mark. Showing a screen subscribes its buttons and turns on the row and its
 * camera, and hiding undoes both after a short animation. Tests therefore step about 0.6 s after a
 * hide before they look again.
 */
using Tavrel.Brimlet.Economy;
using Tavrel.Engine;

namespace Tavrel.Brimlet.Tests.Quest;

public class QuestScreenTests : QuestFixture
{
    [Fact]
    public void The_button_face_empties_with_the_caps_spent_since_the_screen_opened_and_the_counter_follows()
    {
        Launch(caps: 120);
        OpenQuestScreen();
        Assert.Equal(1f, Panel.buttonImage.fillAmount);
        Assert.Equal("120", Panel.capsRewardedText.text);

        // No frame is stepped after this, so the panel has to follow the balance at once: 90 of
        // the 120 at opening leave 0.75.
        EconomyManager.Instance.ConsumeCaps(30);

        Assert.Equal(0.75f, Panel.buttonImage.fillAmount);
        Assert.Equal("90", Panel.capsRewardedText.text);
        Assert.Same(Panel.colorBtn, Panel.buttonImage.sprite);
    }

    // caps → counter text, coloured?
    [Theory]
    [InlineData(1500f, "1K", true)]
    [InlineData(0f, "0", false)]
    public void The_counter_shortens_thousands_and_an_empty_balance_turns_button_and_cap_grey(float caps, string text, bool coloured)
    {
        // 1500 must read 1K: the remainder is dropped, not rounded up or shown as a decimal.
        Launch(caps: caps);
        OpenQuestScreen();

        Assert.Equal(text, Panel.capsRewardedText.text);
        Assert.Same(coloured ? Panel.colorBtn : Panel.greyBtn, Panel.buttonImage.sprite);
        Assert.Same(coloured ? Panel.colorCap : Panel.greyCap, Panel.capImage.sprite);
    }

    [Fact]
    public void Showing_and_hiding_three_times_leaves_one_subscription_each()
    {
        Launch(caps: 100);
        for (int i = 0; i < 3; i++)
        {
            Panel.ShowWithCallback();
            Step();
            Panel.HideWithCallback();
            StepSeconds(0.6f);
        }
        Panel.ShowWithCallback();
        Step();

        // A hide that left its subscription behind would give 4 here, after four shows.
        Assert.Equal(1, Panel.questButton.OnPressed.listenerCount);
        Assert.Equal(1, Panel.questButton.OnReleased.listenerCount);
        Assert.Equal(1, Panel.resumeGameButton.onClick.listenerCount);
        Press();
        Step();
        Assert.True(Panel.particles.isPlaying);
    }

    [Fact]
    public void The_row_and_its_camera_show_only_with_a_quest_screen_and_the_callback_then_enables_the_tutorial_step()
    {
        Launch(caps: 100);
        // Set before the screen opens; the request stays at -1 until the opening zoom has ended.
        Handler.tutorialStepIndex = 3;
        Assert.False(Handler.QuestCamera.gameObject.activeSelf);
        Assert.False(Obj(0).gameObject.activeSelf);
        int zoomed = 0;

        OpenQuestScreen(() => zoomed++);
        Assert.True(Handler.QuestCamera.gameObject.activeSelf);
        Assert.True(Obj(0).gameObject.activeSelf);
        Assert.Equal(-1, Handler.RequestedTutorialStep);
        StepSeconds(1f);
        // Four calls, matching the row's two real objects and two teasers.
        Assert.Equal(4, zoomed);
        Assert.Equal(3, Handler.RequestedTutorialStep);

        Panel.HideWithCallback();
        StepSeconds(0.6f);
        Assert.False(Handler.QuestCamera.gameObject.activeSelf);
        Assert.False(Obj(0).gameObject.activeSelf);
        // The scale must be back at its default, so the next opening starts from the right size.
        Assert.Equal(Obj(0).defaultLocalScale, Obj(0).transform.localScale);
    }

    [Fact]
    public void The_showcase_sways_real_objects_but_never_a_teaser()
    {
        Launch(caps: 100);
        Showcase.ShowWithCallback();
        StepSeconds(3f);

        // Turns a 0 to 360 angle into a signed one, so a yaw just under a full turn counts as near
        // zero: 359 becomes -1. The last argument is the number of decimals compared.
        Assert.NotEqual(0f, Quat.Wrap360(Obj(0).transform.eulerAngles.Y + 180f) - 180f, 1);
        Assert.Equal(0f, Quat.Wrap360(Obj(2).transform.eulerAngles.Y + 180f) - 180f, 3);
    }
}
