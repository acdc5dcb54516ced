using Tavrel.Brimlet.CameraSystem;
using Tavrel.Brimlet.Collectable;
using Tavrel.Brimlet.Economy;
using Tavrel.Engine;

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
    /// <summary>
    /// Inactive template tree of the board; each stage plays a copy. A catalogue's stages are checked when the
    /// game starts but their trees are made the first time one is asked for, so start-up does not build the
    /// boards of a hundred stages before it draws the first one.
    /// </summary>
    public LevelObject LevelObject
    {
        get
        {
            if (pendingLayout != null)
            {
                var source = pendingLayout;
                pendingLayout = null;
                levelObject = source.Build();
            }
            return levelObject;
        }
        set
        {
            levelObject = value;
            pendingLayout = null;
        }
    }

    [SerializeField] private LevelObject levelObject;
    [NonSerialized] private ILayoutSource pendingLayout;
    public int StartingTrayCount = 1;
    public CameraDistance CameraDistance = CameraDistance.FAR;
    /// <summary>The orthographic size the stage needs at least (0: its distance's own), when its board set clear of the holding row would otherwise reach under the controls.</summary>
    public float CameraSize;
    public List<CollectionTrayListWrapper> CollectionTrays_New = new List<CollectionTrayListWrapper>();
    [Obsolete("Use CollectionTrays_New.")]
    public List<CollectionTray> CollectionTraysOld = new List<CollectionTray>();
    public EconomyRewards EconomyRewards;

    /// <summary>Where the record was read from (file and entry), for messages.</summary>
    [NonSerialized] public string Source;

    /// <summary>Whether the board's tree has been made (or was given).</summary>
    internal bool LayoutBuilt => pendingLayout == null;

    /// <summary>Makes the board's tree from <paramref name="source"/> when it is first asked for.</summary>
    internal void BuildLayoutWhenAsked(ILayoutSource source)
    {
        levelObject = null;
        pendingLayout = source;
    }

    /// <summary>The tutorial step each container registers (0 for none), by container name, without making the board.</summary>
    internal List<(string Container, int Step)> ContainerTutorialSteps()
    {
        if (pendingLayout != null) return pendingLayout.ContainerTutorialSteps();
        var steps = new List<(string, int)>();
        var containers = levelObject != null ? levelObject.ItemContainers : null;
        if (containers == null) return steps;
        for (int c = 0; c < containers.Length; c++)
            if (containers[c] != null) steps.Add((containers[c].gameObject.name, containers[c].TutorialStepIndex));
        return steps;
    }
}
