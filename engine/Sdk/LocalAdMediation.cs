/*
 * Requests only set a state and a timer; results come later, when the Tick routine passes each
 * frame's unscaled step to Advance, which raises the events. Each full-screen ad unit id has one
 * Unit, going from None to Loading, Loaded, Showing and back to None, while initialisation and the
 * single banner have a flag and timer of their own. Tick ends when nothing is pending, so code
 * that starts a timer must call EnsureTicking afterwards. A shown ad stays up after its countdown
 * until CloseOverlay ends it. Handlers run synchronously, so state is updated before each event
 * and a handler may start the next load at once.
 */
using System.Collections;

namespace Tavrel.Engine.Sdk;

/// <summary>
/// Desktop stand-in for the ad mediation SDK. It becomes ready <see cref="InitDelay"/> seconds after
/// <see cref="InitializeSdk"/>, loads each ad in <see cref="LoadDelay"/> seconds, fails loads and shows at the
/// rates set (none by default), shows full-screen ads as an <see cref="Overlay"/> with a countdown, grants a
/// rewarded video's reward only when its countdown has run out, and keeps the banner's state in
/// <see cref="BannerStrip"/>. Time runs on the frame step (unscaled), so tests drive it with <c>Scene.Step</c>.
/// </summary>
public sealed class LocalAdMediation : IAdMediation, IMediatedNetworkSettings
{
    /// <summary>
    /// None also follows a failed load, a failed display and a closed ad; only from None does Load
    /// start anything.
    /// </summary>
    private enum UnitState : byte { None, Loading, Loaded, Showing }

    private sealed class Unit
    {
        public string id;
        /// <summary>
        /// Set when the unit is first loaded; Advance picks the event set for the load's result by
        /// it.
        /// </summary>
        public string format;
        public UnitState state;
        /// <summary>
        /// Seconds left of the load, counted down only while the state is Loading.
        /// </summary>
        public float timer;
        /// <summary>
        /// Filled by a successful load and not cleared afterwards, so a show refused later still
        /// reports the last loaded ad.
        /// </summary>
        public AdInfo info;
    }

    // ---- settings (tests and the command line change them) -----------------------------------

    public float InitDelay = 0.5f;
    /// <summary>
    /// Read when a load starts, so a change leaves loads already running as they are.
    /// </summary>
    public float LoadDelay = 1f;
    public float InterstitialSeconds = 3f;
    public float RewardedSeconds = 5f;
    /// <summary>Share of loads that find an ad (1: every one).</summary>
    public float FillRate = 1f;
    /// <summary>Share of loads that fail with an error before asking for an ad.</summary>
    public float LoadFailureRate;
    /// <summary>Share of shows that fail to display.</summary>
    public float DisplayFailureRate;
    /// <summary>Revenue of each impression in US dollars.</summary>
    public double RevenuePerImpression = 0.0012;
    public string NetworkName = "Local Network";

    // ---- what the game set --------------------------------------------------------------------

    public bool DoNotSell { get; private set; }
    public bool VerboseLogging { get; private set; }
    public bool MixedAudience { get; private set; }
    public IReadOnlyList<string> DataProcessingOptions { get; private set; }

    public SdkEvent<AdSdkConfiguration> OnSdkInitialized { get; } = new();
    public FullscreenAdEvents Interstitial { get; } = new();
    public RewardedAdEvents Rewarded { get; } = new();
    public BannerAdEvents Banner { get; } = new();
    public IMediatedNetworkSettings NetworkSettings => this;

    public bool IsInitialized { get; private set; }
    public AdOverlay Overlay { get; }
    public BannerState BannerStrip { get; } = new();

    private readonly List<Unit> units = new();
    /// <summary>
    /// Set from a successful Show until CloseOverlay, which also keeps Tick running after the
    /// countdown has reached zero.
    /// </summary>
    private Unit showing;
    private bool rewardGranted;
    private bool initPending;
    private float initTimer;
    private bool bannerLoading;
    private float bannerTimer;
    /// <summary>
    /// Loads and shows draw from this one sequence, so an added or removed draw shifts every later
    /// simulated outcome.
    /// </summary>
    private Random random = new(1);
    private RoutineHandle ticker;

    public LocalAdMediation() => Overlay = new AdOverlay(this);

    /// <summary>Makes the simulated failures repeatable.</summary>
    public void SetSeed(int seed) => random = new Random(seed);

    public void SetDoNotSell(bool doNotSell) => DoNotSell = doNotSell;
    public void SetVerboseLogging(bool verbose) => VerboseLogging = verbose;
    public void SetMixedAudience(bool mixed) => MixedAudience = mixed;
    /// <summary>
    /// Copied, so later changes to the caller's list do not show here; null stays null.
    /// </summary>
    public void SetDataProcessingOptions(IList<string> options) => DataProcessingOptions = options == null ? null : new List<string>(options);

    public void InitializeSdk(string[] adUnitIds = null)
    {
        // A repeated call while waiting or after success does nothing, so OnSdkInitialized is
        // raised once.
        if (IsInitialized || initPending) return;
        initPending = true;
        initTimer = InitDelay;
        EnsureTicking();
    }

    // ---- full-screen formats ------------------------------------------------------------------

    public void LoadInterstitial(string adUnitId) => Load(adUnitId, "INTER");
    public void LoadRewardedAd(string adUnitId) => Load(adUnitId, "REWARDED");
    public bool IsInterstitialReady(string adUnitId) => IsReady(adUnitId);
    public bool IsRewardedAdReady(string adUnitId) => IsReady(adUnitId);
    public void ShowInterstitial(string adUnitId, string placement = null, string customData = null) => Show(adUnitId, placement, Interstitial, AdOverlayKind.Interstitial, InterstitialSeconds);
    public void ShowRewardedAd(string adUnitId, string placement = null, string customData = null) => Show(adUnitId, placement, Rewarded, AdOverlayKind.Rewarded, RewardedSeconds);

    /// <summary>
    /// An id that was never loaded gives null from Find, which compares unequal to Loaded and so
    /// reads as not ready.
    /// </summary>
    private bool IsReady(string adUnitId) => IsInitialized && Find(adUnitId)?.state == UnitState.Loaded;

    /// <summary>
    /// May be called before initialisation: the timer runs anyway and RollLoad decides when it
    /// ends. With the default delays, InitializeSdk and a load requested together succeed, since
    /// 0.5 s passes before 1 s.
    /// </summary>
    private void Load(string adUnitId, string format)
    {
        var u = Find(adUnitId);
        if (u == null) { u = new Unit { id = adUnitId, format = format }; units.Add(u); }
        if (u.state != UnitState.None) return; // already loading, loaded or on screen
        u.state = UnitState.Loading;
        u.timer = LoadDelay;
        EnsureTicking();
    }

    /// <summary>
    /// Every refusal is reported through OnAdDisplayFailed before this returns. An ad already on
    /// screen is checked first, so that error wins over "not ready".
    /// </summary>
    private void Show(string adUnitId, string placement, FullscreenAdEvents events, AdOverlayKind kind, float seconds)
    {
        var u = Find(adUnitId);
        var info = u?.info ?? NewInfo(adUnitId, kind == AdOverlayKind.Rewarded ? "REWARDED" : "INTER");
        if (Overlay.Visible) { events.OnAdDisplayFailed.Invoke(adUnitId, Error(AdErrorCode.FullscreenAdAlreadyShowing, "Another full-screen ad is showing."), info); return; }
        if (u == null || u.state != UnitState.Loaded || !IsInitialized)
        {
            events.OnAdDisplayFailed.Invoke(adUnitId, Error(AdErrorCode.FullscreenAdNotReady, "No ad is loaded for this unit."), info);
            return;
        }
        info.Placement = placement;
        // NextDouble lies in [0, 1), so a rate of 0 never fails and a rate of 1 always does.
        if (random.NextDouble() < DisplayFailureRate)
        {
            // A failed display uses up the ad; the unit has to be loaded again before another
            // show.
            u.state = UnitState.None;
            events.OnAdDisplayFailed.Invoke(adUnitId, Error(AdErrorCode.AdDisplayFailed, "Simulated display failure."), info);
            return;
        }
        u.state = UnitState.Showing;
        showing = u;
        rewardGranted = false;
        Overlay.Kind = kind;
        Overlay.AdUnitId = adUnitId;
        Overlay.NetworkName = info.NetworkName;
        Overlay.SecondsRemaining = seconds;
        EnsureTicking();
        events.OnAdDisplayed.Invoke(adUnitId, info);
        // Revenue is reported on display, whether or not a rewarded ad later runs to its reward.
        events.OnAdRevenuePaid.Invoke(adUnitId, info);
    }

    /// <summary>
    /// Returns true only if an ad was closed. It grants no reward itself; Advance has done that if
    /// the countdown ran out.
    /// </summary>
    internal bool CloseOverlay()
    {
        if (!Overlay.CloseEnabled || showing == null) return false;
        var u = showing;
        // Chosen before Kind is reset below, or a rewarded ad would report to the interstitial's
        // handlers.
        var events = Overlay.Kind == AdOverlayKind.Rewarded ? (FullscreenAdEvents)Rewarded : Interstitial;
        showing = null;
        // Must precede OnAdHidden: a handler that loads the next ad would be ignored while the
        // unit is still Showing.
        u.state = UnitState.None;
        Overlay.Kind = AdOverlayKind.None;
        Overlay.AdUnitId = null;
        Overlay.SecondsRemaining = 0f;
        events.OnAdHidden.Invoke(u.id, u.info);
        return true;
    }

    // ---- banner -------------------------------------------------------------------------------

    public void CreateBanner(string adUnitId, BannerPosition position)
    {
        // A second call takes over the same strip and restarts its load. Shown is left alone, so
        // ShowBanner may come before the load ends.
        BannerStrip.AdUnitId = adUnitId;
        BannerStrip.Position = position;
        BannerStrip.Created = true;
        BannerStrip.Loaded = false;
        bannerLoading = true;
        bannerTimer = LoadDelay;
        EnsureTicking();
    }

    public void SetBannerBackgroundColor(string adUnitId, Color color) => BannerStrip.BackgroundColor = color;
    public void ShowBanner(string adUnitId) => BannerStrip.Shown = true;
    public void HideBanner(string adUnitId) => BannerStrip.Shown = false;

    public void DestroyBanner(string adUnitId)
    {
        BannerStrip.Created = BannerStrip.Loaded = BannerStrip.Shown = false;
        // Cancels a running load, so no banner event follows the destroy.
        bannerLoading = false;
    }

    // ---- time ---------------------------------------------------------------------------------

    private bool HasPending
    {
        get
        {
            if (initPending || bannerLoading || showing != null) return true;
            for (int i = 0; i < units.Count; i++) if (units[i].state == UnitState.Loading) return true;
            return false;
        }
    }

    private void EnsureTicking()
    {
        // A second routine would advance every timer twice per frame.
        if (!ticker.IsRunning) ticker = Routines.Start(Tick());
    }

    private IEnumerator Tick()
    {
        // Tested again after Advance, so work started by a handler is carried on by this same
        // routine.
        while (HasPending)
        {
            // Yielding before Advance keeps timed results out of the call that started the timer,
            // even with a delay of zero.
            yield return null;
            Advance(Time.unscaledDeltaTime);
        }
    }

    /// <summary>Moves the stand-in's clocks on by dt seconds and delivers what fell due.</summary>
    internal void Advance(float dt)
    {
        // Initialisation goes first, so a load due in the same step already finds the SDK ready.
        if (initPending && (initTimer -= dt) <= 0f)
        {
            initPending = false;
            IsInitialized = true;
            OnSdkInitialized.Invoke(new AdSdkConfiguration { IsSuccessfullyInitialized = true, CountryCode = "US" });
        }

        // Loads started by the callbacks below begin counting on the next step.
        int count = units.Count;
        for (int i = 0; i < count; i++)
        {
            var u = units[i];
            // The timer moves only for loading units. A 1 s load with steps of 0.4 s goes 0.6,
            // 0.2, -0.2 and falls due on the third step; the excess is not carried over.
            if (u.state != UnitState.Loading || (u.timer -= dt) > 0f) continue;
            var events = u.format == "REWARDED" ? (FullscreenAdEvents)Rewarded : Interstitial;
            var error = RollLoad();
            if (error != null)
            {
                // Back to None before the event, so a handler can retry with Load straight away.
                u.state = UnitState.None;
                events.OnAdLoadFailed.Invoke(u.id, error);
            }
            else
            {
                u.state = UnitState.Loaded;
                u.info = NewInfo(u.id, u.format);
                events.OnAdLoaded.Invoke(u.id, u.info);
            }
        }

        if (bannerLoading && (bannerTimer -= dt) <= 0f)
        {
            // Cleared whatever the outcome: a failed banner load is not retried until CreateBanner
            // is called again.
            bannerLoading = false;
            var error = RollLoad();
            if (error != null) Banner.OnAdLoadFailed.Invoke(BannerStrip.AdUnitId, error);
            else
            {
                BannerStrip.Loaded = true;
                var info = NewInfo(BannerStrip.AdUnitId, "BANNER");
                Banner.OnAdLoaded.Invoke(BannerStrip.AdUnitId, info);
                // Banner revenue is reported once per successful load, even while the banner is
                // hidden.
                Banner.OnAdRevenuePaid.Invoke(BannerStrip.AdUnitId, info);
            }
        }

        if (showing != null && Overlay.SecondsRemaining > 0f)
        {
            // Held at zero, where the outer test stops the countdown. A 5 s rewarded ad with steps
            // of 2 s goes 3, 1, 0 and grants its reward on the third step.
            Overlay.SecondsRemaining = MathF.Max(0f, Overlay.SecondsRemaining - dt);
            if (Overlay.SecondsRemaining <= 0f && Overlay.Kind == AdOverlayKind.Rewarded && !rewardGranted)
            {
                rewardGranted = true;
                Rewarded.OnAdReceivedReward.Invoke(showing.id, new AdReward { Label = "revive", Amount = 1 }, showing.info);
            }
        }
    }

    /// <summary>
    /// Null means the load succeeded. FillRate applies only to loads that passed LoadFailureRate:
    /// with rates of 0.5 and 0.2, 20% end in a network error, 40% in no fill and 40% load. Before
    /// initialisation no random number is drawn.
    /// </summary>
    private AdErrorInfo RollLoad()
    {
        if (!IsInitialized) return Error(AdErrorCode.SdkNotInitialized, "The ad SDK is not initialised yet.");
        if (random.NextDouble() < LoadFailureRate) return Error(AdErrorCode.NetworkError, "Simulated network failure.");
        if (random.NextDouble() >= FillRate) return Error(AdErrorCode.NoFill, null);
        return null;
    }

    private Unit Find(string id)
    {
        for (int i = 0; i < units.Count; i++) if (units[i].id == id) return units[i];
        return null;
    }

    /// <summary>
    /// Takes the network name and revenue as set at this moment; Show adds the placement later.
    /// </summary>
    private AdInfo NewInfo(string adUnitId, string format) =>
        new() { AdUnitIdentifier = adUnitId, AdFormat = format, NetworkName = NetworkName, Revenue = RevenuePerImpression };

    private static AdErrorInfo Error(AdErrorCode code, string message) => new() { Code = code, Message = message };
}
