/*
 * Drives the quest row through its handler and the showcase panel and checks where each object
 * comes to rest. Every test launches the fixture's row of two real objects and two teasers, so
 * indexes run from 0 to 3. A browse call changes the current index at once, while positions move
 * only as frames are stepped. That is why tests check the index first, then step past the slide
 * time before comparing positions.
 */
namespace Tavrel.Brimlet.Tests.Quest;

public class CarouselTests : QuestFixture
{
    [Fact]
    public void The_row_starts_with_the_current_object_centred_earlier_ones_left_and_later_ones_right()
    {
        // The position must be on disk before Launch, which builds the row around the saved object
        // 1.
        SaveBeforeLaunch(1, 0, 0f);
        Launch();

        Assert.Equal(1, Handler.CurrentIndex);
        Assert.Equal(Handler.LeftPosition, Obj(0).transform.position);
        Assert.Equal(Handler.InitialPosition, Obj(1).transform.position);
        Assert.Equal(Handler.RightPosition, Obj(2).transform.position);
        Assert.Equal(Handler.RightPosition, Obj(3).transform.position);
        // half the camera distance to each side: off the screen
        var camera = Handler.QuestCamera.transform.position;
        Assert.Equal(System.Numerics.Vector3.Distance(camera, Handler.InitialPosition) * 0.5f,
            System.Numerics.Vector3.Distance(Handler.InitialPosition, Handler.RightPosition), 0.001f);
    }

    [Fact]
    public void Browsing_steps_one_object_at_a_time_to_the_teasers_and_stops_at_both_ends()
    {
        Launch();
        Showcase.ShowWithCallback();
        Step();
        Assert.False(Showcase.previous.gameObject.activeSelf);
        Assert.Equal("Tower", Showcase.objectName.text);

        // Object 0 is the first, so this call must leave the index at 0.
        Handler.ShowPrevious();
        Assert.Equal(0, Handler.CurrentIndex);

        for (int i = 1; i <= 3; i++)
        {
            Showcase.next.Press();
            Assert.Equal(i, Handler.CurrentIndex); // set at once, before the slide
            // 0.15 s is 9 frames, enough for the fixture's 0.1 s slide (6 frames) to end, so exact
            // positions can be compared.
            StepSeconds(0.15f);
            Assert.Equal(Handler.InitialPosition, Obj(i).transform.position);
            Assert.Equal(Handler.LeftPosition, Obj(i - 1).transform.position);
        }
        Assert.False(Showcase.next.gameObject.activeSelf);
        Assert.True(Showcase.previous.gameObject.activeSelf);
        Assert.Equal("COMING SOON", Showcase.objectName.text);

        Handler.ShowNext();
        Assert.Equal(3, Handler.CurrentIndex);
    }

    [Fact]
    public void Returning_home_slides_back_three_steps_of_a_third_of_a_second_and_opens_home_without_waiting()
    {
        Launch();
        Showcase.ShowWithCallback();
        for (int i = 0; i < 3; i++) { Handler.ShowNext(); StepSeconds(0.15f); }
        Assert.Equal(3, Handler.CurrentIndex);
        int done = 0;

        Handler.ReturnToDefaultQuest(() => done++);
        Assert.Equal(0, Handler.CurrentIndex);
        // 51 frames leave the return unfinished and 6 more end it. Three slides at the fixture's
        // 0.1 s would be over by 0.3 s, so the return does not run at transitionDuration.
        StepSeconds(0.85f);
        Assert.Equal(0, done);
        Assert.NotEqual(Handler.InitialPosition, Obj(0).transform.position);
        StepSeconds(0.1f);
        Assert.Equal(1, done);
        Assert.Equal(Handler.InitialPosition, Obj(0).transform.position);
        Assert.Equal(Handler.RightPosition, Obj(1).transform.position);
        Assert.Equal(Handler.RightPosition, Obj(3).transform.position);
        StepSeconds(1f);
        Assert.Equal(1, done);
    }

    [Fact]
    public void A_new_browse_step_replaces_the_one_running_from_where_the_objects_stand()
    {
        Launch();
        Showcase.ShowWithCallback();
        // Set after Launch, which builds the handler with 0.1 s; a long slide can be interrupted
        // after 0.2 s.
        Handler.transitionDuration = 1f;
        Handler.ShowNext();
        StepSeconds(0.2f);
        var midway = Obj(1).transform.position;
        Assert.NotEqual(Handler.InitialPosition, midway);

        Handler.ShowPrevious();
        Assert.Equal(0, Handler.CurrentIndex);
        // Longer than the full second, so a first slide still running would have pulled object 1
        // back to the centre.
        StepSeconds(1.1f);
        Assert.Equal(Handler.InitialPosition, Obj(0).transform.position);
        Assert.Equal(Handler.RightPosition, Obj(1).transform.position);
    }
}
