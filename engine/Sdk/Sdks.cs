namespace Tavrel.Engine.Sdk;

/// <summary>
/// The SDKs the game talks to, behind their interfaces. Each entry starts as a local stand-in; a platform build
/// or a test replaces entries, and <see cref="UseLocalStandIns"/> puts fresh stand-ins back.
/// </summary>
public static class Sdks
{
    private static IHaptics haptics;
    private static IVibration vibration;
    private static IGameAnalytics analytics;
    private static IAttribution attribution;
    private static IAdMediation ads;

    static Sdks() => UseLocalStandIns();

    public static IHaptics Haptics { get => haptics; set => haptics = value ?? throw new ArgumentNullException(nameof(value)); }
    public static IVibration Vibration { get => vibration; set => vibration = value ?? throw new ArgumentNullException(nameof(value)); }
    public static IGameAnalytics Analytics { get => analytics; set => analytics = value ?? throw new ArgumentNullException(nameof(value)); }
    public static IAttribution Attribution { get => attribution; set => attribution = value ?? throw new ArgumentNullException(nameof(value)); }
    public static IAdMediation Ads { get => ads; set => ads = value ?? throw new ArgumentNullException(nameof(value)); }

    /// <summary>Fresh desktop stand-ins for every entry (start of a run, start of a test).</summary>
    public static void UseLocalStandIns()
    {
        (analytics as IDisposable)?.Dispose();
        var h = new LocalHaptics();
        haptics = h;
        vibration = h;
        analytics = new LocalGameAnalytics();
        attribution = new LocalAttribution();
        ads = new LocalAdMediation();
    }
}
