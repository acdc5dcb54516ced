namespace Tavrel.Brimlet.Content;

/// <summary>One level (or sub-level) as authored in a level file, before it is turned into scene objects.</summary>
public sealed class LevelRecord
{
    /// <summary>Where it was read (entry path in its file), for messages.</summary>
    public string Entry;
    public string Name;
    public string Difficulty = "EASY";
    public string CameraDistance = "FAR";
    public RewardRecord Reward = new RewardRecord();
    public int StartingTrayCount = 1;
    /// <summary>Tray composites in queue order; each lists its trays left to right.</summary>
    public List<List<TrayRecord>> Trays = new List<List<TrayRecord>>();
    public LayoutRecord Layout = new LayoutRecord();
    public List<LevelRecord> SubLevels = new List<LevelRecord>();
    /// <summary>Problems found while reading the file this record came from (counted on the catalogue entry).</summary>
    public int ReadProblems;
}
