using Tavrel.Brimlet.Puzzle;

namespace Tavrel.Brimlet.Levels;

/// <summary>
/// One question to the solver, asked on the main thread and answered on a pool thread. Jobs are kept and used
/// again with their own copy of the position, so asking after every tap allocates nothing in the frame.
/// </summary>
internal sealed class SolverJob : IThreadPoolWorkItem
{
    /// <summary>A hint wants a winning line; a check only whether there is one.</summary>
    public bool WantsLine;
    public int Epoch, Index;
    public PuzzleModel Model;
    public Verdict Verdict;
    public string FirstTap;
    private volatile bool done;

    public bool Done => done;

    /// <summary>Takes a copy of <paramref name="position"/> into the job's own model.</summary>
    public void Load(PuzzleModel position)
    {
        if (Model == null || !ReferenceEquals(Model.Layout, position.Layout)) Model = position.Clone();
        else Model.State.CopyFrom(position.State);
        done = false;
        FirstTap = null;
    }

    public void Post() => ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);

    public void Execute()
    {
        // A pool thread must not throw: a search that fails knows nothing, and says so.
        try
        {
            // A tray on its way in takes from the row once it is in, with no tap: the question is about the
            // board the player faces then. Asked of the board before, every drink it is about to take looks
            // stuck in the row, and a board about to be won looks lost.
            if (Model.Outcome == PuzzleOutcome.Playing) Model.TrayArrived();
            if (WantsLine)
            {
                var result = Solver.Solve(Model, SolveBudget.Quick());
                Verdict = result.Verdict;
                FirstTap = result.IsWinnable && result.Line.Count > 0 ? result.Line[0] : null;
            }
            else Verdict = Solver.CanStillWin(Model);
        }
        catch (System.Exception)
        {
            Verdict = Verdict.Unproven;
            FirstTap = null;
        }
        done = true;
    }
}
