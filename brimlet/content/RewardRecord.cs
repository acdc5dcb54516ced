namespace Tavrel.Brimlet.Content;

/// <summary>What completing a stage pays.</summary>
public sealed class RewardRecord
{
    public float Coins;
    public float Caps;
    public int Lives;
}
