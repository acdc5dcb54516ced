using Tavrel.Core.SaveSystem;
using Tavrel.Engine;

// Usage: Brimlet.SaveStress <data folder>
// Loads the save there (recovering it if a previous run was killed), prints "ready" once every key has
// been written, then rewrites the file forever with records of changing length.
if (args.Length < 1)
{
    Console.Error.WriteLine("usage: Brimlet.SaveStress <data folder>");
    return 2;
}

Log.ConsoleEnabled = false;
Application.SetPersistentDataPath(args[0]);
SaveAndLoadModule.LoadAllData();

string[] keys = { "EconomyData", "GameLevelSaveData", "TutorialSaveData", "QuestSaveData" };
var record = new StressRecord();
for (long round = 0; ; round++)
{
    for (int k = 0; k < keys.Length; k++)
    {
        record.Round = round;
        record.Padding = new string((char)('a' + k), (int)((round * 7 + k * 13) % 200));
        SaveAndLoadModule.SaveSingle(keys[k], record);
    }
    if (round == 0) Console.Out.WriteLine("ready");
}

/// <summary>A record whose text length changes every round, so a torn write would show.</summary>
internal sealed class StressRecord : ISavable
{
    public long Round;
    public string Padding = "";

    public string Save() => "{\"Round\":" + Round + ",\"Padding\":\"" + Padding + "\"}";

    public void Load(string json) { }
}
