using System.Globalization;
using Tavrel.Core.Analytics;
using Tavrel.Core.SaveSystem;
using Tavrel.Engine;

namespace Tavrel.Brimlet.Economy;

/// <summary>
/// Coins, caps and lives with the moment the lives are full again. Serves as the player's balance, as a
/// reward or price, and as the payload of the economy event. A value: copies never change behind the owner.
/// Every per-currency change reports one design event carrying the new total, not the amount.
/// </summary>
[Serializable]
public struct EconomyRewards : ISavable
{
    /// <summary>Every life spent pushes the single refill deadline this far out; every life gained pulls it in.</summary>
    public const double MINUTES_PER_LIFE = 30;

    public float Coins;
    public float Caps;
    public int Life;
    /// <summary>The saved text of <see cref="TimeToRefillLife"/>.</summary>
    public string TimeInString;

    private DateTime timeToRefillLife;

    /// <summary>When all missing lives come back at once. Not saved itself: <see cref="TimeInString"/> is.</summary>
    public DateTime TimeToRefillLife
    {
        get => timeToRefillLife;
        set
        {
            timeToRefillLife = value;
            TimeInString = value.ToString();
        }
    }

    public EconomyRewards(float coins, float caps, int life)
    {
        Coins = coins;
        Caps = caps;
        Life = life;
        TimeInString = null;
        timeToRefillLife = default;
    }

    // ---- per currency ---------------------------------------------------------------------

    public void AddEconomy_Coins(float value)
    {
        Coins += value;
        AnalyticsCore.DesignEvent(GameConstants.COINS_REWARDED_STRING, Coins);
    }

    public void AddEconomy_Coins(IEconomyProvider economyProvider) => AddEconomy_Coins(economyProvider.CustomEconomyRewards.Coins);

    public void AddEconomy_Caps(float value)
    {
        Caps += value;
        AnalyticsCore.DesignEvent(GameConstants.CAPS_REWARDED_STRING, Caps);
    }

    public void AddEconomy_Caps(IEconomyProvider economyProvider) => AddEconomy_Caps(economyProvider.CustomEconomyRewards.Caps);

    public void AddEconomy_Life(int value)
    {
        Life += value;
        AnalyticsCore.DesignEvent(GameConstants.LIFE_REWARDED_STRING, Life);
        AddToTimeToRefillLife(value);
    }

    public void AddEconomy_Life(IEconomyProvider economyProvider) => AddEconomy_Life(economyProvider.CustomEconomyRewards.Life);

    public void SubtractEconomy_Coins(float value)
    {
        Coins -= value;
        AnalyticsCore.DesignEvent(GameConstants.COINS_CONSUMED_STRING, Coins);
    }

    public void SubtractEconomy_Coins(IEconomyProvider economyProvider) => SubtractEconomy_Coins(economyProvider.CustomEconomyRewards.Coins);

    public void SubtractEconomy_Caps(float value)
    {
        Caps -= value;
        AnalyticsCore.DesignEvent(GameConstants.CAPS_CONSUMED_STRING, Caps);
    }

    public void SubtractEconomy_Caps(IEconomyProvider economyProvider) => SubtractEconomy_Caps(economyProvider.CustomEconomyRewards.Caps);

    /// <summary>One spend pushes the deadline once, whatever the count: a restart costs one wait.</summary>
    public void SubtractEconomy_Life(int value)
    {
        Life -= value;
        AnalyticsCore.DesignEvent(GameConstants.LIFE_CONSUMED_STRING, Life);
        SetTimeToRefillLife();
    }

    public void SubtractEconomy_Life(IEconomyProvider economyProvider) => SubtractEconomy_Life(economyProvider.CustomEconomyRewards.Life);

    // ---- whole record ---------------------------------------------------------------------

    public void AddEconomy(EconomyRewards economyProvider)
    {
        Coins += economyProvider.Coins;
        Caps += economyProvider.Caps;
        Life += economyProvider.Life;
        if (economyProvider.Life > 0) AddToTimeToRefillLife(economyProvider.Life);
        if (economyProvider.Coins > 0) AnalyticsCore.DesignEvent(GameConstants.COINS_REWARDED_STRING, Coins);
        if (economyProvider.Caps > 0) AnalyticsCore.DesignEvent(GameConstants.CAPS_REWARDED_STRING, Caps);
        if (economyProvider.Life > 0) AnalyticsCore.DesignEvent(GameConstants.LIFE_REWARDED_STRING, Life);
    }

    public void SubtractEconomy(EconomyRewards economyProvider)
    {
        Coins -= economyProvider.Coins;
        Caps -= economyProvider.Caps;
        Life -= economyProvider.Life;
        if (economyProvider.Life > 0) SetTimeToRefillLife();
        if (economyProvider.Coins > 0) AnalyticsCore.DesignEvent(GameConstants.COINS_CONSUMED_STRING, Coins);
        if (economyProvider.Caps > 0) AnalyticsCore.DesignEvent(GameConstants.CAPS_CONSUMED_STRING, Caps);
        if (economyProvider.Life > 0) AnalyticsCore.DesignEvent(GameConstants.LIFE_CONSUMED_STRING, Life);
    }

    public void RefillLives(int maxValue)
    {
        Life = maxValue;
        AnalyticsCore.DesignEvent(GameConstants.LIFE_REWARDED_STRING, maxValue);
        AddToTimeToRefillLife(maxValue);
    }

    // ---- refill clock ---------------------------------------------------------------------

    /// <summary>Lives were gained: the deadline comes 30 minutes nearer per life, never before now.</summary>
    public void AddToTimeToRefillLife(int numberOfLives)
    {
        var now = Clock.Now;
        var deadline = timeToRefillLife.AddMinutes(-MINUTES_PER_LIFE * numberOfLives);
        TimeToRefillLife = deadline < now ? now : deadline;
    }

    /// <summary>A life was spent: 30 minutes after the later of now and the current deadline.</summary>
    public void SetTimeToRefillLife()
    {
        var now = Clock.Now;
        var from = timeToRefillLife < now ? now : timeToRefillLife;
        TimeToRefillLife = from.AddMinutes(MINUTES_PER_LIFE);
    }

    // ---- comparisons (all three currencies must agree; the deadline plays no part) ---------

    public bool IsGreaterThanEqualTo(EconomyRewards rewardsRequiredToUnlockZone) =>
        Coins >= rewardsRequiredToUnlockZone.Coins && Caps >= rewardsRequiredToUnlockZone.Caps && Life >= rewardsRequiredToUnlockZone.Life;

    public bool IsGreaterThan(EconomyRewards rewardsRequiredToUnlockZone) =>
        Coins > rewardsRequiredToUnlockZone.Coins && Caps > rewardsRequiredToUnlockZone.Caps && Life > rewardsRequiredToUnlockZone.Life;

    public bool IsLessThanEqualTo(EconomyRewards rewardsRequiredToUnlockZone) =>
        Coins <= rewardsRequiredToUnlockZone.Coins && Caps <= rewardsRequiredToUnlockZone.Caps && Life <= rewardsRequiredToUnlockZone.Life;

    public bool IsLessThan(EconomyRewards rewardsRequiredToUnlockZone) =>
        Coins < rewardsRequiredToUnlockZone.Coins && Caps < rewardsRequiredToUnlockZone.Caps && Life < rewardsRequiredToUnlockZone.Life;

    public void Reset()
    {
        Coins = 0;
        Caps = 0;
        Life = 0;
        TimeToRefillLife = Clock.Now;
    }

    // ---- saving ---------------------------------------------------------------------------

    public string Save()
    {
        // A record that never had a deadline has always been saved with an empty time, not a null one.
        var saved = this;
        saved.TimeInString ??= "";
        return JsonUtility.ToJson(saved, Application.isEditor);
    }

    public void Load(string json)
    {
        var loaded = JsonUtility.FromJson<EconomyRewards>(json);
        Coins = loaded.Coins;
        Caps = loaded.Caps;
        Life = loaded.Life;
        TimeInString = loaded.TimeInString;
        if (TryParseTime(TimeInString, out var time))
        {
            timeToRefillLife = time;
        }
        else
        {
            // The text was written under another culture (or damaged). The balance stays; the deadline
            // becomes now, so any missing lives come back on the next frame rather than never.
            Log.Warning("Economy: refill time \"" + TimeInString + "\" could not be read; lives refill now.");
            TimeToRefillLife = Clock.Now;
        }
    }

    /// <summary>Reads a saved refill time: the current culture first (how it was written), then the
    /// invariant culture, then the round-trip form.</summary>
    internal static bool TryParseTime(string text, out DateTime time)
    {
        time = default;
        if (string.IsNullOrWhiteSpace(text)) return false;
        if (DateTime.TryParse(text, CultureInfo.CurrentCulture, DateTimeStyles.None, out time)) return true;
        if (DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.None, out time)) return true;
        if (!DateTime.TryParseExact(text, "o", CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out time)) return false;
        if (time.Kind == DateTimeKind.Utc) time = time.ToLocalTime();
        return true;
    }

    public override string ToString() => "Coins " + Coins + ", Caps " + Caps + ", Life " + Life + ", refill " + TimeInString;
}
