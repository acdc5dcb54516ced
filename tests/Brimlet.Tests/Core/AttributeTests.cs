/*
 * Pins down the arithmetic of the attribute classes and the moments at which they raise their
 * events. An attribute holds a default and a current value, and the regenerative kind adds a
 * maximum. The tests set a starting state, subscribe a handler that records what it sees, make a
 * few calls, and compare the values or the recorded events.
 */
using Tavrel.Core;
using CoreAttribute = Tavrel.Core.Attribute;

namespace Tavrel.Brimlet.Tests.Core;

public class AttributeTests
{
    // Exposes the protected setters so a case can start from any default/current pair.
    private sealed class Plain : CoreAttribute
    {
        public Plain(float defaultValue, float current) { DefaultValue = defaultValue; CurrentValue = current; }
    }

    [Fact]
    public void Init_SetsDefaultAndCurrent_AndAnnouncesOneReset()
    {
        var attribute = new AttributeWithEvents();
        var raised = new List<bool>();
        // Subscribed before Init because Init itself raises the event, with reset as true.
        attribute.OnValueChanged += reset => raised.Add(reset);

        attribute.Init(10);

        Assert.Equal((10f, 10f, true), (attribute.DefaultValue, attribute.CurrentValue, attribute.Initialised));
        Assert.Equal(new[] { true }, raised);
    }

    /// <summary>
    /// The default decides the floor, whether or not it is changed. In the first row 10 - 5 stays
    /// above 0, so current simply becomes 3 - 5 = -2. In the second 3 - 5 would fall below 0, so
    /// current is set to 0 although 10 - 5 would leave 5.
    /// </summary>
    [Theory]
    // default, current, amount, setDefault -> default, current
    [InlineData(10f, 3f, 5f, false, 10f, -2f)] // floor judged on the default: current may go negative
    [InlineData(3f, 10f, 5f, false, 3f, 0f)]   // default would drop below 0: current becomes 0
    [InlineData(3f, 10f, 5f, true, 0f, 0f)]
    [InlineData(10f, 8f, 4f, true, 6f, 4f)]
    public void Subtract_FloorsOnTheDefaultValue(float def, float current, float amount, bool setDefault, float expectedDefault, float expectedCurrent)
    {
        var attribute = new Plain(def, current);
        attribute.Subtract(amount, setDefault);
        Assert.Equal((expectedDefault, expectedCurrent), (attribute.DefaultValue, attribute.CurrentValue));
    }

    [Fact]
    public void AddMultiplyDivide_MoveDefaultOnlyWhenAsked_AndDivisionByZeroFollowsFloatRules()
    {
        var attribute = new Plain(2, 3);
        attribute.Add(1, setDefault: false);
        attribute.Multiply(2);
        // Add with the flag off moved only current, 3 to 4. Multiply without a flag then doubled
        // both: default 2 to 4, current 4 to 8.
        Assert.Equal((4f, 8f), (attribute.DefaultValue, attribute.CurrentValue));

        attribute.Divide(0);
        Assert.True(float.IsPositiveInfinity(attribute.CurrentValue));
        Assert.True(float.IsPositiveInfinity(attribute.DefaultValue));

        // Zero divided by zero is NaN, whereas the positive values above went to infinity; neither
        // throws.
        var zero = new Plain(0, 0);
        zero.Divide(0);
        Assert.True(float.IsNaN(zero.CurrentValue));
    }

    [Fact]
    public void Consume_ReachingZero_AnnouncesChangeThenDepletionOnce()
    {
        var attribute = new ConsumableAttribute();
        attribute.Init(3);
        var events = new List<string>();
        // The handlers are added after Init, so its reset is not in the list.
        attribute.OnValueChanged += reset => events.Add("changed:" + reset);
        attribute.OnValueDepleted += () => events.Add("depleted");

        attribute.Consume(5);
        // The value is already 0 here, so this call must raise neither event.
        attribute.Consume(1);

        Assert.Equal(0f, attribute.CurrentValue);
        Assert.Equal(new[] { "changed:False", "depleted" }, events);
    }

    [Fact]
    public void Regenerate_StopsAtTheMaximum_AndStillAnnounces()
    {
        var attribute = new RegenerativeAttribute();
        attribute.InitWithMaxValue(3, 5);
        var values = new List<float>();
        // Reads the value inside the handler, which shows that it is updated before the event is
        // raised.
        attribute.OnValueChanged += _ => values.Add(attribute.CurrentValue);

        attribute.Regenerate(1);
        attribute.Regenerate(1);
        // From 3 the values go 4, 5, 5: this last call changes nothing, yet it is announced.
        attribute.Regenerate(1);

        Assert.Equal(new[] { 4f, 5f, 5f }, values);
        Assert.Equal(5f, attribute.MaxValue);
    }

    /// <summary>
    /// A handler that runs during this call sees the maximum as 3, not 5, and the attribute as not
    /// yet initialised. Code that needs the real maximum has to read it after the call returns.
    /// </summary>
    [Fact]
    public void InitWithMaxValue_AnnouncesWhileTheMaximumStillEqualsTheDefault()
    {
        var attribute = new RegenerativeAttribute();
        // The starting values differ from the expected 3 and false, so the test also fails if the
        // handler never runs.
        float maxSeen = -1;
        bool initialisedSeen = true;
        attribute.OnValueChanged += _ => { maxSeen = attribute.MaxValue; initialisedSeen = attribute.Initialised; };

        attribute.InitWithMaxValue(3, 5);

        Assert.Equal((3f, false), (maxSeen, initialisedSeen));
        Assert.Equal((3f, 3f, 5f), (attribute.DefaultValue, attribute.CurrentValue, attribute.MaxValue));
    }

    /// <summary>
    /// Default and current both go from 4 to 6 in either row; the flag decides only whether the
    /// maximum follows. With false, current ends above the maximum, 6 against 4.
    /// </summary>
    [Theory]
    // setDefault -> default, current, max after Add(2) from Init(4)
    [InlineData(false, 6f, 6f, 4f)]
    [InlineData(true, 6f, 6f, 6f)]
    public void RegenerativeAdd_SteersTheMaximumWithSetDefault(bool setDefault, float def, float current, float max)
    {
        var attribute = new RegenerativeAttribute();
        attribute.Init(4);
        attribute.Add(2, setDefault);
        Assert.Equal((def, current, max), (attribute.DefaultValue, attribute.CurrentValue, attribute.MaxValue));
    }

    [Fact]
    public void RegenerativeSubtract_AlwaysMovesTheDefault()
    {
        var attribute = new RegenerativeAttribute();
        attribute.Init(4);
        // The flag is false, yet the default drops from 4 to 3 along with current; the maximum
        // stays at 4.
        attribute.Subtract(1, setDefault: false);
        Assert.Equal((3f, 3f, 4f), (attribute.DefaultValue, attribute.CurrentValue, attribute.MaxValue));
    }
}
