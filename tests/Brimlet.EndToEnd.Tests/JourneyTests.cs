using System.Text.Json;
using Tavrel.Brimlet.Bot;
using Tavrel.Brimlet.Events;
using Tavrel.Brimlet.SceneSetup;
using Tavrel.Core.SaveSystem;
using Tavrel.Engine;
using Screen = Tavrel.Brimlet.Bot.ScreenPilot.Screen;

namespace Tavrel.Brimlet.EndToEnd.Tests;

/// <summary>
/// The real scene from the authored content, headless at 1/60 s a step, played from a fresh save by the
/// autoplay component exactly as the <c>--autoplay</c> run adds it.
/// </summary>
public sealed class JourneyTests : IDisposable
{
    private const float Step = 1f / 60f;
    private const float Limit = 900f;
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "brimlet-journey-" + Guid.NewGuid().ToString("N"));

    public JourneyTests()
    {
        WorldReset.ForTest(dataDir, new DateTime(2024, 5, 1, 12, 0, 0));
        SaveAndLoadModule.LoadAllData();
    }

    public void Dispose()
    {
        WorldReset.ForTest(null, null);
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }

    private static string ContentDir([System.Runtime.CompilerServices.CallerFilePath] string here = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", "..", "content"));

    [Fact]
    public void A_fresh_save_plays_through_level_complete_both_revives_a_game_over_and_a_restart()
    {
        var scene = SceneBuilder.Build(ContentDir());
        var driver = new GameObject("AutoPlayer");
        driver.transform.SetParent(scene.Root.transform, false);
        var auto = driver.AddComponent<AutoPlayer>();

        var screens = new List<string>();
        var presses = new List<string>();
        var coinChanges = new List<float>();
        float lastCoins = float.NaN;
        GameEvents.OnEconomyUpdated += r =>
        {
            if (!float.IsNaN(lastCoins) && r.Coins != lastCoins) coinChanges.Add(r.Coins - lastCoins);
            lastCoins = r.Coins;
        };
        ScreenPilot pilot = null;
        int restartsAtCoinRevive = -1;
        bool backAfterRestart = false;
        for (float t = 0f; t < Limit && !backAfterRestart; t += Step)
        {
            Scene.Step(Step);
            if (pilot == null)
            {
                pilot = auto.Player.Pilot;
                pilot.Pressed += presses.Add;
            }
            var screen = pilot.Current();
            string name = screen.ToString();
            if (screen == Screen.Game && scene.LevelsHandler.CurrentLevelObject != null)
                name += " " + BotPlayer.StageName(scene.LevelsHandler);
            if (screen != Screen.None && (screens.Count == 0 || screens[^1] != name)) screens.Add(name);
            if (pilot.CoinRevives > 0 && restartsAtCoinRevive < 0) restartsAtCoinRevive = pilot.Restarts;
            backAfterRestart = pilot.CoinRevives > 0 && pilot.VideoRevives > 0 && pilot.Restarts > Math.Max(0, restartsAtCoinRevive)
                && screen == Screen.Game;
        }
        string seen = string.Join(" > ", screens);
        Assert.True(backAfterRestart, "the journey did not reach a coin revive, a video revive and a restart after it in "
            + Limit + " s: " + string.Join(", ", presses));

        // The first stage starts by itself, is won, and the level-complete screen leads on to level 2.
        AssertInOrder(screens, seen, "Loading", "Game 1.0", "LevelUp", "Game 2.0");
        // Both kinds of revive put the board back; giving up leads to the game-over screen and a restart.
        AssertInOrder(presses, string.Join(", ", presses), "next", "revive with video", "close video", "decline revive", "restart");
        AssertInOrder(presses, string.Join(", ", presses), "revive with coins", "decline revive", "restart");
        AssertInOrder(screens, seen, "Revive", "GameOver", "Game");
        Assert.Contains("settings", presses);
        Assert.Contains("vibration off", presses);

        // Every coin spent was a revive at its price, and each restart took one life.
        var balance = scene.EconomyManager.EconomyRewarded;
        var spent = coinChanges.FindAll(d => d < 0f);
        Assert.Equal(pilot.CoinRevives, spent.Count);
        Assert.All(spent, d => Assert.Equal(-scene.GameManager.CoinsRequiredForRevival, d));
        Assert.Equal(0, pilot.LivesBought);
        Assert.Equal(scene.EconomyManager.MaxLives - pilot.Restarts, balance.Life);
        Assert.True(balance.Coins >= 0f);

        // What the save file holds is the balance on screen.
        using var file = JsonDocument.Parse(File.ReadAllText(Path.Combine(dataDir, "saveData.json")));
        var keys = file.RootElement.GetProperty("keys");
        var values = file.RootElement.GetProperty("values");
        string economy = null;
        for (int i = 0; i < keys.GetArrayLength(); i++)
            if (keys[i].GetString() == GameConstants.ECONOMY_SAVE_DATA_KEY) economy = values[i].GetString();
        Assert.NotNull(economy);
        using var saved = JsonDocument.Parse(economy);
        Assert.Equal(balance.Coins, saved.RootElement.GetProperty("Coins").GetSingle());
        Assert.Equal(balance.Caps, saved.RootElement.GetProperty("Caps").GetSingle());
        Assert.Equal(balance.Life, saved.RootElement.GetProperty("Life").GetInt32());
    }

    // Each expected entry begins an entry after the one before it (with anything in between): "Game" matches "Game 2.0".
    private static void AssertInOrder(List<string> actual, string shown, params string[] expected)
    {
        int at = 0;
        for (int i = 0; i < actual.Count && at < expected.Length; i++)
            if (actual[i].StartsWith(expected[at], StringComparison.Ordinal)) at++;
        Assert.True(at == expected.Length, "expected in order: " + string.Join(" > ", expected) + "\nseen: " + shown);
    }
}
