using Tavrel.Engine.Sdk;

namespace Tavrel.Engine.Tests.Sdk;

public class SdkStandInTests : EngineTestBase
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so the Guid gives each test its own
    /// directory and no log can leak from one into another. This is only a path; nothing creates
    /// the directory here.
    /// </summary>
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "brimlet-sdk-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Event names in the order they were raised. `ReadyAds` clears the list before it returns, so
    /// a test sees only what happened after initialisation.
    /// </summary>
    private readonly List<string> calls = new();

    public SdkStandInTests()
    {
        Application.SetPersistentDataPath(dataDir);
        Sdks.UseLocalStandIns();
    }

    public override void Dispose()
    {
        base.Dispose();
        Application.SetPersistentDataPath(null);
        Sdks.UseLocalStandIns();
        // A test that wrote nothing has no directory, and deleting a missing one throws
        // `DirectoryNotFoundException`, which is an `IOException`; that case must not fail the
        // test.
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Reads the file afresh on each call. A missing file counts as no lines, so a test can assert
    /// that nothing was written without the file having to exist.
    /// </summary>
    private string[] AnalyticsLines()
    {
        var path = Path.Combine(dataDir, LocalGameAnalytics.FileName);
        return File.Exists(path) ? File.ReadAllLines(path) : Array.Empty<string>();
    }

    [Fact]
    public void Analytics_writes_one_line_per_event_in_order_only_after_initialisation()
    {
        var ga = Sdks.Analytics;
        using var log = Log.Capture();
        // An event sent before `Initialize` is dropped with a warning, not held back: the first
        // line expected below is `start_game`, with no `too_early` before it.
        ga.DesignEvent("too_early");
        Assert.Empty(AnalyticsLines());
        Assert.True(log.Contains(LogLevel.Warning, "dropped"));
        Assert.False(ga.IsInitializationRequested);

        ga.Initialize();
        Assert.True(ga.IsInitializationRequested);
        ga.DesignEvent("start_game");
        // An explicit 0 is written as `"value":0`, while the call above without a value leaves the
        // field out, so the two stay distinguishable in the log.
        ga.DesignEvent("application_focus_change", 0f);
        ga.DesignEvent("player_gain_coins", 12.5f);
        ga.ProgressionEvent(ProgressionStatus.Start, "level_3.0");
        ga.ProgressionEvent(ProgressionStatus.Complete, "level_3.0", 7);
        // The quotes here and the line break in the error message below must come out escaped. A
        // raw line break would spread one event over two lines and break reading line by line.
        ga.BusinessEvent("USD", 99, "coins", "pack \"big\"", "shop");
        ga.ResourceEvent(ResourceFlowType.Sink, "caps", 2.5f, "quest", "part1");
        ga.ErrorEvent(ErrorSeverity.Warning, "line\nbreak");
        ga.AdEvent(AdAction.Show, AdType.RewardedVideo, "Local Network", "ad_rewarded");
        // Extra fields go into a nested `fields` object, and an empty string among them is
        // written, not skipped.
        ga.AdEvent(AdAction.FailedShow, AdType.Interstitial, "Local Network", "ad_interstitial",
            new Dictionary<string, object> { ["error_code"] = "NoFill", ["error_message"] = "" }, false);

        // Comparing whole strings also fixes the key order and the number format, so reordering
        // fields in the writer fails here even though the JSON would mean the same.
        Assert.Equal(new[]
        {
            "{\"kind\":\"design\",\"name\":\"start_game\"}",
            "{\"kind\":\"design\",\"name\":\"application_focus_change\",\"value\":0}",
            "{\"kind\":\"design\",\"name\":\"player_gain_coins\",\"value\":12.5}",
            "{\"kind\":\"progression\",\"status\":\"Start\",\"progression\":\"level_3.0\"}",
            "{\"kind\":\"progression\",\"status\":\"Complete\",\"progression\":\"level_3.0\",\"score\":7}",
            "{\"kind\":\"business\",\"currency\":\"USD\",\"amount\":99,\"itemType\":\"coins\",\"itemId\":\"pack \\\"big\\\"\",\"cartType\":\"shop\"}",
            "{\"kind\":\"resource\",\"flow\":\"Sink\",\"currency\":\"caps\",\"amount\":2.5,\"itemType\":\"quest\",\"itemId\":\"part1\"}",
            "{\"kind\":\"error\",\"severity\":\"Warning\",\"message\":\"line\\nbreak\"}",
            "{\"kind\":\"ad\",\"action\":\"Show\",\"type\":\"RewardedVideo\",\"sdk\":\"Local Network\",\"placement\":\"ad_rewarded\"}",
            "{\"kind\":\"ad\",\"action\":\"FailedShow\",\"type\":\"Interstitial\",\"sdk\":\"Local Network\",\"placement\":\"ad_interstitial\",\"fields\":{\"error_code\":\"NoFill\",\"error_message\":\"\"}}",
        }, AnalyticsLines());
        foreach (var line in AnalyticsLines()) JsonUtility.FromJson<object>(line); // each line is JSON on its own
    }

    [Fact]
    public void Analytics_writes_every_enum_value_by_its_name_and_an_unnamed_one_as_its_number()
    {
        // Each loop sends one event per enum member and adds the expected fragment at the same
        // index, so line i of the file pairs with `expected[i]`. A member added to one of these
        // enums is covered without editing the test.
        var ga = Sdks.Analytics;
        ga.Initialize();
        var expected = new List<string>();
        foreach (var v in Enum.GetValues<ProgressionStatus>()) { ga.ProgressionEvent(v, "p"); expected.Add($"\"status\":\"{v}\""); }
        foreach (var v in Enum.GetValues<ResourceFlowType>()) { ga.ResourceEvent(v, "c", 1, "t", "i"); expected.Add($"\"flow\":\"{v}\""); }
        foreach (var v in Enum.GetValues<ErrorSeverity>()) { ga.ErrorEvent(v, "m"); expected.Add($"\"severity\":\"{v}\""); }
        foreach (var v in Enum.GetValues<AdAction>()) { ga.AdEvent(v, AdType.Banner, "s", "p"); expected.Add($"\"action\":\"{v}\""); }
        foreach (var v in Enum.GetValues<AdType>()) { ga.AdEvent(AdAction.Show, v, "s", "p"); expected.Add($"\"type\":\"{v}\""); }
        // A cast value with no name is formatted as its digits, but still inside quotes, so the
        // field stays a JSON string.
        ga.ProgressionEvent((ProgressionStatus)42, "p");
        expected.Add("\"status\":\"42\"");

        var lines = AnalyticsLines();
        // Checking the count first keeps the loop from overlooking missing lines or running past
        // `expected`.
        Assert.Equal(expected.Count, lines.Length);
        for (int i = 0; i < lines.Length; i++) Assert.Contains(expected[i], lines[i]);
    }

    [Fact]
    public void Analytics_log_follows_the_data_directory_and_a_removed_file()
    {
        var ga = Sdks.Analytics;
        ga.Initialize();
        ga.DesignEvent("one");
        // Deleting the log between two events must not disturb the next one: the file is made
        // again and holds only `two`.
        File.Delete(Path.Combine(dataDir, LocalGameAnalytics.FileName));
        ga.DesignEvent("two");
        Assert.Equal(new[] { "{\"kind\":\"design\",\"name\":\"two\"}" }, AnalyticsLines());

        var other = dataDir + "-moved";
        try
        {
            // The path is looked up for each event, not fixed by `Initialize`. `three` goes to the
            // new directory, which did not exist before, and on the way back `four` is appended
            // after `two`, not written over it.
            Application.SetPersistentDataPath(other);
            ga.DesignEvent("three");
            Application.SetPersistentDataPath(dataDir);
            ga.DesignEvent("four", 2f);
            Assert.Equal(new[] { "{\"kind\":\"design\",\"name\":\"three\"}" }, File.ReadAllLines(Path.Combine(other, LocalGameAnalytics.FileName)));
            Assert.Equal(new[] { "{\"kind\":\"design\",\"name\":\"two\"}", "{\"kind\":\"design\",\"name\":\"four\",\"value\":2}" }, AnalyticsLines());
        }
        finally { Sdks.UseLocalStandIns(); Directory.Delete(other, true); }
    }

    [Fact]
    public void Analytics_cuts_a_torn_last_line_into_a_corrupt_copy_as_it_starts()
    {
        Directory.CreateDirectory(dataDir);
        var path = Path.Combine(dataDir, LocalGameAnalytics.FileName);
        // The first line ends in a line break; the second stops mid-word without one, as after a
        // write that was interrupted.
        File.WriteAllText(path, "{\"kind\":\"design\",\"name\":\"whole\"}\n{\"kind\":\"desi");
        // The name of the corrupt copy is built from the clock, so the clock is fixed: 12:30:15
        // and 250 ms gives the ending `-123015-250`.
        Clock.Set(new DateTime(2024, 5, 1, 12, 30, 15, 250));
        try
        {
            Sdks.Analytics.Initialize();
            Assert.Equal(new[] { "{\"kind\":\"design\",\"name\":\"whole\"}" }, AnalyticsLines());
            // Had the torn tail stayed in place, this event would have been glued onto it and lost
            // as well.
            Sdks.Analytics.DesignEvent("next");
        }
        finally { Clock.Set(null); }

        Assert.Equal(new[] { "{\"kind\":\"design\",\"name\":\"whole\"}", "{\"kind\":\"design\",\"name\":\"next\"}" }, AnalyticsLines());
        Assert.Equal("{\"kind\":\"desi", File.ReadAllText(path + ".corrupt-20240501-123015-250"));
    }

    [Fact]
    public void Analytics_takes_back_a_line_the_disk_cut_short_and_writes_it_with_the_next_event()
    {
        var ga = (LocalGameAnalytics)Sdks.Analytics;
        ga.Initialize();
        ga.DesignEvent("before");
        int failures = 0;
        // Keeps the working writer so the replacement can pass calls through to it.
        var real = ga.Writer;
        // A full disk: half the line lands, then the write fails.
        ga.Writer = (file, line, offset) =>
        {
            // `failures` is how many coming writes will fail. With 1, the first call sees 1 and
            // fails, the next sees 0 and goes through; successful calls push it below zero, which
            // is harmless because it is set again before each scenario.
            if (failures-- <= 0) { real(file, line, offset); return; }
            real(file, line[..(line.Length / 2)], offset);
            throw new IOException("No space left on device");
        };

        failures = 1;
        ga.DesignEvent("cut");
        // The half line that landed has already been removed, so a reader between two events sees
        // only whole lines.
        Assert.Equal(new[] { "{\"kind\":\"design\",\"name\":\"before\"}" }, AnalyticsLines());
        ga.DesignEvent("after");
        // The held line goes out ahead of the new one, which keeps the events in the order they
        // were sent.
        Assert.Equal(new[] { "before", "cut", "after" }, AnalyticsLines().Select(l => JsonUtility.FromJson<Named>(l).name));

        // Failing twice in a row, the older line is dropped whole; what is written still reads line by line.
        failures = 2;
        ga.DesignEvent("lost");
        ga.DesignEvent("waits");
        // `lost` fails and is held; the write made for `waits` fails too, so `lost` is given up
        // and counted while `waits` is held. This third write succeeds and brings `waits` along.
        ga.DesignEvent("last");
        Assert.Equal(new[] { "before", "cut", "after", "waits", "last" }, AnalyticsLines().Select(l => JsonUtility.FromJson<Named>(l).name));
        Assert.Equal(1, ga.DroppedCount);
    }

    /// <summary>
    /// Target for reading a log line back; the field is spelled like the JSON key so that
    /// `JsonUtility` fills it.
    /// </summary>
    private sealed class Named { public string name = ""; }

    [Fact]
    public void Haptics_calls_are_recorded_in_order()
    {
        Sdks.Haptics.Initialize();
        Sdks.Haptics.SetGlobalIntensity(0.5f);
        Sdks.Haptics.PlayPreset(HapticPreset.Medium);
        Sdks.Vibration.Vibrate();
        Sdks.Vibration.ImpactMedium();
        Sdks.Vibration.ImpactHeavy();
        Sdks.Haptics.Shutdown();
        var local = (LocalHaptics)Sdks.Haptics;
        // Both properties hand out one object, which is why calls made through either land in a
        // single list in call order.
        Assert.Same(local, Sdks.Vibration);
        // `PlayPreset` takes no intensity, so its record carries the 0.5 set globally just before.
        // `Vibrate` and the impacts are recorded without one.
        Assert.Equal(new[]
        {
            new HapticCall("Initialize"), new HapticCall("SetGlobalIntensity", 0.5f), new HapticCall("PlayPreset", 0.5f, HapticPreset.Medium),
            new HapticCall("Vibrate"), new HapticCall("ImpactMedium"), new HapticCall("ImpactHeavy"), new HapticCall("Shutdown"),
        }, local.Calls);
        // `Shutdown` resets the initialised state but leaves the recorded calls readable.
        Assert.False(local.IsInitialized);
    }

    [Fact]
    public void Attribution_keeps_configuration_and_reports_and_logs_them()
    {
        using var log = Log.Capture();
        var at = (LocalAttribution)Sdks.Attribution;
        Assert.False(at.IsStarted);
        at.Start(new AttributionConfig("abcdef123456", AttributionEnvironment.Sandbox) { LogLevel = AttributionLogLevel.Debug, SocialAppId = "123456789012345" });
        var revenue = new AttributionAdRevenue(AttributionAdRevenue.SourceAdMediation) { AdRevenueNetwork = "net", AdRevenueUnit = "u", AdRevenuePlacement = "p" };
        revenue.SetRevenue(0.0012, "USD");
        at.TrackAdRevenue(revenue);
        var ev = new AttributionEvent("abc123");
        ev.AddCallbackParameter("abc123", 2.5f.ToString());
        at.TrackEvent(ev);

        Assert.True(at.IsStarted);
        Assert.Equal((AttributionEnvironment.Sandbox, AttributionLogLevel.Debug), (at.Config.Environment, at.Config.LogLevel));
        // These look for fragments of the log, not whole messages, so the wording may change as
        // long as the token, the environment, the amount with its currency and the `key=value`
        // parameter still appear.
        Assert.True(log.Contains(LogLevel.Info, "abcdef123456"));
        Assert.True(log.Contains(LogLevel.Info, "Sandbox"));
        Assert.True(log.Contains(LogLevel.Info, "0.0012 USD"));
        Assert.True(log.Contains(LogLevel.Info, "abc123=2.5"));
        // The list keeps the caller's own object, not a copy, and the tracked event adds nothing
        // to it.
        Assert.Same(revenue, Assert.Single(at.Revenues));
    }

    /// <summary>
    /// Returns ads that have finished initialising, with the fullscreen events wired to `calls`.
    /// Banner events are not wired, so a banner test adds its own listeners.
    /// </summary>
    private LocalAdMediation ReadyAds()
    {
        var ads = (LocalAdMediation)Sdks.Ads;
        ads.OnSdkInitialized.AddListener(_ => calls.Add("ready"));
        // The cast gives both tuples a common type, so one loop can attach the shared listeners.
        // `name` and `ev` are new in each round, so each lambda keeps its own prefix.
        foreach (var (name, ev) in new[] { ("inter", (FullscreenAdEvents)ads.Interstitial), ("rewarded", ads.Rewarded) })
        {
            ev.OnAdLoaded.AddListener((id, info) => calls.Add($"{name}.loaded {id}"));
            ev.OnAdLoadFailed.AddListener((id, e) => calls.Add($"{name}.failed {e.Code}"));
            ev.OnAdDisplayed.AddListener((id, info) => calls.Add($"{name}.displayed"));
            ev.OnAdDisplayFailed.AddListener((id, e, info) => calls.Add($"{name}.displayFailed {e.Code}"));
            ev.OnAdHidden.AddListener((id, info) => calls.Add($"{name}.hidden"));
            ev.OnAdRevenuePaid.AddListener((id, info) => calls.Add($"{name}.paid {info.Revenue}"));
        }
        // Only rewarded ads have this event, so it cannot go into the loop.
        ads.Rewarded.OnAdReceivedReward.AddListener((id, r, info) => calls.Add("rewarded.reward"));
        ads.InitializeSdk();
        Assert.False(ads.IsInitialized);
        // 30 frames come to exactly 0.5 s; the extra one keeps rounding in the summed time from
        // leaving initialisation one frame short.
        Step(31); // 0.5 s
        Assert.True(ads.IsInitialized);
        Assert.Equal(new[] { "ready" }, calls);
        calls.Clear();
        return ads;
    }

    [Fact]
    public void Loads_finish_after_the_delay_and_fail_at_the_rates_set()
    {
        var ads = ReadyAds();
        ads.LoadInterstitial("i1");
        // A load takes 1 s: after 59 frames (0.983 s) it is still pending, and two more (1.017 s)
        // finish it.
        Step(59);
        Assert.Empty(calls);
        Assert.False(ads.IsInterstitialReady("i1"));
        Step(2);
        Assert.Equal(new[] { "inter.loaded i1" }, calls);
        Assert.True(ads.IsInterstitialReady("i1"));

        calls.Clear();
        // Rates of exactly 0 and 1 make the outcome certain, so the test does not depend on
        // chance.
        ads.FillRate = 0f;
        ads.LoadRewardedAd("r1");
        Step(61);
        Assert.Equal(new[] { "rewarded.failed NoFill" }, calls);
        Assert.False(ads.IsRewardedAdReady("r1"));

        calls.Clear();
        // Filling is restored first, otherwise `NoFill` could hide the network error being tested.
        ads.FillRate = 1f;
        ads.LoadFailureRate = 1f;
        ads.LoadRewardedAd("r1");
        Step(61);
        Assert.Equal(new[] { "rewarded.failed NetworkError" }, calls);
    }

    [Fact]
    public void Rewarded_video_grants_its_reward_only_when_the_countdown_ran_out()
    {
        var ads = ReadyAds();
        ads.RewardedSeconds = 2f;
        ads.LoadRewardedAd("r1");
        Step(61);
        calls.Clear();

        // closed early: no reward
        ads.ShowRewardedAd("r1");
        // Both events are raised inside the show call, before a frame has passed; revenue is tied
        // to the display, not to watching to the end.
        Assert.Equal(new[] { "rewarded.displayed", "rewarded.paid 0.0012" }, calls);
        // A rewarded ad may be closed from the start, at the price of the reward, whereas an
        // interstitial keeps its close button disabled during the countdown.
        Assert.Equal((AdOverlayKind.Rewarded, 2f, true), (ads.Overlay.Kind, ads.Overlay.SecondsRemaining, ads.Overlay.CloseEnabled));
        Step(60);
        // Sixty frames take 1 s off the 2 s. The remainder is compared to three decimals because
        // it comes from many small float steps.
        Assert.Equal(1f, ads.Overlay.SecondsRemaining, 3);
        Assert.True(ads.Overlay.PressClose());
        Assert.Equal(new[] { "rewarded.displayed", "rewarded.paid 0.0012", "rewarded.hidden" }, calls);
        Assert.False(ads.Overlay.Visible);
        Assert.False(ads.IsRewardedAdReady("r1")); // a shown ad is used up

        // watched to the end: the reward comes with the last second, before the close
        ads.LoadRewardedAd("r1");
        Step(61);
        calls.Clear();
        ads.ShowRewardedAd("r1");
        // 119 frames are 1.983 s of the 2 s, so no reward yet; two more pass the end.
        Step(119);
        Assert.DoesNotContain("rewarded.reward", calls);
        Step(2);
        Assert.Contains("rewarded.reward", calls);
        Assert.True(ads.Overlay.Finished);
        // The overlay stays up after the countdown until it is closed, and these extra frames must
        // not grant the reward again.
        Step(10);
        Assert.Single(calls, c => c == "rewarded.reward");
        ads.Overlay.PressClose();
        Assert.Equal("rewarded.hidden", calls[^1]);
    }

    [Fact]
    public void Interstitial_closes_only_after_its_countdown_and_shows_fail_when_nothing_is_loaded()
    {
        var ads = ReadyAds();
        ads.ShowInterstitial("i1");
        // With nothing loaded, the failure arrives at once through the event; the show call does
        // not throw.
        Assert.Equal(new[] { "inter.displayFailed FullscreenAdNotReady" }, calls);

        ads.LoadInterstitial("i1");
        Step(61);
        calls.Clear();
        ads.ShowInterstitial("i1", "ad_interstitial");
        Assert.False(ads.Overlay.CloseEnabled);
        // A refused press returns false and leaves the ad on screen.
        Assert.False(ads.Overlay.PressClose());
        // Asking again during an ad reports `FullscreenAdAlreadyShowing` and leaves the first ad
        // running, as its later close shows.
        ads.ShowInterstitial("i1");
        Assert.Contains("inter.displayFailed FullscreenAdAlreadyShowing", calls);
        // The countdown not set by this test is 3 s, so 180 frames plus one for rounding.
        Step(3 * 60 + 1);
        Assert.True(ads.Overlay.PressClose());
        Assert.Equal("inter.hidden", calls[^1]);

        ads.LoadInterstitial("i1");
        Step(61);
        calls.Clear();
        // Set only after the load has finished, so a ready ad fails at the display step: no
        // `displayed` event is raised and the overlay stays hidden.
        ads.DisplayFailureRate = 1f;
        ads.ShowInterstitial("i1");
        Assert.Equal(new[] { "inter.displayFailed AdDisplayFailed" }, calls);
        Assert.False(ads.Overlay.Visible);
    }

    [Fact]
    public void Banner_loads_after_the_delay_and_is_drawn_only_while_shown()
    {
        var ads = ReadyAds();
        var banner = new List<string>();
        ads.Banner.OnAdLoaded.AddListener((id, info) => banner.Add("loaded " + info.NetworkName));
        ads.Banner.OnAdRevenuePaid.AddListener((id, info) => banner.Add("paid"));
        ads.CreateBanner("b1", BannerPosition.BottomCenter);
        ads.SetBannerBackgroundColor("b1", Color.black);
        // Showing before the load is done is remembered: the strip appears by itself once the
        // banner has loaded. No separate load call is needed, since creating the banner starts it.
        ads.ShowBanner("b1");
        Assert.False(ads.BannerStrip.Visible);
        Step(61);
        Assert.Equal(new[] { "loaded Local Network", "paid" }, banner);
        Assert.True(ads.BannerStrip.Visible);
        ads.HideBanner("b1");
        Assert.False(ads.BannerStrip.Visible);
        // Hiding only stops the drawing; the banner still exists.
        Assert.True(ads.BannerStrip.Created);
    }

    [Fact]
    public void Sdk_events_can_be_cleared_and_one_failing_listener_does_not_stop_the_others()
    {
        var e = new SdkEvent<string>();
        e.AddListener(_ => calls.Add("first"));
        // The throwing listener sits in the middle, so `third` being recorded proves that the call
        // goes on past it.
        e.AddListener(_ => throw new InvalidOperationException("boom"));
        e.AddListener(s => calls.Add(s));
        using (var log = Log.Capture())
        {
            // The exception is logged and does not reach the caller of `Invoke`.
            e.Invoke("third");
            Assert.True(log.Contains(LogLevel.Error, "boom"));
        }
        Assert.Equal(new[] { "first", "third" }, calls);
        e.RemoveAllListeners();
        e.Invoke("again");
        Assert.Equal(2, calls.Count);
    }
}
