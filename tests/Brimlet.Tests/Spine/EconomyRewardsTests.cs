/*
 * Checks the balance record of coins, caps and lives: its arithmetic, comparisons, life refill
 * deadline, JSON text and reported events. A test builds a record with Balance, pins the clock
 * with At and then compares the totals and the deadline. The deadline is computed from Clock.Now,
 * so the clock has to be set before a life changes hands. The base class resets the world for each
 * test and puts back the culture that the time text tests switch.
 */
using System.Globalization;
using Tavrel.Brimlet.Economy;
using Tavrel.Engine;

namespace Tavrel.Brimlet.Tests.Spine;

public class EconomyRewardsTests : SpineTestBase
{
    /// <summary>
    /// The deadline is assigned after construction, so the test's own value is the one in force
    /// whatever the constructor left there.
    /// </summary>
    private static EconomyRewards Balance(float coins, float caps, int life, DateTime deadline)
    {
        var r = new EconomyRewards(coins, caps, life);
        r.TimeToRefillLife = deadline;
        return r;
    }

    /// <summary>
    /// Parses with the invariant culture, so the expected times do not depend on the machine's
    /// settings.
    /// </summary>
    private static DateTime Today(string timeOfDay) => Noon.Date + TimeSpan.Parse(timeOfDay, CultureInfo.InvariantCulture);

    [Fact]
    public void Refill_deadline_moves_out_once_per_spend_and_in_per_life_gained_never_before_now()
    {
        // The cases share one record, so each starts from the deadline the previous one left.
        // Gaining three lives at 12:20 would pull 12:30 back by 90 minutes to 11:00, and the
        // result stops at 12:20 instead.
        var r = Balance(0, 0, 5, Today("09:00"));
        // clock, operation (negative: spend that many lives in one call), deadline afterwards
        var timeline = new (string at, int lives, string deadline)[]
        {
            ("12:00", -1, "12:30"),   // deadline in the past: from now
            ("12:10", -1, "13:00"),   // from the deadline
            ("12:20", +1, "12:30"),
            ("12:20", +3, "12:20"),   // pulled in past now: stops at now
            ("12:25", -2, "12:55"),   // two lives in one call: one half hour
        };
        foreach (var (at, lives, deadline) in timeline)
        {
            At(at);
            if (lives < 0) r.SubtractEconomy_Life(-lives); else r.AddEconomy_Life(lives);
            Assert.Equal(Today(deadline), r.TimeToRefillLife);
            // Both sides format under the current culture, so this holds the text and the deadline
            // in step without fixing a format.
            Assert.Equal(r.TimeToRefillLife.ToString(), r.TimeInString);
        }
        Assert.Equal(5 - 1 - 1 + 1 + 3 - 2, r.Life);
    }

    [Fact]
    public void Whole_record_subtract_of_two_lives_moves_deadline_once_and_add_pulls_it_in_per_life()
    {
        // 11:00 is already past at 12:00, so the two lives spent below give 12:00 plus one half
        // hour, not two.
        var r = Balance(100, 50, 5, Today("11:00"));
        At("12:00");
        r.SubtractEconomy(new EconomyRewards(10, 5, 2));
        Assert.Equal((90f, 45f, 3), (r.Coins, r.Caps, r.Life));
        Assert.Equal(Today("12:30"), r.TimeToRefillLife);

        // Spending one life moves the deadline from 12:30 to 13:00 and gaining one brings it back
        // to 12:30. Lives go 3, 2, 3 while coins rise from 90 to 95.
        r.SubtractEconomy(new EconomyRewards(0, 0, 1));
        r.AddEconomy(new EconomyRewards(5, 0, 1));
        Assert.Equal(Today("12:30"), r.TimeToRefillLife);
        Assert.Equal((95f, 45f, 3), (r.Coins, r.Caps, r.Life));
    }

    [Fact]
    public void Nothing_is_clamped_and_refill_sets_the_maximum()
    {
        var r = Balance(5, 1, 1, Today("13:00"));
        At("12:00");
        // Each amount exceeds what is held: 5 - 10, 1 - 1.5 and 1 - 2 all go below zero. These
        // floats are exact in binary, so plain equality is enough.
        r.SubtractEconomy_Coins(10);
        r.SubtractEconomy_Caps(1.5f);
        r.SubtractEconomy_Life(2);
        Assert.Equal((-5f, -0.5f, -1), (r.Coins, r.Caps, r.Life));

        // Starting from -1, a result of 5 shows that the argument replaces the count; adding it
        // would give 4.
        r.RefillLives(5);
        Assert.Equal(5, r.Life);
        Assert.Equal(Clock.Now, r.TimeToRefillLife);
    }

    /// <summary>
    /// The ordering is partial. With 1, 9, 0 against 2, 2, 2 the caps are higher and the rest
    /// lower, so all four answers are false, and a false &gt;= must not be read as &lt;. Equal
    /// coins alone are enough to make &gt; false, as in the first row.
    /// </summary>
    [Theory]
    // balance, required, >=, >, <=, <
    [InlineData(10, 5, 1, 10, 0, 1, true, false, false, false)]
    [InlineData(11, 6, 2, 10, 5, 1, true, true, false, false)]
    [InlineData(10, 5, 1, 10, 5, 1, true, false, true, false)]
    [InlineData(1, 9, 0, 2, 2, 2, false, false, false, false)]
    [InlineData(1, 1, 0, 2, 2, 2, false, false, true, true)]
    public void Comparisons_need_all_three_currencies(float c, float k, int l, float rc, float rk, int rl,
        bool ge, bool gt, bool le, bool lt)
    {
        var balance = Balance(c, k, l, Today("01:00"));
        var required = Balance(rc, rk, rl, Today("23:00")); // the deadline plays no part
        Assert.Equal(ge, balance.IsGreaterThanEqualTo(required));
        Assert.Equal(gt, balance.IsGreaterThan(required));
        Assert.Equal(le, balance.IsLessThanEqualTo(required));
        Assert.Equal(lt, balance.IsLessThan(required));
    }

    [Fact]
    public void Save_writes_the_four_fields_in_order_and_load_keeps_the_deadline_to_the_second()
    {
        // The default date text stops at whole seconds, so the extra 789 ms are expected to be
        // gone after loading.
        var deadline = Today("12:34:56").AddMilliseconds(789);
        var r = Balance(12.5f, 3, 4, deadline);
        var json = r.Save();
        Assert.Equal("{\"Coins\":12.5,\"Caps\":3,\"Life\":4,\"TimeInString\":\"" + deadline.ToString() + "\"}", json);

        var back = new EconomyRewards();
        back.Load(json);
        Assert.Equal((12.5f, 3f, 4), (back.Coins, back.Caps, back.Life));
        Assert.Equal(Today("12:34:56"), back.TimeToRefillLife);
    }

    [Fact]
    public void Load_of_a_partial_record_reads_missing_fields_as_zero()
    {
        // All fields start non-zero, so a zero after Load proves the missing ones were overwritten
        // rather than left alone. The unknown Extra field has no effect on the result.
        var r = Balance(1, 2, 3, Today("10:00"));
        using var log = Log.Capture();
        r.Load("{\"Coins\":7,\"Extra\":true}");
        Assert.Equal((7f, 0f, 0), (r.Coins, r.Caps, r.Life));
        Assert.Equal(Clock.Now, r.TimeToRefillLife); // no time text: refill now
    }

    [Theory]
    // culture that wrote the text, culture that reads it back, whether the deadline can be read back
    [InlineData("ja-JP", "de-DE", true)]     // year first: every culture reads it
    [InlineData("ko-KR", "en-US", false)]    // Korean day-period words
    [InlineData("ar-SA", "en-GB", false)]    // another calendar and script
    public void A_time_text_from_another_culture_never_costs_the_balance(string writer, string reader, bool readable)
    {
        var deadline = Today("12:45");
        // The writer's culture has to be current before Save, because the time text is formatted
        // with it.
        CultureInfo.CurrentCulture = new CultureInfo(writer);
        var json = Balance(250, 40, 2, deadline).Save();

        CultureInfo.CurrentCulture = new CultureInfo(reader);
        // Moves now to 12:10, away from the 12:45 deadline, so the fallback to now cannot be
        // mistaken for a successful read.
        At("12:10");
        var back = new EconomyRewards();
        using var log = Log.Capture();
        back.Load(json);

        Assert.Equal((250f, 40f, 2), (back.Coins, back.Caps, back.Life));
        Assert.Equal(readable ? deadline : Clock.Now, back.TimeToRefillLife);
        Assert.Equal(readable ? 0 : 1, log.Messages(LogLevel.Warning).Count());
    }

    [Fact]
    public void Each_change_reports_the_new_total_and_whole_record_changes_only_their_positive_parts()
    {
        // Adding 10, 0, 0 as a record reports coins only, yet AddEconomy_Caps(0) still reports the
        // unchanged 20. Values are totals, not amounts: spending 30 of 110 coins reports 80.
        var r = Balance(100, 20, 3, Today("11:00"));
        r.AddEconomy(new EconomyRewards(10, 0, 0));
        r.AddEconomy_Caps(0);
        r.SubtractEconomy_Coins(30);
        r.AddEconomy_Life(2);
        r.SubtractEconomy(new EconomyRewards(0, 5, 1));
        r.RefillLives(5);
        Step();

        Assert.Equal(new[]
        {
            "player_gain_coins=110", "player_gain_caps=20", "player_consume_coins=80", "player_gain_life=5",
            "player_consume_caps=15", "player_consume_life=4", "player_gain_life=5",
        }, DesignEvents());
    }
}
