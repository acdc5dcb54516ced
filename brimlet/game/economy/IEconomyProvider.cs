namespace Tavrel.Brimlet.Economy;

/// <summary>Something that hands out a reward.</summary>
public interface IEconomyProvider
{
    EconomyRewards CustomEconomyRewards { get; }
    void DepositEconomy_Coins();
    void DepositEconomy_Caps();
    void CreateDrops();
}
