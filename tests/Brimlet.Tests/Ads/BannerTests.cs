/*
 * Checks when the banner may be seen, what hiding does to it, and what a loaded banner reports.
 * Each test begins with StartScene, which builds the scene and steps time until the banner has
 * loaded; the tests then change the level or permission, call the AdManager and read the outcome
 * from the local ad and attribution services.
 */
using Tavrel.Brimlet.Levels;
using Tavrel.Core;
using Tavrel.Engine;

namespace Tavrel.Brimlet.Tests.Ads;

public class BannerTests : AdsTestBase
{
    /// <summary>The game manager with its levels handler beside the ads, as in the scene; the banner is loaded.</summary>
    private (AdManager ads, LevelsHandler levels) StartScene()
    {
        var root = new GameObject("Scene");
        // The components are added while the root is inactive, and StartAds then receives that
        // same root with the banner switched on.
        root.SetActive(false);
        var levels = root.AddComponent<LevelsHandler>();
        root.AddComponent<AudioManager>();
        root.AddComponent<GameManager>();
        var ads = StartAds(a => a.bannerEnabled = true, root);
        // Initialisation and loading run one after the other, so both delays must pass; the extra
        // 0.1 s keeps the check off the exact boundary.
        StepSeconds(LocalAds.InitDelay + LocalAds.LoadDelay + 0.1f);
        Assert.True(LocalAds.BannerStrip.Loaded);
        return (ads, levels);
    }

    [Theory]
    // level index (-1: nothing played yet), banner allowed, banner shown
    [InlineData(-1, true, false)]
    [InlineData(0, true, false)]
    [InlineData(1, true, true)]
    [InlineData(7, true, true)]
    [InlineData(7, false, false)]
    public void The_banner_shows_from_the_second_level_on(int levelIndex, bool allowed, bool shown)
    {
        var (ads, levels) = StartScene();
        // The index counts from zero: 0 is the first level and keeps the banner hidden, 1 is the
        // second and shows it. Index 7 with permission off stays hidden, so both conditions have
        // to hold.
        levels.currentLevel = levelIndex;
        ads.IsShowBanner = allowed;

        ads.ShowBanner();

        Assert.Equal(shown, LocalAds.BannerStrip.Visible);
    }

    [Fact]
    public void Hiding_keeps_the_banner_loaded_unless_asked_to_destroy_it()
    {
        var (ads, levels) = StartScene();
        levels.currentLevel = 1;
        ads.ShowBanner();

        ads.HideBanner(true);
        Assert.False(LocalAds.BannerStrip.Visible);
        ads.ShowBanner();
        Assert.True(LocalAds.BannerStrip.Visible); // back at once, no new load

        ads.HideBanner(false);
        Assert.False(LocalAds.BannerStrip.Created);
    }

    [Fact]
    public void A_loaded_banner_counts_as_a_show_and_its_impression_is_paid()
    {
        StartScene();
        Step();
        // No test line calls ShowBanner here, so loading alone must produce the line.
        // Assert.Single also fails on a second one, which catches double reporting.
        Assert.Equal(new AdLine("Show", "Banner", LocalAds.NetworkName, "ad_banner", null), Assert.Single(AdLines()));
        var revenue = Assert.Single(LocalAttribution.Revenues);
        Assert.Equal((GameConstants.BannerAdUnitId, "USD"), (revenue.AdRevenueUnit, revenue.Currency));
    }
}
