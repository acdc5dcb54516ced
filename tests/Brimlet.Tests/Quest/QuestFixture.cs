using Tavrel.Brimlet.Assets;
using Tavrel.Brimlet.CameraSystem;
using Tavrel.Brimlet.Economy;
using Tavrel.Brimlet.Events;
using Tavrel.Brimlet.Quest;
using Tavrel.Brimlet.SceneSetup;
using Tavrel.Brimlet.UI;
using Tavrel.Core;
using Tavrel.Core.ObjectPooling;
using Tavrel.Core.SaveSystem;
using Tavrel.Engine;

namespace Tavrel.Brimlet.Tests.Quest;

/// <summary>
/// The quest layer as the game builds it (handler, row, teasers, cap pools, both quest windows) with the game
/// manager, economy, pools, audio and screen flow it talks to. The row holds two real three-part objects
/// (caps 10, 20, 30 and 5, 5, 5) and two teasers, so finishing things takes few frames.
/// </summary>
public abstract class QuestFixture : IDisposable
{
    protected const float Frame = 1f / 60f;
    protected readonly string DataDir = Path.Combine(Path.GetTempPath(), "brimlet-quest-" + Guid.NewGuid().ToString("N"));
    protected readonly AudioClip PartSound = new AudioClip("part", new float[100], 1, 1000);

    protected QuestHandler Handler;
    protected QuestProgressionPanel Panel;
    protected MetaShowcasePanel Showcase;
    protected ObjectPoolHandler Pools;
    protected AudioManager Audio;

    protected QuestFixture()
    {
        WorldReset.ForTest(DataDir, new DateTime(2024, 5, 1, 12, 0, 0));
        SaveAndLoadModule.LoadAllData();
    }

    protected static QuestContent Content() => new QuestContent
    {
        Objects =
        {
            new QuestObjectRecord { Name = "Tower", Model = QuestModels.Castle, Costs = new[] { 10, 20, 30 } },
            new QuestObjectRecord { Name = "Keep", Model = QuestModels.Castle, Costs = new[] { 5, 5, 5 } },
        },
        NumberOfFakeLockedItemsToShow = 2,
        TransitionDuration = 0.1f,
    };

    /// <summary>Starts the game's scene with this many caps on a first start (a saved balance wins).</summary>
    protected void Launch(float caps = 100f, QuestContent content = null)
    {
        var root = new GameObject("Scene");
        root.SetActive(false);
        var economy = root.AddComponent<EconomyManager>();
        economy.startingEconomy = new EconomyRewards(0, caps, 0);
        Pools = root.AddComponent<ObjectPoolHandler>();
        Audio = AudioSetup.Build(root.transform, Pools, 4);
        root.AddComponent<CameraHandler>();

        var uiRoot = new GameObject("UI");
        uiRoot.transform.SetParent(root.transform, false);
        uiRoot.AddComponent<Canvas>();
        var ui = uiRoot.AddComponent<UiHandler>();
        ui.enabled = false; // the screen flow's own start-up (loading, home) is not what these tests look at

        var built = QuestBuilder.BuildLayer(root.transform, content ?? Content(), null, Pools, ui, PartSound);
        Handler = built.Handler;
        Panel = built.ProgressionPanel;
        Showcase = built.ShowcasePanel;
        root.AddComponent<GameManager>();
        root.SetActive(true);
        Step();
    }

    /// <summary>Closes the game and opens it again on the same data folder, as a new process would.</summary>
    protected void Relaunch(float caps = 100f)
    {
        Scene.Reset();
        Singletons.ResetAll();
        GameEvents.ClearAll();
        SaveAndLoadModule.allData = new Dictionary<string, string>();
        Launch(caps);
    }

    /// <summary>Writes a quest position into the save file before launch, as an earlier session left it.</summary>
    protected static void SaveBeforeLaunch(int obj, int part, float progress)
    {
        SaveAndLoadModule.SaveSingle(GameConstants.QUEST_SAVE_DATA_KEY, new QuestData(obj, part, progress));
        SaveAndLoadModule.allData = new Dictionary<string, string>();
    }

    protected static QuestData SavedQuest()
    {
        SaveAndLoadModule.LoadAllData();
        var q = new QuestData();
        q.Load(SaveAndLoadModule.allData[GameConstants.QUEST_SAVE_DATA_KEY]);
        return q;
    }

    protected static float Caps => EconomyManager.Instance.EconomyRewarded.Caps;

    protected void OpenQuestScreen(Action onComplete = null)
    {
        Panel.ShowWithCallback(onComplete);
        Step();
    }

    protected void Press() => Panel.questButton.OnPointerDown(null);
    protected void Release() => Panel.questButton.OnPointerUp(null);

    protected bool ResumeShown => Panel.resumeGameButton.gameObject.activeSelf;

    protected QuestObject Obj(int i) => Handler.GetQuestObject(i);
    protected QuestPart Part(int obj, int part) => Handler.GetQuestObject(obj).GetPart(part);

    protected static float MaterialProgress(QuestPart part) => part.renderer.material.GetFloat(GameConstants.MATERIAL_PROGRESS);

    protected static void Step(int n = 1, float dt = Frame)
    {
        for (int i = 0; i < n; i++) Scene.Step(dt);
    }

    protected static void StepSeconds(float seconds, float dt = Frame)
    {
        int n = (int)MathF.Round(seconds / dt);
        Step(n, dt);
    }

    public virtual void Dispose()
    {
        WorldReset.ForTest(null, null);
        try { Directory.Delete(DataDir, recursive: true); } catch (IOException) { }
    }
}
