using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Tavrel.Brimlet.Economy;
using Tavrel.Core.SaveSystem;
using Tavrel.Engine;

namespace Tavrel.Brimlet.Reliability;

/// <summary>
/// Kills the game (SIGKILL) at random moments of a headless autoplay that also holds the quest button, on one
/// data folder, again and again. After each kill the save must load cleanly with all four records, and the
/// economy in it must be the balance the player last had: the latest totals the analytics log reached, or
/// newer ones from the frame the kill cut short (analytics are delivered later in the frame than the save).
/// </summary>
internal static class KillRun
{
    private static readonly string[] Keys = { "EconomyData", "GameLevelSaveData", "TutorialSaveData", "QuestSaveData" };

    public static int Run(int kills, string app, int seed, TextWriter output)
    {
        if (app == null || !File.Exists(app))
        {
            output.WriteLine("kills: --app must name the built Brimlet.App.dll");
            return 2;
        }
        Log.ConsoleEnabled = false;
        var random = new Random(seed);
        var dir = Path.Combine(Path.GetTempPath(), "brimlet-long-kills-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
        Directory.CreateDirectory(dir);

        int ahead = 0, levelMax = 0;
        for (int k = 1; k <= kills; k++)
        {
            using (var child = Process.Start(Start(app, dir, k)))
            {
                Thread.Sleep(random.Next(300, 4000));
                if (child.HasExited)
                {
                    output.WriteLine("kills: the game ended by itself before kill " + k + ": " + child.StandardError.ReadToEnd());
                    return 1;
                }
                child.Kill(entireProcessTree: true);
                child.WaitForExit();
            }
            var fault = Verify(dir, out bool wasAhead, out int level);
            if (wasAhead) ahead++;
            levelMax = Math.Max(levelMax, level);
            if (fault != null)
            {
                output.WriteLine("kills FAILED at kill " + k + " (seed " + seed + "): " + fault + "\n  data folder kept: " + dir);
                return 1;
            }
            if (k % 10 == 0) output.WriteLine("kills: " + k + " done, level " + (levelMax + 1) + " reached, " + ahead + " saves ahead of the log");
        }
        output.WriteLine("kills passed: " + kills + " kills, every save whole, economy as the player last had it");
        Directory.Delete(dir, true);
        return 0;
    }

    private static ProcessStartInfo Start(string app, string dir, int run)
    {
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { app, "--headless", "--autoplay", "--data-dir", dir, "--seed", run.ToString(CultureInfo.InvariantCulture), "--seconds", "100000" })
            start.ArgumentList.Add(a);
        return start;
    }

    /// <summary>The first problem with what the killed run left, or null.</summary>
    private static string Verify(string dir, out bool ahead, out int level)
    {
        ahead = false;
        level = 0;
        var save = Path.Combine(dir, "saveData.json");
        if (!File.Exists(save)) return null; // killed before the first save: a fresh start next time
        var warnings = new List<string>();
        void Listen(LogEntry e) { if (e.Level != LogLevel.Info) warnings.Add(e.Message); }
        Log.Written += Listen;
        try
        {
            Application.SetPersistentDataPath(dir);
            // Read from a copy: the loader may repair files, and the next run must meet exactly what the kill left.
            var copy = Path.Combine(Path.GetTempPath(), "brimlet-kill-check-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
            if (Directory.Exists(copy)) Directory.Delete(copy, true);
            Directory.CreateDirectory(copy);
            foreach (var f in Directory.GetFiles(dir)) File.Copy(f, Path.Combine(copy, Path.GetFileName(f)));
            Application.SetPersistentDataPath(copy);
            SaveAndLoadModule.LoadAllData();
            Application.SetPersistentDataPath(null);
            if (warnings.Count > 0) return "loading the save warned: " + warnings[0];
            foreach (var key in Keys)
                if (!SaveAndLoadModule.allData.ContainsKey(key)) return "the save lacks " + key;
            var economy = new EconomyRewards();
            economy.Load(SaveAndLoadModule.allData["EconomyData"]);
            using (var doc = JsonDocument.Parse(SaveAndLoadModule.allData["GameLevelSaveData"]))
                if (doc.RootElement.TryGetProperty("LastLoadedLevel", out var l) && l.TryGetInt32(out var li)) level = li;
            if (warnings.Count > 0) return "reading the economy warned: " + warnings[0];
            return Compare(economy, Path.Combine(dir, "analytics.jsonl"), out ahead);
        }
        finally
        {
            Log.Written -= Listen;
        }
    }

    /// <summary>
    /// The saved totals against the last totals the log shows for each currency. Equal is the usual case;
    /// otherwise the save is newer, and the difference must be what one more change of that kind does:
    /// a gain, or a spend the player was making (a price, a life for a restart, caps during a hold).
    /// </summary>
    private static string Compare(EconomyRewards saved, string analytics, out bool ahead)
    {
        ahead = false;
        if (!File.Exists(analytics)) return null;
        float? coins = null, caps = null, lives = null;
        string capsEvent = null;
        foreach (var line in File.ReadLines(analytics))
        {
            JsonDocument doc;
            try { doc = JsonDocument.Parse(line); }
            catch (JsonException) { continue; } // the kill may cut the last line short
            using (doc)
            {
                var root = doc.RootElement;
                if (!root.TryGetProperty("kind", out var kind) || kind.GetString() != "design") continue;
                if (!root.TryGetProperty("value", out var v)) continue;
                var name = root.GetProperty("name").GetString();
                float value = v.GetSingle();
                if (name.EndsWith("_coins", StringComparison.Ordinal)) coins = value;
                else if (name.EndsWith("_caps", StringComparison.Ordinal)) { caps = value; capsEvent = name; }
                else if (name.EndsWith("_life", StringComparison.Ordinal)) lives = value;
            }
        }
        if (coins.HasValue && saved.Coins != coins.Value)
        {
            ahead = true;
            if (saved.Coins < coins.Value && coins.Value - saved.Coins != 90f && coins.Value - saved.Coins != 30f)
                return "coins " + saved.Coins + " in the save, below the " + coins.Value + " the player last had, by no price";
        }
        if (caps.HasValue && saved.Caps != caps.Value)
        {
            ahead = true;
            if (saved.Caps < caps.Value && capsEvent != "player_consume_caps")
                return "caps " + saved.Caps + " in the save, below the " + caps.Value + " the player last had, while not spending them";
        }
        if (lives.HasValue && saved.Life != (int)lives.Value)
        {
            ahead = true;
            if (saved.Life < (int)lives.Value - 1)
                return "lives " + saved.Life + " in the save, below the " + lives.Value + " the player last had";
        }
        if (saved.Coins < 0 || saved.Caps < 0 || saved.Life < 0) return "negative balance in the save: " + saved;
        return null;
    }
}
