using Tavrel.Brimlet.CameraSystem;
using Tavrel.Brimlet.Collectable;
using Tavrel.Brimlet.Economy;

namespace Tavrel.Brimlet.Levels;

/// <summary>
/// One stage as the game plays it: its layout template, its tray composites in queue order, framing and
/// reward. A catalogue entry also lists its sub-levels; the sub-levels of a sub-level are never played.
/// </summary>
[Serializable]
public class LevelData
{
    /// <summary>A name for people; the game does not read it.</summary>
    public string Level;
    public LevelDifficulty LevelDifficultyType = LevelDifficulty.EASY;
    public LevelData[] SubLevels = new LevelData[0];
    /// <summary>Inactive template tree of the board; each stage plays a copy.</summary>
    public LevelObject LevelObject;
    public int StartingTrayCount = 1;
    public CameraDistance CameraDistance = CameraDistance.FAR;
    public List<CollectionTrayListWrapper> CollectionTrays_New = new List<CollectionTrayListWrapper>();
    [Obsolete("Use CollectionTrays_New.")]
    public List<CollectionTray> CollectionTraysOld = new List<CollectionTray>();
    public EconomyRewards EconomyRewards;

    /// <summary>Where the record was read from (file and entry), for messages.</summary>
    [NonSerialized] public string Source;
}
