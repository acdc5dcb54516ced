/*
 * Writes save files that are cut, garbled or wrongly shaped, loads them, and checks which records
 * return and which files remain. The main save, its .bak and its .tmp lie in the test's own
 * folder, and a damaged file must survive there as a .corrupt- copy. Load is the usual way in: it
 * also checks that each returned record is one of the originals, so tests that alter a record's
 * text call the save module directly.
 */
using System.Text;
using System.Text.Json;
using Tavrel.Core.SaveSystem;
using Tavrel.Engine;

namespace Tavrel.Brimlet.Tests.Core;

/// <summary>Damaged save files never throw into the game and give back every record that can still be read.</summary>
public class DamagedSaveFileTests : CoreTestBase
{
    /// <summary>
    /// The order matters: the shapes below pick records by index, and the truncation test expects
    /// them to be lost from the last one backwards.
    /// </summary>
    private static readonly (string key, string text)[] Good =
    {
        ("EconomyData", "{\"Coins\":120.5,\"Caps\":3.0,\"Life\":5}"),
        ("GameLevelSaveData", "{\"LastLoadedLevel\":7,\"LastLoadedSubLevel\":1}"),
        ("TutorialSaveData", "{\"IsTutorialCompleted\":true,\"CurrentStep\":4}"),
        ("QuestSaveData", "{\"CurrentQuestObjectIndex\":2}"),
    };

    /// <summary>
    /// A property, so the path is read at each use, after the base constructor has set up this
    /// test's folder.
    /// </summary>
    private static string Main => GameConstants.SavePath;

    /// <summary>
    /// A record is a pair at the same index in two arrays. Its text is itself JSON, stored as an
    /// escaped string inside the outer JSON.
    /// </summary>
    private static string Container(IEnumerable<(string key, string text)> records)
        => "{\"keys\":[" + string.Join(",", records.Select(r => JsonSerializer.Serialize(r.key))) +
           "],\"values\":[" + string.Join(",", records.Select(r => JsonSerializer.Serialize(r.text))) + "]}";

    private static readonly string GoodFile = Container(Good);

    /// <summary>
    /// Writes exactly the given characters with no byte order mark added, so a test controls the
    /// file to the byte.
    /// </summary>
    private static void Write(string path, string text) => File.WriteAllBytes(path, new UTF8Encoding(false).GetBytes(text));

    /// <summary>Loads, and checks that what came back is exactly a subset of the original records.</summary>
    private static Dictionary<string, string> Load()
    {
        SaveAndLoadModule.LoadAllData();
        // Copies the map, because the module's own one is static and another load may change it.
        var map = new Dictionary<string, string>(SaveAndLoadModule.allData);
        foreach (var pair in map) Assert.Contains((pair.Key, pair.Value), Good);
        return map;
    }

    private string[] CorruptCopies() => Directory.GetFiles(DataDir, "*.corrupt-*");

    [Fact]
    public void ACleanFile_LoadsSilently_AndLeavesNothingBeside()
    {
        Write(Main, GoodFile);
        using var log = Log.Capture();
        Assert.Equal(Good.Length, Load().Count);
        Assert.Empty(log.Entries);
        Assert.Single(Directory.GetFiles(DataDir));
    }

    [Fact]
    public void TruncatedAtEveryLength_KeepsEachRecordWhoseTextIsComplete()
    {
        // End offset of each complete value string in the file.
        var ends = new List<int>();
        // Starts the search at the values, and each later search where the last one ended, so the
        // offsets come out in file order.
        int at = GoodFile.IndexOf("\"values\":[", StringComparison.Ordinal);
        foreach (var (_, text) in Good)
        {
            var literal = JsonSerializer.Serialize(text);
            at = GoodFile.IndexOf(literal, at, StringComparison.Ordinal) + literal.Length;
            ends.Add(at);
        }

        // Starts at 0, an empty file, and stops one short of the full length, so each prefix
        // counts as damaged.
        for (int length = 0; length < GoodFile.Length; length++)
        {
            // Clears the copies and the rewritten save of the previous length, which would
            // otherwise upset the single-copy check.
            foreach (var file in Directory.GetFiles(DataDir)) File.Delete(file);
            var prefix = GoodFile.Substring(0, length);
            Write(Main, prefix);

            using var log = Log.Capture();
            var loaded = Load();

            // A record counts as soon as its closing quote is inside the prefix; one character
            // less and it is lost.
            Assert.Equal(ends.Count(e => e <= length), loaded.Count);
            Assert.Single(log.Messages(LogLevel.Warning));
            Assert.Equal(prefix, File.ReadAllText(Assert.Single(CorruptCopies())));
        }
    }

    [Fact]
    public void TruncatedWithABackup_RecoversEveryKey_PreferringTheNewerText()
    {
        // Only the economy text differs from the backup, so its value afterwards shows which file
        // it came from.
        var newer = Good.Select(r => r.key == "EconomyData" ? (r.key, "{\"Coins\":999.0}") : r).ToArray();
        var newerFile = Container(newer);
        int cut = newerFile.Length - 20; // inside the last value

        Write(Main + ".bak", GoodFile);
        Write(Main, newerFile.Substring(0, cut));
        // The cut save supplies the first three records, and the backup supplies only the quest
        // record, whose text was cut.
        SaveAndLoadModule.LoadAllData();

        Assert.Equal(Good.Select(r => r.key), SaveAndLoadModule.allData.Keys);
        Assert.Equal("{\"Coins\":999.0}", SaveAndLoadModule.allData["EconomyData"]);
        Assert.Equal(Good[3].text, SaveAndLoadModule.allData["QuestSaveData"]);

        // The recovered save is whole again: a second start reads it silently.
        using var log = Log.Capture();
        SaveAndLoadModule.LoadAllData();
        Assert.Equal(4, SaveAndLoadModule.allData.Count);
        Assert.Empty(log.Entries);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(64)]
    [InlineData(4096)]
    public void RandomBytes_NeverThrow_AndTheBackupFillsIn(int size)
    {
        var bytes = new byte[size];
        // Seeding with the size gives the same bytes on each run, so a failure can be repeated.
        new Random(size).NextBytes(bytes);
        File.WriteAllBytes(Main, bytes);
        Assert.Empty(Load());
        Assert.Equal(bytes, File.ReadAllBytes(Assert.Single(CorruptCopies())));

        // The first load moved the damaged file aside, so it has to be written again before the
        // backup is tried.
        File.WriteAllBytes(Main, bytes);
        Write(Main + ".bak", GoodFile);
        Assert.Equal(Good.Length, Load().Count);
    }

    /// <summary>
    /// Pairs are matched by index, and a bad half drops only its own pair: with 7 as the first key,
    /// the second key still gets the second value. A value written as a plain object is accepted
    /// and comes back as its own text.
    /// </summary>
    public static TheoryData<string, string, string[]> Shapes => new()
    {
        // name, file text, keys expected back
        { "more keys than values", "{\"keys\":[\"EconomyData\",\"GameLevelSaveData\",\"QuestSaveData\"],\"values\":[" + J(Good[0].text) + "," + J(Good[1].text) + "]}", new[] { "EconomyData", "GameLevelSaveData" } },
        { "more values than keys", "{\"keys\":[\"EconomyData\"],\"values\":[" + J(Good[0].text) + "," + J(Good[1].text) + "]}", new[] { "EconomyData" } },
        { "a number among the values", "{\"keys\":[\"EconomyData\",\"GameLevelSaveData\"],\"values\":[42," + J(Good[1].text) + "]}", new[] { "GameLevelSaveData" } },
        { "a record written as an object", "{\"keys\":[\"EconomyData\",\"QuestSaveData\"],\"values\":[" + Good[0].text + "," + J(Good[3].text) + "]}", new[] { "EconomyData", "QuestSaveData" } },
        { "a number among the keys", "{\"keys\":[7,\"GameLevelSaveData\"],\"values\":[" + J(Good[0].text) + "," + J(Good[1].text) + "]}", new[] { "GameLevelSaveData" } },
        { "keys not an array", "{\"keys\":\"EconomyData\",\"values\":[" + J(Good[0].text) + "]}", new string[0] },
        { "values missing", "{\"keys\":[\"EconomyData\"]}", new string[0] },
        { "top level is an array", "[" + J(Good[0].text) + "]", new string[0] },
        { "plain text", "hello", new string[0] },
        { "null", "null", new string[0] },
        { "only spaces", "  \n ", new string[0] },
        { "trailing garbage", Container(Good.Take(2)) + "xx", new[] { "EconomyData", "GameLevelSaveData" } },
        { "bad escape in the last value", "{\"keys\":[\"EconomyData\",\"QuestSaveData\"],\"values\":[" + J(Good[0].text) + ",\"\\q\"]}", new[] { "EconomyData" } },
        { "a raw line break inside the last value", "{\"keys\":[\"EconomyData\",\"QuestSaveData\"],\"values\":[" + J(Good[0].text) + ",\"{\n}\"]}", new[] { "EconomyData" } },
    };

    private static string J(string s) => JsonSerializer.Serialize(s);

    [Theory]
    [MemberData(nameof(Shapes))]
    public void WrongShapes_KeepEveryReadableRecord_AndTheDamagedFile(string name, string text, string[] expected)
    {
        Write(Main, text);
        using var log = Log.Capture();

        var loaded = Load();

        Assert.True(expected.SequenceEqual(loaded.Keys), name + ": got " + string.Join(",", loaded.Keys));
        Assert.Single(log.Messages(LogLevel.Warning));
        Assert.Equal(text, File.ReadAllText(Assert.Single(CorruptCopies())));
        // A main file exists afterwards only if something was recovered; otherwise no empty save
        // takes its place.
        Assert.Equal(expected.Length > 0, File.Exists(Main));
    }

    [Fact]
    public void ValidJsonInOtherOrderOrWithABom_IsReadAsIs()
    {
        // The arrays are found by name, so their order and the unknown "extra" field do not count
        // as damage.
        Write(Main, "\uFEFF{\"values\":[" + J(Good[1].text) + "],\"extra\":{\"a\":[1]},\"keys\":[\"GameLevelSaveData\"]}");
        using var log = Log.Capture();
        Assert.Equal(new[] { "GameLevelSaveData" }, Load().Keys);
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void BytesThatAreNotUtf8_CountAsDamage_ButTheRecordsAreKept()
    {
        var bytes = new UTF8Encoding(false).GetBytes(GoodFile).ToList();
        // 0xC3 opens a two-byte sequence and 0x28 cannot continue it, so the text is invalid
        // UTF-8. The character index serves as a byte index because the file is plain ASCII.
        bytes.InsertRange(GoodFile.IndexOf("Coins", StringComparison.Ordinal), new byte[] { 0xC3, 0x28 });
        File.WriteAllBytes(Main, bytes.ToArray());

        // Called directly because the economy text is no longer the original, which Load would
        // reject.
        SaveAndLoadModule.LoadAllData();

        Assert.Equal(Good.Length, SaveAndLoadModule.allData.Count);
        Assert.Single(CorruptCopies());
    }

    [Fact]
    public void AKillBetweenTheTwoRenames_IsFinishedFromTheFlushedTemporaryFile()
    {
        // There is no main file here. The temporary file is whole and holds all four records, so
        // it must win over the backup, which has one.
        Write(Main + ".tmp", GoodFile);
        Write(Main + ".bak", Container(Good.Take(1)));

        Assert.Equal(Good.Length, Load().Count);
        Assert.False(File.Exists(Main + ".tmp"));
        Assert.Empty(CorruptCopies());

        using var log = Log.Capture();
        Assert.Equal(Good.Length, Load().Count); // now from a whole main file
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void AHalfWrittenTemporaryFile_IsIgnored()
    {
        Write(Main, GoodFile);
        // Thirty characters end inside the list of keys, so this file holds no readable record.
        // Beside a whole main file it is removed without a log entry.
        Write(Main + ".tmp", GoodFile.Substring(0, 30));

        using var log = Log.Capture();
        Assert.Equal(Good.Length, Load().Count);
        Assert.Empty(log.Entries);
        Assert.False(File.Exists(Main + ".tmp"));

        File.Delete(Main);
        Write(Main + ".tmp", GoodFile.Substring(0, 30));
        Write(Main + ".bak", Container(Good.Take(2)));
        // With the main file gone too, the two records can only come from the backup.
        Assert.Equal(2, Load().Count);
    }

    /// <summary>
    /// If the bad backup stayed in place, a later start would read it again, so both files get a
    /// copy and neither original remains.
    /// </summary>
    [Fact]
    public void ADamagedBackup_IsMovedAsideTooSoItCannotReturnLater()
    {
        Write(Main, "{\"keys\":[\"EconomyData\"");
        Write(Main + ".bak", "garbage");

        Assert.Empty(Load());
        Assert.Equal(2, CorruptCopies().Length);
        Assert.False(File.Exists(Main));
        Assert.False(File.Exists(Main + ".bak"));
    }
}
