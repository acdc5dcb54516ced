/*
 * Exercises the economy manager alone in an empty scene: starting balance, spending and deposits,
 * lives that refill by the clock, saving, and the events each change raises. Tests set the clock
 * by hand and then step frames, because a due refill is applied on a frame and not when the clock
 * moves. Saved reads the balance back from the save file, and Relaunch rebuilds the world from
 * that file as a new start of the game would. Listeners are attached at the point where a test
 * begins to care, which keeps earlier announcements out of the list.
 */
using System.Globalization;
using Tavrel.Brimlet.Economy;
using Tavrel.Brimlet.Events;
using Tavrel.Core.SaveSystem;
using Tavrel.Engine;

namespace Tavrel.Brimlet.Tests.Spine;

public class EconomyManagerTests : SpineTestBase
{
    private readonly List<EconomyRewards> announced = new();

    private void Listen() => GameEvents.OnEconomyUpdated += announced.Add;

    /// <summary>A scene holding only the economy manager, as it starts after the save file was read.</summary>
    private static EconomyManager StartEconomy(float coins = 100, float caps = 20, int maxLives = 5)
    {
        var go = new GameObject("Economy");
        // The object stays inactive while the component is added and set up, so the manager wakes
        // with these settings and not with its defaults. The starting lives are given as 0, yet a
        // first start ends with maxLives.
        go.SetActive(false);
        var economy = go.AddComponent<EconomyManager>();
        economy.startingEconomy = new EconomyRewards(coins, caps, 0);
        economy.maxLives = maxLives;
        go.SetActive(true);
        return economy;
    }

    /// <summary>Closes the game and opens it again: a fresh world that reads the save file from disk.</summary>
    private static EconomyManager Relaunch()
    {
        // The old scene, singletons and listeners go before the file is loaded, so nothing in
        // memory can stand in for saved data. A test that wants announcements after this must
        // subscribe again. StartEconomy passes its default 100 coins and 20 caps, but a saved
        // balance wins over them.
        Scene.Reset();
        Tavrel.Core.Singletons.ResetAll();
        GameEvents.ClearAll();
        SaveAndLoadModule.LoadAllData();
        return StartEconomy();
    }

    private EconomyRewards Saved()
    {
        // Throws if nothing was ever saved. The load that follows also replaces the shared allData
        // with what is on disk, so the result shows the file and not the live balance.
        var text = File.ReadAllText(GameConstants.SavePath);
        var r = new EconomyRewards();
        SaveAndLoadModule.LoadAllData();
        r.Load(SaveAndLoadModule.allData[GameConstants.ECONOMY_SAVE_DATA_KEY]);
        Assert.Contains(GameConstants.ECONOMY_SAVE_DATA_KEY, text);
        return r;
    }

    [Fact]
    public void First_start_gives_starting_coins_and_full_lives_stores_them_at_once_and_announces_one_frame_later()
    {
        Listen();
        var economy = StartEconomy(coins: 100, caps: 20);

        var saved = Saved();
        Assert.Equal((100f, 20f, 5), (saved.Coins, saved.Caps, saved.Life));
        Assert.Equal((100f, 20f, 5), (economy.EconomyRewarded.Coins, economy.EconomyRewarded.Caps, economy.EconomyRewarded.Life));
        // With full lives there is nothing to wait for, so the deadline is simply the time of the
        // start.
        Assert.Equal(Noon, economy.EconomyRewarded.TimeToRefillLife);

        Step();
        Assert.Empty(announced);
        Step();
        var a = Assert.Single(announced);
        Assert.Equal((100f, 20f, 5), (a.Coins, a.Caps, a.Life));
    }

    [Fact]
    public void Full_lives_with_a_past_deadline_change_nothing_raise_nothing_and_save_nothing()
    {
        var economy = StartEconomy();
        // Lets the start-up announcement, which comes on the second frame, pass before listening
        // begins.
        Step(2);
        Listen();
        // With the file gone, any save at all would show as the file coming back.
        File.Delete(GameConstants.SavePath);
        Clock.Set(Noon.AddHours(2));

        Step(5);

        Assert.Empty(announced);
        Assert.False(File.Exists(GameConstants.SavePath));
        Assert.Equal(TimeSpan.Zero, economy.TimeLeftToRefillLife);
        Assert.Equal(5, economy.EconomyRewarded.Life);
    }

    [Fact]
    public void A_spent_life_comes_back_at_the_deadline_with_one_announcement_and_a_save()
    {
        // Starting an hour before the life is spent shows that the 30 minutes count from the
        // spending, 10:00 to 10:30, and not from the start.
        At("09:00");
        var economy = StartEconomy();
        Step(2);
        At("10:00");
        economy.ConsumeLife(1);
        Assert.Equal(4, economy.EconomyRewarded.Life);
        Assert.Equal(At("10:30"), economy.EconomyRewarded.TimeToRefillLife);

        Listen();
        // One second short of the deadline nothing may happen yet.
        Clock.Set(Noon.Date + new TimeSpan(10, 29, 59));
        Step();
        Assert.Equal(TimeSpan.FromSeconds(1), economy.TimeLeftToRefillLife);
        Assert.Empty(announced);

        At("10:30");
        // Three frames run past the deadline, yet only the first may refill and announce.
        Step(3);
        Assert.Equal(5, Assert.Single(announced).Life);
        Assert.Equal(5, Saved().Life);
        Assert.Equal(TimeSpan.Zero, economy.TimeLeftToRefillLife);
    }

    [Fact]
    public void Three_restarts_push_the_deadline_and_a_bought_life_past_it_refills_all_on_the_next_frame()
    {
        At("09:00");
        var economy = StartEconomy();
        Step(2);
        // The first life sets the deadline to 10:30. Each further one adds 30 minutes to that
        // deadline and not to the current time: 11:00 after the second, 11:30 after the third.
        foreach (var t in new[] { "10:00", "10:05", "10:10" })
        {
            At(t);
            economy.ConsumeLife(1);
            Step();
        }
        Assert.Equal(2, economy.EconomyRewarded.Life);
        Assert.Equal(At("11:30"), economy.EconomyRewarded.TimeToRefillLife);

        At("11:20");
        economy.ConsumeCoins(30);
        economy.DepositEconomy_Life(1);
        Assert.Equal(3, economy.EconomyRewarded.Life);
        // The purchase pulls the deadline from 11:30 to the present moment, so the next frame
        // finds it due and fills the lives from 3 to 5.
        Assert.Equal(At("11:20"), economy.EconomyRewarded.TimeToRefillLife);

        Step();
        Assert.Equal((70f, 5), (economy.EconomyRewarded.Coins, economy.EconomyRewarded.Life));
    }

    [Fact]
    public void Lives_above_the_maximum_stay_and_a_refill_never_lowers_them()
    {
        var economy = StartEconomy();
        // A deposit is not capped: 5 + 3 = 8. A day later the deadline is long past, and the
        // refill must not cut the surplus back to 5.
        economy.DepositEconomy(new EconomyRewards(0, 0, 3));
        Clock.Set(Noon.AddDays(1));
        Step(3);
        Assert.Equal(8, economy.EconomyRewarded.Life);
    }

    [Fact]
    public void Time_spent_closed_counts_lives_refill_on_the_first_frame_after_reopening()
    {
        At("10:00");
        StartEconomy().ConsumeLife(1);

        At("12:00");
        var reopened = Relaunch();
        // Loading alone restores the 4 saved lives; the refill for the two hours away waits for
        // the first frame.
        Assert.Equal(4, reopened.EconomyRewarded.Life);
        Step();
        Assert.Equal(5, reopened.EconomyRewarded.Life);
        Assert.Equal(5, Saved().Life);
    }

    [Theory]
    // culture at save, culture at load: the saved deadline reads back wrong or not at all
    [InlineData("ko-KR", "en-US")]   // unreadable
    [InlineData("th-TH", "en-US")]   // reads as a year five centuries ahead
    [InlineData("en-US", "en-GB")]   // day and month swapped: months ahead
    public void A_deadline_saved_under_another_culture_keeps_the_balance_and_refills_on_the_next_frame(string writer, string reader)
    {
        CultureInfo.CurrentCulture = new CultureInfo(writer);
        // The day and month are both valid when swapped: 5 January written as 1/5/2024 reads as 1
        // May in the British order.
        Clock.Set(new DateTime(2024, 1, 5, 10, 0, 0));
        var economy = StartEconomy();
        economy.DepositEconomy_Coins(55);
        economy.ConsumeLife(2);

        CultureInfo.CurrentCulture = new CultureInfo(reader);
        // Ten minutes is less than the 30 one life takes, so the full refill below can only come
        // from the unusable deadline being dropped, not from time served.
        Clock.Set(new DateTime(2024, 1, 5, 10, 10, 0));
        using var log = Log.Capture();
        var reopened = Relaunch();
        // The rest of the record must survive the bad date: 100 + 55 coins, 20 caps and 5 - 2
        // lives.
        Assert.Equal((155f, 20f, 3), (reopened.EconomyRewarded.Coins, reopened.EconomyRewarded.Caps, reopened.EconomyRewarded.Life));
        Assert.Single(log.Messages(LogLevel.Warning));

        Step();
        Assert.Equal(5, reopened.EconomyRewarded.Life);
    }

    [Fact]
    public void Listeners_hear_a_deposit_before_it_is_saved_and_read_the_new_balance()
    {
        var economy = StartEconomy(coins: 100);
        var seen = new List<string>();
        // Notes the announced coins beside the manager's own, then the coins on disk. The file
        // still holds the starting 100 while both others say 125, which fixes the order: change,
        // announce, save.
        GameEvents.OnEconomyUpdated += r =>
        {
            seen.Add(r.Coins + "/" + EconomyManager.Instance.EconomyRewarded.Coins);
            SaveAndLoadModule.LoadAllData(); // what the file holds at this moment
            var onDisk = new EconomyRewards();
            onDisk.Load(SaveAndLoadModule.allData[GameConstants.ECONOMY_SAVE_DATA_KEY]);
            seen.Add("disk " + onDisk.Coins);
        };

        economy.DepositEconomy_Coins(25);

        Assert.Equal(new[] { "125/125", "disk 100" }, seen);
        Assert.Equal(125f, Saved().Coins);
    }

    [Fact]
    public void Each_operation_reports_its_design_event_with_the_new_total()
    {
        var economy = StartEconomy(coins: 100, caps: 20);
        economy.DepositEconomy_Caps(5);
        economy.ConsumeCaps(0.5f);
        // One call that takes coins and a life reports two events, coins before life, and the zero
        // caps report none.
        economy.ConsumeEconomy(new EconomyRewards(40, 0, 1));
        economy.DepositEconomy_Life(1);
        // Events reach the analytics SDK on a frame, so one must pass before they are read.
        Step();

        Assert.Equal(new[]
        {
            "player_gain_caps=25", "player_consume_caps=24.5", "player_consume_coins=60", "player_consume_life=4",
            "player_gain_life=5",
        }, DesignEvents());
    }
}
