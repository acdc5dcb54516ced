using System.Text;
using Tavrel.Engine;

namespace Tavrel.Core.SaveSystem;

/// <summary>
/// All persistent records, one JSON text per key, held in memory and written through to one file
/// (<see cref="GameConstants.SavePath"/>) on every store. The file is the player's whole progress, so:
/// it is replaced atomically with the previous version kept as a backup; a damaged file gives back every
/// record that can still be read (the backup fills in what it lost) and is kept aside for inspection;
/// a record text that its owner cannot read falls back to that record's defaults. Nothing here throws
/// into the game because of what is on disk.
/// </summary>
public static class SaveAndLoadModule
{
    /// <summary>Key → record text, in the order keys were first stored or read.</summary>
    public static Dictionary<string, string> allData = new Dictionary<string, string>();

    private static readonly UTF8Encoding StrictUtf8 = new UTF8Encoding(false, throwOnInvalidBytes: true);

    /// <summary>The key of the on-screen line shown while saves fail.</summary>
    public const string SaveNoticeKey = "save";

    private static byte[] lastWritten;
    private static string lastWrittenPath;
    private static bool writeFailing;

    /// <summary>Reads the save file into memory, recovering what it can from a damaged one.</summary>
    public static void LoadAllData()
    {
        allData = new Dictionary<string, string>();
        ForgetLastWrite();
        SaveFileWriter.ForgetCache();

        var path = GameConstants.SavePath;
        var backup = SaveFileWriter.BackupOf(path);
        var temporary = SaveFileWriter.TemporaryOf(path);

        var main = ReadFile(path);
        if (main != null && main.Clean)
        {
            Fill(allData, main);
            TryDelete(temporary);
            return;
        }

        // A file written completely but not yet renamed into place is the newest data there is.
        var pending = ReadFile(temporary);
        if (pending != null && !pending.Clean) pending = null;
        var older = ReadFile(backup);
        if (main == null && pending == null && older == null)
        {
            TryDelete(temporary);
            return;
        }

        int lost = 0;
        var sources = new List<string>();
        if (main != null)
        {
            Fill(allData, main);
            lost += main.LostKeys;
            if (main.Records.Count > 0) sources.Add("the save file");
        }
        if (pending != null && Fill(allData, pending) > 0) sources.Add("an unfinished write");
        if (older != null && Fill(allData, older) > 0) sources.Add("the backup");

        var now = Clock.Now;
        string keptAs = null;
        if (main != null) keptAs = SaveFileWriter.CorruptCopyPath(path, now);
        if (older != null && !older.Clean) TryMove(backup, SaveFileWriter.CorruptCopyPath(backup, now));

        try
        {
            if (allData.Count > 0) WriteFile(path, allData, keptAs);
            else if (keptAs != null) TryMove(path, keptAs);
        }
        catch (Exception e) when (e is IOException || e is UnauthorizedAccessException)
        {
            Log.Error("Could not rewrite the recovered save file '" + path + "': " + e.Message);
        }
        TryDelete(temporary);

        var message = new StringBuilder("Save file '").Append(path).Append('\'');
        message.Append(main == null ? " was missing" : " was damaged (" + main.Problem + ")");
        message.Append("; recovered ").Append(allData.Count).Append(" record(s)");
        if (sources.Count > 0) message.Append(" from ").Append(string.Join(" and ", sources));
        if (lost > 0) message.Append(", ").Append(lost).Append(" unreadable in it");
        if (keptAs != null) message.Append("; the damaged file is kept as '").Append(Path.GetFileName(keptAs)).Append('\'');
        message.Append('.');
        Log.Warning(message.ToString());
    }

    /// <summary>
    /// Loads the stored text into <paramref name="data"/> and returns it. A missing key stores the given
    /// default first; a text the record cannot read leaves the record at its defaults.
    /// </summary>
    public static ISavable LoadSingle(string key, ISavable data)
    {
        if (!allData.TryGetValue(key, out var text))
        {
            SaveSingle(key, data);
            text = allData[key];
        }
        if (!TryLoadRecord(key, data, text, out var defaults))
        {
            KeepUnreadableRecord(key);
            data.Load(defaults);
            // The backup is one save older: far better than a new player's defaults (coins, progress).
            TryLoadFromBackup(key, data, text);
            SaveSingle(key, data);
        }
        return data;
    }

    /// <summary>Loads the backup's text of <paramref name="key"/> when it differs from the unreadable one and reads.</summary>
    private static bool TryLoadFromBackup(string key, ISavable data, string unreadable)
    {
        var older = ReadFile(GameConstants.SavePath + SaveFileWriter.BackupSuffix);
        if (older == null) return false;
        string text = null;
        foreach (var record in older.Records)
            if (record.Key == key) text = record.Value;
        if (text == null || text == unreadable) return false;
        if (!TryLoadRecord(key, data, text, out var defaults))
        {
            data.Load(defaults);
            return false;
        }
        Log.Warning("Save record '" + key + "' was taken from the backup.");
        return true;
    }

    /// <summary>Stores the record under its key and rewrites the file (at the end of a <see cref="WriteTogether"/> scope, if one is open); returns the record.</summary>
    public static ISavable SaveSingle(string key, ISavable data)
    {
        allData[key] = data.Save();
        if (togetherDepth > 0) togetherPending = true;
        else Write(GameConstants.SavePath, allData);
        return data;
    }

    private static int togetherDepth;
    private static bool togetherPending;

    /// <summary>Files written since the process started (the benchmarks report writes per frame).</summary>
    public static long FileWrites { get; private set; }

    /// <summary>
    /// Opens a scope in which stores only change the records in memory; the file is written once as the
    /// outermost scope ends, with every record stored in it. Records that change together (the caps a held
    /// build spends and the building they paid for) then reach the disk in one atomic write: a kill finds
    /// both or neither, and holding costs one write a frame instead of one per record.
    /// </summary>
    public static WriteScope WriteTogether()
    {
        togetherDepth++;
        return new WriteScope(true);
    }

    /// <summary>The scope of <see cref="WriteTogether"/>; disposing it ends the scope (use it with <c>using</c>).</summary>
    public readonly struct WriteScope : IDisposable
    {
        private readonly bool open;

        internal WriteScope(bool open) => this.open = open;

        /// <summary>Ends the scope; the outermost one writes what was stored in it.</summary>
        public void Dispose()
        {
            if (!open || togetherDepth == 0) return;
            if (--togetherDepth > 0 || !togetherPending) return;
            togetherPending = false;
            Write(GameConstants.SavePath, allData);
        }
    }

    /// <summary>Writes exactly the given records, replacing the file; the in-memory save is untouched.</summary>
    public static void Save(Dictionary<string, ISavable> data)
    {
        var records = new Dictionary<string, string>();
        foreach (var pair in data) records[pair.Key] = pair.Value.Save();
        Write(GameConstants.SavePath, records);
        // The escape cache follows allData's texts; these were not from it.
        SaveFileWriter.ForgetCache();
    }

    /// <summary>Loads each given record that the file holds; the in-memory save is untouched.</summary>
    public static void Load(Dictionary<string, ISavable> data)
    {
        var path = GameConstants.SavePath;
        var file = ReadFile(path);
        if (file == null) return;
        if (!file.Clean) Log.Warning("Save file '" + path + "' is damaged (" + file.Problem + "); reading what is left.");
        var map = new Dictionary<string, string>();
        Fill(map, file);
        foreach (var pair in data)
        {
            if (!map.TryGetValue(pair.Key, out var text)) continue;
            if (!TryLoadRecord(pair.Key, pair.Value, text, out var defaults)) pair.Value.Load(defaults);
        }
    }

    private static bool TryLoadRecord(string key, ISavable data, string text, out string defaults)
    {
        // Taken before loading: a load that fails half-way may already have changed some fields.
        defaults = data.Save();
        try
        {
            data.Load(text);
            return true;
        }
        catch (Exception e)
        {
            Log.Warning("Save record '" + key + "' could not be read (" + e.GetType().Name + ": " + e.Message + "); it starts from its defaults.");
            return false;
        }
    }

    /// <summary>Keeps the whole save, with the unreadable text, beside the file before it is overwritten.</summary>
    private static void KeepUnreadableRecord(string key)
    {
        var path = GameConstants.SavePath;
        var copy = SaveFileWriter.CorruptCopyPath(path, Clock.Now);
        try
        {
            File.WriteAllBytes(copy, SaveFileWriter.Encode(allData, Application.isEditor).ToArray());
            Log.Warning("The unreadable text of '" + key + "' is kept in '" + Path.GetFileName(copy) + "'.");
        }
        catch (Exception e) when (e is IOException || e is UnauthorizedAccessException)
        {
            Log.Error("Could not keep the unreadable text of '" + key + "': " + e.Message);
        }
    }

    private static void Write(string path, Dictionary<string, string> records)
    {
        try
        {
            WriteFile(path, records, SaveFileWriter.BackupOf(path));
            writeFailing = false;
            StatusNotice.Clear(SaveNoticeKey);
        }
        catch (Exception e) when (e is IOException || e is UnauthorizedAccessException)
        {
            // The old file is still whole (the write is atomic) and the records stay in memory; the next
            // save tries again. One error per run of failures keeps the log readable, and the player sees
            // a line on screen until a save gets through.
            ForgetLastWrite();
            if (!writeFailing) Log.Error("Could not write the save file '" + path + "': " + e.Message);
            writeFailing = true;
            StatusNotice.Show(SaveNoticeKey, "Progress can't be saved: " + IoProblem.Describe(e));
        }
    }

    private static void WriteFile(string path, Dictionary<string, string> records, string displacedTo)
    {
        var bytes = SaveFileWriter.Encode(records, Application.isEditor);
        // Rewriting identical bytes would only wear the disk and rotate the backup away from a real change.
        if (lastWritten != null && path == lastWrittenPath && bytes.SequenceEqual(lastWritten) && File.Exists(path)) return;
        SaveFileWriter.WriteAtomically(path, bytes, displacedTo);
        FileWrites++;
        if (lastWritten == null || lastWritten.Length != bytes.Length) lastWritten = new byte[bytes.Length];
        bytes.CopyTo(lastWritten);
        lastWrittenPath = path;
    }

    private static void ForgetLastWrite()
    {
        lastWritten = null;
        lastWrittenPath = null;
    }

    /// <summary>The parsed container of a file, or null when there is no such file or it cannot be opened.</summary>
    private static SaveFileParser ReadFile(string path)
    {
        byte[] bytes;
        try
        {
            if (!File.Exists(path)) return null;
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException || e is UnauthorizedAccessException)
        {
            Log.Error("Could not read '" + path + "': " + e.Message);
            return null;
        }

        string text;
        bool validUtf8 = true;
        try { text = StrictUtf8.GetString(bytes); }
        catch (DecoderFallbackException)
        {
            validUtf8 = false;
            text = Encoding.UTF8.GetString(bytes);
        }
        var parsed = SaveFileParser.Parse(text);
        if (!validUtf8) parsed.MarkDamaged("bytes that are not UTF-8");
        return parsed;
    }

    /// <summary>Adds the readable records of a file whose keys are not yet in <paramref name="map"/>; returns how many.</summary>
    private static int Fill(Dictionary<string, string> map, SaveFileParser file)
    {
        var seen = new HashSet<string>(map.Keys);
        int added = 0;
        foreach (var record in file.Records)
        {
            if (seen.Contains(record.Key)) continue;
            if (!map.ContainsKey(record.Key)) added++;
            map[record.Key] = record.Value;
        }
        return added;
    }

    private static void TryDelete(string path)
    {
        try { if (File.Exists(path)) File.Delete(path); }
        catch (Exception e) when (e is IOException || e is UnauthorizedAccessException) { }
    }

    private static void TryMove(string from, string to)
    {
        try { if (File.Exists(from)) File.Move(from, to, overwrite: false); }
        catch (Exception e) when (e is IOException || e is UnauthorizedAccessException)
        {
            Log.Error("Could not move '" + from + "' aside: " + e.Message);
        }
    }
}
