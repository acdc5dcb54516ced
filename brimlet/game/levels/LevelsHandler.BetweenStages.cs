using Tavrel.Engine;

namespace Tavrel.Brimlet.Levels;

/// <summary>
/// Work done while no stage is on the board (the loading screen, the level-complete, game-over and home
/// screens) so that setting up a stage does not pay for it: once the board has been empty for a moment the
/// old stage's garbage is collected, a frame later the layout of the stage that comes next is copied,
/// inactive, for the set-up to take (and the boards of its level's sub-levels are made, one a frame), and once that collection has finished the first generation is emptied of the
/// copy's allocations. A stage that follows another at once (a sub-level) is set up as before.
/// </summary>
public partial class LevelsHandler
{
    // Past a window's slide-in (0.5 s), so neither the collector's start nor the copy lands in a moving frame.
    internal const float BetweenStagesDelay = 0.6f;
    // A background collection that has not finished by then is left to finish on its own; the young collection
    // is skipped rather than made to wait for it.
    private const float BackgroundCollectionPatience = 3f;

    private float boardEmptySince;
    // Behind the loading screen no stage has left anything to collect: the layout is copied and the first
    // generation emptied at once. Waiting for a background collection there, the young one came too late for the
    // first stage (the loading screen lasts a second) and the first set-up paid a collection of its own.
    private bool collectPending, collectAsked, preparePending = true, youngPending = true;
    private long backgroundBefore, blockingBefore;
    private float collectAskedAt, nextLookAt;
    private LevelObject preparedLayout;
    private LevelData preparedFor;

    /// <summary>The layout copied ahead for the next stage, if any (inactive until that stage is set up).</summary>
    internal LevelObject PreparedLayout => preparedLayout;

    protected override void Update()
    {
        if (currentLevelObject != null || Time.unscaledTime - boardEmptySince < BetweenStagesDelay) return;
        if (collectPending)
        {
            collectPending = false;
            collectAsked = true;
            backgroundBefore = GC.GetGCMemoryInfo(GCKind.Background).Index;
            blockingBefore = GC.GetGCMemoryInfo(GCKind.FullBlocking).Index;
            collectAskedAt = Time.unscaledTime;
            Scene.CollectGarbageAfterStep();
            return;
        }
        if (preparePending)
        {
            preparePending = false;
            PrepareNextLayout();
            return;
        }
        if (MakeSubLevelBoardAhead()) return;
        if (!youngPending) return;
        // Each look at the collector's figures allocates a few hundred bytes: a tenth of a second apart is
        // soon enough for a collection that takes longer than that.
        if (Time.unscaledTime < nextLookAt) return;
        nextLookAt = Time.unscaledTime + 0.1f;
        // A young collection asked for while the background one still marks waits for it, holding the frame
        // 15-25 ms while the win card's counters roll.
        bool finished = !collectAsked || GC.GetGCMemoryInfo(GCKind.Background).Index > backgroundBefore
            || GC.GetGCMemoryInfo(GCKind.FullBlocking).Index > blockingBefore;
        if (!finished && Time.unscaledTime - collectAskedAt < BackgroundCollectionPatience) return;
        youngPending = false;
        collectAsked = false;
        // The copy filled much of the first generation; emptied now, still between stages, the collection it
        // would have set off falls in neither the set-up nor the play that follow.
        if (finished) GC.Collect(0, GCCollectionMode.Forced, blocking: true);
    }

    private void OnBoardCleared()
    {
        boardEmptySince = Time.unscaledTime;
        collectPending = preparePending = youngPending = true;
    }

    // The stage the start or next button would set up; past the catalogue the stage is drawn at set-up, so
    // nothing can be made ahead.
    private void PrepareNextLayout()
    {
        var stage = AreMoreLevelsAvailable() ? PredictNextLevelData(false) : null;
        if (stage == null || stage.LevelObject == null || (stage == preparedFor && preparedLayout != null)) return;
        DiscardPreparedLayout();
        preparedLayout = Instantiate(stage.LevelObject);
        preparedFor = stage;
    }

    // A catalogue stage's board is made the first time it is asked for. The sub-levels of the level coming up
    // follow one another with no pause between them to copy a layout ahead in, so their boards are made here, one
    // a frame, and their set-ups only copy them. False when there is none left to make.
    private bool MakeSubLevelBoardAhead()
    {
        if (preparedFor == null) return false;
        var family = FamilyOf(preparedFor);
        if (family == null) return false;
        var subs = family.SubLevels;
        for (int i = 0; i < subs.Length; i++)
        {
            if (subs[i] == null || subs[i].LayoutBuilt) continue;
            _ = subs[i].LevelObject;
            return true;
        }
        return false;
    }

    // The catalogue level a stage is, or is a sub-level of.
    private LevelData FamilyOf(LevelData stage)
    {
        for (int i = 0; i < LevelCount; i++)
        {
            var level = levels[i];
            if (level == stage) return level;
            if (level?.SubLevels == null) continue;
            for (int k = 0; k < level.SubLevels.Length; k++)
                if (level.SubLevels[k] == stage) return level;
        }
        return null;
    }

    /// <summary>A copy of the stage's layout: the one made ahead when it is this stage's, else a new one.</summary>
    private LevelObject TakeLayoutCopy(LevelData stage)
    {
        if (preparedFor == stage && preparedLayout != null)
        {
            var copy = preparedLayout;
            preparedLayout = null;
            preparedFor = null;
            return copy;
        }
        DiscardPreparedLayout();
        return Instantiate(stage.LevelObject);
    }

    private void DiscardPreparedLayout()
    {
        if (preparedLayout != null) Destroy(preparedLayout.gameObject);
        preparedLayout = null;
        preparedFor = null;
    }
}
