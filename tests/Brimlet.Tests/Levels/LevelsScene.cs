/*
 * Sets up a small game world in a temporary save folder and lets tests drive it frame by frame.
 * The constructor resets the world to that folder, installs the analytics recorder and loads the
 * save data. A test may then store a saved position, and calls StartScene to build and wake the
 * handlers with its own catalogue. From there it advances time with Step or StepSeconds and reads
 * results from Levels, SavedPosition and Analytics. Dispose resets the world again and deletes the
 * folder.
 */
using System.Numerics;
using Tavrel.Brimlet.CameraSystem;
using Tavrel.Brimlet.Collectable;
using Tavrel.Brimlet.Economy;
using Tavrel.Brimlet.Input;
using Tavrel.Brimlet.Levels;
using Tavrel.Brimlet.Quest;
using Tavrel.Brimlet.SceneSetup;
using Tavrel.Brimlet.TutorialSystem;
using Tavrel.Core.ObjectPooling;
using Tavrel.Core.SaveSystem;
using Tavrel.Engine;
using Tavrel.Engine.Sdk;

namespace Tavrel.Brimlet.Tests.Levels;

/// <summary>Progression and analytics as the stand-in SDK receives them, one line per event.</summary>
internal sealed class RecordingAnalytics : IGameAnalytics
{
    /// <summary>
    /// Entries stay in call order, and tests clear the list to look at what follows a given moment.
    /// </summary>
    public readonly List<string> Events = new();
    public bool IsInitializationRequested => true;
    public void Initialize() { }
    public void RequestTrackingAuthorization(ITrackingAuthorizationListener listener) { }
    public void SubscribeToAdImpressions() { }
    public void DesignEvent(string eventName) => Events.Add("design " + eventName);
    public void DesignEvent(string eventName, float value) => Events.Add("design " + eventName + " " + value);
    /// <summary>
    /// The status is written by its enum name, which gives lines such as "Fail level_2.0".
    /// </summary>
    public void ProgressionEvent(ProgressionStatus status, string progression01) => Events.Add(status + " " + progression01);
    public void ProgressionEvent(ProgressionStatus status, string progression01, int score) => Events.Add(status + " " + progression01 + " " + score);
    public void BusinessEvent(string currency, int amount, string itemType, string itemId, string cartType) { }
    public void ResourceEvent(ResourceFlowType flowType, string currency, float amount, string itemType, string itemId) { }
    public void ErrorEvent(ErrorSeverity severity, string message) { }
    public void AdEvent(AdAction action, AdType type, string adSdkName, string adPlacement) { }
    public void AdEvent(AdAction action, AdType type, string adSdkName, string adPlacement, IDictionary<string, object> customFields, bool mergeFields) { }

    /// <summary>
    /// Works on the text prefix: design lines begin with lower-case "design", while progression
    /// lines begin with the status name, so the case-sensitive comparison separates them.
    /// </summary>
    public List<string> Progression() => Events.FindAll(e => !e.StartsWith("design", StringComparison.Ordinal));
}

/// <summary>
/// The game's scene in miniature with a manual clock: every handler on one root woken by one activation, a
/// gameplay camera, the tray places of the levels handler, and a catalogue the test gives. No screen flow
/// (it would start a stage by itself) unless a test adds one.
/// </summary>
public abstract class LevelsTestBase : IDisposable
{
    protected const float Frame = 1f / 60f;
    public static readonly Vector3 ActivePlace = new(-1f, 0f, 7f);
    public static readonly Vector3 NextPlace = new(4f, 0f, 7f);
    public static readonly Vector3 StandbyPlace = new(14f, 0f, 7f);

    protected readonly string DataDir;
    internal readonly RecordingAnalytics Analytics = new();
    protected GameManager Game;
    protected LevelsHandler Levels;
    protected CameraHandler Cameras;
    protected Camera MainCamera;

    protected LevelsTestBase()
    {
        // The new Guid gives each test instance a folder of its own, so saves from one test can't
        // be read by another.
        DataDir = Path.Combine(Path.GetTempPath(), "brimlet-levels-" + Guid.NewGuid().ToString("N"));
        WorldReset.ForTest(DataDir, null);
        Sdks.Analytics = Analytics;
        SaveAndLoadModule.LoadAllData();
    }

    /// <summary>Stores a saved position as an earlier session left it.</summary>
    protected static void WriteSavedPosition(int level, int subLevel)
    {
        // Call it before StartScene, so the record is in place when the handlers wake. A saved (4,
        // 0) names the stage last finished, so a level with sub-levels goes on at (4, 1).
        SaveAndLoadModule.SaveSingle(GameConstants.GAME_LEVEL_SAVE_DATA, new GameLevelSaveData(level, subLevel));
    }

    /// <summary>
    /// Returns the record as JSON text from the loaded data, not from the file, so comparisons
    /// depend on field names and their order.
    /// </summary>
    protected static string SavedPosition() => SaveAndLoadModule.allData[GameConstants.GAME_LEVEL_SAVE_DATA];

    protected void StartScene(LevelData[] catalogue, bool withCollection = false, int minLevelForMeta = 4)
    {
        var root = new GameObject("Scene");
        // The root stays inactive while components are added, so none wakes before its fields and
        // its neighbours are in place.
        root.SetActive(false);
        root.AddComponent<EconomyManager>();
        if (withCollection)
        {
            var manager = root.AddComponent<CollectionManager>();
            manager.Slots = new Slot[0];
        }
        var camObject = new GameObject("Main Camera");
        camObject.transform.SetParent(root.transform, false);
        camObject.transform.position = new Vector3(0f, 20f, 0f);
        camObject.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f); // looking straight down
        MainCamera = camObject.AddComponent<Camera>();
        MainCamera.orthographic = true;
        MainCamera.orthographicSize = 10f;

        root.AddComponent<InputHandler>();
        Levels = root.AddComponent<LevelsHandler>();
        Levels.Levels = catalogue;
        Levels.ActiveTrayDestinationTransform = Place(root, "Active", ActivePlace);
        Levels.NextTrayDestinationTransform = Place(root, "Next", NextPlace);
        Levels.StandbyTrayDestinationTransform = Place(root, "Standby", StandbyPlace);
        root.AddComponent<ObjectPoolHandler>();
        root.AddComponent<AudioManager>();
        root.AddComponent<TutorialHandler>();
        Cameras = root.AddComponent<CameraHandler>();
        Cameras.MainCamera = MainCamera;
        Cameras.CameraConfigs = new[] { new CameraConfig(CameraDistance.NEAR, 6f), new CameraConfig(CameraDistance.FAR, 12f) };
        root.AddComponent<QuestHandler>().minLevelToShowMetaProgress = minLevelForMeta;
        Game = root.AddComponent<GameManager>();
        root.SetActive(true);
    }

    private static Transform Place(GameObject root, string name, Vector3 at)
    {
        var go = new GameObject(name);
        go.transform.SetParent(root.transform, false);
        // Setting the world position after parenting makes the place land exactly at the given
        // point.
        go.transform.position = at;
        return go.transform;
    }

    /// <summary>A stage with no board and no trays, named for the order tests.</summary>
    protected static LevelData Stage(string name, params LevelData[] subLevels) => new() { Level = name, SubLevels = subLevels };

    protected static void Step(int n = 1, float dt = Frame)
    {
        for (int i = 0; i < n; i++) Scene.Step(dt);
    }

    /// <summary>
    /// Rounds up to whole frames. The small subtraction absorbs float error: 0.6 s is 36 frames,
    /// and a quotient of 36.000002 would otherwise become 37. A real fraction still rounds up, so
    /// 0.61 s gives 36.6 and runs 37 frames.
    /// </summary>
    protected static void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / Frame - 1e-3f));

    public virtual void Dispose()
    {
        WorldReset.ForTest(null, null);
        // A folder that is missing or still in use raises an IOException, which is swallowed so
        // that cleanup can't fail a test.
        try { Directory.Delete(DataDir, recursive: true); } catch (IOException) { }
    }
}
