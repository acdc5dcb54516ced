/*
 * Sends touches through InputHandler.InteractWithObject and checks what the player sees: a refused
 * drink shakes about its place while a label names the obstacle, an accepted one is squashed at
 * once and then jumps. Input wires the handler, the feedback and the label by hand; each test lays
 * out its CollectionFixture first and then passes in a drink's game object. Asserts made before
 * any step see the same frame as the touch, which tells the immediate answers from the tweens that
 * follow.
 */
using System.Numerics;
using Tavrel.Brimlet.Collectable;
using Tavrel.Brimlet.Input;
using Tavrel.Engine;
using static Tavrel.Brimlet.Tests.Collectable.CollectionFixture;

namespace Tavrel.Brimlet.Tests.Collectable;

/// <summary>The board's answer to a finger, through the input handler's own path from a hit drink.</summary>
public sealed class TapFeedbackTests : CollectionTestBase
{
    private static (InputHandler, TapFeedback) Input()
    {
        var go = new GameObject("Input");
        var input = go.AddComponent<InputHandler>();
        var feedback = go.AddComponent<TapFeedback>();
        feedback.why = new GameObject("Why").AddComponent<TextLabel3D>();
        // Starts inactive, so a test that finds it active knows the feedback showed it.
        feedback.why.gameObject.SetActive(false);
        input.tapFeedback = feedback;
        return (input, feedback);
    }

    [Theory]
    // the obstacle, the why-mark it shows
    [InlineData("hidden", "?")]
    [InlineData("greyed", "?")]
    [InlineData("boxed", "BOX")]
    [InlineData("frozen", "ICE 2")]
    [InlineData("frozen long", "ICE 12")]
    [InlineData("blocked", "LOCKED")]
    [InlineData("crate locked", "LOCKED")]
    public void A_drink_that_cannot_be_taken_shakes_in_place_and_shows_why(string obstacle, string why)
    {
        var f = new CollectionFixture();
        var item = f.AddItem(CollectableType.BLUE, new Vector3(1, 0, 0));
        switch (obstacle)
        {
            case "hidden": item.isSelfHidden = true; break;
            case "greyed": item.isGrayedOut = true; break;
            case "boxed": item.isEnclosedInBox = true; break;
            case "frozen": item.isFrozen = true; item.turnsRequiredToUnfreeze = 2; break;
            case "frozen long": item.isFrozen = true; item.turnsRequiredToUnfreeze = 12; break;
            case "blocked": item.isBlockedFromTop = true; break;
            // The flag is on the crate, not the drink, so the refusal depends on the container too
            // and shows the same mark as a blocked drink.
            case "crate locked": f.Container.IsBlockedFromTop = true; break;
        }
        f.LayOut();
        var (input, feedback) = Input();
        var home = item.transform.position;

        input.InteractWithObject(item.gameObject);
        Assert.False(item.IsProcessing);
        Assert.True(feedback.why.gameObject.activeSelf);
        Assert.Equal(why, feedback.why.text);
        Step(3);
        Assert.NotEqual(home.X, item.transform.position.X);
        StepSeconds(TapFeedback.WHY_SECONDS + 0.05f);
        // Exact equality: the shake must put the drink back precisely where it stood, not merely
        // near it.
        Assert.Equal(home, item.transform.position);
        Assert.False(feedback.why.gameObject.activeSelf);
    }

    [Fact]
    public void A_drink_that_is_taken_gives_under_the_finger_at_once_and_springs_back_before_it_jumps()
    {
        var f = new CollectionFixture();
        var item = f.AddItem(CollectableType.BLUE, new Vector3(1, 0, 0));
        item.tweenInitialDelay = 0.12f; // as authored: the jump squashes it again from 0.12 s on
        f.LayOut();
        var (input, feedback) = Input();
        var scale = item.transform.localScale;

        input.InteractWithObject(item.gameObject);
        Assert.True(item.IsProcessing);
        Assert.True(item.transform.localScale.Y < scale.Y, "squashed on the finger-down frame");
        Assert.False(feedback.why.gameObject.activeSelf);
        // The scale must be back by the end of the squash, and this has to come before the 0.12 s
        // delay runs out, since the jump changes the scale again from then on.
        StepSeconds(TapFeedback.SQUASH_SECONDS);
        Assert.Equal(scale, item.transform.localScale);
    }

    [Fact]
    public void A_drink_refused_then_freed_and_taken_while_it_still_shakes_lands_where_it_went()
    {
        var f = new CollectionFixture();
        var opener = f.AddItem(CollectableType.RED, new Vector3(-1, 0, 0));
        var hidden = f.AddItem(CollectableType.BLUE, new Vector3(1, 0, 0));
        hidden.isSelfHidden = true;
        // A quick jump lands before the shake is over, as one landed at once does (a revive lands the row's).
        hidden.tweenInitialDelay = 0f;
        hidden.tweenRepositionDuration = 0.1f;
        opener.adjacentItems.Add(hidden);
        f.LayOut();
        var (input, _) = Input();
        var home = hidden.transform.position;

        // Three fingers in one frame: the hidden drink refuses and shakes, its neighbour shows it, and it is taken.
        input.InteractWithObject(hidden.gameObject);
        input.InteractWithObject(opener.gameObject);
        // Taking the opener has revealed its neighbour in the same frame, so this second touch is
        // accepted while the shake from the first is still running.
        input.InteractWithObject(hidden.gameObject);
        Assert.True(hidden.IsProcessing, "the shown drink was not taken");
        StepSeconds(2f);

        var slot = f.Manager.SlotHolding(hidden);
        Assert.NotNull(slot);
        var place = (slot.targetDestination != null ? slot.targetDestination : slot.transform).position + slot.posDeltaForCollectable;
        // A shake that outlived the jump would end by putting the drink back at home, x = 1,
        // although its slot holds it; the two seconds stepped above leave time for that to show.
        Assert.True(Vector3.Distance(place, hidden.transform.position) < 0.01f,
            "the drink rests at " + hidden.transform.position + " (home " + home + "), not at its slot " + place);
    }
}
