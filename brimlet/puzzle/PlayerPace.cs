namespace Tavrel.Brimlet.Puzzle;

/// <summary>
/// How fast the model assumes a player taps. Explosive drinks count down in seconds of play; the model counts
/// taps instead, so a fuse of T seconds lasts <c>floor(T / SecondsPerTap)</c> taps from the moment the drink
/// can be taken. Two seconds a tap is an unhurried player who also waits for trays to slide; a stage that needs
/// a faster hand than that is not called winnable.
/// </summary>
public static class PlayerPace
{
    public const float SecondsPerTap = 2f;

    /// <summary>Taps a fuse of <paramref name="seconds"/> lasts at the given pace (0: it bursts before any tap).</summary>
    public static int FuseTaps(float seconds, float secondsPerTap = SecondsPerTap)
    {
        if (!(secondsPerTap > 0f)) secondsPerTap = SecondsPerTap;
        double taps = System.Math.Floor(seconds / (double)secondsPerTap + 1e-9);
        return taps <= 0 ? 0 : taps >= 250 ? 250 : (int)taps;
    }
}
