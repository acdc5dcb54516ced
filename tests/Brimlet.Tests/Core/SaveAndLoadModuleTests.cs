/*
 * Runs the save module against real files in the test data folder and reads them back with a
 * separate JSON parser. The module holds record texts by key in memory: LoadAllData fills that
 * store from the file, LoadSingle turns one text into a record or stores the given default, and
 * SaveSingle replaces one text and writes the whole store out. Tests of single records call
 * LoadAllData first, and some call it again to stand for a restart. A write goes through a .tmp
 * file and leaves the previous version as .bak.
 */
using System.Text;
using Tavrel.Core.SaveSystem;
using Tavrel.Engine;

namespace Tavrel.Brimlet.Tests.Core;

public class SaveAndLoadModuleTests : CoreTestBase
{
    /// <summary>
    /// The order matters: the fresh-install test loads them one by one and expects the file's keys
    /// to be the same prefix of this list.
    /// </summary>
    private static readonly string[] GameKeys =
    {
        GameConstants.ECONOMY_SAVE_DATA_KEY, GameConstants.GAME_LEVEL_SAVE_DATA,
        GameConstants.TUTORIAL_SAVE_DATA_KEY, GameConstants.QUEST_SAVE_DATA_KEY,
    };

    private static string Path_ => GameConstants.SavePath;

    private static SerializationWrapper ReadWrapper(string path)
    {
        var text = File.ReadAllText(path);
        var wrapper = new SerializationWrapper();
        using var doc = System.Text.Json.JsonDocument.Parse(text);
        // Pins the layout as well as the content: just these two properties, in this order, with a
        // key and its text sharing an index.
        Assert.Equal(new[] { "keys", "values" }, doc.RootElement.EnumerateObject().Select(p => p.Name));
        foreach (var k in doc.RootElement.GetProperty("keys").EnumerateArray()) wrapper.keys.Add(k.GetString());
        foreach (var v in doc.RootElement.GetProperty("values").EnumerateArray()) wrapper.values.Add(v.GetString());
        return wrapper;
    }

    private static void WriteFile(string text) => File.WriteAllText(Path_, text, new UTF8Encoding(false));

    private static string Container(params (string key, string value)[] records)
    {
        var sb = new StringBuilder("{\"keys\":[");
        // Serializing a string quotes and escapes it, so a record's JSON goes in as text, not as a
        // nested object.
        sb.Append(string.Join(",", records.Select(r => System.Text.Json.JsonSerializer.Serialize(r.key))));
        sb.Append("],\"values\":[");
        sb.Append(string.Join(",", records.Select(r => System.Text.Json.JsonSerializer.Serialize(r.value))));
        return sb.Append("]}").ToString();
    }

    [Fact]
    public void SavePath_IsTheDataFolderAndFileName()
        => Assert.Equal(Path.Combine(DataDir, "saveData.json"), GameConstants.SavePath);

    [Fact]
    public void FreshInstall_StoresEachDefaultAsItIsFirstLoaded_InOrder()
    {
        SaveAndLoadModule.LoadAllData();
        Assert.False(File.Exists(Path_));

        for (int i = 0; i < GameKeys.Length; i++)
        {
            var loaded = (SaveTestRecord)SaveAndLoadModule.LoadSingle(GameKeys[i], new SaveTestRecord(i));
            Assert.Equal(i, loaded.Value);
            // Each missing key is stored and written at once, so after i = 1 the file holds
            // exactly the first two keys.
            Assert.Equal(GameKeys.Take(i + 1), ReadWrapper(Path_).keys);
        }
        Assert.Equal(Enumerable.Range(0, 4).Select(i => SaveTestRecord.Text(i)), ReadWrapper(Path_).values);
    }

    [Fact]
    public void Stores_in_a_write_together_scope_reach_the_file_in_one_write_as_the_outermost_scope_ends_even_one_that_throws()
    {
        SaveAndLoadModule.LoadAllData();
        SaveAndLoadModule.SaveSingle("a", new SaveTestRecord(1));
        // The counter runs on across saves, so the checks below use the difference from here.
        long writes = SaveAndLoadModule.FileWrites;

        void StoreTwoAndFail()
        {
            // A using declaration disposes at method exit, also when an exception leaves it, and
            // that is when both stores are written.
            using var outer = SaveAndLoadModule.WriteTogether();
            SaveAndLoadModule.SaveSingle("a", new SaveTestRecord(2));
            using (SaveAndLoadModule.WriteTogether()) SaveAndLoadModule.SaveSingle("b", new SaveTestRecord(3));
            // Not even the inner scope's end has written.
            Assert.Equal(new[] { SaveTestRecord.Text(1) }, ReadWrapper(Path_).values);
            throw new InvalidOperationException();
        }
        Assert.Throws<InvalidOperationException>(StoreTwoAndFail);

        Assert.Equal(1, SaveAndLoadModule.FileWrites - writes);
        Assert.Equal(new[] { "a", "b" }, ReadWrapper(Path_).keys);
        Assert.Equal(new[] { SaveTestRecord.Text(2), SaveTestRecord.Text(3) }, ReadWrapper(Path_).values);
        // With no scope open, a store is written straight away again, taking the difference from 1
        // to 2.
        SaveAndLoadModule.SaveSingle("a", new SaveTestRecord(4));
        Assert.Equal(2, SaveAndLoadModule.FileWrites - writes);
    }

    private sealed class TextRecord : ISavable
    {
        public string Text;
        public string Save() => Text;
        public void Load(string json) => Text = json;
    }

    [Fact]
    public void TheFile_IsCompactUtf8WithoutBom_RecordsStoredAsEscapedStrings()
    {
        SaveAndLoadModule.LoadAllData();
        // The text need not be valid JSON. Its quotes, line break and backslash are escaped to fit
        // in a JSON string, while é stays as plain UTF-8.
        SaveAndLoadModule.SaveSingle("GameLevelSaveData", new TextRecord { Text = "{\"n\":\"é\n\\\"}" });

        var bytes = File.ReadAllBytes(Path_);
        Assert.Equal((byte)'{', bytes[0]);
        Assert.Equal("{\"keys\":[\"GameLevelSaveData\"],\"values\":[\"{\\\"n\\\":\\\"é\\n\\\\\\\"}\"]}",
            Encoding.UTF8.GetString(bytes));

        SaveAndLoadModule.LoadAllData();
        var back = (TextRecord)SaveAndLoadModule.LoadSingle("GameLevelSaveData", new TextRecord());
        Assert.Equal("{\"n\":\"é\n\\\"}", back.Text);
    }

    [Fact]
    public void InTheEditor_TheFileIsIndented_AndReadsBackTheSame()
    {
        Application.isEditor = true;
        SaveAndLoadModule.LoadAllData();
        SaveAndLoadModule.SaveSingle("A", new SaveTestRecord(1));
        SaveAndLoadModule.SaveSingle("B", new SaveTestRecord(2));

        Assert.Contains("\n", File.ReadAllText(Path_));
        SaveAndLoadModule.LoadAllData();
        Assert.Equal(2, ((SaveTestRecord)SaveAndLoadModule.LoadSingle("B", new SaveTestRecord(0))).Value);
    }

    [Fact]
    public void AFileWithOnlyTheLevelRecord_LoadsIt_AndAddsTheOthersAsDefaults()
    {
        WriteFile(Container(("GameLevelSaveData", SaveTestRecord.Text(12, "lvl"))));
        SaveAndLoadModule.LoadAllData();

        var level = (SaveTestRecord)SaveAndLoadModule.LoadSingle("GameLevelSaveData", new SaveTestRecord(-1));
        // Not in the file, so the default 50 is kept and its key is appended after the one already
        // there.
        var economy = (SaveTestRecord)SaveAndLoadModule.LoadSingle("EconomyData", new SaveTestRecord(50));

        Assert.Equal((12, "lvl"), (level.Value, level.Name));
        Assert.Equal(50, economy.Value);
        Assert.Equal(new[] { "GameLevelSaveData", "EconomyData" }, ReadWrapper(Path_).keys);
    }

    [Fact]
    public void SavingOneRecord_KeepsEveryOtherText_IncludingUnknownKeys()
    {
        var unknown = "{\"legacy\":[1,2,3]}";
        WriteFile(Container(("Legacy", unknown), ("QuestSaveData", SaveTestRecord.Text(4))));
        SaveAndLoadModule.LoadAllData();

        SaveAndLoadModule.SaveSingle("EconomyData", new SaveTestRecord(90));
        // Saving a key again replaces its text in place: 91 takes over from 90 and the key is
        // listed once.
        SaveAndLoadModule.SaveSingle("EconomyData", new SaveTestRecord(91));

        var wrapper = ReadWrapper(Path_);
        Assert.Equal(new[] { "Legacy", "QuestSaveData", "EconomyData" }, wrapper.keys);
        Assert.Equal(new[] { unknown, SaveTestRecord.Text(4), SaveTestRecord.Text(91) }, wrapper.values);
    }

    [Fact]
    public void ARecordTextMissingAField_LoadsThatFieldAsEmpty()
    {
        WriteFile(Container(("EconomyData", "{\"Value\":7}")));
        SaveAndLoadModule.LoadAllData();

        // Load assigns the whole struct from the JSON, so the default's name does not survive and
        // Name ends as null.
        var loaded = (SaveTestRecord)SaveAndLoadModule.LoadSingle("EconomyData", new SaveTestRecord(1, "default"));
        Assert.Equal((7, (string)null), (loaded.Value, loaded.Name));
    }

    [Fact]
    public void EachWrite_KeepsThePreviousFileAsTheBackup()
    {
        SaveAndLoadModule.LoadAllData();
        SaveAndLoadModule.SaveSingle("EconomyData", new SaveTestRecord(1));
        // The first save creates the file with 1; this one turns that version into the backup and
        // puts 2 in its place.
        SaveAndLoadModule.SaveSingle("EconomyData", new SaveTestRecord(2));

        Assert.Equal(SaveTestRecord.Text(1), ReadWrapper(Path_ + ".bak").values[0]);
        Assert.Equal(SaveTestRecord.Text(2), ReadWrapper(Path_).values[0]);
        Assert.False(File.Exists(Path_ + ".tmp"));
    }

    [Fact]
    public void A_save_over_a_longer_leftover_temporary_file_writes_only_the_new_text()
    {
        SaveAndLoadModule.LoadAllData();
        File.WriteAllText(Path_ + ".tmp", new string('x', 4096)); // left by a run killed mid-save
        SaveAndLoadModule.SaveSingle("EconomyData", new SaveTestRecord(3));

        Assert.Equal(SaveTestRecord.Text(3), ReadWrapper(Path_).values[0]);
        Assert.False(File.Exists(Path_ + ".tmp"));
    }

    /// <summary>Sets a field, then fails, as a hand-written Load might on bad text.</summary>
    private sealed class FragileRecord : ISavable
    {
        public int Value;
        public string Save() => "{\"Value\":" + Value + "}";
        public void Load(string json)
        {
            // Spoils the value before failing, so a caller that went on using this half-loaded
            // object would show -999.
            Value = -999;
            if (!json.StartsWith("{\"Value\":")) throw new FormatException("not a record");
            // The prefix is 9 characters and the closing brace 1: a text of 11 characters ending
            // in 5 and a brace gives Substring(9, 1), which is 5.
            Value = int.Parse(json.Substring(9, json.Length - 10));
        }
    }

    [Fact]
    public void AnUnreadableRecordText_StartsFromDefaults_KeepsTheTextAside_AndDoesNotThrow()
    {
        WriteFile(Container(("EconomyData", "garbage!"), ("QuestSaveData", "{\"Value\":5}")));
        SaveAndLoadModule.LoadAllData();

        using var log = Log.Capture();
        var economy = (FragileRecord)SaveAndLoadModule.LoadSingle("EconomyData", new FragileRecord { Value = 50 });
        var quest = (FragileRecord)SaveAndLoadModule.LoadSingle("QuestSaveData", new FragileRecord());

        // 50 is the default as it stood before the failed Load, and the quest record beside the
        // bad one still loads.
        Assert.Equal((50, 5), (economy.Value, quest.Value));
        Assert.Equal(new[] { "{\"Value\":50}", "{\"Value\":5}" }, ReadWrapper(Path_).values);
        var kept = Directory.GetFiles(DataDir, "saveData.json.corrupt-*");
        Assert.Contains("garbage!", File.ReadAllText(Assert.Single(kept)));
        Assert.NotEmpty(log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void SaveAndLoadOfAMap_TouchOnlyTheFile()
    {
        SaveAndLoadModule.LoadAllData();
        SaveAndLoadModule.SaveSingle("Kept", new SaveTestRecord(1));

        // Save with a map replaces the file's content but not the in-memory store, which is why
        // Kept is still in allData below.
        SaveAndLoadModule.Save(new Dictionary<string, ISavable> { ["Only"] = new SaveTestRecord(8) });
        Assert.Equal(new[] { "Only" }, ReadWrapper(Path_).keys);
        Assert.Equal(new[] { "Kept" }, SaveAndLoadModule.allData.Keys);

        // The records are structs, so holding them as ISavable boxes them; Load changes those
        // boxes and the casts below read the same ones.
        ISavable only = new SaveTestRecord(0), missing = new SaveTestRecord(3);
        SaveAndLoadModule.Load(new Dictionary<string, ISavable> { ["Only"] = only, ["Missing"] = missing });
        Assert.Equal((8, 3), (((SaveTestRecord)only).Value, ((SaveTestRecord)missing).Value));

        // The next write-through brings the in-memory records back.
        SaveAndLoadModule.SaveSingle("Kept", new SaveTestRecord(2));
        Assert.Equal(new[] { "Kept" }, ReadWrapper(Path_).keys);
    }

    [Fact]
    public void AFailingWrite_IsLoggedOnce_KeepsTheOldFile_ShowsANoticeUntilASaveGetsThrough()
    {
        SaveAndLoadModule.LoadAllData();
        SaveAndLoadModule.SaveSingle("EconomyData", new SaveTestRecord(1));
        Assert.Null(StatusNotice.Get(SaveAndLoadModule.SaveNoticeKey));
        Directory.CreateDirectory(Path_ + ".tmp"); // the temporary file cannot be created

        using (var log = Log.Capture())
        {
            // Both saves fail on disk but still update memory, and the pair adds a single error to
            // the log.
            SaveAndLoadModule.SaveSingle("EconomyData", new SaveTestRecord(2));
            SaveAndLoadModule.SaveSingle("EconomyData", new SaveTestRecord(3));
            Assert.Single(log.Messages(LogLevel.Error));
        }
        Assert.Equal(SaveTestRecord.Text(1), ReadWrapper(Path_).values[0]);
        Assert.StartsWith("Progress can't be saved: ", StatusNotice.Get(SaveAndLoadModule.SaveNoticeKey));

        Directory.Delete(Path_ + ".tmp");
        SaveAndLoadModule.SaveSingle("QuestSaveData", new SaveTestRecord(4));
        // The store in memory had already taken 3 when its write failed, so saving another key
        // brings both to the file.
        Assert.Equal(new[] { SaveTestRecord.Text(3), SaveTestRecord.Text(4) }, ReadWrapper(Path_).values);
        Assert.Null(StatusNotice.Get(SaveAndLoadModule.SaveNoticeKey));
    }
}
