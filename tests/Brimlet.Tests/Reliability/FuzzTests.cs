using CsCheck;
using Tavrel.Brimlet.Content;
using Tavrel.Brimlet.Economy;
using Tavrel.Brimlet.Levels;
using Tavrel.Brimlet.Quest;
using Tavrel.Brimlet.TutorialSystem;
using Tavrel.Core.SaveSystem;
using Tavrel.Engine;

namespace Tavrel.Brimlet.Tests.Reliability;

/// <summary>
/// Random and mutated text fed to the save-file reader and the content reader. Whatever is on disk, the save
/// loads without an exception and gives every record a readable value; a bad level file is reported, never
/// thrown out of the reader.
/// </summary>
public class FuzzTests : ReliabilityTestBase
{
    private const string GoodSave =
        "{\"keys\":[\"EconomyData\",\"GameLevelSaveData\",\"TutorialSaveData\",\"QuestSaveData\"],\"values\":[" +
        "\"{\\\"Coins\\\":120,\\\"Caps\\\":7.5,\\\"Life\\\":4,\\\"TimeInString\\\":\\\"5/1/2024 12:30:00 PM\\\"}\"," +
        "\"{\\\"LastLoadedLevel\\\":3,\\\"LastLoadedSubLevel\\\":1}\"," +
        "\"{\\\"IsTutorialCompleted\\\":true,\\\"CurrentStep\\\":2}\"," +
        "\"{\\\"CurrentQuestObjectIndex\\\":1,\\\"CurrentQuestPartIndex\\\":2,\\\"CurrentQuestPartProgression\\\":0.25}\"]}";

    // Characters that matter to a JSON reader, plus a few that do not fit UTF-16 pairs or ASCII.
    private static readonly Gen<char> JsonChar = Gen.OneOf(
        Gen.OneOf('{', '}', '[', ']', '"', '\\', ',', ':', '0', '9', '-', '.', 'e', 'u', 'n', ' ', '\n', '\u00e9', '\ud800', '\udc00', '\0'),
        Gen.Char);

    /// <summary>A text with a handful of edits: delete, insert, replace, cut, repeat a span.</summary>
    private static Gen<string> Mutated(string text) =>
        Gen.Select(Gen.Int[0, 4], Gen.Int[0, int.MaxValue], Gen.Int[1, 40], JsonChar, (op, at, length, c) => (op, at, length, c)).Array[1, 6].Select(edits =>
        {
            var s = new System.Text.StringBuilder(text);
            foreach (var (op, at, length, c) in edits)
            {
                if (s.Length == 0) { s.Append(c); continue; }
                int p = at % s.Length;
                switch (op)
                {
                    case 0: s.Remove(p, Math.Min(length, s.Length - p)); break;
                    case 1: s.Insert(p, c); break;
                    case 2: s[p] = c; break;
                    case 3: s.Length = p; break;
                    default: s.Insert(p, s.ToString(p, Math.Min(length, s.Length - p))); break;
                }
            }
            return s.ToString();
        });

    // The long runs raise the counts (tests/long/fuzz); a plain test run keeps them quick.
    private static long Iterations(long quick) =>
        long.TryParse(Environment.GetEnvironmentVariable("BRIMLET_FUZZ_SCALE"), out var scale) && scale > 1 ? quick * scale : quick;

    private static Gen<string> AnySaveText => Gen.OneOf(Mutated(GoodSave), Gen.String, JsonChar.Array[0, 300].Select(a => new string(a)));

    [Fact]
    public void The_save_container_reader_survives_any_text()
    {
        AnySaveText.Sample(text =>
        {
            var parsed = SaveFileParser.Parse(text);
            Assert.True(parsed.Clean || parsed.Problem != null);
            foreach (var record in parsed.Records) Assert.NotNull(record.Key);
        }, iter: Iterations(20_000), threads: 1);
    }

    [Fact]
    public void Any_save_file_loads_every_record_without_an_exception()
    {
        var path = GameConstants.SavePath;
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using var log = Log.Capture();
        Gen.OneOf(AnySaveText.Select(System.Text.Encoding.UTF8.GetBytes), Gen.Byte.Array[0, 400]).Sample(bytes =>
        {
            foreach (var f in Directory.GetFiles(DataDir)) File.Delete(f);
            File.WriteAllBytes(path, bytes);
            SaveAndLoadModule.LoadAllData();
            var economy = (EconomyRewards)SaveAndLoadModule.LoadSingle(GameConstants.ECONOMY_SAVE_DATA_KEY, new EconomyRewards(10, 0, 5));
            SaveAndLoadModule.LoadSingle(GameConstants.GAME_LEVEL_SAVE_DATA, new GameLevelSaveData());
            SaveAndLoadModule.LoadSingle(GameConstants.TUTORIAL_SAVE_DATA_KEY, new TutorialData());
            SaveAndLoadModule.LoadSingle(GameConstants.QUEST_SAVE_DATA_KEY, new QuestData());
            Assert.Equal(4, CountGameKeys());
            // What was loaded is written back whole: the next start reads it cleanly.
            SaveAndLoadModule.LoadAllData();
            Assert.Equal(4, CountGameKeys());
            Assert.False(float.IsNaN(economy.Coins));
        }, iter: Iterations(1_500), threads: 1);
    }

    private static int CountGameKeys()
    {
        int n = 0;
        foreach (var key in new[] { GameConstants.ECONOMY_SAVE_DATA_KEY, GameConstants.GAME_LEVEL_SAVE_DATA, GameConstants.TUTORIAL_SAVE_DATA_KEY, GameConstants.QUEST_SAVE_DATA_KEY })
            if (SaveAndLoadModule.allData.ContainsKey(key)) n++;
        return n;
    }

    [Fact]
    public void A_damaged_level_file_is_reported_and_never_thrown()
    {
        var levels = Directory.GetFiles(Path.Combine(ContentDir, CatalogueReader.LevelsFolder), "*.json");
        var samples = new List<string>();
        foreach (var f in levels)
            if (Path.GetFileName(f) != "catalogue.json") samples.Add(File.ReadAllText(f));
        Gen.Int[0, samples.Count - 1].SelectMany(i => Mutated(samples[i])).Sample(text =>
        {
            var errors = new ContentErrors { File = "levels/fuzzed.json" };
            var level = LevelFileReader.ReadText(text, errors);
            if (level != null) LevelRecordValidator.Validate(level, errors);
            Assert.True(level != null || errors.Count > 0);
        }, iter: Iterations(4_000), threads: 1);
    }

    [Fact]
    public void A_level_text_with_half_a_surrogate_pair_is_reported()
    {
        // Found by the mutated level files: the JSON reader throws a different exception for broken UTF-16.
        var errors = new ContentErrors { File = "levels/broken.json" };
        Assert.Null(LevelFileReader.ReadText("{\"name\": \"a\ud800b\"}", errors));
        Assert.Single(errors.Messages);
    }

    [Fact]
    public void An_unreadable_economy_record_is_taken_from_the_backup_not_reset()
    {
        // A whole container whose economy text is cut short: the record owner cannot read it, but the backup
        // (the save before) still holds the player's coins.
        var path = GameConstants.SavePath;
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, "{\"keys\":[\"EconomyData\"],\"values\":[\"{\\\"Coins\\\":97,\\\"Ca\"]}");
        File.WriteAllText(path + ".bak", "{\"keys\":[\"EconomyData\"],\"values\":[\"{\\\"Coins\\\":96,\\\"Caps\\\":3,\\\"Life\\\":2,\\\"TimeInString\\\":\\\"\\\"}\"]}");
        SaveAndLoadModule.LoadAllData();
        var economy = (EconomyRewards)SaveAndLoadModule.LoadSingle(GameConstants.ECONOMY_SAVE_DATA_KEY, new EconomyRewards(10, 0, 5));
        Assert.Equal((96f, 3f, 2), (economy.Coins, economy.Caps, economy.Life));
        SaveAndLoadModule.LoadAllData();
        Assert.Contains("\"Coins\":96", SaveAndLoadModule.allData[GameConstants.ECONOMY_SAVE_DATA_KEY]);
    }
}
