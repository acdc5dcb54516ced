using System.Globalization;
using Tavrel.Brimlet.Economy;
using Tavrel.Brimlet.Events;
using Tavrel.Brimlet.Tests.Spine;
using Tavrel.Core.SaveSystem;
using Tavrel.Engine;

namespace Tavrel.Brimlet.Tests.Reliability;

/// <summary>
/// The device clock jumping both ways around the refill deadline, and the device language changing between
/// runs: lives refill at most once per deadline, never past the maximum, and coins and caps never move.
/// </summary>
public class ClockAndCultureTests : SpineTestBase
{
    private const int MaxLives = 5;

    private static EconomyManager Launch()
    {
        Scene.Reset();
        Tavrel.Core.Singletons.ResetAll();
        GameEvents.ClearAll();
        SaveAndLoadModule.LoadAllData();
        var go = new GameObject("Economy");
        go.SetActive(false);
        var economy = go.AddComponent<EconomyManager>();
        economy.startingEconomy = new EconomyRewards(250, 40, 0);
        economy.maxLives = MaxLives;
        go.SetActive(true);
        return economy;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_clock_that_jumps_both_ways_never_refills_early_twice_or_past_the_maximum(int seed)
    {
        var random = new Random(seed);
        string[] cultures = { "en-US", "de-DE", "ja-JP", "ar-SA", "th-TH", "fa-IR", "en-GB", "" };
        var economy = Launch();
        Step(2);
        for (int move = 0; move < 400; move++)
        {
            var before = economy.EconomyRewarded;
            int roll = random.Next(10);
            bool bought = false;
            if (roll < 3) Clock.Advance(TimeSpan.FromMinutes(random.Next(-90, 91)));
            else if (roll < 4) Clock.Advance(TimeSpan.FromDays(random.Next(-3, 4)));
            else if (roll < 7 && before.Life > 0) economy.ConsumeLife(1);
            else if (roll < 8) { economy.DepositEconomy_Life(1); bought = true; }
            else
            {
                CultureInfo.CurrentCulture = new CultureInfo(cultures[random.Next(cultures.Length)]);
                economy = Launch();
            }
            var deadline = economy.EconomyRewarded.TimeToRefillLife;
            int lifeBeforeFrame = economy.EconomyRewarded.Life;
            var now = Clock.Now;
            Step(1);
            var after = economy.EconomyRewarded;

            string where = "move " + move + " (seed " + seed + ", " + CultureInfo.CurrentCulture.Name + ")";
            Assert.True(after.Coins == 250 && after.Caps == 40, where + ": balance moved to " + after);
            if (after.Life > lifeBeforeFrame)
            {
                // A refill: only once the deadline has come, and only up to the maximum.
                Assert.True(now >= deadline, where + ": lives refilled before the deadline " + deadline + " at " + now);
                Assert.Equal(MaxLives, after.Life);
                // Refilled now, so the next frame at the same moment refills nothing more.
                Step(1);
                Assert.Equal(MaxLives, economy.EconomyRewarded.Life);
            }
            if (after.Life > MaxLives) Assert.True(bought || before.Life > MaxLives, where + ": " + after.Life + " lives without a purchase");
        }
    }

    // Columns: culture the deadline was written in, culture of the next start.
    [Theory]
    [InlineData("en-US", "de-DE")]
    [InlineData("en-US", "en-GB")]
    [InlineData("th-TH", "en-US")]
    [InlineData("en-US", "th-TH")]
    [InlineData("ar-SA", "en-US")]
    [InlineData("fa-IR", "ja-JP")]
    [InlineData("ja-JP", "")]
    public void A_deadline_written_in_one_culture_and_read_in_another_costs_no_balance(string written, string read)
    {
        CultureInfo.CurrentCulture = new CultureInfo(written);
        var economy = Launch();
        Step(2);
        economy.ConsumeLife(1);
        economy.ConsumeLife(1);
        var deadline = economy.EconomyRewarded.TimeToRefillLife;

        CultureInfo.CurrentCulture = new CultureInfo(read);
        economy = Launch();
        Step(2);
        var after = economy.EconomyRewarded;
        Assert.Equal(250f, after.Coins);
        Assert.Equal(40f, after.Caps);
        // Either the deadline was read back, or it could not be trusted and the lives came back at once.
        Assert.True(after.Life == 3 || after.Life == MaxLives, "lives " + after.Life);
        if (after.Life == 3) Assert.Equal(deadline, after.TimeToRefillLife);
        Assert.True(after.TimeToRefillLife - Clock.Now <= TimeSpan.FromMinutes(30 * MaxLives), "deadline " + after.TimeToRefillLife + " is out of reach");
    }
}
