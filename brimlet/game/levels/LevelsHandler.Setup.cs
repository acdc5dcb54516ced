using System.Globalization;
using System.Numerics;
using Tavrel.Brimlet.Collectable;
using Tavrel.Brimlet.Economy;
using Tavrel.Brimlet.Events;
using Tavrel.Core.Analytics;
using Tavrel.Core.ObjectPooling;
using Tavrel.Core.SaveSystem;
using Tavrel.Engine;
using Tavrel.Engine.Sdk;
using Tavrel.Engine.Tweening;

namespace Tavrel.Brimlet.Levels;

/// <summary>
/// The stage-running half: lays out a copy of the stage's board and flies its containers in, queues the
/// stage's tray composites, slides them through the standby, next and active places as they fill, and
/// completes, fails, ends or abandons the stage.
/// <para>
/// Active places run leftwards from the anchor: place k is the anchor moved left by k times the
/// composite's own width (a composite of several trays a further tenth of its width). The same rule serves
/// a composite sliding in and the active composites closing up after one has left, so with any number of
/// active composites a composite never jumps to the other side of the anchor.
/// </para>
/// </summary>
public partial class LevelsHandler
{
    public const string STAGE_ID_FORMAT = "{0}{1}.{2}";
    private const float FlyInOffsetX = 20f;
    private const float FlyInSpread = 0.5f;

    [SerializeField] internal Transform activeTrayDestinationTransform;
    [SerializeField] internal Transform nextTrayDestinationTransform;
    [SerializeField] internal Transform standbyTrayDestinationTransform;
    [SerializeField] internal float levelObjFlyInDuration = 0.25f;
    [SerializeField] internal AudioClip winScreenAudio;
    [SerializeField] internal AudioClip loseScreenAudio;

    internal LevelObject currentLevelObject;
    internal Sequence itemSequence;
    internal List<CollectionTray> currentCollectionTrays = new List<CollectionTray>();
    internal List<CollectionTray> standbyCollectionTrays = new List<CollectionTray>();

    public LevelObject CurrentLevelObject => currentLevelObject;
    public IReadOnlyList<CollectionTray> CurrentCollectionTrays => currentCollectionTrays;
    public IReadOnlyList<CollectionTray> StandbyCollectionTrays => standbyCollectionTrays;
    public int currentActiveTrayIndex => currentCollectionTrays.Count - 1;

    public Transform ActiveTrayDestinationTransform { get => activeTrayDestinationTransform; set => activeTrayDestinationTransform = value; }
    public Transform NextTrayDestinationTransform { get => nextTrayDestinationTransform; set => nextTrayDestinationTransform = value; }
    public Transform StandbyTrayDestinationTransform { get => standbyTrayDestinationTransform; set => standbyTrayDestinationTransform = value; }
    public float LevelObjFlyInDuration { get => levelObjFlyInDuration; set => levelObjFlyInDuration = value; }
    public AudioClip WinScreenAudio { get => winScreenAudio; set => winScreenAudio = value; }
    public AudioClip LoseScreenAudio { get => loseScreenAudio; set => loseScreenAudio = value; }

    /// <summary>The progression name of the stage being played, e.g. level_5.2 for (4, 2).</summary>
    public string StageId
    {
        get
        {
            // Formatted once per stage: a lost attempt names it again in the very frame the revive offer opens.
            if (stageIdText == null || stageIdLevel != currentLevel || stageIdSubLevel != currentSubLevel)
            {
                stageIdText = string.Format(CultureInfo.InvariantCulture, STAGE_ID_FORMAT, GameConstants.GAME_LEVEL_ID, currentLevel + 1, currentSubLevel);
                stageIdLevel = currentLevel;
                stageIdSubLevel = currentSubLevel;
            }
            return stageIdText;
        }
    }

    private string stageIdText;
    private int stageIdLevel, stageIdSubLevel;

    public void PlayGame() => SetupNextLevel(false);

    public void RestartGame() => SetupNextLevel(true);

    public void SetupNextLevel(bool forceNonSubLevel)
    {
        var stage = ChooseNextStage(forceNonSubLevel);
        if (stage == null)
        {
            Log.Error("LevelsHandler: there is no stage to set up (the catalogue is empty).");
            return;
        }

        ClearOldLevel();
        BuildLayout(stage);
        BuildTrayQueue(stage);

        currentLevelData = stage;
        stageInPlay = true;
        var game = GameManager.Instance;
        if (game != null && game.CameraHandler != null) game.CameraHandler.SetCameraConfig(stage.CameraDistance, stage.CameraSize);
        AnalyticsCore.DesignEvent(GameConstants.GAME_LEVEL_UP, currentLevel + 1);
        AnalyticsCore.ProgressionEvent(ProgressionStatus.Start, StageId);
        GameEvents.RaiseLevelUpdated(currentLevel + 1, currentSubLevel);
    }

    private void BuildLayout(LevelData stage)
    {
        if (stage.LevelObject == null) return;
        var template = stage.LevelObject;
        currentLevelObject = TakeLayoutCopy(stage);
        currentLevelObject.gameObject.name = template.gameObject.name;
        currentLevelObject.transform.localPosition = template.transform.localPosition;
        currentLevelObject.transform.localRotation = template.transform.localRotation;
        // Drinks leave their crates for the layout root as they are taken, and their caps and links fly off
        // from it: room for all of them up front.
        currentLevelObject.transform.EnsureChildCapacity(currentLevelObject.transform.childCount + 3 * currentLevelObject.Collectables.Length);
        currentLevelObject.gameObject.SetActive(true);

        itemSequence = Tween.Sequence().SetLink(gameObject);
        var containers = currentLevelObject.ItemContainers;
        int n = containers.Length;
        for (int i = 0; i < n; i++)
        {
            var c = containers[i];
            if (c == null) continue;
            c.DefaultPosition = c.transform.position;
            c.DefaultRotation = c.transform.rotation;
            c.InitialPosition = c.transform.position + new Vector3(FlyInOffsetX, 0f, 0f);
            c.InitialRotation = c.transform.rotation;
        }
        for (int i = 0; i < n; i++)
        {
            var c = containers[i];
            if (c == null) continue;
            c.transform.position = c.InitialPosition;
            itemSequence.Insert(FlyInSpread * i / n, c.transform.TweenMove(c.DefaultPosition, levelObjFlyInDuration)
                .SetEase(Ease.InCubic)
                .OnComplete(c.ResetContainerCallback));
        }
        itemSequence.Play();
    }

    private void BuildTrayQueue(LevelData stage)
    {
        var composites = stage.CollectionTrays_New;
        for (int c = 0; c < composites.Count; c++)
        {
            var list = composites[c]?.NewList;
            if (list == null || list.Count == 0 || list[0] == null) continue;
            var primary = SpawnTray(list[0]);
            for (int t = 1; t < list.Count; t++)
                if (list[t] != null) SpawnTray(list[t]).SetAsSecondaryTray(primary, true);
            standbyCollectionTrays.Add(primary);
            if (standbyTrayDestinationTransform != null)
                primary.transform.SetPositionAndRotation(standbyTrayDestinationTransform.position, standbyTrayDestinationTransform.rotation);
        }

        int startCount = stage.StartingTrayCount;
        if (standbyCollectionTrays.Count > startCount && startCount >= 0) SlideToNextPlace(standbyCollectionTrays[startCount]);
        for (int i = 0; i < startCount && standbyCollectionTrays.Count > 0; i++) ActivateFirstQueued();
    }

    private CollectionTray SpawnTray(CollectionTray template)
    {
        var pools = GameManager.Instance.ObjectPoolHandler;
        // A tray template the scene did not list gets a pool of its own on first use.
        if (!HasPool(pools, template)) pools.pools.Add(new Pool { template = template, size = 0 });
        return (CollectionTray)pools.SpawnFromPool(template.GetInstanceID());
    }

    /// <summary>True when the pool handler lists a pool for the template.</summary>
    public static bool HasPool(ObjectPoolHandler pools, PoolableObject template)
    {
        for (int i = 0; i < pools.pools.Count; i++)
            if (pools.pools[i] != null && pools.pools[i].template == template) return true;
        return false;
    }

    private void ActivateFirstQueued()
    {
        var composite = standbyCollectionTrays[0];
        standbyCollectionTrays.RemoveAt(0);
        currentCollectionTrays.Add(composite);
        int k = currentCollectionTrays.Count - 1;
        var target = ActivePlace(composite, k);
        composite.Reposition(target, DestinationRotation(activeTrayDestinationTransform), composite.InitAsPrimaryCallback, false);
    }

    private void SlideToNextPlace(CollectionTray composite)
    {
        var p = nextTrayDestinationTransform != null ? nextTrayDestinationTransform.position : Vector3.Zero;
        if (HasSecondaries(composite)) p.X -= 0.5f * composite.width;
        composite.Reposition(p, DestinationRotation(nextTrayDestinationTransform), null, false);
    }

    /// <summary>Where active composite number k stands (see the class comment for the rule).</summary>
    internal Vector3 ActivePlace(CollectionTray composite, int k)
    {
        var p = activeTrayDestinationTransform != null ? activeTrayDestinationTransform.position : Vector3.Zero;
        p.X -= composite.width * k;
        if (HasSecondaries(composite)) p.X -= 0.1f * composite.width;
        return p;
    }

    private static bool HasSecondaries(CollectionTray composite)
    {
        var list = composite.SecondaryTrays;
        for (int i = 0; i < list.Count; i++)
            if (list[i] != null) return true;
        return false;
    }

    private static Quaternion DestinationRotation(Transform t) => t != null ? t.rotation : Quaternion.Identity;

    public void ClearOldLevel()
    {
        StopDrinksInMotion();
        if (currentLevelObject != null) Destroy(currentLevelObject.gameObject);
        currentLevelObject = null;
        OnBoardCleared();
        // Out of play before the trays go: the manager forgets them all at once, so no tray-removed event
        // is heard for a stage that is simply going.
        var manager = CollectionManager.Instance;
        if (manager != null) manager.ResetManager(true, true, false);
        // The trays go back to their pools for the next stage to take, secondaries with their primary,
        // instead of being made anew at every set-up (up to a millisecond a stage, and garbage).
        ReturnToPools(currentCollectionTrays);
        ReturnToPools(standbyCollectionTrays);
        // Sized now, so the first trays of the next stage slide in without growing them.
        currentCollectionTrays = new List<CollectionTray>(4);
        standbyCollectionTrays = new List<CollectionTray>(16);
    }

    private static void ReturnToPools(List<CollectionTray> composites)
    {
        for (int i = 0; i < composites.Count; i++)
            if (composites[i] != null) composites[i].Remove();
    }

    // The layout is destroyed at the end of the frame; a drink landing before then would still count, in
    // a row or tray of a stage that is gone (and fail an attempt already ended). Their moves stop now.
    private void StopDrinksInMotion()
    {
        if (currentLevelObject == null) return;
        var drinks = currentLevelObject.Collectables;
        for (int i = 0; i < drinks.Length; i++)
            if (drinks[i] != null) Tween.Kill(drinks[i].gameObject);
    }

    /// <summary>A composite has filled and slid out: the queue moves up, and an empty queue completes the stage.</summary>
    public void OnTrayFull(CollectionTray tray)
    {
        if (tray == null || !currentCollectionTrays.Contains(tray)) return;
        currentCollectionTrays.Remove(tray);
        tray.Remove();
        RearrangeActiveTrays();
        if (standbyCollectionTrays.Count > 1) SlideToNextPlace(standbyCollectionTrays[1]);
        if (standbyCollectionTrays.Count > 0) ActivateFirstQueued();
        if (currentCollectionTrays.Count == 0 && standbyCollectionTrays.Count == 0) CompleteStage();
    }

    /// <summary>Ends the first slide of a composite in play (coming in, closing up or going out); false when none moves.</summary>
    public bool FinishTraySlide()
    {
        for (int k = 0; k < currentCollectionTrays.Count; k++)
        {
            var composite = currentCollectionTrays[k];
            if (composite != null && composite.FinishSlide()) return true;
        }
        return false;
    }

    /// <summary>True while a composite of the stage slides in, closes up or goes out.</summary>
    public bool TraysOnTheMove()
    {
        for (int k = 0; k < currentCollectionTrays.Count; k++)
        {
            var composite = currentCollectionTrays[k];
            if (composite != null && (composite.IsSliding || composite.IsLeaving)) return true;
        }
        return false;
    }

    public void RearrangeActiveTrays()
    {
        for (int k = 0; k < currentCollectionTrays.Count; k++)
        {
            var composite = currentCollectionTrays[k];
            if (composite != null) composite.Reposition(ActivePlace(composite, k), DestinationRotation(activeTrayDestinationTransform), null, false);
        }
    }

    private void CompleteStage()
    {
        stageInPlay = false;
        var game = GameManager.Instance;
        var economy = EconomyManager.Instance;
        // The reward and the position move on together: one write (a kill keeps both or neither), not one each
        // in the step that also sets up the next stage or opens the win card (each write 0.5-6 ms on a busy disk).
        using (SaveAndLoadModule.WriteTogether())
        {
            if (economy != null && currentLevelData != null) economy.DepositEconomy(currentLevelData.EconomyRewards);
            ClearOldLevel();
            SaveCurrentPosition();
        }

        // The row may have filled a moment before the last tray came in and took it: a won stage is no
        // attempt to revive, and its offer must not take coins or end the run.
        if (game != null && game.UiHandler != null) game.UiHandler.WithdrawReviveOffer();
        // Named now: going straight on to the next sub-level moves the counters.
        string completedId = StageId;
        if (AreMoreLevelsAvailable() && PredictNextLevel(false) == currentLevel) game.NextLevel();
        else if (game.UiHandler == null) { }
        else if (currentLevel < game.MinLevelToShowMetaProgress) game.UiHandler.ShowNextLevelScreen();
        else game.UiHandler.ShowMetaProgressScreen(null);
        PlayOnce(winScreenAudio);
        AnalyticsCore.ProgressionEvent(ProgressionStatus.Complete, completedId);
    }

    /// <summary>The holding row is full: the revive offer, with the stage left as it is so a revive can go on.</summary>
    public void PreEndGame()
    {
        AnalyticsCore.ProgressionEvent(ProgressionStatus.Fail, StageId);
        var game = GameManager.Instance;
        if (game != null && game.UiHandler != null) game.UiHandler.ShowReviveScreen();
        PlayOnce(loseScreenAudio);
    }

    /// <summary>The revive was declined: the stage goes and the lost level will be replayed from its own stage.</summary>
    public void EndGame()
    {
        stageInPlay = false;
        ClearOldLevel();
        var game = GameManager.Instance;
        if (game != null && game.UiHandler != null) game.UiHandler.ShowEndGameScreen();
        StepBackAfterLoss();
    }

    /// <summary>Back to the home screen mid-stage: the stage goes and will be offered again.</summary>
    public void UndoLevel()
    {
        // The way home from the game-over screen comes after the loss has stepped back already; stepping
        // back again would take a stage the player had won.
        bool abandoning = stageInPlay;
        stageInPlay = false;
        ClearOldLevel();
        if (abandoning) StepBackAfterAbandon();
    }

    private static void PlayOnce(AudioClip clip)
    {
        var game = GameManager.Instance;
        if (game != null && game.AudioManager != null) game.AudioManager.PlaySFXOneShot(clip);
    }
}
