using System.Collections;
using Tavrel.Brimlet.Events;
using Tavrel.Core;
using Tavrel.Core.SaveSystem;
using Tavrel.Engine;

namespace Tavrel.Brimlet.Economy;

/// <summary>
/// Owns the player's coins, caps and lives: the only place the balance changes. Every change goes
/// through the record's operation (change, design event, refill clock), is announced with a copy, and
/// is then written through to the save file. Lives come back all at once when the wall-clock refill
/// deadline passes, also when that happened while the game was closed.
/// </summary>
public class EconomyManager : Singleton<EconomyManager>
{
    [SerializeField] internal int maxLives = 5;
    [SerializeField] internal EconomyRewards startingEconomy;
    [SerializeField] internal bool forceLoadFromStartingEconomy;

    private EconomyRewards economyRewarded;
    private TimeSpan timeLeftToRefillLife = TimeSpan.Zero;

    /// <summary>A copy of the balance.</summary>
    public EconomyRewards EconomyRewarded => economyRewarded;
    public int MaxLives => maxLives;
    /// <summary>Until the refill deadline; zero once it has passed (and before the first frame).</summary>
    public TimeSpan TimeLeftToRefillLife => timeLeftToRefillLife;

    protected override void Awake()
    {
        if (!Application.isEditor) forceLoadFromStartingEconomy = false;
        LoadEconomySavedData();
    }

    protected override void Start() => StartCoroutine(AnnounceLoadedBalance());

    // Screens created in the same frame subscribe in their own first steps; one frame later they all hear it.
    private IEnumerator AnnounceLoadedBalance()
    {
        yield return null;
        RaiseEconomyUpdated();
    }

    protected override void Update()
    {
        var now = Clock.Now;
        var deadline = economyRewarded.TimeToRefillLife;
        if (now >= deadline)
        {
            timeLeftToRefillLife = TimeSpan.Zero;
            RefillLife();
        }
        else
        {
            timeLeftToRefillLife = deadline - now;
        }
    }

    // ---- deposits and consumptions ----------------------------------------------------------

    public void DepositEconomy_Coins(float coins) { economyRewarded.AddEconomy_Coins(coins); Changed(); }
    public void DepositEconomy_Coins(IEconomyProvider economyProvider) { economyRewarded.AddEconomy_Coins(economyProvider); Changed(); }
    public void DepositEconomy_Caps(float bars) { economyRewarded.AddEconomy_Caps(bars); Changed(); }
    public void DepositEconomy_Caps(IEconomyProvider economyProvider) { economyRewarded.AddEconomy_Caps(economyProvider); Changed(); }
    public void DepositEconomy_Life(int lives) { economyRewarded.AddEconomy_Life(lives); Changed(); }
    public void DepositEconomy_Life(IEconomyProvider economyProvider) { economyRewarded.AddEconomy_Life(economyProvider); Changed(); }

    public void ConsumeCoins(float coins) { economyRewarded.SubtractEconomy_Coins(coins); Changed(); }
    public void ConsumeCoins(IEconomyProvider economyProvider) { economyRewarded.SubtractEconomy_Coins(economyProvider); Changed(); }
    public void ConsumeCaps(float bars) { economyRewarded.SubtractEconomy_Caps(bars); Changed(); }
    public void ConsumeCaps(IEconomyProvider economyProvider) { economyRewarded.SubtractEconomy_Caps(economyProvider); Changed(); }
    public void ConsumeLife(int lives) { economyRewarded.SubtractEconomy_Life(lives); Changed(); }
    public void ConsumeLife(IEconomyProvider economyProvider) { economyRewarded.SubtractEconomy_Life(economyProvider); Changed(); }

    public void DepositEconomy(EconomyRewards economyProvider) { economyRewarded.AddEconomy(economyProvider); Changed(); }
    public void ConsumeEconomy(EconomyRewards economyProvider) { economyRewarded.SubtractEconomy(economyProvider); Changed(); }

    /// <summary>Restores all lives at once; lives at or above the maximum (bought or rewarded) are left alone.</summary>
    public void RefillLife()
    {
        if (economyRewarded.Life >= maxLives) return;
        economyRewarded.RefillLives(maxLives);
        Changed();
    }

    // ---- saving -----------------------------------------------------------------------------

    public void SaveToLocalData()
    {
        EconomyRewards copy = economyRewarded;
        SaveAndLoadModule.SaveSingle(GameConstants.ECONOMY_SAVE_DATA_KEY, copy);
    }

    public void LoadEconomySavedData()
    {
        var fresh = new EconomyRewards(startingEconomy.Coins, startingEconomy.Caps,
            forceLoadFromStartingEconomy ? startingEconomy.Life : maxLives);
        fresh.TimeToRefillLife = Clock.Now;
        if (forceLoadFromStartingEconomy)
        {
            economyRewarded = fresh;
            return;
        }
        // A missing entry is stored from the fresh record first, so the file holds it from the first start.
        economyRewarded = (EconomyRewards)SaveAndLoadModule.LoadSingle(GameConstants.ECONOMY_SAVE_DATA_KEY, fresh);
        LimitImpossibleDeadline();
    }

    /// <summary>
    /// Play can push the deadline only about 30 minutes per life out. A saved deadline far beyond that
    /// comes from a date read in the wrong culture (day and month swapped, another calendar's year) or a
    /// clock set back; such a deadline cannot be trusted, and the player should not wait for it, so the
    /// lives refill on the next frame as with an unreadable time.
    /// </summary>
    private void LimitImpossibleDeadline()
    {
        var now = Clock.Now;
        var reach = TimeSpan.FromMinutes(EconomyRewards.MINUTES_PER_LIFE * Math.Max(maxLives, maxLives - economyRewarded.Life));
        if (economyRewarded.TimeToRefillLife - now <= reach) return;
        Log.Warning("Economy: saved refill time \"" + economyRewarded.TimeInString + "\" is out of reach; lives refill now.");
        economyRewarded.TimeToRefillLife = now;
    }

    private void Changed()
    {
        RaiseEconomyUpdated();
        SaveToLocalData();
    }

    private void RaiseEconomyUpdated()
    {
        if (GameEvents.HasEconomyUpdatedSubscribers) GameEvents.RaiseEconomyUpdated(economyRewarded);
    }
}
