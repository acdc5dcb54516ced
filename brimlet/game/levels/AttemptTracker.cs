using Tavrel.Brimlet.Collectable;
using Tavrel.Brimlet.Events;
using Tavrel.Brimlet.Puzzle;
using Tavrel.Engine;

namespace Tavrel.Brimlet.Levels;

/// <summary>
/// Follows the stage in play tap by tap in a puzzle model — the drinks the player tapped and the game took,
/// revives and undos — and asks the solver, on worker threads over copies, whether the attempt can still be
/// won after each of them and which tap would keep it winnable. Answers are taken in on the main thread in
/// the order they were asked, so the frame never waits on a search.
/// </summary>
public sealed class AttemptTracker : Script
{
    public LevelsHandler levels;
    public CollectionManager collection;
    public string contentDir;

    private Task<StageRecords> records;
    private LevelObject layout;
    private LevelData stage;
    private PuzzleModel start;
    // One layout per stage, kept: a stage played again reuses it, and the copies made of it.
    private readonly Dictionary<LevelData, PuzzleModel> starts = new Dictionary<LevelData, PuzzleModel>(ReferenceEqualityComparer.Instance);
    private PuzzleModel model;
    private bool inStep;
    // A revive's drinks are on their way home: once all have landed (and their gates have taken them back),
    // the board is compared with the model again.
    private bool agreeOnceHome;
    // Bumped whenever the position changes; a hint asked of an older position is stale.
    private int version;
    // Bumped whenever the history is rewritten (a new attempt, a replay): a check asked before is stale.
    // A tap only adds to it, so checks still out when the next tap comes keep their place.
    private int epoch;
    private readonly List<Step> steps = new List<Step>(128);
    // The revives' home orders, one after another (a step names its stretch): a revive allocates nothing.
    private readonly List<string> homes = new List<string>(32);
    private string[] rowHome = new string[GameConstants.MAX_SLOT_SIZE];
    // Checks in the order asked; each is taken in only once those before it are.
    private readonly Queue<SolverJob> checks = new Queue<SolverJob>(32);
    private readonly Stack<SolverJob> spare = new Stack<SolverJob>(32);
    private SolverJob reviveCheck;
    private int reviveVersion = -1;
    private SolverJob hintSearch;
    private Action<HintAnswer> hintAnswer;
    private float hintHeldFor;
    private const float ArrivalWait = 2f;

    private struct Step
    {
        /// <summary>The drink tapped (or taken back), or null for a revive.</summary>
        public string Drink;
        /// <summary>The drink was taken back by undo.</summary>
        public bool Undone;
        /// <summary>Taken back while its crate still stood on the board (its last drink may not have landed yet).</summary>
        public bool CrateStays;
        /// <summary>
        /// The partner that was to follow the drink taken back once it had landed home: the game never sent it,
        /// the model routed it at the tap.
        /// </summary>
        public string PartnerBack;
        /// <summary>The partner's crate still stood on the board.</summary>
        public bool PartnerCrateStays;
        /// <summary>The game sent the tapped drink to the row.</summary>
        public bool ToRow;
        /// <summary>A tray the game slid in took from the row (no drink, no revive).</summary>
        public bool Arrived;
        /// <summary>A revive: where in the tracker's home orders the drinks it sent home from the row stand, in the order they went.</summary>
        public int HomeStart, HomeCount;
        public Verdict? Verdict;
    }

    /// <summary>The tracker of the scene, or none (a scene built without one).</summary>
    public static AttemptTracker Find() => FindFirstObjectByType<AttemptTracker>();

    /// <summary>Reads the stage records on a worker thread; until they are in, taps are kept and replayed.</summary>
    public void Init(LevelsHandler levelsHandler, CollectionManager manager, string content)
    {
        var catalogue = levelsHandler != null ? levelsHandler.Levels : null;
        Init(levelsHandler, manager, content, Task.Run(() => new StageRecords(catalogue, content)));
    }

    /// <summary>As above, with the records read elsewhere (a test holds them back to play before they are in).</summary>
    internal void Init(LevelsHandler levelsHandler, CollectionManager manager, string content, Task<StageRecords> read)
    {
        levels = levelsHandler;
        collection = manager;
        contentDir = content;
        records = read;
    }

    protected override void OnEnable()
    {
        GameEvents.OnCollectableTapped += OnTapped;
        GameEvents.OnCollectableUndone += OnUndone;
        GameEvents.OnAttemptRevived += OnRevived;
        GameEvents.OnTrayAdded += OnTrayAdded;
    }

    protected override void OnDisable()
    {
        GameEvents.OnCollectableTapped -= OnTapped;
        GameEvents.OnCollectableUndone -= OnUndone;
        GameEvents.OnAttemptRevived -= OnRevived;
        GameEvents.OnTrayAdded -= OnTrayAdded;
    }

    /// <summary>True while the model is known to stand where the game stands.</summary>
    public bool InStep => Known && ReferenceEquals(Current(), layout);

    /// <summary>The position the tracker holds the game to stand in, while in step (for checks to ask the solver about).</summary>
    internal PuzzleModel Position => InStep ? model : null;

    // The attempt outlives its board: the game-over screen reads it after the stage has gone.
    private bool Known => start != null && inStep;

    /// <summary>Taps the player has made in this attempt (undone ones taken back).</summary>
    public int Taps
    {
        get
        {
            int n = 0;
            for (int i = 0; i < steps.Count; i++) n += TapsOf(steps[i]);
            return n;
        }
    }

    /// <summary>
    /// The tap after which the attempt could no longer be won and stayed so, counted from 1; 0 while that is
    /// not known (a check still out, a position the solver could not settle, the model out of step, or the
    /// attempt can still be won).
    /// </summary>
    public int LostAfterTap
    {
        get
        {
            if (!Known) return 0;
            int first = steps.Count;
            while (first > 0 && steps[first - 1].Verdict == Verdict.Unwinnable) first--;
            if (first == steps.Count || steps[first].Drink == null || steps[first].Undone) return 0;
            int tap = 0;
            for (int i = 0; i <= first; i++) tap += TapsOf(steps[i]);
            return tap;
        }
    }

    // A tap counts one, a tap taken back by undo takes one off again, a revive none.
    private static int TapsOf(Step step) => step.Drink == null ? 0 : step.Undone ? -1 : 1;

    /// <summary>The game-over screen's line, or null: only when the attempt was lost before its last tap.</summary>
    public string LostLine
    {
        get
        {
            int n = LostAfterTap;
            return n > 0 && n < Taps ? "This attempt could not be won after tap " + n + "." : null;
        }
    }

    /// <summary>The revive window's line on the board after the revive, or null while not known.</summary>
    public string ReviveLine => AfterRevive switch
    {
        Verdict.Winnable => "After the revive the board can still be won.",
        Verdict.Unwinnable => "Even after the revive the board cannot be won.",
        _ => null,
    };

    /// <summary>Whether the board could be won after a revive of the lost attempt; null until known.</summary>
    public Verdict? AfterRevive
    {
        get
        {
            if (!Known || model.Outcome != PuzzleOutcome.Lost) return null;
            if (reviveVersion != version && (reviveCheck == null || reviveCheck.Done))
            {
                reviveCheck ??= new SolverJob();
                reviveCheck.Load(model);
                // The revive lets trays on their way in arrive first, and they take from the row.
                reviveCheck.Model.TrayArrived();
                reviveCheck.Model.Revive(RowHomeOrder());
                reviveCheck.WantsLine = false;
                reviveVersion = version;
                reviveCheck.Post();
            }
            return reviveVersion == version && reviveCheck.Done ? reviveCheck.Verdict : null;
        }
    }

    // The game's row as a revive would send it home now: from the last slot to the first.
    private ReadOnlySpan<string> RowHomeOrder()
    {
        var slots = collection != null ? collection.Slots : null;
        if (slots == null) return default;
        if (rowHome.Length < slots.Length) rowHome = new string[slots.Length];
        int n = 0;
        for (int i = slots.Length - 1; i >= 0; i--)
            if (slots[i] != null && slots[i].SlottedCollectable != null) rowHome[n++] = slots[i].SlottedCollectable.gameObject.name;
        return rowHome.AsSpan(0, n);
    }

    /// <summary>
    /// Asks for the first tap of a winning line from where the game stands now; <paramref name="answer"/> is
    /// called on the main thread (a later call replaces an unanswered one).
    /// </summary>
    public void AskHint(Action<HintAnswer> answer)
    {
        hintAnswer = answer;
        if (InStep && (hintSearch == null || hintSearch.Done)) StartHint();
    }

    private void StartHint()
    {
        hintSearch ??= new SolverJob { WantsLine = true };
        hintSearch.Load(model);
        hintSearch.Epoch = version;
        hintSearch.Post();
    }

    protected override void Update()
    {
        Follow();
        if (agreeOnceHome && (layout == null || !inStep || !AnyGoingHome()))
        {
            agreeOnceHome = false;
            if (layout != null && inStep && start != null && !Agrees()) inStep = false;
        }
        while (checks.Count > 0 && checks.Peek().Done)
        {
            var c = checks.Dequeue();
            if (c.Epoch == epoch && c.Index < steps.Count)
            {
                var step = steps[c.Index];
                step.Verdict = c.Verdict;
                steps[c.Index] = step;
            }
            spare.Push(c);
        }
        if (hintAnswer == null) return;
        if (!InStep)
        {
            // Only once the stage is known: an answer of "no idea" before the records are read would be wrong.
            if (start != null || !ReferenceEquals(Current(), layout) || records == null || records.IsCompleted) Answer(HintAnswer.None);
            return;
        }
        if (hintSearch == null) { StartHint(); return; }
        if (!hintSearch.Done) return;
        // Asked of a position the game has since left: ask again of this one.
        if (hintSearch.Epoch != version) { StartHint(); return; }
        // While a tray slides in, a drink tapped goes to the row first, even one of its colour, and the one that
        // fills the row ends the attempt: the answer (of the board once it is in) waits for the tray (a tray the
        // game never brings in holds it no longer than a slide takes).
        if (model.ArrivalPending && (hintHeldFor += Time.deltaTime) < ArrivalWait) return;
        if (hintSearch.FirstTap != null) Answer(new HintAnswer(HintKind.Drink, hintSearch.FirstTap));
        else Answer(hintSearch.Verdict == Verdict.Unwinnable ? HintAnswer.Lost : HintAnswer.None);
    }

    private void Answer(HintAnswer answer)
    {
        hintHeldFor = 0f;
        var callback = hintAnswer;
        hintAnswer = null;
        callback(answer);
    }

    private LevelObject Current()
    {
        var now = levels != null ? levels.CurrentLevelObject : null;
        return now == null ? null : now;
    }

    // A new layout is a new attempt: the history starts afresh and the model is built once the records are in.
    // A board that has gone without a new one leaves the last attempt as it ended.
    private void Follow()
    {
        var now = Current();
        if (now != null && !ReferenceEquals(now, layout))
        {
            layout = now;
            stage = now != null ? levels.CurrentLevelData : null;
            steps.Clear();
            homes.Clear();
            // The model object stays for the next stage to copy into; `start` says whether it is built.
            start = null;
            inStep = true;
            agreeOnceHome = false;
            version++;
            epoch++;
        }
        if (layout != null && start == null && records != null && records.IsCompleted && inStep)
        {
            int slots = collection != null ? collection.Slots.Length : GameConstants.MAX_SLOT_SIZE;
            if (!starts.TryGetValue(stage, out start))
            {
                start = records.IsCompletedSuccessfully ? records.Result.ModelOf(stage, slots) : null;
                if (start != null) starts[stage] = start;
            }
            if (start == null) inStep = false;
            else
            {
                Prepare();
                Replay(0);
            }
        }
    }

    private void OnTapped(CollectableBase c)
    {
        Follow();
        if (c is not Item item || !ReferenceEquals(Current(), layout)) return;
        // A tray that takes it may still be sliding in: the game sends the drink to the row, and the tray takes
        // it from there once in (a full row fails the attempt first).
        bool toRow = collection != null && collection.SlotHolding(item) != null;
        steps.Add(new Step { Drink = item.gameObject.name, ToRow = toRow });
        Advance();
    }

    private void OnTrayAdded(CollectionTray tray)
    {
        Follow();
        if (!ReferenceEquals(Current(), layout) || layout == null || !inStep) return;
        // The model brought the tray into play at the tap that filled the one before, but it takes from the row
        // (and takes taps) only now, as the game's does. Before the records are in every arrival is kept, as
        // the taps are, for the replay (one that finds nothing to take changes nothing).
        if (start != null && !model.ArrivalPending) return;
        steps.Add(new Step { Arrived = true });
        Advance();
    }

    private void OnRevived()
    {
        Follow();
        if (layout == null) return;
        // The row's order is the game's: a partner follows its tap a frame later, behind a drink tapped in
        // between, where the model had it at once. A gate puts the drinks sent home in front in that order.
        var row = collection != null ? collection.RevivedRow : null;
        int first = homes.Count, count = row != null ? row.Count : 0;
        for (int i = 0; i < count; i++) homes.Add(row[i] != null ? row[i].gameObject.name : null);
        steps.Add(new Step { HomeStart = first, HomeCount = count });
        Advance();
        if (inStep && start != null && !Agrees()) inStep = false;
        agreeOnceHome = inStep;
    }

    private bool AnyGoingHome()
    {
        var drinks = layout.Collectables;
        for (int i = 0; i < drinks.Length; i++)
            if (drinks[i] is Item item && item != null && item.IsGoingHome) return true;
        return false;
    }

    // The game ends the attempt at the landing that fills the row, while a tray may still be on its way in to
    // take from it; the model settles each tap, trays and all. Where they parted, the revive sends different
    // drinks home, and from there the model would speak of another board: it claims nothing more.
    private bool Agrees()
    {
        var drinks = layout.Collectables;
        for (int i = 0; i < drinks.Length; i++)
        {
            if (drinks[i] is not Item item || item == null) continue;
            int index = model.Layout.IndexOf(item.gameObject.name);
            if (index == PuzzleLayout.NoIndex) continue;
            bool taken = !item.IsGoingHome && (item.IsCollected || item.IsProcessing || item.IsProcessed || item.IsSlotted);
            if (taken != (model.WhereIs(index) is "tray" or "row")) return false;
            // A partner that found no place in the game went along in the model, and its turn counted there.
            if (!taken && !item.IsGoingHome && !GateAwaits(item) && item.CheckIfCanBeProcessed() != model.CanTap(index)) return false;
        }
        return true;
    }

    // A gate whose drink flies home puts it at the outlet when it lands, and the one there now back inside:
    // until then the game's outlet shows the gate as it was before the revive.
    private static bool GateAwaits(Item item)
    {
        var crate = item.associatedItemContainer;
        if (crate == null) return false;
        foreach (var gate in crate.ContainedMultiItemGates)
        {
            if (gate == null || !gate.CachedDispensableItems.Contains(item)) continue;
            foreach (var d in gate.CachedDispensableItems)
                if (d != null && d.IsGoingHome) return true;
        }
        return false;
    }

    // Undo takes back the drink that landed last, which need not be the last one tapped, and keeps what its
    // tap set going (the neighbours it showed, the turn it counted): the history grows by the undo, and the
    // model takes the drink back in the same way. Playing the history again without the tap would re-hide
    // what the game keeps shown.
    private void OnUndone(CollectableBase c)
    {
        Follow();
        if (c is not Item item || !ReferenceEquals(Current(), layout)) return;
        // A partner tapped along while it flew home would have followed at its landing; taken back first, the
        // pair stays home, where the model had routed the partner at the tap.
        var partner = item.connectedItem;
        bool partnerBack = partner != null && partner.FollowsOnLanding;
        steps.Add(new Step
        {
            Drink = item.gameObject.name,
            Undone = true,
            CrateStays = CrateStays(item),
            PartnerBack = partnerBack ? partner.gameObject.name : null,
            PartnerCrateStays = partnerBack && CrateStays(partner),
        });
        Advance();
    }

    // A crate leaves once its last drink has landed, the model's at that drink's tap: in between, the crate
    // is still there to take the drink back.
    private static bool CrateStays(Item item)
    {
        var crate = item.associatedItemContainer;
        return crate != null && crate.gameObject.activeInHierarchy && !crate.IsLeaving;
    }

    private bool Undo(Step step) => model.Undo(step.Drink, step.CrateStays)
        && (step.PartnerBack == null || model.Undo(step.PartnerBack, step.PartnerCrateStays));

    private void Advance()
    {
        version++;
        if (start == null || !inStep) return;
        if (!Play(steps[^1])) { inStep = false; return; }
        Ask(steps.Count - 1);
    }

    // Plays the history again on the start position; verdicts from index `from` on are asked anew, and those
    // still out are asked again (answers asked before belong to the old history).
    private void Replay(int from)
    {
        version++;
        epoch++;
        if (model == null || !ReferenceEquals(model.Layout, start.Layout)) model = start.Clone();
        else model.State.CopyFrom(start.State);
        for (int i = 0; i < steps.Count; i++)
        {
            if (!Play(steps[i])) { inStep = false; return; }
            var step = steps[i];
            if (i >= from) { step.Verdict = null; steps[i] = step; }
            if (step.Verdict == null) Ask(i);
        }
    }

    // Copies of the new layout made while the stage sets up, so that asking after a tap copies bytes only.
    // A slow check holds back the ones behind it, so several can be out at once; past these the pool grows.
    private void Prepare()
    {
        const int Ready = 16;
        int fresh = 0;
        foreach (var job in spare) if (job.Model != null && ReferenceEquals(job.Model.Layout, start.Layout)) fresh++;
        var keep = new List<SolverJob>(spare.Count);
        foreach (var job in spare) keep.Add(job);
        for (; fresh < Ready; fresh++) keep.Add(new SolverJob());
        spare.Clear();
        foreach (var job in keep)
        {
            if (job.Model == null || !ReferenceEquals(job.Model.Layout, start.Layout)) job.Load(start);
            spare.Push(job);
        }
    }

    private bool Play(Step step) => step.Arrived ? Arrive()
        : step.Drink == null ? model.Revive(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(homes).Slice(step.HomeStart, step.HomeCount)) : step.Undone ? Undo(step) : model.Apply(step.Drink, step.ToRow);

    // Nothing to refuse: a tray comes in whatever it finds.
    private bool Arrive()
    {
        model.TrayArrivedAsPlayed();
        return true;
    }

    private void Ask(int index)
    {
        var job = spare.Count > 0 ? spare.Pop() : new SolverJob();
        job.Load(model);
        job.WantsLine = false;
        job.Epoch = epoch;
        job.Index = index;
        checks.Enqueue(job);
        job.Post();
    }
}

public enum HintKind { Drink, Lost, None }

/// <summary>The hint's answer: a drink to tap, no winning tap left, or nothing known.</summary>
public readonly struct HintAnswer
{
    public readonly HintKind Kind;
    public readonly string Drink;
    public HintAnswer(HintKind kind, string drink) { Kind = kind; Drink = drink; }
    public static readonly HintAnswer Lost = new HintAnswer(HintKind.Lost, null);
    public static readonly HintAnswer None = new HintAnswer(HintKind.None, null);
}
